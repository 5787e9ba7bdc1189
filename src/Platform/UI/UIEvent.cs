using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.UI;

/// <summary>
/// The listeners of a control's event (a click, a value change). Listeners run in the order they
/// were added; one that throws is logged and the others still run. Adding or removing during an
/// invoke takes effect at the next invoke. Invoking allocates nothing.
/// </summary>
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    private TListener[] m_Listeners = Array.Empty<TListener>();

    public int ListenerCount => m_Listeners.Length;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new TListener[m_Listeners.Length + 1];
        m_Listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        m_Listeners = grown;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(TListener listener)
    {
        int at = Array.LastIndexOf(m_Listeners, listener);
        if (at < 0)
        {
            return;
        }

        var shrunk = new TListener[m_Listeners.Length - 1];
        Array.Copy(m_Listeners, 0, shrunk, 0, at);
        Array.Copy(m_Listeners, at + 1, shrunk, at, shrunk.Length - at);
        m_Listeners = shrunk;
    }

    public void RemoveAllListeners() => m_Listeners = Array.Empty<TListener>();

    // The array is replaced, never changed, so a listener that adds or removes does not disturb this pass.
    protected ReadOnlySpan<TListener> Snapshot => m_Listeners;

    protected static void Report(TListener listener, Exception e) =>
        PlatformLog.Exception($"UI event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}", e);
}

/// <summary>An event without a value (a button's click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Report(listener, e);
            }
        }
    }
}

/// <summary>An event carrying the new value (a toggle's state, a slider's value, a scroll view's position).</summary>
public class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Report(listener, e);
            }
        }
    }
}
