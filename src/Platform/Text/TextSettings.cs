using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Text;

/// <summary>The nine places of text in its rectangle, numbered as scripts pass them (0 upper left .. 8 lower right).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at the rectangle's width (between words when they can).</summary>
    Wrap,

    /// <summary>Lines break only at line feeds and may run past the width.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are left out.</summary>
    Truncate,

    /// <summary>Every line is kept, past the height if need be.</summary>
    Overflow,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>Everything a text layout depends on besides the string.</summary>
public record struct TextSettings
{
    public TextSettings()
    {
    }

    public Font? Font { get; set; }

    /// <summary>Pixels per em; 0 or less takes the font's own size.</summary>
    public int FontSize { get; set; } = 14;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Reads colour and size tags; when off, tags are drawn as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Pixels per layout unit: the layout is done and reported in pixels (extents × scale), and a
    /// dynamic font's glyphs are made at size × scale.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public FontStyle FontStyle { get; set; }

    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Use the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which all text fits.</summary>
    public bool BestFit { get; set; }

    public int MinSize { get; set; } = 10;

    public int MaxSize { get; set; } = 40;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>The rectangle's size in layout units.</summary>
    public Vector2 Extents { get; set; }

    /// <summary>Where the rectangle's origin lies in it (0..1 from the bottom left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}

/// <summary>One laid-out line: its first character, its height and the y of its top (pixels, as the generator reports).</summary>
public readonly record struct TextLine(int StartCharacter, float Height, float Top);
