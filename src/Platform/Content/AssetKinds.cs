namespace Zantor.Platform.Content;

/// <summary>
/// The asset kinds table. A new kind is one entry here plus its decoder; the index reader, the
/// bundle decoder and the packer all go by this table.
/// </summary>
public static class AssetKinds
{
    public static readonly AssetKind Texture = new("texture", [".png"],
        static (bundle, entry) => [bundle.TextureOf(entry.File!, entry.Name)], AssetChecks.Image);

    public static readonly AssetKind Sprite = new("sprite", [], SpriteDecoding.DecodeSprite, AssetChecks.Image);

    public static readonly AssetKind Atlas = new("atlas", [], SpriteDecoding.DecodeAtlas, AssetChecks.Image);

    public static readonly AssetKind Font = new("font", [".ttf", ".otf"],
        static (bundle, entry) => [new FontAsset(entry.Name, bundle.ReadFile(entry))], AssetChecks.Font);

    public static readonly AssetKind Audio = new("audio", [".wav", ".ogg"],
        static (bundle, entry) => [AudioClip.FromFile(entry.Name, bundle.ReadFile(entry))], AssetChecks.Audio);

    public static readonly AssetKind Text = new("text", [".txt", ".xml", ".lua", ".bytes", ".csv"],
        static (bundle, entry) => [new TextAsset(entry.Name, bundle.ReadFile(entry))], AssetChecks.None);

    public static readonly AssetKind Material = new("material", [".mat"], MaterialDecoding.Decode, MaterialDecoding.Check);

    public static readonly AssetKind Shader = new("shader", [],
        static (bundle, entry) => [bundle.ShaderNamed(entry.Name)], AssetChecks.Shader, needsFile: false);

    public static readonly AssetKind Prefab = new("prefab", [".prefab"],
        static (bundle, entry) => [new Prefab(entry.Name, PrefabReader.Read(bundle.ReadFile(entry), $"prefab {entry.Name}"))], AssetChecks.Json);

    public static readonly AssetKind Manifest = new("manifest", [], ManifestDecoding.Decode, AssetChecks.Json);

    public static readonly AssetKind Scene = new("scene", [".scene"], SceneDecoding.Decode, AssetChecks.Json);

    public static readonly AssetKind Animation = new("animation", [".anim"],
        static (bundle, entry) => [Platform.Animation.AnimationClipReader.Read(entry.Name, bundle.ReadFile(entry))], Platform.Animation.AnimationClipReader.Check);

    public static readonly AssetKind Rig = new("rig", [".rig"], Platform.Rig.RigDecoding.Decode, Platform.Rig.RigDecoding.Check);

    /// <summary>Every kind, in the order the index format lists them.</summary>
    public static readonly IReadOnlyList<AssetKind> All = [Texture, Sprite, Atlas, Font, Audio, Text, Material, Shader, Prefab, Manifest, Scene, Animation, Rig];

    /// <summary>The kind the index spells <paramref name="indexName"/>; null when there is none.</summary>
    public static AssetKind? Find(string? indexName)
    {
        foreach (AssetKind kind in All)
        {
            if (string.Equals(kind.IndexName, indexName, StringComparison.Ordinal))
                return kind;
        }

        return null;
    }

    /// <summary>The kind a source file of this extension packs as, when its folder lists no assets; null when none claims it.</summary>
    public static AssetKind? ForExtension(string extension)
    {
        foreach (AssetKind kind in All)
        {
            if (kind.Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase))
                return kind;
        }

        return null;
    }
}
