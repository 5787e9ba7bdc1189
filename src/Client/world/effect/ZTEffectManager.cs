using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;

namespace Zantor.Client.World;

/// <summary>
/// Plays the effects of the table by id between a caster and a target and keeps the live ones by
/// handle: limits what may start, hides, shows and stops them, and sweeps ended ones each frame.
/// Ended effects and their instances are kept for the next play, so playing allocates nothing
/// once warm. Main thread only.
/// </summary>
public sealed partial class ZTEffectManager : ZTSingleton<ZTEffectManager>
{
    public enum EffectLevel
    {
        EffectLevel_All = 0,
        EffectLevel_NotSkill = 1,
        EffectLevel_None = 2,
    }

    public const int ErrorEffectId = -1;

    private readonly Dictionary<int, ZTEffect> m_EffectMap = [];
    private readonly List<int> removeEffects = [];
    private readonly Stack<ZTEffect> m_FreeEffects = new();
    private readonly Stack<SubEffect> m_FreeSubEffects = new();
    private readonly HashSet<uint> m_HiddenActors = [];
    private int m_ID;
    private EffectLevel m_Level = EffectLevel.EffectLevel_All;
    private bool m_IsVisible;

    public bool HideOtherActorEffect;

    /// <summary>The count limit for effects not cast by the local player's character; nothing here changes it.</summary>
    public int MaxSkillEffectCount { get; set; }

    /// <summary>Where casters and targets are looked up: the character manager, or a stand-in given by tests.</summary>
    public IEffectActors Actors { get; set; } = new CharacterEffectActors();

    public bool Init()
    {
        m_IsVisible = true;
        return LoadFromXml(ZTArchiveManager.GetPath(EffectConfigFile));
    }

    public void Update()
    {
        removeEffects.Clear();
        foreach (var (handle, effect) in m_EffectMap)
        {
            if (effect.Dead)
                removeEffects.Add(handle);
        }
        foreach (int handle in removeEffects)
            Remove(handle);
        removeEffects.Clear();
        foreach (ZTEffect effect in m_EffectMap.Values)
            effect.Update();
    }

    public void LateUpdate()
    {
        foreach (ZTEffect effect in m_EffectMap.Values)
            effect.LateUpdate();
    }

    // ---- playing ----------------------------------------------------------------------------------

    /// <summary>Starts an effect; its handle, or <see cref="ErrorEffectId"/> when it may not start.</summary>
    public int PlayEffect(int id, uint caster, uint target, float scale, float delayTime, Vector3 casterPos, bool bForcePlay,
        uint audioCasterId, float angle) =>
        PlayAt(id, caster, target, scale, delayTime, casterPos, bForcePlay, audioCasterId, angle, Vector3.Zero);

    /// <summary>
    /// Starts an effect whose target position is known up front: its instances are placed for it as
    /// they show, once, rather than placed at the origin and then again.
    /// </summary>
    private int PlayAt(int id, uint caster, uint target, float scale, float delayTime, Vector3 casterPos, bool bForcePlay,
        uint audioCasterId, float angle, Vector3 targetPos)
    {
        if (!m_EffectDataMap.TryGetValue(id, out EffectData? data))
            return ErrorEffectId;
        bool force = data.ForceToPlay || bForcePlay;
        if (!force && m_Level == EffectLevel.EffectLevel_None)
            return ErrorEffectId;
        if (!force && CurrentEffectCount() >= MaxSkillEffectCount && caster != Actors.MainCharacterId)
            return ErrorEffectId;
        int handle = unchecked(m_ID + 1);
        m_ID = handle;
        if (handle == ErrorEffectId)
            return ErrorEffectId;
        ZTEffect effect = m_FreeEffects.Count > 0 ? m_FreeEffects.Pop() : new ZTEffect(this);
        effect.Begin(caster, target, scale, delayTime, casterPos, audioCasterId);
        effect.TargetPos = targetPos;
        effect.Load(data);
        if (angle > 0f)
            effect.Dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f)));
        m_EffectMap[handle] = effect;
        return handle;
    }

    public int PlayEffect(int id, uint caster, uint target) =>
        PlayEffect(id, caster, target, 1f, 0f, Vector3.Zero, false, 0, 0f);

    public int PlayEffect(int id, uint caster, Vector3 targetPos, float scaleModify, bool bForcePlay, float angle)
    {
        int handle = PlayEffect(id, caster, 0, scaleModify, 0f, Vector3.Zero, bForcePlay, 0, angle);
        if (GetEffect(handle) is { } effect)
            effect.TargetPos = targetPos;
        return handle;
    }

    public int PlayEffect(int id, uint caster, uint target, Vector3 targetPos, bool bForcePlay)
    {
        return PlayAt(id, caster, target, 1f, 0f, targetPos, bForcePlay, 0, 0f, targetPos);
    }

    public int PlayEffect(int id, uint caster, uint target, Vector3 targetPos, float scale, float delayTime, bool updateScale,
        float speed, bool bForcePlay)
    {
        int handle = PlayAt(id, caster, target, scale, delayTime, Vector3.Zero, bForcePlay, 0, 0f, targetPos);
        if (GetEffect(handle) is { } effect)
        {
            effect.SetUpdateScale(updateScale);
            effect.SetSpeed(speed);
        }
        return handle;
    }

    public int PlayHurtEffect(int id, uint caster, uint target, Vector3 targetPos) =>
        PlayEffect(id, caster, target, targetPos, 1f, 0f, false, 1f, false);

    public ZTEffect? GetEffect(int handle) => m_EffectMap.GetValueOrDefault(handle);

    public int CurrentEffectCount() => m_EffectMap.Count;

    // ---- stopping -----------------------------------------------------------------------------------

    public void StopEffect(int handle)
    {
        if (m_EffectMap.ContainsKey(handle))
            Remove(handle);
    }

    /// <summary>
    /// Stops the effects the actor is bound to as caster or target; when it only starts dying, those
    /// that stop on death. The actor's hide ends with its effects when it is let go.
    /// </summary>
    public void StopEffectByActorId(uint actorId, bool onDead)
    {
        if (actorId == 0)
            return;
        removeEffects.Clear();
        foreach (var (handle, effect) in m_EffectMap)
        {
            if (effect.IsBoundTo(actorId) && (!onDead || effect.EffectData!.StopOnDead))
                removeEffects.Add(handle);
        }
        foreach (int handle in removeEffects)
            Remove(handle);
        removeEffects.Clear();
        if (!onDead)
            m_HiddenActors.Remove(actorId);
    }

    public void StopActorEffect(uint actorId, int effectId)
    {
        if (actorId == 0 || effectId == 0)
            return;
        foreach (var (handle, effect) in m_EffectMap)
        {
            if (effect.IsBoundTo(actorId) && effect.EffectData!.Id == effectId)
            {
                Remove(handle);
                return;
            }
        }
    }

    public void SetEffectLevel(EffectLevel level)
    {
        m_Level = level;
        if (level == EffectLevel.EffectLevel_None)
            Release();
    }

    public void Release()
    {
        removeEffects.Clear();
        removeEffects.AddRange(m_EffectMap.Keys);
        foreach (int handle in removeEffects)
            Remove(handle);
        removeEffects.Clear();
    }

    private void Remove(int handle)
    {
        if (!m_EffectMap.Remove(handle, out ZTEffect? effect))
            return;
        effect.Release();
        m_FreeEffects.Push(effect);
    }

    internal SubEffect TakeSubEffect(ZTEffect father)
    {
        SubEffect sub = m_FreeSubEffects.Count > 0 ? m_FreeSubEffects.Pop() : new SubEffect();
        sub.Attach(father);
        return sub;
    }

    internal void GiveBack(SubEffect sub)
    {
        sub.Attach(null);
        m_FreeSubEffects.Push(sub);
    }

    // ---- visibility and layers ---------------------------------------------------------------------

    public bool IsVisible() => m_IsVisible;

    public void SetAllEffectVisible(bool visible)
    {
        m_IsVisible = visible;
        foreach (ZTEffect effect in m_EffectMap.Values)
            effect.SetVisible(visible);
    }

    public void SetActorEffect(uint characterId, bool visible)
    {
        foreach (ZTEffect effect in m_EffectMap.Values)
        {
            if (effect.CasterId == characterId)
                effect.SetVisible(visible);
        }
    }

    internal bool IsActorHidden(uint actorId) => actorId != 0 && m_HiddenActors.Contains(actorId);

    /// <summary>Records the actor's hide and moves its follow-hide effects to the hidden or the effect layer.</summary>
    public void SetActorEffectHide(uint actorId, bool hide)
    {
        if (actorId == 0)
            return;
        if (hide) m_HiddenActors.Add(actorId);
        else m_HiddenActors.Remove(actorId);
        foreach (ZTEffect effect in m_EffectMap.Values)
        {
            if (effect.EffectData is { FollowActorHide: true } && (effect.CasterId == actorId || effect.TargetId == actorId))
                effect.RefreshLayer();
        }
    }

    public void SetOtherActorEffectHide(bool hide)
    {
        HideOtherActorEffect = hide;
        foreach (ZTEffect effect in m_EffectMap.Values)
            effect.RefreshLayer();
    }

    public void SetAllEffectLayerToHidden()
    {
        foreach (ZTEffect effect in m_EffectMap.Values)
            effect.SetLayerToHidden();
    }

    public void SetEffectLayer(int handle, int[]? orders, string[]? names)
    {
        if (orders == null || names == null || orders.Length == 0 || names.Length == 0)
            return;
        GetEffect(handle)?.SetIsNativePlayer(orders, names);
    }

    // ---- per-handle settings -------------------------------------------------------------------------

    /// <summary>
    /// The destination of a flying effect, in world units; with a speed above 0 and a caster its
    /// travel time follows from the distance in x and y.
    /// </summary>
    public void SetEffectTargetPos(int handle, Vector3 position)
    {
        if (GetEffect(handle) is not { } effect)
            return;
        effect.TargetPos = position;
        if (effect.Speed > 0f && effect.Caster is { } caster)
        {
            Vector3 centre = caster.GetCenterPos();
            effect.MoveTime = Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(centre.X, centre.Y)) / effect.Speed;
        }
    }

    public void SetEffectDir(int handle, Vector3 dir) => GetEffect(handle)?.SetDir(dir);

    public void SetEffectPos(int handle, Vector3 position)
    {
        if (GetEffect(handle) is { } effect)
            effect.TargetPos = position;
    }

    public void SetEffectOffsetPos(int handle, Vector3 offset)
    {
        if (GetEffect(handle) is not { } effect)
            return;
        effect.OffsetPos = offset;
        effect.OffsetPosDirty = true;
    }

    public void SetEffectScale(int handle, Vector3 scale) => GetEffect(handle)?.SetScale(scale);

    public void SetParticleSystemEmission(int handle, bool enabled) => GetEffect(handle)?.SetParticleSystemEmission(enabled);

    public bool IsLoopEffect(int handle) => GetEffect(handle)?.IsLoop() ?? false;

    public float GetEffectLife(int handle) => GetEffect(handle)?.EffectData?.Life ?? 0f;

    // ---- preloading ----------------------------------------------------------------------------------

    private const ZTAssetsManager.AssetsLoadType PreloadFlags = ZTAssetsManager.AssetsLoadType.Everlasting | ZTAssetsManager.AssetsLoadType.ForceUnload;

    public void PreloadEffect(int id)
    {
        if (!m_EffectDataMap.TryGetValue(id, out EffectData? data))
            return;
        foreach (SubEffectData instance in data.SubEffectDatas)
            ZTAssetsManager.Instance.LoadAssets(instance.Path, null, null, PreloadFlags, AssetType.Effect);
    }

    public void RemovePreloadEffect(int id)
    {
        if (!m_EffectDataMap.TryGetValue(id, out EffectData? data))
            return;
        foreach (SubEffectData instance in data.SubEffectDatas)
            ZTAssetsManager.Instance.ReleaseEverlastingObject(instance.Path);
    }
}
