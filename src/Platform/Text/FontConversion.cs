using Zantor.Platform.Content;

namespace Zantor.Platform.Text;

/// <summary>Content names the font of a text's settings by its font asset's name.</summary>
internal sealed class FontConversion : AssetConversion<FontAsset, Font>
{
    protected override Font? Convert(FontAsset asset) => asset.ForText();
}
