namespace Zantor.Platform.Content;

/// <summary>Decodes one index entry of a bundle into the assets it yields (an atlas yields itself, then its sprites).</summary>
internal delegate Asset[] AssetDecode(AssetDecoder bundle, BundleAssetEntry entry);

/// <summary>Checks an asset's source at pack time; <paramref name="content"/> is null for kinds that need no file.</summary>
public delegate void AssetCheck(string name, byte[]? content, AssetCheckContext context);

/// <summary>
/// One kind of asset a bundle index names: the lower-case name the index spells, the source file
/// extensions the packer gives this kind, how a bundle decodes it and how the packer checks it.
/// The kinds are the entries of <see cref="AssetKinds"/>.
/// </summary>
public sealed class AssetKind
{
    internal AssetKind(string indexName, string[] extensions, AssetDecode decode, AssetCheck check, bool needsFile = true)
    {
        IndexName = indexName;
        Extensions = extensions;
        Decode = decode;
        Check = check;
        NeedsFile = needsFile;
    }

    public string IndexName { get; }

    /// <summary>Source file extensions (lower case, with the dot) that a folder without an asset list packs as this kind.</summary>
    public IReadOnlyList<string> Extensions { get; }

    /// <summary>Whether assets of this kind are read from a file of the bundle.</summary>
    public bool NeedsFile { get; }

    public AssetCheck Check { get; }

    internal AssetDecode Decode { get; }

    public override string ToString() => IndexName;
}

/// <summary>What a pack-time check learns from outside the content layer.</summary>
public sealed class AssetCheckContext
{
    /// <summary>Whether the drawing layer serves a shader of this name; a material naming another draws nothing.</summary>
    public Func<string, bool> IsKnownShader { get; init; } = static _ => true;
}
