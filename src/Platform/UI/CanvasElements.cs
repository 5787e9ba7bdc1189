using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>How a canvas draws one entry: the element itself, or its mask shape into the stencil
/// (before the mask's children) and out of it again (after them).</summary>
internal enum CanvasPass : byte
{
    Draw,
    StencilWrite,
    StencilErase,
}

/// <summary>One drawn step of a canvas, in hierarchy order: the mesh, how it is drawn, and the indices
/// of the rectangle mask, stencil mask and canvas group that enclose it (-1: none).</summary>
internal struct CanvasEntry
{
    public CanvasMesh Mesh;
    public Graphic? Graphic;
    public CanvasPass Pass;
    public int StencilRef;
    public int RectMask;
    public int StencilMask;
    public int Group;
}

/// <summary>A list of masks or groups met on a walk, each with the index of the one enclosing it (-1: none).</summary>
internal sealed class EnclosingChain<T> where T : class
{
    private T[] m_Items = new T[4];
    private int[] m_Parents = new int[4];

    public int Count { get; private set; }

    public T this[int i] => m_Items[i];

    public int ParentOf(int i) => m_Parents[i];

    public void Clear()
    {
        Array.Clear(m_Items, 0, Count);
        Count = 0;
    }

    public int Add(T item, int parent)
    {
        if (Count == m_Items.Length)
        {
            Array.Resize(ref m_Items, Count * 2);
            Array.Resize(ref m_Parents, Count * 2);
        }

        m_Items[Count] = item;
        m_Parents[Count] = parent;
        return Count++;
    }
}

/// <summary>
/// What a canvas draws, walked from its hierarchy: every canvas mesh below it in hierarchy order,
/// with the masks and groups that enclose each. Nested canvases that sort on their own are left to
/// themselves; the others are drawn inline. Walked again only when the UI's hierarchy changed.
/// </summary>
internal sealed class CanvasElements
{
    private CanvasEntry[] m_Entries = new CanvasEntry[16];

    public int Count { get; private set; }

    public int Version { get; set; } = -1;

    public ref readonly CanvasEntry this[int i] => ref m_Entries[i];

    public EnclosingChain<RectMask> RectMasks { get; } = new();

    public EnclosingChain<StencilMask> StencilMasks { get; } = new();

    public EnclosingChain<CanvasGroup> Groups { get; } = new();

    public void Build(Canvas canvas)
    {
        Array.Clear(m_Entries, 0, Count);
        Count = 0;
        RectMasks.Clear();
        StencilMasks.Clear();
        Groups.Clear();

        // A canvas nested under masks and groups of an outer canvas stays inside them.
        int group = -1, rectMask = -1, stencilMask = -1, stencilDepth = 0;
        AddEnclosing(canvas.Transform.Parent, ref group, ref rectMask, ref stencilMask, ref stencilDepth);
        Walk(canvas.Transform, canvas, group, rectMask, stencilMask, stencilDepth);
    }

    private void AddEnclosing(Transform? t, ref int group, ref int rectMask, ref int stencilMask, ref int stencilDepth)
    {
        if (t == null)
        {
            return;
        }

        AddEnclosing(t.Parent, ref group, ref rectMask, ref stencilMask, ref stencilDepth);
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    group = Groups.Add(g, g.IgnoreParentGroups ? -1 : group);
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    rectMask = RectMasks.Add(m, rectMask);
                    break;
                case StencilMask { IsActiveAndEnabled: true } s:
                    stencilMask = StencilMasks.Add(s, stencilMask);
                    stencilDepth++;
                    break;
            }
        }
    }

    private void Walk(Transform t, Canvas owner, int group, int rectMask, int stencilMask, int stencilDepth)
    {
        CanvasMesh? mesh = null;
        StencilMask? stencil = null;
        bool rectMasks = false;
        var components = t.SceneObject.ComponentList;
        // Only sealed kinds are asked for here, each a single type compare; the graphic is found through its mesh.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasMesh m:
                    mesh ??= m;
                    break;
                case Canvas { IsActiveAndEnabled: true, OverrideSorting: true } nested when nested != owner:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    group = Groups.Add(g, g.IgnoreParentGroups ? -1 : group);
                    break;
                case StencilMask { IsActiveAndEnabled: true } s:
                    stencil = s;
                    break;
                case RectMask:
                    rectMasks = true;
                    break;
            }
        }

        var graphic = mesh?.Owner is Graphic { IsDestroyed: false } owned && ReferenceEquals(owned.SceneObject, t.SceneObject) ? owned : null;
        bool maskable = graphic?.Maskable ?? true;
        int ownRect = maskable ? rectMask : -1, ownStencil = maskable ? stencilMask : -1, ownRef = maskable ? stencilDepth : 0;
        int eraseAt = -1;
        if (stencil != null && mesh != null && stencilDepth < 255)
        {
            int depth = stencilDepth + 1;
            Add(new CanvasEntry { Mesh = mesh, Graphic = graphic, Pass = CanvasPass.StencilWrite, StencilRef = depth, RectMask = rectMask, StencilMask = stencilMask, Group = group });
            stencilMask = StencilMasks.Add(stencil, stencilMask);
            stencilDepth = depth;
            if (stencil.ShowMaskGraphic)
            {
                Add(new CanvasEntry { Mesh = mesh, Graphic = graphic, Pass = CanvasPass.Draw, StencilRef = depth, RectMask = rectMask, StencilMask = stencilMask, Group = group });
            }

            eraseAt = depth;
        }
        else if (mesh != null)
        {
            Add(new CanvasEntry { Mesh = mesh, Graphic = graphic, Pass = CanvasPass.Draw, StencilRef = ownRef, RectMask = ownRect, StencilMask = ownStencil, Group = group });
        }

        // A rectangle mask clips what lies below it, not its own graphic.
        var childMask = rectMask;
        for (int i = 0; rectMasks && i < components.Count; i++)
        {
            if (components[i] is RectMask { IsActiveAndEnabled: true } m)
            {
                childMask = RectMasks.Add(m, childMask);
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), owner, group, childMask, stencilMask, stencilDepth);
        }

        if (eraseAt > 0)
        {
            Add(new CanvasEntry { Mesh = mesh!, Graphic = graphic, Pass = CanvasPass.StencilErase, StencilRef = eraseAt, RectMask = rectMask, StencilMask = StencilMasks.ParentOf(stencilMask), Group = group });
        }
    }

    private void Add(in CanvasEntry entry)
    {
        if (Count == m_Entries.Length)
        {
            Array.Resize(ref m_Entries, Count * 2);
        }

        m_Entries[Count++] = entry;
    }
}
