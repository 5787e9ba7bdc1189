using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>
/// A UI element that draws: its colour, material (null: the canvas's default) and texture, whether
/// it takes pointer hits and whether masks clip it. Changes mark its mesh, material or layout
/// dirty; the pre-render stage then rebuilds it once, by <see cref="OnFillMesh"/> into a vertex
/// builder, through the mesh effects on its object, into its <see cref="CanvasMesh"/>. A graphic
/// outside any canvas draws nothing.
/// </summary>
public abstract class Graphic : UIBehaviour, IRebuildable
{
    private static readonly VertexBuilder s_Builder = new();
    // Null while its object has no mesh effect (most graphics): the rebuild skips the chain unread.
    [DerivedState]
    private List<IMeshEffect>? m_Effects;
    private Color m_Color = Color.White;
    private Material? m_Material;
    private bool m_RaycastTarget = true;
    private bool m_Maskable = true;
    [DerivedState]
    private UIRebuildRegistry? m_Registry;
    [DerivedState]
    private bool m_Queued;
    [DerivedState]
    private uint m_PackedColor = 0xFFFFFFFF;
    [DerivedState]
    private CanvasMesh? m_Mesh;
    [DerivedState]
    private Canvas? m_Canvas;
    [DerivedState]
    private bool m_CanvasKnown;
    [DerivedState]
    private bool m_VerticesDirty = true;
    [DerivedState]
    private bool m_MaterialDirty = true;
    [DerivedState]
    private int m_InverseVersion = -1;
    [DerivedState]
    private Matrix3x2 m_WorldToLocal;
    [DerivedState]
    private RectF m_LocalRect;
    [DerivedState]
    private int m_LocalRectVersion = -1;

    public Color Color
    {
        get => m_Color;
        set
        {
            if (value != m_Color)
            {
                m_Color = value;
                m_PackedColor = UIVertex.Pack(value);
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The material as set; null draws with the canvas's default material.</summary>
    public Material? Material
    {
        get => m_Material;
        set
        {
            if (!ReferenceEquals(value, m_Material))
            {
                m_Material = value;
                SetMaterialDirty();
            }
        }
    }

    /// <summary>The colour packed as vertices carry it.</summary>
    protected uint PackedColor => m_PackedColor;

    /// <summary>Whether a rebuild waits for the next pre-render stage.</summary>
    public bool IsRebuildQueued => m_Queued;

    private UIRebuildRegistry Registry => m_Registry ??= UIRebuildRegistry.For(World);

    /// <summary>The material it draws with: its own, or the default UI material.</summary>
    public Material MaterialForRendering => m_Material ?? UIMaterials.Default(Hosting.Engine.Of(World).Rendering.Shaders);

    /// <summary>The texture it samples: the material's main texture unless a graphic kind has its own; null is white.</summary>
    public virtual Texture? MainTexture => m_Material?.MainTexture;

    /// <summary>Whether pointer hits can land on it.</summary>
    public bool RaycastTarget
    {
        get => m_RaycastTarget;
        set
        {
            if (value != m_RaycastTarget)
            {
                m_RaycastTarget = value;
                Registry.HierarchyChanged();
            }
        }
    }

    /// <summary>Whether masks above it clip it.</summary>
    public bool Maskable
    {
        get => m_Maskable;
        set
        {
            if (value != m_Maskable)
            {
                m_Maskable = value;
                Registry.HierarchyChanged();
            }
        }
    }

    /// <summary>The canvas it draws in, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!m_CanvasKnown)
            {
                m_Canvas = UI.Canvas.Find(Transform);
                m_CanvasKnown = true;
            }

            return m_Canvas is { IsActiveAndEnabled: true } ? m_Canvas : null;
        }
    }

    /// <summary>The mesh it fills (added with the graphic).</summary>
    public CanvasMesh CanvasMesh => m_Mesh ??= GetComponent<CanvasMesh>() ?? SceneObject.AddComponent<CanvasMesh>();

    public bool IsVerticesDirty => m_VerticesDirty;

    bool IRebuildable.IsGoneForRebuild => IsGoneForRebuild;

    internal bool IsGoneForRebuild => IsDestroyed || !IsActiveAndEnabled;

    Transform IRebuildable.RebuildTransform => Transform;

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public void SetVerticesDirty()
    {
        m_VerticesDirty = true;
        Queue();
    }

    public void SetMaterialDirty()
    {
        m_MaterialDirty = true;
        Queue();
    }

    /// <summary>Its preferred size may have changed: the registry tells the layout components that
    /// listen (<see cref="UIRebuildRegistry.LayoutDirtied"/>), which queue the layout of what holds it.</summary>
    public virtual void SetLayoutDirty()
    {
        if (Rect is { } rect)
        {
            Registry.MarkLayoutDirty(rect);
        }
    }

    public void Rebuild(UIRebuildPhase phase)
    {
        if (phase == UIRebuildPhase.PreRender)
        {
            RebuildForRender();
        }
    }

    /// <summary>The pre-render rebuild, called by the registry without going through the interface.</summary>
    internal void RebuildForRender()
    {
        m_Queued = false;
        var mesh = CanvasMesh;
        if (m_MaterialDirty)
        {
            mesh.Owner = this;
            mesh.SetMaterial(m_Material, MainTexture);
            m_MaterialDirty = false;
        }

        if (m_VerticesDirty)
        {
            // The fill and the effects write straight into the mesh's storage. No handler wraps them (it
            // would keep this method's locals off registers): the mesh is empty until the fill ends, so a
            // fill that throws leaves it drawing nothing.
            var builder = s_Builder;
            mesh.BeginFill(builder);
            // Outside a canvas, or with no area, there is nothing to draw (and nothing divides by the size).
            if (Rect is { } rect && !LocalRect(rect).IsEmpty && Canvas != null)
            {
                OnFillMesh(builder);
            }

            if (m_Effects != null)
            {
                ApplyEffects(m_Effects, builder);
            }

            mesh.EndFill(builder);
            m_VerticesDirty = false;
        }
    }

    /// <summary>Fills the builder with the graphic's geometry in its own space. The default is one
    /// quad over the pixel-adjusted rectangle in the graphic's colour.</summary>
    protected virtual void OnFillMesh(VertexBuilder builder)
    {
        var r = GetPixelAdjustedRect();
        builder.AddRect(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(0, 1), new Vector2(1, 0), m_PackedColor);
    }

    /// <summary>The rectangle, its corners snapped to whole screen pixels when the canvas is pixel perfect.</summary>
    public RectF GetPixelAdjustedRect()
    {
        if (Rect is not { } rect)
        {
            return default;
        }

        var r = LocalRect(rect);
        var root = Canvas?.RootCanvas;
        if (root == null || !root.PixelPerfect || root.RenderMode != CanvasRenderMode.ScreenSpaceCamera)
        {
            return r;
        }

        var camera = root.WorldCamera;
        if (camera == null || !camera.CanRender)
        {
            return r;
        }

        var min = PixelAdjustPoint(new Vector2(r.X, r.Y), camera);
        var max = PixelAdjustPoint(new Vector2(r.XMax, r.YMax), camera);
        return RectF.FromMinMax(min.X, min.Y, max.X, max.Y);
    }

    // The rectangle in its own space, read again only after some rectangle changed size or pivot:
    // a rebuild then need not reach into its transform.
    private RectF LocalRect(UIRect rect)
    {
        int version = UIRect.LayoutChanges;
        if (version != m_LocalRectVersion)
        {
            m_LocalRect = rect.Rect;
            m_LocalRectVersion = version;
        }

        return m_LocalRect;
    }

    /// <summary>Whether a screen point lands on the graphic's rectangle, seen through <paramref name="camera"/>.</summary>
    public virtual bool HitTest(Vector2 screenPoint, Camera? camera)
    {
        if (Rect is not { } rect)
        {
            return false;
        }

        return ContainsWorldPoint(rect, UIGeometry.ScreenToWorldPoint(camera, screenPoint, Transform.Position.Z));
    }

    /// <summary>Like <see cref="HitTest"/> for a world point on the canvas plane, with the inverse placement cached.</summary>
    internal bool ContainsWorldPoint(UIRect rect, Vector3 world) =>
        rect.Rect.Contains(Vector2.Transform(new Vector2(world.X, world.Y), WorldToLocal()));

    /// <summary>World x, y to the graphic's own space, cached until its placement changes.</summary>
    internal Matrix3x2 WorldToLocal()
    {
        if (m_InverseVersion != Transform.Version)
        {
            var m = RenderMath.PlaneMatrix(Transform);
            m_InverseVersion = Transform.Version;
            if (!Matrix3x2.Invert(m, out m_WorldToLocal))
            {
                m_WorldToLocal = new Matrix3x2(float.NaN, 0, 0, float.NaN, 0, 0);
            }
        }

        return m_WorldToLocal;
    }

    protected override void Awake()
    {
        CanvasMesh.Owner = this;
        // A copy of an object takes the colour but not what is derived from it.
        m_PackedColor = UIVertex.Pack(m_Color);
        // Its mesh joins what canvases walk.
        Registry.HierarchyChanged();
    }

    // Switching on and off leaves the canvases' walks as they are (they hold switched-off meshes and skip them
    // when drawing), so a list that recycles cells by switching them does not make its canvas walk again.
    protected override void OnEnable()
    {
        m_CanvasKnown = false;
        CollectEffects();
        Registry.ActivationChanged();
        m_Queued = false;
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        m_Queued = false;
        Registry.ActivationChanged();
        m_Mesh?.Clear();
        SetLayoutDirty();
    }

    protected override void OnDestroy() => Registry.HierarchyChanged();

    protected override void OnRectSizeChanged()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnCanvasChanged()
    {
        m_CanvasKnown = false;
        if (IsActiveAndEnabled)
        {
            SetVerticesDirty();
        }
    }

    /// <summary>The mesh effects on its object, in component order, joined again when one is added or switched.</summary>
    internal void CollectEffects()
    {
        m_Effects?.Clear();
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshEffect effect)
            {
                (m_Effects ??= new()).Add(effect);
            }
        }

        if (m_Effects is { Count: 0 })
        {
            m_Effects = null;
        }
    }

    private static void ApplyEffects(List<IMeshEffect> effects, VertexBuilder builder)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (effect is Behaviour { IsActiveAndEnabled: false } || effect is SceneEntity { IsDestroyed: true })
            {
                continue;
            }

            effect.ModifyMesh(builder);
        }
    }

    private void Queue()
    {
        if (!m_Queued && IsActiveAndEnabled)
        {
            m_Queued = true;
            Registry.QueueGraphicOnce(this);
        }
    }

    // Through the screen and back: the point lands on the nearest whole pixel of its camera.
    private Vector2 PixelAdjustPoint(Vector2 local, Camera camera)
    {
        var world = Transform.TransformPoint(new Vector3(local, 0));
        var screen = camera.WorldToScreenPoint(world);
        var snapped = camera.ScreenToWorldPoint(new Vector3(MathF.Round(screen.X), MathF.Round(screen.Y), screen.Z));
        var back = Transform.InverseTransformPoint(snapped);
        return new Vector2(back.X, back.Y);
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
