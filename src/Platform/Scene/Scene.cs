namespace Zantor.Platform.Scene;

/// <summary>A named set of root objects. The world holds the active scene and the scene of survivors.</summary>
public sealed class Scene
{
    internal readonly List<Transform> m_Roots = new();

    internal Scene(string name, bool isSurvivorScene)
    {
        Name = name;
        IsSurvivorScene = isSurvivorScene;
        IsLoaded = true;
    }

    public string Name { get; }

    /// <summary>The scene of the objects marked to survive scene changes; it is never replaced.</summary>
    public bool IsSurvivorScene { get; }

    /// <summary>False once the scene has been replaced.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => m_Roots.Count;

    public SceneObject GetRoot(int index) => m_Roots[index].SceneObject;

    public List<SceneObject> GetRootObjects() => m_Roots.ConvertAll(static t => t.SceneObject);

    public override string ToString() => Name;
}
