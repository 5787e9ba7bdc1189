namespace Zantor.Client.Core;

/// <summary>A countdown that calls its handler when it runs out, once or every period.</summary>
public class ZTGameTimer
{
    public delegate void EventHandler();

    protected float m_duration;
    protected float m_leftTime;
    protected int m_uid;
    protected bool m_once;
    protected EventHandler? m_eventhandler;

    public ZTGameTimer(int uid, float duration, EventHandler? handler, bool once)
    {
        m_uid = uid;
        m_duration = duration;
        m_leftTime = duration;
        m_eventhandler = handler;
        m_once = once;
    }

    public int Uid => m_uid;

    public float Duration => m_duration;

    public float LeftTime => m_leftTime;

    public bool IsOnce => m_once;

    /// <summary>True once a one-shot timer has fired (even if its handler threw), or after a stop,
    /// until the timer is added again.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>Counts down by <paramref name="timeDelta"/> and fires once per whole period that has
    /// passed, keeping the phase. False when the timer is finished and is to be removed.</summary>
    public virtual bool Update(float timeDelta)
    {
        m_leftTime -= timeDelta;
        while (m_leftTime <= 0)
        {
            if (m_once)
            {
                // Marked before the call: a handler that throws must not leave the timer to fire again.
                IsFinished = true;
                m_eventhandler?.Invoke();
                return false;
            }
            m_eventhandler?.Invoke();
            // Stopped by its own handler: the periods still owed in this step must not fire.
            if (IsFinished) return false;
            if (m_duration <= 0)
            {
                // A period of zero would fire without end; such a timer fires once per step.
                m_leftTime = m_duration;
                break;
            }
            m_leftTime += m_duration;
        }
        return true;
    }
}
