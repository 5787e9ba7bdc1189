using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>The canvas covers the view of <see cref="Canvas.WorldCamera"/> (the UI camera) at
    /// <see cref="Canvas.PlaneDistance"/> in front of it, one canvas unit a pixel over the scale factor.</summary>
    ScreenSpaceCamera,

    /// <summary>The canvas is a rectangle in the world, drawn by every camera that sees its layer.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI elements and what draws them. Each frame it hands its camera's draw
/// list the canvas meshes below it in hierarchy order (later siblings over earlier ones), from
/// their cached triangles, multiplied by the alphas of their canvas groups and clipped by their
/// masks. Canvases sort among themselves by <see cref="SortingOrder"/>, then by distance; a nested
/// canvas draws inside its parent's order unless it overrides the sorting.
/// </summary>
public sealed class Canvas : UIBehaviour, IRenderable
{
    private readonly CanvasElements m_Elements = new();
    [DerivedState]
    private RectF[] m_MaskClips = new RectF[4];
    [DerivedState]
    private float[] m_GroupAlphas = new float[4];
    [DerivedState]
    private DrawVertex[] m_Placed = new DrawVertex[64];
    [DerivedState]
    private UIRebuildRegistry? m_Registry;
    [DerivedState]
    private RenderSystem? m_System;
    [DerivedState]
    private CanvasScaler? m_Scaler;
    [DerivedState]
    private int m_RootVersion = -1;
    [DerivedState]
    private Canvas? m_Root;
    [DerivedState]
    private bool m_ReportedNoCamera;
    private float m_ScaleFactor = 1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceCamera;

    /// <summary>The camera a screen-space canvas covers, and the camera pointer events are read through.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>How far in front of its camera a screen-space canvas stands, in world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas that sorts on its own, by its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Graphics snap their rectangles to whole screen pixels.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>Screen pixels a canvas unit: set from the scaler for a screen-space canvas, by hand otherwise. Always positive.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? m_ScaleFactor : RootCanvas.ScaleFactor;
        set
        {
            float v = value > 0 && float.IsFinite(value) ? value : 1f;
            if (v != m_ScaleFactor)
            {
                m_ScaleFactor = v;
                DirtyAllGraphics();
            }
        }
    }

    /// <summary>Pixels of a sprite that make one canvas unit at scale 1.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RenderSystem System => m_System ??= Hosting.Engine.Of(World).Rendering;

    /// <summary>What graphics with no material of their own draw with; its shader may be replaced.</summary>
    public Material DefaultMaterial => UIMaterials.Default(System.Shaders);

    public int Layer => SceneObject.Layer;

    /// <summary>Drawn by itself: enabled and a root canvas or one that sorts on its own.</summary>
    public bool IsVisible => IsActiveAndEnabled && (OverrideSorting || IsRootCanvas);

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>The outermost enabled canvas at or above this one.</summary>
    public Canvas RootCanvas =>
        m_Root != null && m_RootVersion == Registry.HierarchyVersion ? m_Root : FindRootCanvas();

    /// <summary>The sorting order its commands take: its own when it sorts by itself, else its root's.</summary>
    public int EffectiveSortingOrder => OverrideSorting || IsRootCanvas ? SortingOrder : RootCanvas.EffectiveSortingOrder;

    /// <summary>The camera pointer positions are read through: the UI camera, or for a world-space canvas
    /// without one the first enabled camera that sees its layer.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = IsRootCanvas ? this : RootCanvas;
            if (root.WorldCamera != null || root.RenderMode == CanvasRenderMode.ScreenSpaceCamera)
            {
                return root.WorldCamera;
            }

            foreach (var c in System.Cameras)
            {
                if (c.IsActiveAndEnabled && c.DrawsLayer(Layer))
                {
                    return c;
                }
            }

            return null;
        }
    }

    internal UIRebuildRegistry Registry => m_Registry ??= UIRebuildRegistry.For(World);

    /// <summary>The canvas nearest above <paramref name="t"/> (or on it) that is enabled, or null.</summary>
    public static Canvas? Find(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c is { IsActiveAndEnabled: true })
            {
                return c;
            }
        }

        return null;
    }

    // Asked by every graphic it rebuilds: the walk up is redone only after the hierarchy changed.
    private Canvas FindRootCanvas()
    {
        m_Root = this;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is { IsActiveAndEnabled: true })
            {
                m_Root = c;
            }
        }

        m_RootVersion = Registry.HierarchyVersion;
        return m_Root;
    }

    /// <summary>The walk of its elements, made again when the UI's hierarchy changed.</summary>
    internal CanvasElements Elements
    {
        get
        {
            if (m_Elements.Version != Registry.HierarchyVersion)
            {
                m_Elements.Build(this);
                m_Elements.Version = Registry.HierarchyVersion;
            }

            return m_Elements;
        }
    }

    /// <summary>A screen-space root canvas takes the size, scale and place of its camera's view.</summary>
    public void UpdatePlacement()
    {
        m_Scaler ??= GetComponent<CanvasScaler>();
        if (RenderMode != CanvasRenderMode.ScreenSpaceCamera || !IsRootCanvas)
        {
            return;
        }

        var camera = WorldCamera;
        if (camera == null || camera.IsDestroyed || !camera.CanRender)
        {
            return;
        }

        var px = camera.PixelRect;
        var screen = new Vector2(px.Width, px.Height);
        ScaleFactor = m_Scaler is { IsActiveAndEnabled: true } scaler ? scaler.ComputeScaleFactor(screen) : m_ScaleFactor;
        if (Transform is UIRect rect)
        {
            rect.SizeDelta = screen / m_ScaleFactor;
        }

        float unit = 2f * camera.OrthographicSize / px.Height * m_ScaleFactor;
        var scale = new Vector3(unit, unit, unit);
        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }

        var at = camera.Position + new Vector3(0, 0, PlaneDistance);
        if (Transform.Position != at)
        {
            Transform.Position = at;
        }

        if (Transform.Rotation != camera.Transform.Rotation)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }

    public void Emit(DrawList list, RenderSystem system)
    {
        var camera = list.Camera!;
        if (RenderMode == CanvasRenderMode.ScreenSpaceCamera && IsRootCanvas)
        {
            if (WorldCamera == null)
            {
                if (!m_ReportedNoCamera)
                {
                    m_ReportedNoCamera = true;
                    PlatformLog.Warn($"Canvas '{Name}' is drawn in screen space but has no camera; it draws nothing");
                }

                return;
            }

            if (camera != WorldCamera)
            {
                return;
            }
        }

        // A camera rendered by hand before the frame's pre-render stage still sees this frame's UI.
        var registry = Registry;
        if (registry.HasPending)
        {
            registry.Run();
        }

        var elements = Elements;
        float depth = Transform.Position.Z - camera.Position.Z;
        if (depth < camera.NearClip || depth > camera.FarClip)
        {
            return;
        }

        PrepareClips(elements, list);
        PrepareAlphas(elements);
        int order = EffectiveSortingOrder;
        var defaultMaterial = UIMaterials.Default(system.Shaders);
        for (int i = 0; i < elements.Count; i++)
        {
            ref readonly var e = ref elements[i];
            var mesh = e.Mesh;
            if (mesh.IndexCount == 0 || mesh.Cull || mesh.IsDestroyed || !mesh.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            float alpha = e.Group >= 0 ? m_GroupAlphas[e.Group] : 1f;
            if (alpha <= 0f)
            {
                continue;
            }

            var command = new DrawCommand
            {
                Texture = mesh.Texture ?? UIMaterials.White,
                SortingOrder = order,
                Depth = depth,
                Source = mesh.Owner ?? mesh,
                StencilRef = e.StencilRef,
                Stencil = e.Pass switch
                {
                    CanvasPass.StencilWrite => StencilMode.WriteMask,
                    CanvasPass.StencilErase => StencilMode.EraseMask,
                    _ => e.StencilRef > 0 ? StencilMode.TestMask : StencilMode.None,
                },
            };
            if (e.RectMask >= 0)
            {
                command.Clip = m_MaskClips[e.RectMask];
                command.HasClip = true;
                if (command.Clip.IsEmpty)
                {
                    continue;
                }
            }

            if (!DrawState.Resolve(ref command, mesh.Material ?? defaultMaterial, null, system.Shaders, list.WorldToTarget))
            {
                continue;
            }

            uint tint = UIVertex.ScaleAlpha(UIVertex.Pack(mesh.Color), alpha);
            var toTarget = RenderMath.PlaneMatrix(mesh.Transform) * list.WorldToTarget;
            var vertices = mesh.Vertices;
            var indices = mesh.Indices;
            if (m_Placed.Length < vertices.Length)
            {
                m_Placed = new DrawVertex[Math.Max(vertices.Length, m_Placed.Length * 2)];
            }

            // Each vertex is placed once, then the triangles take them by index.
            for (int v = 0; v < vertices.Length; v++)
            {
                ref readonly var s = ref vertices[v];
                m_Placed[v] = new DrawVertex(Vector2.Transform(new Vector2(s.Position.X, s.Position.Y), toTarget), s.UV, UIVertex.Multiply(s.Color, tint));
            }

            int first = list.VertexCount;
            var target = list.AllocateVertices(indices.Length);
            for (int k = 0; k < indices.Length; k++)
            {
                target[k] = m_Placed[indices[k]];
            }

            list.AddCommand(ref command, first);
        }
    }

    /// <summary>The alpha a canvas-group chain leaves for elements under group <paramref name="group"/>.</summary>
    internal static float GroupAlpha(CanvasElements elements, int group)
    {
        float alpha = 1f;
        for (int g = group; g >= 0; g = elements.Groups.ParentOf(g))
        {
            alpha *= elements.Groups[g].Alpha;
        }

        return alpha;
    }

    protected override void OnEnable()
    {
        System.AddRenderable(this);
        Registry.AddCanvas(this);
        Registry.HierarchyChanged();
        UpdatePlacement();
        NotifyCanvasChanged(Transform);
    }

    protected override void OnDisable()
    {
        System.RemoveRenderable(this);
        Registry.RemoveCanvas(this);
        Registry.HierarchyChanged();
        NotifyCanvasChanged(Transform);
    }

    protected override void OnParentChanged() => Registry.HierarchyChanged();

    private void PrepareClips(CanvasElements elements, DrawList list)
    {
        var masks = elements.RectMasks;
        if (m_MaskClips.Length < masks.Count)
        {
            m_MaskClips = new RectF[masks.Count * 2];
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < masks.Count; i++)
        {
            var mask = masks[i];
            RectF clip;
            if (mask.IsDestroyed || mask.Rect is not { } rect)
            {
                clip = RectF.FromMinMax(-1e9f, -1e9f, 1e9f, 1e9f);
            }
            else
            {
                rect.GetWorldCorners(corners);
                var m = list.WorldToTarget;
                var a = Vector2.Transform(new Vector2(corners[0].X, corners[0].Y), m);
                float x0 = a.X, y0 = a.Y, x1 = a.X, y1 = a.Y;
                for (int c = 1; c < 4; c++)
                {
                    var p = Vector2.Transform(new Vector2(corners[c].X, corners[c].Y), m);
                    x0 = MathF.Min(x0, p.X);
                    y0 = MathF.Min(y0, p.Y);
                    x1 = MathF.Max(x1, p.X);
                    y1 = MathF.Max(y1, p.Y);
                }

                clip = RectF.FromMinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
            }

            int parent = masks.ParentOf(i);
            m_MaskClips[i] = parent >= 0 ? clip.Intersect(m_MaskClips[parent]) : clip;
        }
    }

    private void PrepareAlphas(CanvasElements elements)
    {
        var groups = elements.Groups;
        if (m_GroupAlphas.Length < groups.Count)
        {
            m_GroupAlphas = new float[groups.Count * 2];
        }

        for (int i = 0; i < groups.Count; i++)
        {
            int parent = groups.ParentOf(i);
            m_GroupAlphas[i] = groups[i].Alpha * (parent >= 0 ? m_GroupAlphas[parent] : 1f);
        }
    }

    private void DirtyAllGraphics()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var elements = Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            elements[i].Graphic?.SetVerticesDirty();
        }
    }

    public override string ToString() => $"Canvas '{Name}'";
}
