using Zantor.Platform.Rendering;
using Zantor.Platform.UI.Events;

namespace Zantor.Platform.UI;

/// <summary>Tints a graphic while the pointer is over it, and another way while it is pressed on it;
/// the graphic takes its own colour back when the pointer leaves.</summary>
public sealed class PointerTint : UIBehaviour, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver
{
    private Color m_Normal;
    private bool m_Over;
    private bool m_Down;

    /// <summary>The graphic tinted; the one on this object when not set.</summary>
    public Graphic? Target { get; set; }

    public Color HoverColor { get; set; } = new(0.85f, 0.85f, 1f, 1f);

    public Color PressedColor { get; set; } = new(0.6f, 0.6f, 0.7f, 1f);

    public bool IsHovered => m_Over;

    public void OnPointerEnter(PointerEventData data)
    {
        m_Over = true;
        Show();
    }

    public void OnPointerExit(PointerEventData data)
    {
        m_Over = false;
        Show();
    }

    public void OnPointerDown(PointerEventData data)
    {
        m_Down = true;
        Show();
    }

    public void OnPointerUp(PointerEventData data)
    {
        m_Down = false;
        Show();
    }

    protected override void Start()
    {
        Target ??= GetComponent<Graphic>();
        m_Normal = Target?.Color ?? Color.White;
    }

    protected override void OnDisable()
    {
        m_Over = m_Down = false;
        Show();
    }

    private void Show()
    {
        if (Target != null && IsStarted)
        {
            Target.Color = m_Down ? PressedColor : m_Over ? HoverColor : m_Normal;
        }
    }
}
