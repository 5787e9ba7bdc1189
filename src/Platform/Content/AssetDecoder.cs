using System.Numerics;
using System.Text.Json;

namespace Zantor.Platform.Content;

/// <summary>
/// Turns index entries into assets. One decoder serves one bundle: images named by several
/// entries (a texture, its sprites, an atlas) are decoded once and shared, and materials find
/// the bundle's textures and shaders by name.
/// </summary>
internal sealed class AssetDecoder
{
    private readonly BundleIndex m_Index;
    private readonly Func<string, byte[]> m_ReadFile;
    private readonly string m_BundleName;
    private readonly Dictionary<string, TextureAsset> m_TexturesByFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderAsset> m_ShadersByName = new(StringComparer.Ordinal);

    public AssetDecoder(BundleIndex index, string bundleName, Func<string, byte[]> readFile)
    {
        m_Index = index;
        m_BundleName = bundleName;
        m_ReadFile = readFile;
    }

    /// <summary>The assets one entry yields: an atlas gives itself and then its sprites; other kinds one asset.</summary>
    public Asset[] Decode(BundleAssetEntry entry)
    {
        try
        {
            return entry.Kind switch
            {
                AssetKind.Texture => [TextureOf(entry.File!, entry.Name)],
                AssetKind.Sprite => [DecodeSprite(entry)],
                AssetKind.Atlas => DecodeAtlas(entry),
                AssetKind.Font => [new FontAsset(entry.Name, m_ReadFile(entry.File!))],
                AssetKind.Audio => [AudioClip.FromFile(entry.Name, m_ReadFile(entry.File!))],
                AssetKind.Text => [new TextAsset(entry.Name, m_ReadFile(entry.File!))],
                AssetKind.Shader => [ShaderNamed(entry.Name)],
                AssetKind.Material => [DecodeMaterial(entry)],
                AssetKind.Prefab => [new Prefab(entry.Name, PrefabReader.Read(m_ReadFile(entry.File!), $"prefab {entry.Name}"))],
                AssetKind.Manifest => [DecodeManifest(entry)],
                AssetKind.Animation => [Animation.AnimationClipReader.Read(entry.Name, m_ReadFile(entry.File!))],
                _ => throw new InvalidDataException($"kind {entry.Kind} has no decoder"),
            };
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidDataException or FileNotFoundException)
        {
            throw new InvalidDataException($"bundle {m_BundleName}: asset \"{entry.Name}\" ({entry.Kind.ToIndexName()}): {ex.Message}", ex);
        }
    }

    private TextureAsset TextureOf(string file, string? name = null)
    {
        if (m_TexturesByFile.TryGetValue(file, out TextureAsset? texture))
            return texture;
        texture = TextureAsset.FromImageFile(name ?? TextureNameOf(file), m_ReadFile(file));
        m_TexturesByFile[file] = texture;
        return texture;
    }

    /// <summary>A shared image takes the name of the texture entry that names it, else its file name without extension.</summary>
    private string TextureNameOf(string file)
    {
        foreach (BundleAssetEntry e in m_Index.Assets)
        {
            if (e.Kind == AssetKind.Texture && e.File == file)
                return e.Name;
        }

        return Path.GetFileNameWithoutExtension(file);
    }

    private ShaderAsset ShaderNamed(string name)
    {
        if (!m_ShadersByName.TryGetValue(name, out ShaderAsset? shader))
            m_ShadersByName[name] = shader = new ShaderAsset(name);
        return shader;
    }

    private SpriteAsset DecodeSprite(BundleAssetEntry entry) => SpriteFrom(entry.Name, entry.Settings, TextureOf(entry.File!));

    private static SpriteAsset SpriteFrom(string name, JsonElement settings, TextureAsset texture)
    {
        PixelRect rect = JsonSettings.Rect(settings) ?? new PixelRect(0, 0, texture.Width, texture.Height);
        float[] pivot = JsonSettings.OptionalFloats(settings, "pivot", 2) ?? [0.5f, 0.5f];
        float[]? b = JsonSettings.OptionalFloats(settings, "border", 4);
        var border = b == null ? default : new SpriteBorder((int)b[0], (int)b[1], (int)b[2], (int)b[3]);
        float ppu = JsonSettings.Float(settings, "pixelsPerUnit", 100f);
        return new SpriteAsset(name, texture, rect, pivot[0], pivot[1], border, ppu);
    }

    private Asset[] DecodeAtlas(BundleAssetEntry entry)
    {
        TextureAsset texture = TextureOf(entry.File!);
        if (!entry.Settings.TryGetProperty("sprites", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("\"sprites\" is missing or not an array");
        var sprites = new List<SpriteAsset>();
        foreach (JsonElement s in list.EnumerateArray())
        {
            string? name = JsonSettings.String(s, "name");
            if (string.IsNullOrEmpty(name))
                throw new InvalidDataException("a sprite of the atlas has no name");
            if (JsonSettings.Rect(s) == null)
                throw new InvalidDataException($"sprite \"{name}\" has no \"rect\"");
            sprites.Add(SpriteFrom(name, s, texture));
        }
        var atlas = new SpriteAtlas(entry.Name, texture, sprites);
        return [atlas, .. sprites];
    }

    private MaterialAsset DecodeMaterial(BundleAssetEntry entry)
    {
        using JsonDocument document = JsonSettings.ParseDocument(m_ReadFile(entry.File!), "material");
        JsonElement root = document.RootElement;
        string shaderName = JsonSettings.String(root, "shader") ?? throw new InvalidDataException("material names no \"shader\"");
        var material = new MaterialAsset(entry.Name, shaderName);
        if (m_Index.Assets.Any(a => a.Kind == AssetKind.Shader && a.Name == shaderName))
            material.Shader = ShaderNamed(shaderName);
        if (root.TryGetProperty("floats", out JsonElement floats) && floats.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in floats.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number)
                    throw new InvalidDataException($"float \"{p.Name}\" is not a number");
                material.SetFloat(p.Name, JsonSettings.Number(p.Value, p.Name));
            }
        }
        if (root.TryGetProperty("vectors", out JsonElement vectors) && vectors.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in vectors.EnumerateObject())
            {
                float[] v = JsonSettings.Floats(p.Value, p.Name, 4);
                material.SetVector(p.Name, new Vector4(v[0], v[1], v[2], v[3]));
            }
        }
        if (root.TryGetProperty("textures", out JsonElement textures) && textures.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in textures.EnumerateObject())
            {
                if (p.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                    throw new InvalidDataException($"texture \"{p.Name}\" is not a texture name");
                string? reference = p.Value.GetString();
                material.SetTexture(p.Name, string.IsNullOrEmpty(reference) ? null : TextureNamed(reference));
            }
        }
        return material;
    }

    /// <summary>A texture reference names a texture entry of this bundle or one of its image files.</summary>
    private TextureAsset TextureNamed(string reference)
    {
        foreach (BundleAssetEntry e in m_Index.Assets)
        {
            if (e.Kind == AssetKind.Texture && e.Name == reference)
                return TextureOf(e.File!, e.Name);
        }

        if (BundleIndex.IsSafeFileName(reference))
            return TextureOf(reference);
        throw new InvalidDataException($"texture \"{reference}\" is not in the bundle");
    }

    private BundleManifest DecodeManifest(BundleAssetEntry entry)
    {
        using JsonDocument document = JsonSettings.ParseDocument(m_ReadFile(entry.File!), "manifest");
        if (!document.RootElement.TryGetProperty("bundles", out JsonElement bundles) || bundles.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("manifest has no \"bundles\" object");
        var table = new List<KeyValuePair<string, string[]>>();
        foreach (JsonProperty p in bundles.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"dependencies of \"{p.Name}\" are not an array");
            table.Add(new(p.Name, [.. p.Value.EnumerateArray().Select(d => d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new InvalidDataException($"a dependency of \"{p.Name}\" is not a name"))]));
        }
        return new BundleManifest(entry.Name, table);
    }
}
