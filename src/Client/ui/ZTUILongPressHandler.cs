/*
 * Measures how long the pointer stays down on a UI object and remembers when a long press ended.
 * Pointer down starts the timing, Update fires the event once the limit is passed, and pointer up
 * or exit stops it; IsTriggered then reports for a short while that a long press has just ended.
 */
using Zantor.Platform.Hosting;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.UI;

/// <summary>Dispatches <see cref="EventTriggerType.LongPress"/> once per press held longer than 0.8 s; times are
/// unscaled so a press works, and ends, while the game is paused.</summary>
public sealed class ZTUILongPressHandler : ZTUIInteractionObject, IPointerDownReceiver, IPointerUpReceiver, IPointerExitReceiver
{
    public const float PressSeconds = 0.8f;

    private bool m_triggered;
    private bool m_pointerDown;
    private float m_startTime;
    private float m_endTime;

    public float EndTime => m_endTime;

    private static float Now => Engine.HasCurrent ? Engine.Current.Clock.UnscaledTime : 0f;

    public void OnPointerDown(PointerEventData data)
    {
        m_startTime = Now;
        m_triggered = false;
        m_pointerDown = true;
    }

    public void OnPointerUp(PointerEventData data) => Release();

    public void OnPointerExit(PointerEventData data) => Release();

    private void Release()
    {
        m_pointerDown = false;
        // Zero marks a press that ended before the limit, which keeps IsTriggered false for it.
        m_endTime = m_triggered ? Now : 0;
    }

    protected override void Update()
    {
        // The limit itself does not count: a press begun at 10.0 fires on the first update after
        // 10.8.
        if (!m_pointerDown || m_triggered || Now - m_startTime <= PressSeconds) return;
        m_triggered = true;
        uiobject?.Execute((int)EventTriggerType.LongPress, null);
    }

    public bool IsTriggered() => m_endTime > 0 && Now - m_endTime < ZTUIObject.LongPressClickSeconds;
}
