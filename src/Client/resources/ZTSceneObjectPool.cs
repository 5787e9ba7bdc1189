using Zantor.Platform.Scene;

namespace Zantor.Client.Resources;

/// <summary>Idle objects of one file, each held for the high life time, at most the high count of them.</summary>
public sealed class ZTSceneObjectPool
{
    private static readonly List<int> m_TempToRelease = [];

    public ZTSceneObjectPool(EUseFrequency frequency) => Frequency = frequency;

    public EUseFrequency Frequency { get; }

    /// <summary>Idle objects by instance id, in the order they came back.</summary>
    public Dictionary<int, SceneObject> SceneObjectPool { get; } = [];

    /// <summary>Real time since start at which each idle object came back.</summary>
    public Dictionary<int, float> StartTimePool { get; } = [];

    public bool PutSceneObject(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
            return false;
        int id = obj.InstanceId;
        if (SceneObjectPool.ContainsKey(id))
            StartTimePool[id] = ZTClock.RealTimeSinceStart;
        else if (SceneObjectPool.Count >= ZTSceneObjectPoolManager.MaxCount[(int)EUseFrequency.High])
            return false;
        else
        {
            SceneObjectPool[id] = obj;
            StartTimePool[id] = ZTClock.RealTimeSinceStart;
        }
        obj.SetActive(false);
        return true;
    }

    public SceneObject? GetSceneObject()
    {
        foreach (var (id, obj) in SceneObjectPool)
        {
            if (!obj.IsAlive())
                continue;
            SceneObjectPool.Remove(id);
            StartTimePool.Remove(id);
            obj.SetActive(true);
            return obj;
        }
        return null;
    }

    public void Update()
    {
        float now = ZTClock.RealTimeSinceStart;
        float lifeTime = ZTSceneObjectPoolManager.LifeTime[(int)EUseFrequency.High];
        m_TempToRelease.Clear();
        foreach (var (id, obj) in SceneObjectPool)
        {
            if (obj.IsAlive() && !(now - StartTimePool[id] > lifeTime))
                continue;
            m_TempToRelease.Add(id);
            if (obj.IsAlive())
                ZTObjectNameManager.Destroy(obj);
        }
        foreach (int id in m_TempToRelease)
        {
            SceneObjectPool.Remove(id);
            StartTimePool.Remove(id);
        }
        m_TempToRelease.Clear();
    }

    public bool IsEmpty() => SceneObjectPool.Count == 0;

    public void Release()
    {
        foreach (SceneObject obj in SceneObjectPool.Values)
            if (obj.IsAlive())
                ZTObjectNameManager.Destroy(obj);
        SceneObjectPool.Clear();
        StartTimePool.Clear();
    }
}
