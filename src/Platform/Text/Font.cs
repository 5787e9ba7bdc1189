using Zantor.Platform.Rendering;

namespace Zantor.Platform.Text;

/// <summary>
/// A font: glyph metrics by character and size, and the texture the glyphs are drawn from.
/// A dynamic font renders glyphs into its texture when they are first asked for; when the texture
/// has to be rebuilt (grown or repacked), every text using the font must generate again, so the
/// font raises <see cref="TextureRebuilt"/>.
/// </summary>
public abstract class Font
{
    protected Font(string name)
    {
        Name = name;
    }

    /// <summary>Raised for any font whose texture was rebuilt; all earlier glyph coordinates are stale.</summary>
    public static event Action<Font>? TextureRebuilt;

    public string Name { get; }

    /// <summary>True for fonts that render glyphs at any size on demand.</summary>
    public abstract bool IsDynamic { get; }

    /// <summary>The size the font was made for (a bitmap font's only real size).</summary>
    public abstract int FontSize { get; }

    public abstract ImageTexture Texture { get; }

    /// <summary>Distance between baselines at a size, in pixels.</summary>
    public abstract float LineHeight(int size);

    /// <summary>Height above the baseline at a size, in pixels.</summary>
    public abstract float Ascent(int size);

    public abstract bool TryGetGlyph(int codepoint, int size, out Glyph glyph);

    /// <summary>Extra advance between a pair of characters at a size.</summary>
    public virtual float Kerning(int first, int second, int size) => 0f;

    /// <summary>Makes sure these characters are in the texture before a layout (a dynamic font may rebuild).</summary>
    public virtual void RequestCharacters(ReadOnlySpan<char> text, int size)
    {
        foreach (char c in text)
        {
            TryGetGlyph(c, size, out _);
        }
    }

    public bool HasCharacter(int codepoint) => TryGetGlyph(codepoint, FontSize > 0 ? FontSize : 16, out _);

    /// <summary>How many times the texture was rebuilt: a layout made before the last rebuild is stale.</summary>
    public int RebuildCount { get; private set; }

    protected void RaiseTextureRebuilt()
    {
        RebuildCount++;
        TextureRebuilt?.Invoke(this);
    }

    public override string ToString() => $"Font '{Name}'";
}
