using Zantor.Platform.Hosting;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// A strip (a wide background) that follows a scroll view's content at <see cref="speed"/> of its
/// motion, ignoring changes under <see cref="sensibleChangeX"/>, and never shows its ends.
/// </summary>
public sealed class UIScrollFollower : UIBehaviour
{
    public UIRect? followTarget;
    private UIRect? m_Rect;
    public float sensibleChangeX = 0.5f;
    public float speed = 0.8f;
    public float lastFollowTargetPosX;
    public float minPosX;
    private ScrollView? m_ScrollView;
    private System.Action<System.Numerics.Vector2>? m_OnScroll;

    protected override void Start()
    {
        if (followTarget == null || Transform.Parent?.SceneObject.GetComponentInParent<ScrollView>() is not { } scroll)
            return;
        m_Rect = Rect;
        if (m_Rect == null)
            return;
        float screenWidth = Engine.HasCurrent ? Engine.Current.Screen.Width : 0;
        minPosX = screenWidth - m_Rect.SizeDelta.X;
        lastFollowTargetPosX = followTarget.AnchoredPosition.X;
        m_ScrollView = scroll;
        m_OnScroll = _ => OnScrollChanged();
        scroll.OnValueChanged.AddListener(m_OnScroll);
    }

    protected override void OnEnable()
    {
        if (!IsStarted || followTarget == null || m_Rect == null)
            return;
        followTarget.AnchoredPosition = followTarget.AnchoredPosition with { X = 0 };
        m_Rect.AnchoredPosition = m_Rect.AnchoredPosition with { X = 0 };
        lastFollowTargetPosX = 0;
    }

    protected override void OnDestroy()
    {
        if (m_ScrollView != null && m_OnScroll != null)
            m_ScrollView.OnValueChanged.RemoveListener(m_OnScroll);
    }

    /// <summary>Moves the strip by the content's change since the last move, once that change is large enough.</summary>
    public void OnScrollChanged()
    {
        if (followTarget == null || m_Rect == null)
            return;
        float dx = followTarget.AnchoredPosition.X - lastFollowTargetPosX;
        if (MathF.Abs(dx) < sensibleChangeX)
            return;
        float x = m_Rect.AnchoredPosition.X + dx * speed;
        if (x < minPosX)
            x = minPosX;
        if (x > 0)
            x = 0;
        m_Rect.AnchoredPosition = m_Rect.AnchoredPosition with { X = x };
        lastFollowTargetPosX = followTarget.AnchoredPosition.X;
    }
}
