namespace Zantor.Platform.Hosting;

/// <summary>
/// The members an engine system steps each frame. Members may join or leave while the system is
/// walking the list (a step that disables another member, say): leavers are skipped at once,
/// joiners are stepped from the next walk, and nothing is allocated in a frame.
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

    /// <summary>Calls <paramref name="step"/> for every member present when the walk began and still present.</summary>
    public void ForEach<TState>(TState state, Action<T, TState> step)
    {
        m_Walking++;
        try
        {
            int count = m_Items.Count;
            for (int i = 0; i < count; i++)
            {
                var item = m_Items[i];
                if (item != null)
                {
                    step(item, state);
                }
            }
        }
        finally
        {
            m_Walking--;
            if (m_Walking == 0 && m_Holes > 0)
            {
                m_Items.RemoveAll(static x => x == null);
                m_Holes = 0;
            }
        }
    }
}
