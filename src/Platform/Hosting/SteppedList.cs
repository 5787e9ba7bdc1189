namespace Zantor.Platform.Hosting;

/// <summary>
/// The members an engine system steps each frame. Members may join or leave while the system is
/// walking the list (a step that disables another member, say): leavers are skipped at once,
/// joiners are stepped from the next walk, and nothing is allocated in a frame. Walk it as
/// <c>BeginWalk(); int n = WalkCount; for (i &lt; n) if (list[i] is {} m) ...; EndWalk();</c> in a try/finally.
/// </summary>
public sealed class SteppedList<T> where T : class
{
    private readonly List<T?> m_Items = new();
    private int m_Walking;
    private int m_Holes;

    public int Count => m_Items.Count - m_Holes;

    public void Add(T item)
    {
        if (!m_Items.Contains(item))
        {
            m_Items.Add(item);
        }
    }

    public void Remove(T item)
    {
        int i = m_Items.IndexOf(item);
        if (i < 0)
        {
            return;
        }

        if (m_Walking > 0)
        {
            m_Items[i] = null;
            m_Holes++;
        }
        else
        {
            m_Items.RemoveAt(i);
        }
    }

    /// <summary>Starts a walk: until <see cref="EndWalk"/>, leavers become null slots of <see cref="this[int]"/>
    /// and joiners wait beyond <see cref="WalkCount"/>. Walks may nest.</summary>
    public void BeginWalk() => m_Walking++;

    /// <summary>Slots a walk visits: every member present when it began (a null slot has left since).</summary>
    public int WalkCount => m_Items.Count;

    public T? this[int slot] => m_Items[slot];

    public void EndWalk()
    {
        m_Walking--;
        if (m_Walking == 0 && m_Holes > 0)
        {
            m_Items.RemoveAll(static x => x == null);
            m_Holes = 0;
        }
    }
}
