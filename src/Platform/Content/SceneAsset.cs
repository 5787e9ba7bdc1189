namespace Zantor.Platform.Content;

/// <summary>
/// A scene read from a bundle: its settings (the scene's name) and its root objects, each an object
/// tree as a prefab holds one. <c>World.LoadSceneAsync(bundle, name)</c> makes it the active scene.
/// </summary>
public sealed class SceneAsset : Asset
{
    public SceneAsset(string name, string file, string sceneName, IReadOnlyList<PrefabNode> roots) : base(name)
    {
        File = file;
        SceneName = sceneName;
        Roots = roots;
    }

    /// <summary>The bundle file it was read from, for the reports of a load that fails.</summary>
    public string File { get; }

    /// <summary>The name the loaded scene takes.</summary>
    public string SceneName { get; }

    public IReadOnlyList<PrefabNode> Roots { get; }

    public override long MemorySize => 64 + Roots.Sum(r => r.EstimateSize());
}
