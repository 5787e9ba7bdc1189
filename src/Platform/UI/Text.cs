using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Text;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>
/// Text in its rectangle, laid out by the text generator: alignment, line spacing, rich-text tags,
/// best fit between two sizes, and what happens to lines that do not fit. Glyphs are made sharp at
/// the canvas's scale factor. It lays out again when its text or settings change, and when its
/// font's texture was rebuilt (every text of that font does). Without a font it logs once and draws nothing.
/// </summary>
public partial class Text : Graphic
{
    // Enabled texts, each knowing its slot: switching one on or off makes no garbage, as a delegate
    // added to the font's event would.
    private static readonly List<Text> s_Enabled = new();
    private readonly TextGenerator m_Generator = new();
    private string m_Text = "";
    private Font? m_Font;
    private int m_FontSize = 14;
    private FontStyle m_FontStyle;
    private float m_LineSpacing = 1f;
    private bool m_RichText = true;
    private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    private bool m_BestFit;
    private int m_MinSize = 10;
    private int m_MaxSize = 40;
    private HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    [DerivedState]
    private bool m_ReportedNoFont;
    [DerivedState]
    private int m_EnabledSlot = -1;

    static Text() => Font.TextureRebuilt += OnAnyFontRebuilt;

    public string Content
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (value != m_Text)
            {
                m_Text = value;
                SetVerticesDirty();
                SetLayoutDirty();
            }
        }
    }

    public Font? Font
    {
        get => m_Font;
        set
        {
            if (!ReferenceEquals(value, m_Font))
            {
                m_Font = value;
                m_ReportedNoFont = false;
                SetAllDirty();
            }
        }
    }

    public int FontSize
    {
        get => m_FontSize;
        set => Set(ref m_FontSize, value);
    }

    public FontStyle FontStyle
    {
        get => m_FontStyle;
        set => Set(ref m_FontStyle, value);
    }

    public float LineSpacing
    {
        get => m_LineSpacing;
        set => Set(ref m_LineSpacing, value);
    }

    public bool SupportRichText
    {
        get => m_RichText;
        set => Set(ref m_RichText, value);
    }

    public TextAnchor Alignment
    {
        get => m_Alignment;
        set => Set(ref m_Alignment, value);
    }

    public bool ResizeTextForBestFit
    {
        get => m_BestFit;
        set => Set(ref m_BestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => m_MinSize;
        set => Set(ref m_MinSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => m_MaxSize;
        set => Set(ref m_MaxSize, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => m_HorizontalOverflow;
        set => Set(ref m_HorizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => m_VerticalOverflow;
        set => Set(ref m_VerticalOverflow, value);
    }

    /// <summary>Font pixels a canvas unit: the canvas's scale factor (1 outside a canvas).</summary>
    public float PixelsPerUnit => Canvas?.ScaleFactor ?? 1f;

    public override Texture? MainTexture => m_Font?.Texture;

    /// <summary>The generator of the last layout (lines, visible characters, the size best fit chose).</summary>
    public TextGenerator CachedTextGenerator => m_Generator;

    /// <summary>The width the text needs on one line per line feed, canvas units.</summary>
    public float PreferredWidth => m_Font == null ? 0 : m_Generator.GetPreferredWidth(m_Text, Settings(Vector2.Zero)) / PixelsPerUnit;

    /// <summary>The height the text needs when broken to the rectangle's width, canvas units.</summary>
    public float PreferredHeight =>
        m_Font == null ? 0 : m_Generator.GetPreferredHeight(m_Text, Settings(new Vector2(Rect?.Size.X ?? 0, 0))) / PixelsPerUnit;

    /// <summary>The layout settings for a rectangle of <paramref name="extents"/> canvas units.</summary>
    public TextSettings Settings(Vector2 extents) => new()
    {
        Font = m_Font,
        FontSize = m_FontSize,
        FontStyle = m_FontStyle,
        LineSpacing = m_LineSpacing,
        RichText = m_RichText,
        Anchor = m_Alignment,
        BestFit = m_BestFit,
        MinSize = m_MinSize,
        MaxSize = m_MaxSize,
        HorizontalOverflow = m_HorizontalOverflow,
        VerticalOverflow = m_VerticalOverflow,
        Extents = Vector2.Max(extents, Vector2.Zero),
        Pivot = Rect?.Pivot ?? new Vector2(0.5f, 0.5f),
        ScaleFactor = PixelsPerUnit,
        Color = Color,
    };

    /// <summary>At most this many characters with a picture are drawn, the first ones (a text revealed
    /// bit by bit draws fewer); characters without a picture are never counted.</summary>
    protected virtual int DrawnCharacterLimit => int.MaxValue;

    /// <summary>Lays the text out and adds one quad a drawn character, in canvas units.</summary>
    protected override void OnFillMesh(VertexBuilder builder)
    {
        if (m_Font == null)
        {
            if (!m_ReportedNoFont && m_Text.Length > 0)
            {
                m_ReportedNoFont = true;
                PlatformLog.Error($"Text '{Name}' has no font; it is not drawn");
            }

            return;
        }

        var rect = GetPixelAdjustedRect();
        m_Generator.Populate(m_Text, Settings(new Vector2(rect.Width, rect.Height)));
        float unitsPerPixel = 1f / PixelsPerUnit;
        int limit = DrawnCharacterLimit, drawn = 0;
        foreach (var (a, b, c, d) in m_Generator.DrawnQuads)
        {
            if (drawn++ >= limit)
            {
                break;
            }

            builder.AddQuad(Vertex(a, unitsPerPixel), Vertex(b, unitsPerPixel), Vertex(c, unitsPerPixel), Vertex(d, unitsPerPixel));
        }
    }

    protected override void OnEnable()
    {
        lock (s_Enabled)
        {
            m_EnabledSlot = s_Enabled.Count;
            s_Enabled.Add(this);
        }

        base.OnEnable();
    }

    protected override void OnDisable()
    {
        lock (s_Enabled)
        {
            if (m_EnabledSlot >= 0 && m_EnabledSlot < s_Enabled.Count && ReferenceEquals(s_Enabled[m_EnabledSlot], this))
            {
                var last = s_Enabled[^1];
                s_Enabled[m_EnabledSlot] = last;
                last.m_EnabledSlot = m_EnabledSlot;
                s_Enabled.RemoveAt(s_Enabled.Count - 1);
            }

            m_EnabledSlot = -1;
        }

        base.OnDisable();
    }

    private static void OnAnyFontRebuilt(Font font)
    {
        lock (s_Enabled)
        {
            for (int i = 0; i < s_Enabled.Count; i++)
            {
                s_Enabled[i].OnFontRebuilt(font);
            }
        }
    }

    private void OnFontRebuilt(Font font)
    {
        if (ReferenceEquals(font, m_Font))
        {
            // Its glyphs moved with the texture: lay out again, this frame if the stage is running.
            m_Generator.Invalidate();
            SetVerticesDirty();
        }
    }

    private static UIVertex Vertex(in DrawVertex v, float scale) =>
        new(new Vector3(v.Position * scale, 0), v.Color, v.UV);

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }
}
