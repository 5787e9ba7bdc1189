namespace Zantor.Platform.UI;

/// <summary>
/// Keeps at most one of its toggles on: a toggle switched on switches the others off (they hear
/// it when the switch-on was heard). Without <see cref="AllowSwitchOff"/> the last toggle on cannot
/// be switched off by the user or a script; a group whose toggles are all off stays so until one is switched on.
/// </summary>
public class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> m_Toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => m_Toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in m_Toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? FirstActiveToggle()
    {
        foreach (var t in m_Toggles)
        {
            if (t.IsOn)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Switches every toggle off, whatever <see cref="AllowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool notify = true) => SwitchOffAllBut(null, notify);

    internal void Register(Toggle toggle)
    {
        if (!m_Toggles.Contains(toggle))
        {
            m_Toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => m_Toggles.Remove(toggle);

    internal bool IsOnlyOn(Toggle toggle)
    {
        foreach (var t in m_Toggles)
        {
            if (t != toggle && t.IsOn)
            {
                return false;
            }
        }

        return toggle.IsOn;
    }

    internal void NotifyToggleOn(Toggle on, bool notify = true) => SwitchOffAllBut(on, notify);

    // The group's own switching-off may leave none on, whatever it allows the user.
    private void SwitchOffAllBut(Toggle? keep, bool notify)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in m_Toggles.ToArray())
            {
                if (t == keep || !t.IsOn)
                {
                    continue;
                }

                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }
}
