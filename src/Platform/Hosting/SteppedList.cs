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

    /// <summary>Calls <paramref name="step"/> once for every member present when the walk began and still
    /// present. One member whose step throws is logged and the others are still stepped. The step is a
    /// struct so that the call is made directly, with no delegate per member.</summary>
    public void StepAll<TStep>(TStep step) where TStep : struct, IMemberStep<T>
    {
        BeginWalk();
        try
        {
            int count = m_Items.Count;
            for (int i = 0; i < count; i++)
            {
                if (m_Items[i] is not { } member)
                {
                    continue;
                }

                try
                {
                    step.Step(member);
                }
                catch (Exception e)
                {
                    Diagnostics.PlatformLog.Exception($"Stepping {member}", e);
                }
            }
        }
        finally
        {
            EndWalk();
        }
    }

    // During a walk leavers become null slots and joiners wait beyond the count it began with. Walks may nest.
    private void BeginWalk() => m_Walking++;

    private void EndWalk()
    {
        m_Walking--;
        if (m_Walking == 0 && m_Holes > 0)
        {
            m_Items.RemoveAll(static x => x == null);
            m_Holes = 0;
        }
    }
}

/// <summary>What <see cref="SteppedList{T}.StepAll"/> does to each member.</summary>
public interface IMemberStep<in T>
{
    void Step(T member);
}
