using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI.Events;

namespace Zantor.Platform.UI;

/// <summary>The look a selectable control is in.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// The base of the controls a pointer works: it can be switched off (<see cref="Interactable"/>,
/// also off under a canvas group that forbids interaction), follows the pointer's hover and press
/// and the event system's selection, and tints its target graphic by that state (through the
/// graphic's mesh colour, so the graphic's own colour stays as authored). Navigation between
/// controls with the arrow keys is off: arrows belong to the focused control.
/// </summary>
public abstract class Selectable : UIBehaviour,
    IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, ISelectReceiver, IDeselectReceiver
{
    private bool m_Interactable = true;
    private Graphic? m_TargetGraphic;
    [DerivedState]
    private bool m_Hovered;
    [DerivedState]
    private bool m_PointerDown;
    [DerivedState]
    private bool m_HasSelection;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            if (value != m_Interactable)
            {
                m_Interactable = value;
                if (!value && m_HasSelection)
                {
                    EventSystem.Current?.SetSelected(null);
                }

                ApplyTint();
            }
        }
    }

    /// <summary>The graphic tinted by the state; the graphic on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => m_TargetGraphic;
        set
        {
            if (!ReferenceEquals(value, m_TargetGraphic))
            {
                if (m_TargetGraphic is { IsDestroyed: false })
                {
                    m_TargetGraphic.CanvasMesh.Color = Color.White;
                }

                m_TargetGraphic = value;
                ApplyTint();
            }
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Multiplies the state's colour.</summary>
    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>Whether the control answers the pointer and the keys now.</summary>
    public bool IsInteractable() => m_Interactable && CanvasGroup.AllowsInteraction(Transform);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : m_PointerDown ? SelectionState.Pressed
        : m_HasSelection ? SelectionState.Selected
        : m_Hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected bool IsPointerDown => m_PointerDown;

    protected bool HasSelection => m_HasSelection;

    /// <summary>Makes this control the event system's selection.</summary>
    public void Select()
    {
        if (IsInteractable())
        {
            EventSystem.Current?.SetSelected(SceneObject);
        }
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        m_Hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        m_Hovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (data.Button != Input.PointerButtons.Left)
        {
            return;
        }

        if (IsInteractable())
        {
            data.System.SetSelected(SceneObject);
        }

        m_PointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        if (data.Button != Input.PointerButtons.Left)
        {
            return;
        }

        m_PointerDown = false;
        ApplyTint();
    }

    public virtual void OnSelect(EventData data)
    {
        m_HasSelection = true;
        ApplyTint();
    }

    public virtual void OnDeselect(EventData data)
    {
        m_HasSelection = false;
        ApplyTint();
    }

    protected override void Awake()
    {
        m_TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        m_Hovered = false;
        m_PointerDown = false;
        if (m_HasSelection)
        {
            EventSystem.Current?.SetSelected(null);
            m_HasSelection = false;
        }

        if (m_TargetGraphic is { IsDestroyed: false })
        {
            m_TargetGraphic.CanvasMesh.Color = Color.White;
        }
    }

    /// <summary>Puts the state's colour on the target graphic (a canvas group switching interaction off shows at the next state change).</summary>
    protected void ApplyTint()
    {
        if (m_TargetGraphic is not { IsDestroyed: false } graphic || !IsActiveAndEnabled)
        {
            return;
        }

        var tint = CurrentState switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        var m = ColorMultiplier;
        graphic.CanvasMesh.Color = new Color(Math.Clamp(tint.R * m, 0, 1), Math.Clamp(tint.G * m, 0, 1), Math.Clamp(tint.B * m, 0, 1), Math.Clamp(tint.A * m, 0, 1));
    }
}
