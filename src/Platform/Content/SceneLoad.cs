using Zantor.Platform.Diagnostics;
using Zantor.Platform.Routines;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Content;

/// <summary>
/// One scene load, stepped once a frame by the world: decode the bundle, build one root object a frame
/// in a staged scene (inactive, found by nobody), set every field, then swap scenes. Any fault before
/// the swap discards what was built, so a bad scene file loads nothing.
/// </summary>
internal sealed class SceneLoad
{
    // Shares of the progress: decoding the bundle, then building the objects; the swap ends it at 1.
    private const float DecodeShare = 0.5f;
    private const float BuildShare = 0.45f;

    private readonly World m_World;
    private readonly Bundle m_Bundle;
    private readonly string m_AssetName;
    private readonly AsyncOperation<Scene.Scene?> m_Operation;
    private readonly List<SceneObject> m_Roots = new();
    private readonly List<PendingFields> m_Pending = new();
    private AssetsLoadOperation? m_Decoding;
    private Asset[]? m_Assets;
    private SceneAsset? m_Scene;
    private Scene.Scene? m_Staged;

    public SceneLoad(World world, Bundle bundle, string assetName, AsyncOperation<Scene.Scene?> operation)
    {
        m_World = world;
        m_Bundle = bundle;
        m_AssetName = assetName;
        m_Operation = operation;
    }

    /// <returns>True once the load is over, done or failed.</returns>
    public bool Step()
    {
        m_Decoding ??= m_Bundle.LoadAllAssetsAsync();
        if (!m_Decoding.IsDone)
        {
            m_Operation.ReportProgress(DecodeShare * m_Decoding.Progress);
            return false;
        }

        if (m_Scene == null)
            return Begin();
        try
        {
            if (m_Roots.Count < m_Scene.Roots.Count)
            {
                BuildNextRoot();
                return false;
            }

            PrefabInstantiator.ApplyFields(m_Pending, m_Assets, FindInScene, strict: true);
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or ArgumentException)
        {
            return Fail(ex.Message);
        }

        var scene = m_World.LoadStagedScene(m_Staged!, _ =>
        {
            for (int i = 0; i < m_Roots.Count; i++) m_Roots[i].SetActive(m_Scene.Roots[i].Active);
        });
        m_Operation.Finish(scene);
        return true;
    }

    private bool Begin()
    {
        // A bundle that cannot be decoded has logged its own error, naming the file and the fault.
        m_Assets = m_Decoding!.Assets;
        if (m_Assets == null)
            return Fail(null);
        m_Scene = m_Assets.OfType<SceneAsset>().FirstOrDefault(s => s.Name == m_AssetName);
        if (m_Scene == null)
            return Fail($"no scene \"{m_AssetName}\" in the bundle");
        m_Staged = m_World.CreateStagedScene(m_Scene.SceneName);
        m_Operation.ReportProgress(DecodeShare);
        return false;
    }

    private void BuildNextRoot()
    {
        PrefabNode node = m_Scene!.Roots[m_Roots.Count];
        m_World.BuildInStagedScene(m_Staged!, () =>
        {
            var root = PrefabInstantiator.NewObject(node, null);
            root.SetActive(false);
            m_Roots.Add(root);
            PrefabInstantiator.Fill(root, node, m_Scene.File, m_Pending);
            return root;
        });
        m_Operation.ReportProgress(DecodeShare + BuildShare * m_Roots.Count / m_Scene.Roots.Count);
    }

    /// <summary>A path from the scene's roots: a root's name, then the names of children below it.</summary>
    private object? FindInScene(string path, Type type)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        string rest = slash < 0 ? "" : path[(slash + 1)..];
        foreach (SceneObject root in m_Roots)
        {
            if (root.Name == rootName && PrefabInstantiator.FindByPath(root, rest, type) is { } found)
                return found;
        }

        return null;
    }

    private bool Fail(string? reason)
    {
        if (m_Staged != null)
            m_World.DiscardStagedScene(m_Staged);
        if (reason != null)
            PlatformLog.Error($"Scene load failed: {m_Bundle.FilePath}: {reason}");
        m_Operation.Finish(null);
        return true;
    }
}
