using System.Numerics;
using Zantor.Client.Core;

namespace Zantor.Client.World;

// Not built yet: the calls the main loop and the characters make; the effect calls start nothing.
public sealed class ZTEffectManager : ZTSingleton<ZTEffectManager>
{
    /// <summary>The handle of an effect that was not started.</summary>
    public const int ErrorEffectId = -1;

    public void Init() { }

    public void Update() { }

    public void LateUpdate() { }

    public int PlayEffect(int effectId, uint casterId, uint targetId, Vector3 targetPos, bool forcePlay)
    {
        ZTNotBuilt.Report("ZTEffectManager.PlayEffect");
        return ErrorEffectId;
    }

    public int PlayEffect(int effectId, uint casterId, uint targetId, Vector3 targetPos, float scale, float delay, bool updateScale,
        float speed, bool forcePlay)
    {
        ZTNotBuilt.Report("ZTEffectManager.PlayEffect");
        return ErrorEffectId;
    }

    public int PlayHurtEffect(int effectId, uint casterId, uint targetId, Vector3 pos)
    {
        ZTNotBuilt.Report("ZTEffectManager.PlayHurtEffect");
        return ErrorEffectId;
    }

    public void StopEffectByActorId(uint actorId, bool onDead) => ZTNotBuilt.Report("ZTEffectManager.StopEffectByActorId");

    public void SetEffectLayer(int handle, int[]? orders, string[]? paths) => ZTNotBuilt.Report("ZTEffectManager.SetEffectLayer");
}
