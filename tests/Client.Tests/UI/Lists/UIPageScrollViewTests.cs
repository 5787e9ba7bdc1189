/*
 * Checks a pager that snaps a horizontal scroll view to evenly spaced pages and lights one dot for
 * the current page. Pager builds the scroll view, the pages and the dots, then calls InitListPage;
 * it also sets m_Scroll and m_Dots, so it has to run before Drag or Dots. Tests turn pages with
 * ScrollNext, ScrollPre or a drag and step frames until the tween on the pager's object has
 * landed. They then compare the page index, the normalized scroll position and the dots.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Scene;
using Zantor.Platform.Tweening;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.Tests.UI.Lists;

/// <summary>A pager 200 wide on the screen's x 100 .. 300 over pages 200 wide, with a dot per page.</summary>
public sealed class UIPageScrollViewTests : LuaHostTest
{
    private const float Dt = 1f / 60f;
    private readonly ListCanvas m_Canvas;
    private ScrollView m_Scroll = null!;
    private UIList m_Dots = null!;

    public UIPageScrollViewTests() => m_Canvas = new ListCanvas(Host);

    private UIPageScrollView Pager(int pages)
    {
        var rect = ListCanvas.Rect("Pager", m_Canvas.Root, new Vector2(100, 50), new Vector2(200, 200));
        rect.SceneObject.AddComponent<Image>();
        var viewport = (UIRect)SceneObject.WithTransform<UIRect>("Viewport", rect).Transform;
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = Vector2.Zero;
        var list = m_Canvas.List(parent: viewport);
        for (int i = 0; i < pages; i++) list.AddListItem();
        m_Dots = m_Canvas.List(l => l.TemplateItem!.AddComponent<Toggle>());
        for (int i = 0; i < pages; i++) m_Dots.AddListItem();
        m_Scroll = rect.SceneObject.AddComponent<ScrollView>();
        m_Scroll.Content = list.rectTrans;
        m_Scroll.Viewport = viewport;
        m_Scroll.Vertical = false;
        // The object is switched off while the pager is added, so its page and dot lists are
        // already assigned when it becomes active.
        rect.SceneObject.SetActive(false);
        var pager = rect.SceneObject.AddComponent<UIPageScrollView>();
        pager.uiList = list.SceneObject;
        pager.pointList = m_Dots;
        rect.SceneObject.SetActive(true);
        m_Canvas.Step(2);
        // This comes last because the page positions are worked out from the pages in the list,
        // which must be filled by then.
        pager.InitListPage();
        return pager;
    }

    private PointerEventData Pointer() => new(m_Canvas.Events);

    /// <summary>
    /// One character per page, "o" for a dot that is on: page 2 of five reads "..o..".
    /// </summary>
    private string Dots() => string.Join("", m_Dots.listItem.Select(c => c.SceneObject.GetComponent<Toggle>()!.IsOn ? "o" : "."));

    private bool Moving(UIPageScrollView pager) => TweenSystem.Current.IsTweening(pager.SceneObject);

    private void Drag(UIPageScrollView pager, float from, float to)
    {
        // The pager judges a drag by the scroll position at its beginning and at its end, so
        // setting the two positions stands for the finger's path; the pointer event carries no
        // position.
        m_Scroll.HorizontalNormalizedPosition = from;
        pager.OnBeginDrag(Pointer());
        m_Scroll.HorizontalNormalizedPosition = to;
        pager.OnEndDrag(Pointer());
    }

    [Fact]
    public void Pages_sit_evenly_from_zero_to_one_with_the_first_dot_on()
    {
        var pager = Pager(5);

        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, pager.listPageValue);
        // Five pages have four gaps between them, so page i sits at i * 0.25 and the last index is
        // 4.
        Assert.Equal(0.25f, pager.IntervalLength);
        Assert.Equal(4, pager.pageMaxIndex);
        Assert.Equal("o....", Dots());
    }

    [Fact]
    public void A_page_move_eases_out_over_its_smooth_time_and_the_dot_changes_at_its_first_update()
    {
        var pager = Pager(5);
        pager.ScrollNext();
        // 130 frames are about 2.17 s, a little more than the two seconds a page move takes, so
        // the move has surely ended.
        m_Canvas.Step(130, Dt);
        Assert.Equal(0.25f, m_Scroll.HorizontalNormalizedPosition, 3);

        pager.ScrollNext();
        // A single frame is enough for the dot to change, long before the page arrives.
        m_Canvas.Step(1, Dt);
        Assert.Equal("..o..", Dots());
        m_Canvas.Step(59, Dt);
        // Half the time of an ease-out cubic covers seven eighths of the way.
        Assert.Equal(0.25f + 0.25f * (1 - 0.125f), m_Scroll.HorizontalNormalizedPosition, 2);
        // 1 + 59 frames brought the move to its half; 61 more make 121, one past its end at 120.
        m_Canvas.Step(61, Dt);
        Assert.Equal(0.5f, m_Scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(2, pager.getNowIndex());
        Assert.False(Moving(pager));
    }

    /// <summary>
    /// The columns are the scroll position at the drag's beginning and end, the page expected, and
    /// whether a tween runs. A drag of 0.005 is below the sensitivity and one of 0.02 above it.
    /// Snapping back to page 1 is a move too, so that row says true.
    /// </summary>
    public static TheoryData<float, float, int, bool> Drags => new()
    {
        // From page 1: too short a drag snaps back, any drag past the sensitivity turns one page, however far.
        { 0.25f, 0.255f, 1, true },
        { 0.25f, 0.27f, 2, true },
        { 0.25f, 0.9f, 2, true },
        { 0.25f, 0.2f, 0, true },
        // Wholly beyond an end: the scroll view's own elasticity brings it back.
        { 1.05f, 1.2f, 1, false },
        { -0.05f, -0.2f, 1, false },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_turns_to_the_neighbouring_page_by_its_direction_once_past_the_sensitivity(float from, float to, int page, bool moves)
    {
        var pager = Pager(5);
        // Page 1 has a neighbour on both sides, so drags in either direction have a page to turn
        // to.
        pager.ScrollNext();
        m_Canvas.Step(130, Dt);

        Drag(pager, from, to);

        Assert.Equal(page, pager.nowIndex);
        Assert.Equal(moves, Moving(pager));
        if (moves)
        {
            m_Canvas.Step(130, Dt);
            Assert.Equal(pager.listPageValue[page], m_Scroll.HorizontalNormalizedPosition, 3);
        }
    }

    [Fact]
    public void A_drag_in_the_window_turns_the_page()
    {
        var pager = Pager(5);

        // The pointer moves 100 to the left, half a page, this time through the event system and
        // the scroll view's own dragging.
        m_Canvas.Drag(new Vector2(280, 150), new Vector2(180, 150), steps: 5);
        m_Canvas.Step(130, Dt);

        Assert.Equal(1, pager.nowIndex);
        Assert.Equal(0.25f, m_Scroll.HorizontalNormalizedPosition, 2);
        Assert.Equal(".o...", Dots());
    }

    [Fact]
    public void Turning_past_either_end_moves_back_to_the_same_page()
    {
        var pager = Pager(3);
        // The index is held at 0, yet a tween still starts, which brings the content back to the
        // page if it was off it.
        pager.ScrollPre();
        Assert.Equal(0, pager.nowIndex);
        Assert.True(Moving(pager));

        // Setting the index directly moves nothing; it only places the pager on the last page for
        // the next turn.
        pager.nowIndex = 2;
        pager.ScrollNext();
        Assert.Equal(2, pager.nowIndex);
        Assert.Equal(1f, pager.targetPos);
    }

    [Fact]
    public void With_one_page_drags_do_nothing_and_turning_keeps_page_zero()
    {
        var pager = Pager(1);

        Drag(pager, 0, 0.5f);
        Assert.False(Moving(pager));
        pager.ScrollNext();
        Assert.Equal(0, pager.getNowIndex());
    }

    [Fact]
    public void Without_a_page_list_nothing_happens()
    {
        var pager = Pager(0);
        // InitListPage runs again without a list and must leave no page positions, and the drag
        // and the turn after it must then start no tween.
        pager.uiList = null;
        pager.InitListPage();

        Drag(pager, 0, 0.5f);
        pager.ScrollNext();

        Assert.Empty(pager.listPageValue);
        Assert.False(Moving(pager));
    }
}
