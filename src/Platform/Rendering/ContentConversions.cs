using Zantor.Platform.Content;

namespace Zantor.Platform.Rendering;

/// <summary>Content names the sprites and textures of its components' fields by their assets' names.</summary>
internal sealed class SpriteConversion : AssetConversion<SpriteAsset, Sprite>
{
    protected override Sprite Convert(SpriteAsset asset) => asset.ForDrawing();
}

internal sealed class TextureConversion : AssetConversion<TextureAsset, Texture>
{
    protected override Texture Convert(TextureAsset asset) => asset.ForDrawing();
}

/// <summary>A material asset as the material that draws it, its shader found in the render system of the current world's engine.</summary>
internal sealed class MaterialConversion : AssetConversion<MaterialAsset, Material>
{
    protected override Material Convert(MaterialAsset asset) => asset.ForDrawing(Hosting.Engine.Of(Scene.World.Current).Rendering.Shaders);
}
