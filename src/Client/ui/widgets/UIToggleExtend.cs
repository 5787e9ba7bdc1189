/*
 * Polls the toggle each frame and calls Apply only when its state differs from bValue, the state
 * last applied. Start applies unconditionally, since an off toggle already equals bValue's default
 * and Update alone would leave both objects untouched.
 */
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Shows one object while its toggle is on and another while it is off.</summary>
public class UIToggleExtend : Behaviour
{
    public SceneObject? transToggleOn;
    public SceneObject? transToggleOff;
    public Toggle? m_toggle;
    public bool bValue;

    protected override void Start()
    {
        m_toggle = GetComponent<Toggle>();
        if (m_toggle != null)
        {
            Apply(m_toggle.IsOn);
        }
    }

    protected override void Update()
    {
        if (m_toggle != null && m_toggle.IsOn != bValue)
        {
            Apply(m_toggle.IsOn);
        }
    }

    private void Apply(bool on)
    {
        bValue = on;
        transToggleOn?.SetActive(on);
        transToggleOff?.SetActive(!on);
    }
}
