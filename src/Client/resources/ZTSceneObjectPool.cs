using System.Diagnostics.CodeAnalysis;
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

    /// <summary>
    /// Whether a held object can still be handed out: one whose destroy is due at the end of this
    /// frame would vanish under its next user.
    /// </summary>
    internal static bool Exists([NotNullWhen(true)] SceneObject? obj) => obj.IsAlive() && !obj.IsDestroyPending;

    public bool PutSceneObject(SceneObject? obj)
    {
        if (!Exists(obj))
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
            if (!Exists(obj))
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
            if (Exists(obj) && !(now - StartTimePool[id] > lifeTime))
                continue;
            m_TempToRelease.Add(id);
            // Also one destroyed elsewhere (a scene change, say): its names and references are still booked.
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
            ZTObjectNameManager.Destroy(obj);
        SceneObjectPool.Clear();
        StartTimePool.Clear();
    }
}
