using Zantor.Platform.Routines;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Content;

/// <summary>Loading a scene asset of a bundle as the world's active scene.</summary>
public static class SceneLoading
{
    /// <summary>
    /// Makes the scene asset <paramref name="sceneAssetName"/> of <paramref name="bundle"/> the active scene, over
    /// frames: the bundle's assets are decoded on a loader thread, the scene's root objects are built off stage one
    /// a frame, then the old scene goes, the new one wakes and the scene-loaded notification is raised. The
    /// operation's progress rises meanwhile; its result is the scene, or null when the load failed (one error line
    /// says why, and the active scene stays as it was).
    /// </summary>
    public static AsyncOperation<Scene.Scene?> LoadSceneAsync(this World world, Bundle bundle, string sceneAssetName)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var operation = new AsyncOperation<Scene.Scene?>(world);
        world.AddSceneLoadStep(new SceneLoad(world, bundle, sceneAssetName, operation).Step);
        return operation;
    }
}
