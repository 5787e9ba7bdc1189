using Zantor.Platform.UI.Events;

namespace Zantor.Platform.UI;

/// <summary>
/// An on/off control: a click or Enter flips it, and its check graphic shows while it is on. In a
/// <see cref="ToggleGroup"/> switching it on switches the others off, and the group may forbid
/// switching the last one off. <see cref="OnValueChanged"/> hears every change made with
/// notification; <see cref="SetIsOnWithoutNotify"/> changes it quietly.
/// </summary>
public class Toggle : Selectable, IPointerClickReceiver, ISubmitReceiver
{
    private bool m_IsOn;
    private ToggleGroup? m_Group;
    private Graphic? m_Graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark: shown while on.</summary>
    public Graphic? Graphic
    {
        get => m_Graphic;
        set
        {
            m_Graphic = value;
            ShowGraphic();
        }
    }

    public bool IsOn
    {
        get => m_IsOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => m_Group;
        set
        {
            if (ReferenceEquals(value, m_Group))
            {
                return;
            }

            m_Group?.Unregister(this);
            m_Group = value;
            if (m_Group != null && IsActiveAndEnabled)
            {
                m_Group.Register(this);
                if (m_IsOn)
                {
                    m_Group.NotifyToggleOn(this);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button == Input.PointerButtons.Left)
        {
            Flip();
        }
    }

    public void OnSubmit(EventData data) => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Group != null)
        {
            m_Group.Register(this);
            if (m_IsOn)
            {
                m_Group.NotifyToggleOn(this);
            }
        }

        ShowGraphic();
    }

    protected override void OnDisable()
    {
        m_Group?.Unregister(this);
        base.OnDisable();
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !m_IsOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (value == m_IsOn)
        {
            return;
        }

        // The group may keep its last toggle on.
        if (!value && m_Group != null && IsActiveAndEnabled && !m_Group.AllowSwitchOff && m_Group.IsOnlyOn(this))
        {
            return;
        }

        m_IsOn = value;
        if (value && m_Group != null && IsActiveAndEnabled)
        {
            m_Group.NotifyToggleOn(this, notify);
        }

        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(m_IsOn);
        }
    }

    private void ShowGraphic()
    {
        if (m_Graphic is { IsDestroyed: false })
        {
            m_Graphic.Enabled = m_IsOn;
        }
    }
}
