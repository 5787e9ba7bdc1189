namespace Zantor.Platform.Content;

/// <summary>The kinds of asset a bundle index names; the index spells them in lower case.</summary>
public enum AssetKind
{
    Texture,
    Sprite,
    Atlas,
    Font,
    Audio,
    Text,
    Material,
    Shader,
    Prefab,
    Manifest,
    Animation,
}

public static class AssetKinds
{
    public static string ToIndexName(this AssetKind kind) => kind.ToString().ToLowerInvariant();

    public static bool TryParse(string? text, out AssetKind kind)
    {
        foreach (AssetKind k in Enum.GetValues<AssetKind>())
        {
            if (string.Equals(k.ToIndexName(), text, StringComparison.Ordinal))
            {
                kind = k;
                return true;
            }
        }
        kind = default;
        return false;
    }

    /// <summary>Whether assets of this kind are read from a file of the bundle.</summary>
    public static bool NeedsFile(this AssetKind kind) => kind != AssetKind.Shader;
}
