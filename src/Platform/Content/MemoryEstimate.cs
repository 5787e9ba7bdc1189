using Zantor.Platform.Scene;

namespace Zantor.Platform.Content;

/// <summary>Components that use assets (a sprite renderer its sprite and material, an audio source its clip) list them here for memory reports.</summary>
public interface IAssetUser
{
    void CollectAssets(ICollection<Asset> into);
}

/// <summary>Estimated bytes an object holds by itself: what a memory report adds up per object.</summary>
public static class MemoryEstimate
{
    private const long SceneObjectBase = 256;
    private const long ComponentBase = 96;

    public static long Of(object? obj) => obj switch
    {
        null => 0,
        Asset asset => asset.IsDestroyed ? 0 : asset.MemorySize,
        SceneObject so => SceneObjectBase + so.Name.Length * 2L + so.Components.Count * 16L,
        Component => ComponentBase,
        _ => 0,
    };
}
