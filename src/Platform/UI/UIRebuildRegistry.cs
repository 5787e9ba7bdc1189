using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>
/// The UI's pending work in one engine: the queue of layout elements and the queue of graphics to
/// rebuild, the rectangle masks to update, and a hierarchy version that canvases compare to know
/// when to walk their elements again. <see cref="Run"/> does the pending work in the order of
/// <see cref="UIRebuildPhase"/>; an element queued twice is rebuilt once, and one queued during a
/// run waits for the next. Queues are kept from run to run, so a frame where nothing changed allocates nothing.
/// </summary>
public sealed class UIRebuildRegistry
{
    private readonly List<IRebuildable> m_Layout = new();
    private readonly HashSet<IRebuildable> m_LayoutQueued = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IRebuildable> m_GraphicsQueued = new(ReferenceEqualityComparer.Instance);
    private readonly List<IRebuildable> m_Running = new();
    // The graphic queue and the round being run, swapped at each round so nothing is copied.
    private GraphicQueue m_Graphics = new();
    private GraphicQueue m_RunningGraphics = new();
    private readonly List<Canvas> m_Canvases = new();
    private readonly List<RectMask> m_Masks = new();
    private bool m_InRun;

    // Where UI objects of a world that no engine runs (a bare world of a test) queue their work: nothing runs it
    // but a canvas that draws, so building such objects never fails.
    private static readonly UIRebuildRegistry s_Unrun = new();

    /// <summary>The registry of the engine that runs <paramref name="world"/>.</summary>
    public static UIRebuildRegistry For(World world) => world.Runner is Hosting.Engine engine ? engine.UI.Registry : s_Unrun;

    /// <summary>Grows at every change of the UI's hierarchy (a move, a sibling order, a mask or group switched).</summary>
    public int HierarchyVersion { get; private set; }

    /// <summary>Graphic rebuilds done since the registry was made (what tests and benchmarks count).</summary>
    public long GraphicRebuilds { get; private set; }

    public bool HasPending => m_Layout.Count > 0 || m_Graphics.Count > 0;

    /// <summary>Set while layout runs (the stage's layout steps, or a layout rebuilt on demand).</summary>
    public bool IsRebuildingLayout { get; internal set; }

    /// <summary>Does the pending layout, clipping and graphic work now instead of at the frame's
    /// pre-render stage (for code that must read laid-out rectangles at once); nothing while the stage runs.</summary>
    public void UpdateAllCanvasesNow() => Run();

    public void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Grows whenever a graphic is switched on or off (which leaves the hierarchy's walk as it is).</summary>
    public int ActivationVersion { get; private set; }

    public void ActivationChanged() => ActivationVersion++;

    /// <summary>Heard by layout components: the preferred size of the element at a rectangle may have changed.</summary>
    public event Action<UIRect>? LayoutDirtied;

    public void MarkLayoutDirty(UIRect rect) => LayoutDirtied?.Invoke(rect);

    /// <returns>False when it was queued already.</returns>
    public bool QueueLayout(IRebuildable element) => Queue(element, m_Layout, m_LayoutQueued);

    /// <returns>False when it was queued already.</returns>
    public bool QueueGraphic(IRebuildable element)
    {
        if (!m_GraphicsQueued.Add(element))
        {
            return false;
        }

        m_Graphics.Add(element);
        return true;
    }

    /// <summary>Queues a graphic that keeps its own mark of being queued, so it never comes twice (saves the set's look-up).</summary>
    internal void QueueGraphicOnce(Graphic graphic) => m_Graphics.Add(graphic);

    internal void AddCanvas(Canvas canvas) => m_Canvases.Add(canvas);

    internal void RemoveCanvas(Canvas canvas) => m_Canvases.Remove(canvas);

    internal void AddMask(RectMask mask) => m_Masks.Add(mask);

    internal void RemoveMask(RectMask mask) => m_Masks.Remove(mask);

    /// <summary>The pre-render stage: canvases take their place and scale, then layout, clipping and graphics.</summary>
    public void Run()
    {
        if (m_InRun)
        {
            return;
        }

        m_InRun = true;
        try
        {
            for (int i = 0; i < m_Canvases.Count; i++)
            {
                try
                {
                    m_Canvases[i].UpdatePlacement();
                }
                catch (Exception e)
                {
                    PlatformLog.Exception($"Placing {m_Canvases[i]}", e);
                }
            }

            if (m_Layout.Count > 0)
            {
                Take(m_Layout, m_LayoutQueued);
                SortParentsFirst(m_Running);
                IsRebuildingLayout = true;
                try
                {
                    RunPhase(UIRebuildPhase.PreLayout);
                    RunPhase(UIRebuildPhase.Layout);
                    RunPhase(UIRebuildPhase.PostLayout);
                }
                finally
                {
                    IsRebuildingLayout = false;
                }

                m_Running.Clear();
            }

            for (int i = 0; i < m_Masks.Count; i++)
            {
                try
                {
                    m_Masks[i].PerformClipping();
                }
                catch (Exception e)
                {
                    PlatformLog.Exception($"Clipping of {m_Masks[i]}", e);
                }
            }

            // A rebuild may queue others (a text that grew its font's texture moves every text of
            // that font): they are rebuilt in this stage too, a few rounds at most.
            for (int round = 0; round < 3 && m_Graphics.Count > 0; round++)
            {
                (m_RunningGraphics, m_Graphics) = (m_Graphics, m_RunningGraphics);
                m_GraphicsQueued.Clear();
                GraphicRebuilds += m_RunningGraphics.Count;
                RebuildGraphics(m_RunningGraphics);
                m_RunningGraphics.Clear();
            }
        }
        finally
        {
            m_InRun = false;
        }
    }

    private static bool Queue(IRebuildable element, List<IRebuildable> queue, HashSet<IRebuildable> queued)
    {
        if (!queued.Add(element))
        {
            return false;
        }

        queue.Add(element);
        return true;
    }

    private void Take(List<IRebuildable> queue, HashSet<IRebuildable> queued)
    {
        m_Running.Clear();
        m_Running.AddRange(queue);
        queue.Clear();
        queued.Clear();
    }

    private static void RebuildGraphics(GraphicQueue queue)
    {
        var items = queue.Items;
        for (int i = 0; i < items.Length; i++)
        {
            // Graphics, nearly all the queue, are called directly; anything else through its interface.
            ref readonly var slot = ref items[i];
            try
            {
                if (slot.Graphic is { } graphic)
                {
                    if (!graphic.IsGoneForRebuild)
                    {
                        graphic.RebuildForRender();
                    }
                }
                else if (!slot.Other!.IsGoneForRebuild)
                {
                    slot.Other.Rebuild(UIRebuildPhase.PreRender);
                }
            }
            catch (Exception e)
            {
                PlatformLog.Exception($"UI rebuild ({UIRebuildPhase.PreRender}) of {(object?)slot.Graphic ?? slot.Other}", e);
            }
        }
    }

    private void RunPhase(UIRebuildPhase phase)
    {
        for (int i = 0; i < m_Running.Count; i++)
        {
            var element = m_Running[i];
            if (element.IsGoneForRebuild)
            {
                continue;
            }

            try
            {
                element.Rebuild(phase);
            }
            catch (Exception e)
            {
                PlatformLog.Exception($"UI rebuild ({phase}) of {element}", e);
            }
        }
    }

    // An insertion sort by depth in the hierarchy (stable, and no comparer delegate to allocate).
    private static void SortParentsFirst(List<IRebuildable> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int depth = Depth(item);
            int j = i - 1;
            while (j >= 0 && Depth(items[j]) > depth)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private static int Depth(IRebuildable element)
    {
        if (element.IsGoneForRebuild)
        {
            return 0;
        }

        int depth = 0;
        for (var t = element.RebuildTransform.Parent; t != null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>A growable queue whose slots are structs: storing a graphic takes no array-covariance check.</summary>
    private sealed class GraphicQueue
    {
        private Slot[] m_Slots = new Slot[64];

        public int Count { get; private set; }

        public ReadOnlySpan<Slot> Items => m_Slots.AsSpan(0, Count);

        public void Add(Graphic graphic) => Add().Graphic = graphic;

        public void Add(IRebuildable element)
        {
            if (element is Graphic graphic)
            {
                Add(graphic);
            }
            else
            {
                Add().Other = element;
            }
        }

        private ref Slot Add()
        {
            if (Count == m_Slots.Length)
            {
                Array.Resize(ref m_Slots, Count * 2);
            }

            return ref m_Slots[Count++];
        }

        /// <summary>Empties it and lets go of what it held.</summary>
        public void Clear()
        {
            Array.Clear(m_Slots, 0, Count);
            Count = 0;
        }
    }

    /// <summary>A graphic, or another element rebuilt through its interface.</summary>
    private struct Slot
    {
        public Graphic? Graphic;
        public IRebuildable? Other;
    }
}
