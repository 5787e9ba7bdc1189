/*
 * Builds sprite assets from bundle entries, either one per image or many from an atlas list. Both
 * routes get the texture from the bundle decoder and pass through SpriteFrom, which reads the
 * optional settings and leaves bounds checks to the SpriteAsset constructor.
 */
using System.Text.Json;

namespace Zantor.Platform.Content;

/// <summary>Decodes sprite entries (a rectangle of an image) and atlases (an image with a list of named sprites).</summary>
internal static class SpriteDecoding
{
    public static Asset[] DecodeSprite(AssetDecoder bundle, BundleAssetEntry entry) =>
        [SpriteFrom(entry.Name, entry.Settings, bundle.TextureOf(entry.File!))];

    public static Asset[] DecodeAtlas(AssetDecoder bundle, BundleAssetEntry entry)
    {
        TextureAsset texture = bundle.TextureOf(entry.File!);
        if (!entry.Settings.TryGetProperty("sprites", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("\"sprites\" is missing or not an array");
        var sprites = new List<SpriteAsset>();
        foreach (JsonElement s in list.EnumerateArray())
        {
            string? name = JsonSettings.String(s, "name");
            if (string.IsNullOrEmpty(name))
                throw new InvalidDataException("a sprite of the atlas has no name");
            // SpriteFrom would quietly take the whole texture when the rectangle is missing, which
            // suits a single sprite but not an atlas member, so it is refused here first.
            if (JsonSettings.Rect(s) == null)
                throw new InvalidDataException($"sprite \"{name}\" has no \"rect\"");
            // Each sprite gets the same texture instance as the atlas, as the SpriteAtlas
            // constructor requires.
            sprites.Add(SpriteFrom(name, s, texture));
        }
        var atlas = new SpriteAtlas(entry.Name, texture, sprites);
        // The atlas comes first, then its sprites in list order, so each sprite is also returned
        // as an asset of its own.
        return [atlas, .. sprites];
    }

    private static SpriteAsset SpriteFrom(string name, JsonElement settings, TextureAsset texture)
    {
        PixelRect rect = JsonSettings.Rect(settings) ?? new PixelRect(0, 0, texture.Width, texture.Height);
        float[] pivot = JsonSettings.OptionalFloats(settings, "pivot", 2) ?? [0.5f, 0.5f];
        float[]? b = JsonSettings.OptionalFloats(settings, "border", 4);
        // The casts drop fractions, so a border value of 2.9 becomes 2.
        var border = b == null ? default : new SpriteBorder((int)b[0], (int)b[1], (int)b[2], (int)b[3]);
        float ppu = JsonSettings.Float(settings, "pixelsPerUnit", 100f);
        return new SpriteAsset(name, texture, rect, pivot[0], pivot[1], border, ppu);
    }
}
