using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.Text;
using Zantor.Platform.UI;
using Canvas = Zantor.Platform.UI.Canvas;

namespace Zantor.Client.UI;

/// <summary>
/// One string drawn straight into the object's canvas mesh, for the many short-lived texts of a
/// battle (damage numbers, labels). Its own per-frame step lays the text out again only when text,
/// font, alignment, size or enablement changed; colour and <see cref="Alpha"/> only touch the mesh's
/// colour, and moving the object touches nothing here. All pop-up texts share one vertex builder.
/// </summary>
public class UIPopText : Behaviour
{
    private static readonly VertexBuilder s_VertexHelper = new();

    public string m_Text = "";
    private TextGenerator? m_TextCache;
    public Font? m_font;
    public TextAnchor m_alignment = TextAnchor.MiddleCenter;
    public int m_fontsize = 32;
    public float Alpha = 1f;
    public Material? m_Material;
    public Color m_Color = Color.White;
    private UIRect? m_RectTransform;
    private CanvasMesh? m_CanvasRenderer;
    private Canvas? m_Canvas;
    private bool m_GeometryDirty = true;
    private bool m_MaterialDirty = true;
    private bool m_ColorDirty = true;

    /// <summary>Counts the layouts of the mesh (the dirty-flag rebuilds).</summary>
    public int RebuildCount { get; private set; }

    public string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (value != m_Text)
            {
                m_Text = value;
                m_GeometryDirty = true;
            }
        }
    }

    public Font? font
    {
        get => m_font;
        set
        {
            if (!ReferenceEquals(value, m_font))
            {
                m_font = value;
                m_GeometryDirty = true;
                m_MaterialDirty = true;
            }
        }
    }

    public TextAnchor alignment
    {
        get => m_alignment;
        set
        {
            if (value != m_alignment)
            {
                m_alignment = value;
                m_GeometryDirty = true;
            }
        }
    }

    public int fontSize
    {
        get => m_fontsize;
        set
        {
            if (value != m_fontsize)
            {
                m_fontsize = value;
                m_GeometryDirty = true;
            }
        }
    }

    public Color color
    {
        get => m_Color;
        set
        {
            m_Color = value;
            m_ColorDirty = true;
        }
    }

    /// <summary>Its own material, else null: the canvas's default UI material.</summary>
    public Material? material
    {
        get => m_Material;
        set
        {
            if (!ReferenceEquals(value, m_Material))
            {
                m_Material = value;
                m_MaterialDirty = true;
            }
        }
    }

    public Texture? mainTexture => m_font?.Texture;

    /// <summary>Font pixels a canvas unit: a bitmap font is scaled from its own size to <see cref="fontSize"/>.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var c = canvas;
            if (c == null)
            {
                return 1f;
            }

            if (m_font == null || m_font.IsDynamic)
            {
                return c.ScaleFactor;
            }

            return m_font.FontSize <= 0 || m_fontsize <= 0 ? 1f : m_font.FontSize / (float)m_fontsize;
        }
    }

    public Canvas? canvas => m_Canvas is { IsDestroyed: false } ? m_Canvas : m_Canvas = Canvas.Find(Transform);

    public UIRect? rectTransform => m_RectTransform ??= Transform as UIRect;

    public CanvasMesh canvasRenderer => m_CanvasRenderer ??= GetComponent<CanvasMesh>() ?? SceneObject.AddComponent<CanvasMesh>();

    public bool IsGeometryDirty => m_GeometryDirty;

    protected override void OnEnable()
    {
        m_GeometryDirty = true;
        m_MaterialDirty = true;
    }

    protected override void OnDisable() => canvasRenderer.Clear();

    protected override void Update() => Step();

    /// <summary>The per-frame step: whatever changed since the last one is handed to the mesh.</summary>
    public void Step()
    {
        var mesh = canvasRenderer;
        if (m_GeometryDirty)
        {
            GenerateMesh(mesh);
            m_GeometryDirty = false;
        }

        if (m_MaterialDirty)
        {
            mesh.Owner = this;
            mesh.SetMaterial(m_Material, mainTexture);
            m_MaterialDirty = false;
        }

        if (Alpha != m_Color.A)
        {
            m_Color = m_Color.WithAlpha(Alpha);
            m_ColorDirty = true;
        }

        if (m_ColorDirty)
        {
            mesh.Color = m_Color;
            m_ColorDirty = false;
        }
    }

    private void GenerateMesh(CanvasMesh mesh)
    {
        RebuildCount++;
        var builder = s_VertexHelper;
        builder.Clear();
        if (rectTransform is { } rect && rect.Rect is { Width: >= 0, Height: >= 0 } && m_font != null && m_Text.Length > 0)
        {
            Populate(builder, rect);
        }

        mesh.SetMesh(builder);
    }

    private void Populate(VertexBuilder builder, UIRect rect)
    {
        float ppu = pixelsPerUnit;
        var r = rect.Rect;
        var settings = new TextSettings
        {
            Font = m_font,
            Color = new Color(m_Color.R, m_Color.G, m_Color.B, 1f),
            // A dynamic font is drawn at the asked size too; a bitmap font at its own, scaled by the pixels per unit.
            FontSize = m_font!.IsDynamic ? m_fontsize : 0,
            LineSpacing = 1f,
            RichText = false,
            ScaleFactor = ppu,
            Anchor = m_alignment,
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            Extents = new Vector2(r.Width, r.Height),
            Pivot = rect.Pivot,
        };
        m_TextCache ??= new TextGenerator();
        m_TextCache.Populate(m_Text, settings);

        var offset = SnapOffset(r);
        bool shift = offset.LengthSquared() >= 1e-10f;
        float unitsPerPixel = 1f / ppu;
        var vertices = m_TextCache.Vertices;
        for (int i = 0; i + 3 < vertices.Count; i += 4)
        {
            if (vertices[i].Position == vertices[i + 2].Position)
            {
                continue;
            }

            builder.AddQuad(Vertex(vertices[i], unitsPerPixel, offset, shift), Vertex(vertices[i + 1], unitsPerPixel, offset, shift),
                Vertex(vertices[i + 2], unitsPerPixel, offset, shift), Vertex(vertices[i + 3], unitsPerPixel, offset, shift));
        }
    }

    // The rectangle's corner that the alignment pins, to whole pixels on a pixel-perfect canvas.
    private Vector2 SnapOffset(RectF r)
    {
        if (canvas is not { RootCanvas.PixelPerfect: true } c)
        {
            return Vector2.Zero;
        }

        int a = (int)m_alignment;
        float x = a % 3 == 2 ? r.XMax : r.X;
        float y = a / 3 == 2 ? r.Y : r.YMax;
        float scale = c.ScaleFactor > 0 ? c.ScaleFactor : 1f;
        var point = new Vector2(x, y);
        var snapped = new Vector2(MathF.Round(x * scale), MathF.Round(y * scale)) / scale;
        return snapped - point;
    }

    private static UIVertex Vertex(in DrawVertex v, float scale, Vector2 offset, bool shift)
    {
        var p = v.Position * scale;
        if (shift)
        {
            p += offset;
        }

        return new UIVertex(new Vector3(p, 0), v.Color, v.UV);
    }
}
