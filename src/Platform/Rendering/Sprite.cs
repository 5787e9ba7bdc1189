using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>A rectangle of a texture shown as a world quad: the texture, its pixel rectangle
/// (origin top left), the pivot (0..1 from the bottom left) and how many pixels make one world unit.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Border = Vector4.Max(border, Vector4.Zero);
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

    /// <summary>The slicing border in pixels: left, bottom, right, top (what a sliced UI image keeps unstretched).</summary>
    public Vector4 Border { get; }

    /// <summary>Texture coordinates of the whole rectangle: min (left, top) and max (right, bottom), v counted from the top row.</summary>
    public (Vector2 Min, Vector2 Max) OuterUV
    {
        get
        {
            float tw = Texture is { Width: > 0 } t ? t.Width : 1, th = Texture is { Height: > 0 } t2 ? t2.Height : 1;
            return (new Vector2(Rect.X / tw, Rect.Y / th), new Vector2(Rect.XMax / tw, Rect.YMax / th));
        }
    }

    /// <summary>Texture coordinates of the rectangle inside the border, as <see cref="OuterUV"/>.</summary>
    public (Vector2 Min, Vector2 Max) InnerUV
    {
        get
        {
            float tw = Texture is { Width: > 0 } t ? t.Width : 1, th = Texture is { Height: > 0 } t2 ? t2.Height : 1;
            return (new Vector2((Rect.X + Border.X) / tw, (Rect.Y + Border.W) / th),
                new Vector2((Rect.XMax - Border.Z) / tw, (Rect.YMax - Border.Y) / th));
        }
    }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}'";
}
