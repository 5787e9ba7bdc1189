namespace Zantor.Platform.Content;

/// <summary>A named rectangle of a texture, with a pivot (0..1 from the rectangle's top-left) and optional slicing border.</summary>
public sealed class SpriteAsset : Asset
{
    public SpriteAsset(string name, TextureAsset texture, PixelRect rect, float pivotX = 0.5f, float pivotY = 0.5f,
        SpriteBorder border = default, float pixelsPerUnit = 100f) : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!rect.FitsIn(texture.Width, texture.Height))
            throw new ArgumentException($"sprite {name}: rectangle {rect} outside its {texture.Width}x{texture.Height} texture", nameof(rect));
        if (pixelsPerUnit <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"sprite {name}: pixels per unit must be positive");
        Texture = texture;
        Rect = rect;
        PivotX = pivotX;
        PivotY = pivotY;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public TextureAsset Texture { get; }

    public PixelRect Rect { get; }

    public float PivotX { get; }

    public float PivotY { get; }

    public SpriteBorder Border { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The sprite's own bookkeeping; its pixels belong to <see cref="TextureAsset"/>.</summary>
    public override long MemorySize => 64 + Name.Length * 2;

    /// <summary>Texture coordinates of the rectangle (0..1, v counted from the top).</summary>
    public (float U0, float V0, float U1, float V1) UV =>
        ((float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height,
         (float)(Rect.X + Rect.Width) / Texture.Width, (float)(Rect.Y + Rect.Height) / Texture.Height);
}
