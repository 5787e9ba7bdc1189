using System.Runtime.ExceptionServices;
using Zantor.Platform.Scene;

namespace Zantor.Client.Core;

/// <summary>
/// A queue of game events: producers post at any time, one pass per frame delivers everything posted
/// since the previous pass to every listener, in posting order and subscription order.
/// </summary>
public class EventHandler
{
    public delegate void OnEvent(EventData data);

    private List<EventData> m_data = new();
    private List<EventData> m_bck = new();
    private bool m_delivering;

    /// <summary>The listeners, called in the order in which they subscribed.</summary>
    public OnEvent? onEvent;

    /// <summary>Events waiting for the next pass.</summary>
    public int PendingCount => m_data.Count;

    public void PostEvent(int eventType) => m_data.Add(new EventData(eventType));

    public void PostEvent(int eventType, SceneObject? engineObj) =>
        m_data.Add(new EventData(eventType) { paramEngineObj = engineObj });

    public void PostEvent(int eventType, object? hostObj) =>
        m_data.Add(new EventData(eventType) { paramHostObj = hostObj });

    public void PostEvent(GameEventType eventType) => PostEvent((int)eventType);

    // Without this form a scene object posted by its enum type would land in the plain parameter.
    public void PostEvent(GameEventType eventType, SceneObject? engineObj) => PostEvent((int)eventType, engineObj);

    public void PostEvent(GameEventType eventType, object? hostObj) => PostEvent((int)eventType, hostObj);

    /// <summary>Delivers a parameterless event at once, bypassing the queue.</summary>
    public void SendEvent(int eventType)
    {
        var listeners = onEvent;
        if (listeners != null) Deliver(listeners, new EventData(eventType));
    }

    // Every listener hears the event even when one before it throws: the others (a manager keeping
    // counts) must not miss it. The first failure then ends the pass.
    private static void Deliver(OnEvent listeners, EventData data)
    {
        ExceptionDispatchInfo? failure = null;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((OnEvent)listener)(data);
            }
            catch (Exception e)
            {
                failure ??= ExceptionDispatchInfo.Capture(e);
            }
        }

        failure?.Throw();
    }

    /// <summary>Delivers every event posted since the previous pass. Events posted by a listener
    /// meanwhile wait for the next pass, so a pass always ends. A pass asked for by a listener
    /// during a pass does nothing: swapping the lists under the running pass would hand its events
    /// back to the posting list and deliver them again.</summary>
    public void DoEventUpdate()
    {
        if (m_delivering) return;
        m_delivering = true;
        (m_bck, m_data) = (m_data, m_bck);
        int next = 0;
        try
        {
            while (next < m_bck.Count)
            {
                // Read anew for each event: a listener that unsubscribes hears no later event.
                var listeners = onEvent;
                if (listeners == null)
                {
                    next = m_bck.Count;
                    break;
                }
                Deliver(listeners, m_bck[next++]);
            }
        }
        finally
        {
            // A listener threw: the event it was given counts as delivered; the ones after it go to
            // the front of the next pass, before the events posted since, so none is lost or
            // delivered twice.
            if (next < m_bck.Count) m_data.InsertRange(0, m_bck.GetRange(next, m_bck.Count - next));
            m_bck.Clear();
            m_delivering = false;
        }
    }
}
