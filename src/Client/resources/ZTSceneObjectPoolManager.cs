using Zantor.Client.Core;
using Zantor.Platform.Scene;

namespace Zantor.Client.Resources;

/// <summary>
/// Keeps objects their users have finished with, keyed by file name, so the next user can take
/// one back instead of instantiating again. The first object back is held alone for 20 s of game
/// time; a second, different one gives the file a pool. Expired objects are destroyed through the
/// name registry, so their bookkeeping goes with them.
/// </summary>
public sealed class ZTSceneObjectPoolManager : ZTSingleton<ZTSceneObjectPoolManager>
{
    public static readonly int[] MaxCount = [1, 2, 5, 10];
    public static readonly float[] LifeTime = [0f, 5f, 10f, 15f];
    public const float UpdateCD = 1.0f;
    public const float SingleObjectCacheTime = 20.0f;

    /// <summary>The one object of a file held before the file has a pool.</summary>
    public struct CacheSingleObject
    {
        public SceneObject? gameObject;
        public float startTime;

        public void Release()
        {
            // Also one destroyed elsewhere: its names and references are still booked.
            if (gameObject != null)
                ZTObjectNameManager.Destroy(gameObject);
            gameObject = null;
            startTime = 0f;
        }
    }

    private readonly Dictionary<string, ZTSceneObjectPool> m_Pool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CacheSingleObject> m_cacheSingleObjects = new(StringComparer.Ordinal);
    private readonly List<string> m_needRemovePools = [];
    private float m_lastUpdateTime;

    internal IReadOnlyDictionary<string, ZTSceneObjectPool> Pools => m_Pool;

    internal IReadOnlyDictionary<string, CacheSingleObject> SingleObjects => m_cacheSingleObjects;

    /// <summary>Start-up hook; nothing to prepare.</summary>
    public void Init() { }

    public SceneObject? GetSceneObject(string fileName, EUseFrequency frequency = EUseFrequency.Default)
    {
        if (m_Pool.TryGetValue(fileName, out ZTSceneObjectPool? pool))
            return pool.GetSceneObject();
        if (!m_cacheSingleObjects.Remove(fileName, out CacheSingleObject single))
            return null;
        if (!ZTSceneObjectPool.Exists(single.gameObject))
        {
            single.Release();
            return null;
        }
        single.gameObject.SetActive(true);
        return single.gameObject;
    }

    /// <summary>Takes an object back; false when refused, and the caller then destroys it.</summary>
    public bool PutSceneObject(SceneObject? obj, string fileName)
    {
        if (!ZTSceneObjectPool.Exists(obj))
            return false;
        if (m_Pool.TryGetValue(fileName, out ZTSceneObjectPool? pool))
            return pool.PutSceneObject(obj);
        float now = ZTClock.GameTime;
        if (!m_cacheSingleObjects.TryGetValue(fileName, out CacheSingleObject single))
        {
            obj.SetActive(false);
            m_cacheSingleObjects[fileName] = new CacheSingleObject { gameObject = obj, startTime = now };
            return true;
        }
        if (ReferenceEquals(single.gameObject, obj))
        {
            single.startTime = now;
            m_cacheSingleObjects[fileName] = single;
            return true;
        }
        pool = new ZTSceneObjectPool(EUseFrequency.Normal);
        m_Pool[fileName] = pool;
        if (!pool.PutSceneObject(single.gameObject))
            single.Release();
        m_cacheSingleObjects.Remove(fileName);
        return pool.PutSceneObject(obj);
    }

    public bool IsSceneObjectSingleCached(SceneObject? obj)
    {
        if (obj == null)
            return false;
        foreach (CacheSingleObject single in m_cacheSingleObjects.Values)
            if (single.gameObject != null && single.gameObject.InstanceId == obj.InstanceId)
                return true;
        return false;
    }

    /// <summary>The aging pass, at most once per second of game time.</summary>
    public void Update()
    {
        float now = ZTClock.GameTime;
        if (now - m_lastUpdateTime < UpdateCD)
            return;
        m_lastUpdateTime = now;
        m_needRemovePools.Clear();
        foreach (var (name, pool) in m_Pool)
        {
            pool.Update();
            if (pool.IsEmpty())
                m_needRemovePools.Add(name);
        }
        foreach (string name in m_needRemovePools)
            m_Pool.Remove(name);
        m_needRemovePools.Clear();

        foreach (var (name, single) in m_cacheSingleObjects)
        {
            if (m_lastUpdateTime - single.startTime > SingleObjectCacheTime || !ZTSceneObjectPool.Exists(single.gameObject))
            {
                single.Release();
                m_needRemovePools.Add(name);
            }
        }
        foreach (string name in m_needRemovePools)
            m_cacheSingleObjects.Remove(name);
        m_needRemovePools.Clear();
    }

    public void Release()
    {
        foreach (ZTSceneObjectPool pool in m_Pool.Values)
            pool.Release();
        m_Pool.Clear();
        m_needRemovePools.Clear();
        foreach (CacheSingleObject single in m_cacheSingleObjects.Values)
            single.Release();
        m_cacheSingleObjects.Clear();
    }

    public void Reset() => Release();
}
