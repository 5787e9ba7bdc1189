using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>A rectangle of a texture shown as a world quad: the texture, its pixel rectangle
/// (origin top left), the pivot (0..1 from the bottom left) and how many pixels make one world unit.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    /// <summary>The whole texture with a centred pivot.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture.Name, texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string Name { get; }

    /// <summary>Null when its texture could not be loaded; such a sprite draws nothing.</summary>
    public Texture? Texture { get; }

    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}'";
}
