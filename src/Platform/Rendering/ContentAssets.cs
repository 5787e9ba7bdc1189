using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zantor.Platform.Rendering;

/// <summary>
/// The drawing side of loaded assets. Textures and sprites are made once per asset and share the
/// asset's pixels; a material is read once, its shader looked up by name (a missing name leaves a
/// material that draws nothing and is reported once when drawn).
/// </summary>
public static class ContentAssets
{
    private static readonly ConditionalWeakTable<Content.TextureAsset, ImageTexture> s_Textures = new();
    private static readonly ConditionalWeakTable<Content.SpriteAsset, Sprite> s_Sprites = new();
    private static readonly ConditionalWeakTable<Content.MaterialAsset, Material> s_Materials = new();

    public static ImageTexture ForDrawing(this Content.TextureAsset texture) =>
        s_Textures.GetValue(texture, static t => new ImageTexture(t));

    /// <summary>The asset's pivot counts from the rectangle's top; the drawing sprite's from its bottom.</summary>
    public static Sprite ForDrawing(this Content.SpriteAsset sprite) =>
        s_Sprites.GetValue(sprite, static s => new Sprite(s.Name, s.Texture.ForDrawing(),
            new RectF(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height), new Vector2(s.PivotX, 1f - s.PivotY), s.PixelsPerUnit,
            new Vector4(s.Border.Left, s.Border.Bottom, s.Border.Right, s.Border.Top)));

    public static Material ForDrawing(this Content.MaterialAsset material, ShaderLibrary shaders) =>
        s_Materials.GetValue(material, m => Convert(m, shaders));

    private static Material Convert(Content.MaterialAsset source, ShaderLibrary shaders)
    {
        var shader = shaders.FindOrReport(source.ShaderName, source.Name);
        var material = shader != null ? new Material(shader, source.Name) : new Material(source.ShaderName, source.Name);
        foreach (var (name, value) in source.Floats)
        {
            material.SetFloat(name, value);
        }

        foreach (var (name, value) in source.Vectors)
        {
            material.SetVector(name, value);
        }

        foreach (var (name, value) in source.Textures)
        {
            material.SetTexture(name, value?.ForDrawing());
        }

        return material;
    }
}
