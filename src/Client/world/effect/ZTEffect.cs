using System.Numerics;
using Zantor.Client.Resources;

namespace Zantor.Client.World;

/// <summary>
/// One playing effect: a sub-effect per instance of its configuration, the positions, facing,
/// scale and travel its sub-effects read, and the test of when it has ended. The manager keeps
/// ended effects and hands them out again, so nothing here allocates once warm.
/// </summary>
public sealed partial class ZTEffect
{
    private readonly ZTEffectManager m_Manager;

    internal ZTEffect(ZTEffectManager manager) => m_Manager = manager;

    public uint CasterId;
    public uint TargetId;
    public uint AudioCasterId;
    /// <summary>The target position in world units (also the destination of flying instances).</summary>
    public Vector3 TargetPos;
    public Vector3 OffsetPos;
    public bool OffsetPosDirty;
    public Vector3 CasterPos;
    public float ScaleModify = 1f;
    public bool Dead;
    public float DelayTime;
    public Vector3 Dir;
    public Vector3 NewScale;
    public float Speed = 1f;
    private readonly List<SubEffect> m_SubEffects = [];
    private EffectData? m_EffectData;
    private bool m_Loaded;
    private float m_StartTime;
    public float MoveTime;
    public float MoveStartTime;
    public Vector3 InitPos;
    private int[]? _layerInts;
    private string[]? _transNames;
    private bool _setFlag;

    /// <summary>Stored for the sub-effects; their placement does not read it.</summary>
    public bool UpdateScale { get; private set; }

    public EffectData? EffectData => m_EffectData;

    public IReadOnlyList<SubEffect> SubEffects => m_SubEffects;

    internal ZTEffectManager Manager => m_Manager;

    public IEffectActor? Caster => CasterId == 0 ? null : m_Manager.Actors.FindActor(CasterId);

    public IEffectActor? Target => TargetId == 0 ? null : m_Manager.Actors.FindActor(TargetId);

    /// <summary>Takes the play call's values; a reused effect starts from its first state.</summary>
    internal void Begin(uint casterId, uint targetId, float scale, float delayTime, Vector3 casterPos, uint audioCasterId)
    {
        CasterId = casterId;
        TargetId = targetId;
        AudioCasterId = audioCasterId != 0 ? audioCasterId : casterId;
        TargetPos = OffsetPos = Dir = NewScale = InitPos = Vector3.Zero;
        OffsetPosDirty = false;
        CasterPos = casterPos;
        ScaleModify = scale;
        Dead = false;
        DelayTime = delayTime;
        Speed = 1f;
        MoveTime = MoveStartTime = 0f;
        UpdateScale = false;
        _layerInts = null;
        _transNames = null;
        _setFlag = false;
    }

    public bool Load(EffectData? data)
    {
        ReleaseSubEffects();
        if (data == null)
            return false;
        m_EffectData = data;
        foreach (SubEffectData record in data.SubEffectDatas)
        {
            SubEffect sub = m_Manager.TakeSubEffect(this);
            if (sub.Load(record))
                m_SubEffects.Add(sub);
            else
                m_Manager.GiveBack(sub);
        }
        m_Loaded = true;
        m_StartTime = ZTClock.GameTime;
        return true;
    }

    public void Update()
    {
        if (!m_Loaded)
            return;
        if (m_EffectData == null)
        {
            Dead = true;
            return;
        }
        if (m_EffectData.Life > 0f && ZTClock.GameTime - m_StartTime > m_EffectData.Life)
        {
            Dead = true;
            return;
        }
        Dead = true;
        foreach (SubEffect sub in m_SubEffects)
        {
            if (!sub.Dead)
            {
                Dead = false;
                break;
            }
        }
        if (Dead)
            return;
        foreach (SubEffect sub in m_SubEffects)
            sub.Update();
    }

    public void LateUpdate()
    {
        if (!m_Loaded || Dead)
            return;
        SetLayer();
        foreach (SubEffect sub in m_SubEffects)
        {
            if (sub.Visible && !sub.Dead)
                sub.UpdatePosition();
        }
    }

    /// <summary>Gives every object back and drops the configuration; the effect can then be reused.</summary>
    public void Release()
    {
        ReleaseSubEffects();
        m_EffectData = null;
        m_Loaded = false;
    }

    private void ReleaseSubEffects()
    {
        foreach (SubEffect sub in m_SubEffects)
        {
            sub.Release();
            m_Manager.GiveBack(sub);
        }
        m_SubEffects.Clear();
    }

    public bool IsLoop() => m_EffectData?.IsLoop ?? false;

    public void SetScale(Vector3 scale)
    {
        NewScale = scale;
        foreach (SubEffect sub in m_SubEffects) sub.SetScale(scale);
    }

    public void SetVisible(bool visible)
    {
        foreach (SubEffect sub in m_SubEffects) sub.SetVisible(visible);
    }

    public void SetLayerToHidden()
    {
        foreach (SubEffect sub in m_SubEffects) sub.SetLayerToHidden();
    }

    public void RefreshLayer()
    {
        foreach (SubEffect sub in m_SubEffects) sub.refreshLayer();
    }

    public void SetParticleSystemEmission(bool enabled)
    {
        foreach (SubEffect sub in m_SubEffects) sub.SetParticleSystemEmission(enabled);
    }

    /// <summary>The final target: every instance is placed again for it.</summary>
    public void InitTargetPos(Vector3 position)
    {
        TargetPos = position;
        foreach (SubEffect sub in m_SubEffects) sub.InitPosition();
    }

    public void SetUpdateScale(bool updateScale)
    {
        UpdateScale = updateScale;
        foreach (SubEffect sub in m_SubEffects) sub.CanUpdateScale = updateScale;
    }

    public void SetDir(Vector3 dir)
    {
        Dir = dir;
        foreach (SubEffect sub in m_SubEffects) sub.SetDir(dir);
    }

    public void SetSpeed(float speed) => Speed = speed;

    /// <summary>A sorting-order request for child objects, carried out at the next late step.</summary>
    public void SetIsNativePlayer(int[] orders, string[] names)
    {
        if (m_SubEffects.Count == 0)
            return;
        _layerInts = orders;
        _transNames = names;
        _setFlag = false;
    }

    /// <summary>Runs the pending sorting-order request once; one made before the first object arrived is used up.</summary>
    public void SetLayer()
    {
        if (_setFlag)
            return;
        _setFlag = true;
        if (m_SubEffects.Count == 0 || _transNames == null || _layerInts == null || _transNames.Length == 0)
            return;
        var obj = m_SubEffects[0].EffectObject;
        if (obj == null)
            return;
        var root = obj.Transform.Root;
        int count = Math.Min(_transNames.Length, _layerInts.Length);
        for (int i = 0; i < count; i++)
        {
            if (string.IsNullOrWhiteSpace(_transNames[i]))
                continue;
            var child = root.Find(_transNames[i]);
            if (child?.SceneObject.GetComponent<Zantor.Platform.Particles.ParticleEmitter>() == null)
                continue;
            var renderer = child.SceneObject.GetComponent<Zantor.Platform.Particles.ParticleRenderer>();
            if (renderer != null)
                renderer.SortingOrder = _layerInts[i];
        }
    }

    /// <summary>
    /// The effect follows the hide of its actors: it is hidden when it takes part in the rule and its
    /// caster, or else its target, has been hidden.
    /// </summary>
    public bool IsHideByActorHide()
    {
        if (m_EffectData == null || !m_EffectData.FollowActorHide)
            return false;
        return m_Manager.IsActorHidden(CasterId) || m_Manager.IsActorHidden(TargetId);
    }

    /// <summary>With the other-actor switch on, the effects that do not involve the local player's character are hidden.</summary>
    public bool IsHideByOtherActorHide()
    {
        if (!m_Manager.HideOtherActorEffect)
            return false;
        uint main = m_Manager.Actors.MainCharacterId;
        return main == 0 || (CasterId != main && TargetId != main);
    }

    /// <summary>Bound to the actor by the caster and target stop rules.</summary>
    internal bool IsBoundTo(uint actorId) =>
        m_EffectData != null && ((actorId == CasterId && m_EffectData.StopByCaster) || (actorId == TargetId && m_EffectData.StopByTarget));
}
