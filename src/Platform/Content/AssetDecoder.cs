namespace Zantor.Platform.Content;

/// <summary>
/// Turns index entries into assets, each by its kind's decoder. One decoder serves one bundle:
/// images named by several entries (a texture, its sprites, an atlas) are decoded once and shared,
/// and materials find the bundle's textures and shaders by name.
/// </summary>
internal sealed class AssetDecoder
{
    private readonly Func<string, byte[]> m_ReadFile;
    private readonly string m_BundleName;
    private readonly Dictionary<string, TextureAsset> m_TexturesByFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderAsset> m_ShadersByName = new(StringComparer.Ordinal);

    public AssetDecoder(BundleIndex index, string bundleName, Func<string, byte[]> readFile)
    {
        Index = index;
        m_BundleName = bundleName;
        m_ReadFile = readFile;
    }

    public BundleIndex Index { get; }

    /// <summary>The assets one entry yields.</summary>
    public Asset[] Decode(BundleAssetEntry entry)
    {
        try
        {
            return entry.Kind.Decode(this, entry);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidDataException or FileNotFoundException)
        {
            throw new InvalidDataException($"bundle {m_BundleName}: asset \"{entry.Name}\" ({entry.Kind.IndexName}): {ex.Message}", ex);
        }
    }

    /// <summary>The bytes of the entry's file.</summary>
    public byte[] ReadFile(BundleAssetEntry entry) => m_ReadFile(entry.File ?? throw new InvalidDataException("the asset names no file"));

    public TextureAsset TextureOf(string file, string? name = null)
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
        foreach (BundleAssetEntry e in Index.Assets)
        {
            if (e.Kind == AssetKinds.Texture && e.File == file)
                return e.Name;
        }

        return Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>A texture reference names a texture entry of this bundle or one of its image files.</summary>
    public TextureAsset TextureNamed(string reference)
    {
        foreach (BundleAssetEntry e in Index.Assets)
        {
            if (e.Kind == AssetKinds.Texture && e.Name == reference)
                return TextureOf(e.File!, e.Name);
        }

        if (BundleIndex.IsSafeFileName(reference))
            return TextureOf(reference);
        throw new InvalidDataException($"texture \"{reference}\" is not in the bundle");
    }

    public ShaderAsset ShaderNamed(string name)
    {
        if (!m_ShadersByName.TryGetValue(name, out ShaderAsset? shader))
            m_ShadersByName[name] = shader = new ShaderAsset(name);
        return shader;
    }

    public bool HasShaderEntry(string name) => Index.Assets.Any(a => a.Kind == AssetKinds.Shader && a.Name == name);
}
