using System.Numerics;
using Zantor.Client.Core;
using Zantor.Platform.Content;
using Zantor.Platform.Scene;

namespace Zantor.Client.Resources;

/// <summary>
/// Remembers, for every scene object made from a loaded bundle, the resource it came from, and is
/// the one way to make and destroy such objects: its wrappers keep the name registry, the texture
/// and shader reference counts and the memory registry in step with the scene. Main thread only.
/// </summary>
public sealed class ZTObjectNameManager : ZTSingleton<ZTObjectNameManager>
{
    private static readonly Dictionary<string, List<object>> m_dicNameObjects = new(StringComparer.Ordinal);
    private static readonly Dictionary<object, string> m_dicObjectNames = new(ReferenceEqualityComparer.Instance);

    static ZTObjectNameManager() => ZTSingletons.RegisterStaticReset(() =>
    {
        m_dicNameObjects.Clear();
        m_dicObjectNames.Clear();
    });

    /// <summary>Scene objects and the prefab templates they are made from are registered; other assets pass through.</summary>
    public static bool IsSceneObjectTemplate(object? obj) => obj is SceneObject or Prefab;

    public static SceneObject? Instantiate(string name, object? template, AssetType assetType) =>
        Book(name, Clone(template, null), assetType);

    /// <summary>The clone stands at the position and rotation before its components wake.</summary>
    public static SceneObject? Instantiate(string name, object? template, Vector3 position, Quaternion rotation, AssetType assetType) =>
        Book(name, Clone(template, (position, rotation)), assetType);

    private static SceneObject? Clone(object? template, (Vector3 Position, Quaternion Rotation)? placement) => template switch
    {
        Prefab prefab when !prefab.IsDestroyed => placement is { } at
            ? PrefabInstantiator.Instantiate(prefab, at.Position, at.Rotation)
            : PrefabInstantiator.Instantiate(prefab),
        SceneObject source when source.IsAlive() => placement is { } at
            ? SceneObjectCloner.Clone(source, at.Position, at.Rotation)
            : SceneObjectCloner.Clone(source),
        _ => null,
    };

    private static SceneObject? Book(string name, SceneObject? clone, AssetType assetType)
    {
        // Without a clone there is nothing whose destruction would give references back.
        if (clone == null)
            return null;
        AddObjectName(clone, name);
        ZTTextureManager.Instance.IncTextureRef(name);
        ZTShaderManager.Instance.IncShaderRef(name);
        ZTMemoryManager.Instance.AddObject(clone, assetType, false);
        return clone;
    }

    public static void AddObjectName(object? obj, string? name)
    {
        if (obj == null || string.IsNullOrEmpty(name) || !IsSceneObjectTemplate(obj))
            return;
        if (!m_dicNameObjects.TryGetValue(name, out List<object>? list))
            m_dicNameObjects[name] = list = [];
        list.Add(obj);
        if (m_dicObjectNames.ContainsKey(obj))
            ZTLogManager.Instance.LogError("ZTObjectNameManager.AddObjectName duplicate obj: {0}", name);
        m_dicObjectNames[obj] = name;
    }

    /// <summary>The registered resource name; "" for null or an unregistered object.</summary>
    public static string GetName(object? obj) =>
        obj != null && m_dicObjectNames.TryGetValue(obj, out string? name) ? name : string.Empty;

    /// <summary>The live list of objects registered under the name; null for an empty or never registered name.</summary>
    public static List<object>? GetObjects(string? name) =>
        !string.IsNullOrEmpty(name) && m_dicNameObjects.TryGetValue(name, out List<object>? list) ? list : null;

    public static void DestroyImmediate(object? obj) => DestroyImmediate(obj, false);

    /// <summary>Unbooks and destroys at once; an asset itself is destroyed only when <paramref name="allowDestroyingAssets"/> is set.</summary>
    public static void DestroyImmediate(object? obj, bool allowDestroyingAssets)
    {
        if (obj == null)
            return;
        Unbook(obj);
        switch (obj)
        {
            case SceneEntity entity when !entity.IsDestroyed:
                entity.DestroyImmediate();
                break;
            case Asset asset when allowDestroyingAssets:
                asset.Destroy();
                break;
            case Asset asset:
                ZTLogManager.Instance.LogWarn("Destroying the asset {0} is not allowed here; it stays loaded", asset.Name);
                break;
        }
    }

    /// <summary>Unbooks now and lets the scene destroy the object at the end of the frame.</summary>
    public static void Destroy(object? obj)
    {
        if (obj == null)
            return;
        Unbook(obj);
        if (obj is SceneEntity { IsDestroyed: false } entity)
            entity.Destroy();
    }

    private static void Unbook(object obj)
    {
        if (!IsSceneObjectTemplate(obj))
            return;
        // Reference releases look the name up, so they run before the registration goes.
        ZTTextureManager.Instance.DecTextureRef(obj);
        ZTShaderManager.Instance.DecShaderRef(obj);
        if (m_dicObjectNames.Remove(obj, out string? name) && m_dicNameObjects.TryGetValue(name, out List<object>? list))
        {
            int i = list.FindIndex(o => ReferenceEquals(o, obj));
            if (i >= 0) list.RemoveAt(i);
        }
        ZTMemoryManager.Instance.RemoveObject(obj);
    }
}
