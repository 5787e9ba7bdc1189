namespace Zantor.Platform.Scene;

/// <summary>
/// The per-frame call lists of the active behaviours. Removal during a pass leaves a hole that is
/// squeezed out after the pass; a pass covers only the entries present when it began.
/// </summary>
internal sealed class BehaviourLists
{
    private readonly CallList[] m_Lists =
    {
        new(0, CallbackKind.Update),
        new(1, CallbackKind.LateUpdate),
        new(2, CallbackKind.FixedUpdate),
    };

    public int UpdateCount => m_Lists[0].Count;

    public void Add(Behaviour b)
    {
        if ((b.m_Callbacks & Behaviour.CallbackKinds.Update) != 0) m_Lists[0].Add(b);
        if ((b.m_Callbacks & Behaviour.CallbackKinds.LateUpdate) != 0) m_Lists[1].Add(b);
        if ((b.m_Callbacks & Behaviour.CallbackKinds.FixedUpdate) != 0) m_Lists[2].Add(b);
    }

    public void Remove(Behaviour b)
    {
        foreach (var list in m_Lists) list.Remove(b);
    }

    public void RunUpdate() => m_Lists[0].Run();

    public void RunLateUpdate() => m_Lists[1].Run();

    public void RunFixedUpdate() => m_Lists[2].Run();

    private sealed class CallList
    {
        private const int MinHolesToSqueeze = 32;
        private readonly int m_Slot;
        private readonly CallbackKind m_Kind;
        private readonly List<Behaviour?> m_Items = new();
        private int m_Holes;
        private int m_Passes;

        public CallList(int slot, CallbackKind kind)
        {
            m_Slot = slot;
            m_Kind = kind;
        }

        public int Count => m_Items.Count - m_Holes;

        public void Add(Behaviour b)
        {
            if (b.m_Slots[m_Slot] >= 0) return;
            // Objects switched on and off many times between passes (pooled ones) would grow the list
            // with holes until the next pass; squeezing once they are half of it keeps its size bounded.
            if (m_Passes == 0 && m_Holes >= MinHolesToSqueeze && m_Holes * 2 >= m_Items.Count) Squeeze();
            b.m_Slots[m_Slot] = m_Items.Count;
            m_Items.Add(b);
        }

        public void Remove(Behaviour b)
        {
            int slot = b.m_Slots[m_Slot];
            if (slot < 0) return;
            m_Items[slot] = null;
            b.m_Slots[m_Slot] = -1;
            m_Holes++;
        }

        public void Run()
        {
            // Holes left between passes are squeezed here, so a burst of removals costs one sweep.
            if (m_Passes == 0 && m_Holes > 0) Squeeze();
            m_Passes++;
            try
            {
                int n = m_Items.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = m_Items[i];
                    if (b is { IsStarted: true, IsActiveAndEnabled: true }) b.Invoke(m_Kind);
                }
            }
            finally
            {
                m_Passes--;
            }
        }

        private void Squeeze()
        {
            int w = 0;
            for (int r = 0; r < m_Items.Count; r++)
            {
                var b = m_Items[r];
                if (b == null) continue;
                b.m_Slots[m_Slot] = w;
                m_Items[w++] = b;
            }

            m_Items.RemoveRange(w, m_Items.Count - w);
            m_Holes = 0;
        }
    }
}
