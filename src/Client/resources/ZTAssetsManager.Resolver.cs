using Zantor.Platform.Content;

namespace Zantor.Client.Resources;

/// <summary>
/// Content fields that name an asset of another bundle (a font in the font bundle, a sprite of a
/// dependency bundle) are served from the bundles this manager holds loaded: the everlasting table
/// and the cache. The manager is the content's resolver from the moment it is made.
/// </summary>
public sealed partial class ZTAssetsManager : IAssetResolver
{
    public Asset? Find(string? bundle, string name, Type assetType)
    {
        if (bundle != null)
        {
            string key = ZTAssetKey.Normalise(bundle);
            Asset[]? assets = m_EverlastingObjects.TryGetValue(key, out Asset[]? kept) ? kept
                : m_NormalCachedObjects.TryGetValue(key, out AssetsCachedTask? entry) ? entry.CacheObject : null;
            return assets?.FirstOrDefault(a => assetType.IsInstanceOfType(a) && a.Name == name);
        }

        foreach (Asset asset in AllTableAssets())
        {
            if (assetType.IsInstanceOfType(asset) && asset.Name == name)
                return asset;
        }

        return null;
    }
}
