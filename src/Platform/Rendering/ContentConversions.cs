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
