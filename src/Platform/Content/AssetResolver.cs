namespace Zantor.Platform.Content;

/// <summary>
/// Finds assets of other bundles for content fields: a name that the content's own bundle lacks (a
/// sprite of a dependency bundle), or a field written as { "bundle": "ui/uifont.bundle", "asset": "DejaVuSans" }.
/// The asset manager, which knows the loaded bundles, sets <see cref="Current"/>; without one such
/// fields are refused like any unknown name.
/// </summary>
public interface IAssetResolver
{
    /// <param name="bundle">The bundle named by the field, or null to search the bundles the content may use.</param>
    /// <returns>The loaded asset of that name and type, or null.</returns>
    Asset? Find(string? bundle, string name, Type assetType);
}

public static class AssetResolver
{
    /// <summary>The resolver content fields use; null when none is set.</summary>
    public static IAssetResolver? Current { get; set; }
}

/// <summary>A resolver over a fixed set of open bundles (what a player or a test that holds its bundles uses).</summary>
public sealed class BundleSetResolver : IAssetResolver
{
    private readonly List<Bundle> m_Bundles = new();

    public void Add(Bundle bundle) => m_Bundles.Add(bundle);

    public Asset? Find(string? bundle, string name, Type assetType)
    {
        foreach (Bundle b in m_Bundles)
        {
            if (bundle != null && !string.Equals(b.Name, bundle, StringComparison.OrdinalIgnoreCase))
                continue;
            foreach (Asset a in b.LoadAllAssets() ?? [])
            {
                if (assetType.IsInstanceOfType(a) && a.Name == name)
                    return a;
            }
        }

        return null;
    }
}
