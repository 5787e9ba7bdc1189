/*
 * Page positions are fractions of the view's horizontal scroll range, from 0 for the first page to
 * 1 for the last. InitListPage derives them and the dots from the list's cells, and has to run
 * again when the number of cells changes. The buttons' methods and the end of a drag go through
 * TurnTo, which picks the page and target; StartMove then runs a tween whose steps write the
 * scroll position and whose end lights the page's dot.
 */
using Zantor.Platform.Scene;
using Zantor.Platform.Tweening;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.UI;

/// <summary>
/// Turns a horizontal scroll view into a pager: the pages are the cells of a list, a drag that ends
/// turns to the neighbouring page (or back to the current one) with an eased move of the view's
/// horizontal position, and a list of toggles shows one dot per page with the current one on.
/// </summary>
public sealed class UIPageScrollView : UIBehaviour, IBeginDragReceiver, IEndDragReceiver
{
    public SceneObject? uiList;
    public UIList? pointList;
    public float smoothTime = 2f;
    public float sensitivity = 0.01f;
    public Ease tweenType = Ease.OutCubic;
    public ScrollView? mScrollRect;
    public int pageMaxIndex;
    public readonly List<float> listPageValue = new();
    public readonly List<Toggle?> listPointToggle = new();
    private float m_targetPos;
    public int nowIndex;
    public int nowPointIndex;
    private float beginDragPos;
    private float intervalLength;
    private readonly Action<float> m_OnMove;
    private readonly Action m_OnMoved;

    public UIPageScrollView()
    {
        m_OnMove = OnMove;
        // Reads nowIndex when the move ends, so the dot lit is that of the page current at that
        // moment.
        m_OnMoved = () => ShowPoint(nowIndex);
    }

    public float targetPos => m_targetPos;

    public float IntervalLength => intervalLength;

    protected override void OnEnable() => InitListPage();

    protected override void Start() => mScrollRect = GetComponent<ScrollView>();

    /// <summary>Builds the pages and dots from the page list's cells; the scripts call it after filling the list.</summary>
    public void InitListPage()
    {
        if (uiList == null || uiList.IsDestroyed || uiList.GetComponent<UIList>() is not { } list)
            return;
        int n = list.GetItemCount();
        pageMaxIndex = n - 1;
        if (n <= 0)
            return;
        listPageValue.Clear();
        listPageValue.Add(0);
        // Five pages give 0, 0.25, 0.5, 0.75 and 1; a single page keeps just the 0 and avoids a
        // division by zero.
        for (int k = 1; k < n && pageMaxIndex > 0; k++)
            listPageValue.Add((float)k / pageMaxIndex);
        if (pointList != null)
        {
            listPointToggle.Clear();
            for (int i = 0; i < n; i++)
            {
                if (pointList.GetItemByIndex(i) is { } dot)
                    listPointToggle.Add(dot.GetComponentInChildren<Toggle>(true));
            }
        }

        intervalLength = pageMaxIndex > 0 ? 1f / pageMaxIndex : 0;
        nowIndex = Math.Clamp(nowIndex, 0, pageMaxIndex);
        ShowPoint(nowIndex);
    }

    public void ScrollPre() => TurnTo(nowIndex - 1);

    public void ScrollNext() => TurnTo(nowIndex + 1);

    public int getNowIndex() => nowIndex;

    private void TurnTo(int page)
    {
        if (listPageValue.Count == 0)
            return;
        // Turning past either end stays on the end page: with five pages, page 5 becomes 4 and the
        // view eases to 1.
        nowIndex = Math.Clamp(page, 0, Math.Min(pageMaxIndex, listPageValue.Count - 1));
        m_targetPos = listPageValue[nowIndex];
        StartMove();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (pageMaxIndex == 0 || mScrollRect == null)
            return;
        // A move still running would go on writing the position against the user's drag.
        TweenSystem.Current.Cancel(SceneObject);
        beginDragPos = mScrollRect.HorizontalNormalizedPosition;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (pageMaxIndex <= 0 || mScrollRect == null || listPageValue.Count == 0)
            return;
        float pos = mScrollRect.HorizontalNormalizedPosition;
        // A drag shorter than the sensitivity keeps the page and eases back to the last target.
        if (MathF.Abs(pos - beginDragPos) < sensitivity)
        {
            StartMove();
            return;
        }

        // Wholly beyond one end: the view's own elasticity brings it back.
        if ((pos > 1 && beginDragPos > 1) || (pos < 0 && beginDragPos < 0))
            return;
        // Only the direction counts, so a long drag also turns one page.
        TurnTo(pos > beginDragPos ? nowIndex + 1 : nowIndex - 1);
    }

    private void StartMove()
    {
        if (mScrollRect == null)
            return;
        var tweens = TweenSystem.Current;
        tweens.Cancel(SceneObject);
        tweens.Float(SceneObject, mScrollRect.HorizontalNormalizedPosition, m_targetPos, smoothTime, m_OnMove, m_OnMoved, tweenType);
    }

    private void OnMove(float value)
    {
        if (mScrollRect == null)
            return;
        mScrollRect.HorizontalNormalizedPosition = value;
        // Switches the dot during the move while the target is still over a quarter page away;
        // shorter moves leave it to the end callback. With five pages the limit is 0.0625, so a
        // move from 0.25 to 0.5 switches at its start.
        if (nowIndex != nowPointIndex && 0.25 * intervalLength < Math.Abs((double)value - m_targetPos))
            ShowPoint(nowIndex);
    }

    private void ShowPoint(int page)
    {
        if (pointList == null)
            return;
        foreach (var toggle in listPointToggle)
            if (toggle != null && !toggle.IsDestroyed) toggle.IsOn = false;
        // nowPointIndex changes only when a dot is really lit, which stops OnMove from repeating
        // the switch.
        if (page >= 0 && page < listPointToggle.Count && page <= pageMaxIndex && listPointToggle[page] is { IsDestroyed: false } on)
        {
            on.IsOn = true;
            nowPointIndex = page;
        }
    }
}
