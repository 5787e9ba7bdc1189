/*
 * Groups sprites cut from one shared texture, keeping them both in the order given and in a lookup
 * by name; the constructor fills the two together, so they hold the same sprites.
 */
namespace Zantor.Platform.Content;

/// <summary>One texture cut into named sprites.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, SpriteAsset> m_ByName = new(StringComparer.Ordinal);
    private readonly List<SpriteAsset> m_Sprites = [];

    public SpriteAtlas(string name, TextureAsset texture, IEnumerable<SpriteAsset> sprites) : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        foreach (SpriteAsset sprite in sprites)
        {
            // Compares references, so a sprite on a different texture object is refused even if
            // the pixels match.
            if (!ReferenceEquals(sprite.Texture, texture))
                throw new ArgumentException($"atlas {name}: sprite {sprite.Name} is cut from another texture");
            // Names compare ordinally: "Coin" and "coin" can coexist, while a second "Coin"
            // throws.
            if (!m_ByName.TryAdd(sprite.Name, sprite))
                throw new ArgumentException($"atlas {name}: two sprites are named {sprite.Name}");
            m_Sprites.Add(sprite);
        }
    }

    public TextureAsset Texture { get; }

    public IReadOnlyList<SpriteAsset> Sprites => m_Sprites;

    public int SpriteCount => m_Sprites.Count;

    /// <summary>
    /// Gives null for an unknown name.
    /// </summary>
    public SpriteAsset? GetSprite(string name) => m_ByName.GetValueOrDefault(name);

    public override long MemorySize => 64 + m_Sprites.Count * 16;
}
