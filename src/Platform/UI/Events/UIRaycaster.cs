using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI.Events;

/// <summary>
/// Finds the graphics of its canvas under a screen point, topmost first: graphics that take hits
/// (<see cref="Graphic.RaycastTarget"/>), not under a canvas group that lets hits through, and
/// inside every mask above them. Sits on the canvas's object.
/// </summary>
public sealed class UIRaycaster : UIBehaviour
{
    [DerivedState]
    private Canvas? m_Canvas;
    [DerivedState]
    private HitEntry[] m_Table = new HitEntry[16];
    [DerivedState]
    private int m_TableCount;
    [DerivedState]
    private (int Hierarchy, int Activation, int World, int Layout) m_TableVersion = (-1, -1, -1, -1);

    // What a hit test needs of one element, in a flat table: its inverse placement, its rectangle
    // and its place in the canvas's elements, topmost first.
    private struct HitEntry
    {
        public Matrix3x2 ToLocal;
        public RectF Rect;
        public int Element;
    }

    public Canvas? Canvas => m_Canvas ??= GetComponent<Canvas>();

    /// <summary>The camera its canvas reads pointer positions through.</summary>
    public Camera? EventCamera => Canvas?.EventCamera;

    /// <summary>The enabled raycasters of a world, in the order they were enabled.</summary>
    public static IReadOnlyList<UIRaycaster> All(World world) => Engine.Of(world).UI.Raycasters;

    /// <summary>Appends the hits at <paramref name="screen"/>, topmost first.</summary>
    public void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas == null || !canvas.IsVisible)
        {
            return;
        }

        var camera = EventCamera;
        if (camera != null && !camera.PixelRect.Contains(screen))
        {
            return;
        }

        var elements = canvas.Elements;
        float z = canvas.Transform.Position.Z;
        var world = UIGeometry.ScreenToWorldPoint(camera, screen, z);
        float distance = camera == null ? 0f : z - camera.Position.Z;
        int order = canvas.EffectiveSortingOrder;
        var table = Table(canvas, elements);
        var point = new Vector2(world.X, world.Y);
        for (int k = 0; k < m_TableCount; k++)
        {
            if (!table[k].Rect.Contains(Vector2.Transform(point, table[k].ToLocal)))
            {
                continue;
            }

            int i = table[k].Element;
            ref readonly var e = ref elements[i];
            var g = e.Graphic!;
            if (!g.IsActiveAndEnabled || e.Mesh.Cull || Blocked(elements, e.Group) || !InsideMasks(elements, in e, screen, camera))
            {
                continue;
            }

            results.Add(new RaycastResult
            {
                SceneObject = g.SceneObject,
                Graphic = g,
                Module = this,
                Distance = distance,
                Depth = i,
                SortingOrder = order,
                WorldPosition = world,
                ScreenPosition = screen,
            });
        }
    }

    // Made again only when the hierarchy, any placement or any rectangle changed since it was made.
    private HitEntry[] Table(Canvas canvas, CanvasElements elements)
    {
        var version = (canvas.Registry.HierarchyVersion, canvas.Registry.ActivationVersion, Transform.WorldChanges, UIRect.LayoutChanges);
        if (version == m_TableVersion)
        {
            return m_Table;
        }

        m_TableCount = 0;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            ref readonly var e = ref elements[i];
            if (e.Pass != CanvasPass.Draw || e.Graphic is not { } g || !g.RaycastTarget || g.Rect is not { } rect || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (m_TableCount == m_Table.Length)
            {
                Array.Resize(ref m_Table, m_TableCount * 2);
            }

            m_Table[m_TableCount++] = new HitEntry { ToLocal = g.WorldToLocal(), Rect = rect.Rect, Element = i };
        }

        // Reading the placements may have made them clean: the version is taken after.
        m_TableVersion = (canvas.Registry.HierarchyVersion, canvas.Registry.ActivationVersion, Transform.WorldChanges, UIRect.LayoutChanges);
        return m_Table;
    }

    protected override void OnEnable() => Engine.Of(World).UI.Add(this);

    protected override void OnDisable() => Engine.Of(World).UI.Remove(this);

    // A group that lets hits through hides everything below it from the pointer.
    private static bool Blocked(CanvasElements elements, int group)
    {
        for (int g = group; g >= 0; g = elements.Groups.ParentOf(g))
        {
            var cg = elements.Groups[g];
            if (cg.IsActiveAndEnabled && !cg.BlocksRaycasts)
            {
                return true;
            }
        }

        return false;
    }

    private static bool InsideMasks(CanvasElements elements, in CanvasEntry e, Vector2 screen, Camera? camera)
    {
        for (int m = e.RectMask; m >= 0; m = elements.RectMasks.ParentOf(m))
        {
            var mask = elements.RectMasks[m];
            if (mask.Rect is not { } rect || !UIGeometry.RectangleContainsScreenPoint(rect, screen, camera))
            {
                return false;
            }
        }

        for (int m = e.StencilMask; m >= 0; m = elements.StencilMasks.ParentOf(m))
        {
            if (!elements.StencilMasks[m].Contains(screen, camera))
            {
                return false;
            }
        }

        return true;
    }
}
