/*
 * Runs one placed object of an effect through its life, driven by its owning ZTEffect. Load starts
 * the clock and either loads at once or leaves that to Update when the delay runs out.
 * LoadEffectAsset gets an object from the pool directly or from a load that ends in
 * OnEffectLoaded, and both routes meet in SetUp, which shows, scales, turns and places it and
 * starts the sound. UpdatePosition then moves it each late step, reading and partly writing travel
 * and target values held by the owner. Release undoes the changes before handing the object back,
 * so it has to run before Attach prepares the instance for another effect.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Animation;
using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Particles;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

/// <summary>
/// One instance of a playing effect: waits its start delay, takes its object from the pool (or
/// loads it), shows and scales it, and places it every late step: standing at the target,
/// following the caster or flying to the target. On release the object goes back to the pool
/// with the placement, rotation and scales it came with.
/// </summary>
public sealed class SubEffect
{
    /// <summary>
    /// Compared with a squared distance. Near 2^31 neighbouring floats lie at least 128 apart, so
    /// against the unset marker this amounts to an exact match.
    /// </summary>
    private const float EqualEpsilon = 9.99999944e-11f;

    /// <summary>
    /// One delegate kept for the instance's whole life, so LoadEffect and RemoveLoad are given the
    /// same callback and a load allocates no new one.
    /// </summary>
    private readonly LoadAction m_OnLoaded;
    /// <summary>The local scales of the object and of its particle-carrying descendants as they came from the pool.</summary>
    private readonly List<(Transform Transform, Vector3 Scale)> m_FirstScales = [];
    /// <summary>
    /// Valid only while m_FirstScales has entries; RestoreFirstTransform uses that list as the sign
    /// that these two were recorded.
    /// </summary>
    private Vector3 m_FirstLocalPosition;
    private Quaternion m_FirstLocalRotation;
    /// <summary>Where the last placement put the object; offsets are added to this, never to themselves.</summary>
    private Vector3 m_PlacedPosition;

    internal SubEffect() => m_OnLoaded = OnEffectLoaded;

    /// <summary>
    /// 0 means no load is pending; Release cancels only a non-zero id.
    /// </summary>
    public uint m_EffectLoadTaskId;
    public SubEffectData? SubEffectData;
    public SceneObject? EffectObject;
    public ZTEffect? FatherEffect;
    public Vector3 BornPos;
    public Vector3 BornScale;
    public float BornTime;
    /// <summary>
    /// Set when the life runs out or a flight ends. The owning effect ends once all its sub-effects
    /// have this set.
    /// </summary>
    public bool Dead;
    /// <summary>
    /// Means that showing has begun, not that an object exists: it is set before the load is
    /// requested, so Update does not request it again.
    /// </summary>
    public bool Visible;
    public bool CanUpdateScale;
    public int SoundID;
    /// <summary>
    /// Unit direction from the caster's centre to the target, or zero when they coincide. Written
    /// when a following instance is placed, and read for the hit point and the tangent facing.
    /// </summary>
    public Vector3 m_hitDir;
    public float m_hitDistance;
    private Renderer? m_Renderer;
    /// <summary>A beam in the object, stretched from the caster to the target while both are there.</summary>
    private LightningAnim? m_Beam;

    /// <summary>
    /// The record's delay and the effect's delay add up: 0.5 and 0.25 show the object 0.75 after
    /// Load.
    /// </summary>
    private float StartDelay => (SubEffectData?.StartDelay ?? 0f) + (FatherEffect?.DelayTime ?? 0f);

    /// <summary>
    /// Resets an instance for a new owner. EffectObject is only forgotten here, not given back, so
    /// Release must have run first; BornTime is left for Load to set.
    /// </summary>
    internal void Attach(ZTEffect? father)
    {
        FatherEffect = father;
        SubEffectData = null;
        EffectObject = null;
        m_Renderer = null;
        m_Beam = null;
        m_EffectLoadTaskId = 0;
        BornPos = BornScale = m_hitDir = Vector3.Zero;
        m_hitDistance = 0f;
        Dead = Visible = CanUpdateScale = false;
        SoundID = 0;
    }

    /// <summary>
    /// Returns false without a record or an owner, and the owning effect then gives this instance
    /// back instead of keeping it.
    /// </summary>
    public bool Load(SubEffectData? record)
    {
        if (record == null || FatherEffect == null)
            return false;
        SubEffectData = record;
        BornTime = ZTClock.GameTime;
        IEffectActor? caster = FatherEffect.Caster;
        // On a freshly attached instance the hit distance is still 0, so a hit-point bind yields
        // the caster's centre here. InitPosition works out the real point later.
        if (caster != null)
            BornPos = GetBindPos(caster, record, true, out Vector3 bind) ? bind : caster.GetCenterPos();
        else
            BornPos = FatherEffect.CasterPos;
        if (StartDelay <= 0f)
        {
            Visible = true;
            LoadEffectAsset();
        }
        return true;
    }

    public void Update()
    {
        if (SubEffectData == null)
            return;
        float now = ZTClock.GameTime;
        // Life counts from Load, so it includes the start delay: a life of 2 with a delay of 0.5
        // shows the object for 1.5. A life of 0 or less sets no time limit.
        if (SubEffectData.Life > 0f && now - BornTime >= SubEffectData.Life && !Dead)
        {
            Dead = true;
            Release();
            return;
        }
        float delay = StartDelay;
        if (!Visible && delay > 0f && now - BornTime >= delay)
        {
            Visible = true;
            LoadEffectAsset();
        }
    }

    /// <summary>
    /// Tries the pool first, which completes SetUp within this call; otherwise the object arrives
    /// later through OnEffectLoaded. Nothing is requested while the manager is not visible.
    /// </summary>
    public void LoadEffectAsset()
    {
        if (SubEffectData == null || FatherEffect == null || !FatherEffect.Manager.IsVisible())
            return;
        SceneObject? pooled = ZTSceneObjectPoolManager.Instance.GetSceneObject(SubEffectData.Path, SubEffectData.UseFrequency);
        if (pooled != null)
        {
            EffectObject = pooled;
            // A pooled object may still hold its last run: it is shown afresh in one pass.
            SetUp(restart: true);
            return;
        }
        m_EffectLoadTaskId = ZTAssetsManager.Instance.LoadEffect(SubEffectData.Path, m_OnLoaded, AssetType.Effect);
    }

    private void OnEffectLoaded(Asset? asset, string fileName, AssetType assetType)
    {
        // The load is over, so its id is cleared before anything else and Release will not try to
        // cancel it.
        m_EffectLoadTaskId = 0;
        if (SubEffectData == null)
            return;
        // An object still held would lose its last reference when replaced, so it is destroyed
        // first.
        if (EffectObject != null)
            ZTObjectNameManager.Destroy(EffectObject);
        EffectObject = null;
        if (asset != null)
        {
            EffectObject = ZTObjectNameManager.Instantiate(SubEffectData.Path, asset, AssetType.Effect);
            EffectObject?.SurviveSceneChange();
        }
        // Runs even when the asset is null: there is then nothing to scale or place, but the sound
        // still plays.
        SetUp(restart: false);
    }

    /// <summary>
    /// Common end of both loading routes. The arriving transform must be recorded before scaling,
    /// turning and placing change it, because Release restores exactly what was recorded.
    /// </summary>
    private void SetUp(bool restart)
    {
        if (SubEffectData == null || FatherEffect == null)
            return;
        Visible = true;
        Show(true, restart);
        if (EffectObject != null)
        {
            RememberFirstTransform(EffectObject);
            // The record's scale times the effect's: 2 and 0.5 give 1, which needs no work. A
            // product of 0 or less leaves the object at its own size.
            float factor = SubEffectData.Scale * FatherEffect.ScaleModify;
            if (factor > 0f && factor != 1f)
                SetScale(factor);
            BornScale = EffectObject.Transform.LocalScale;
            m_Beam = EffectObject.GetComponentInChildren<LightningAnim>(true);
            refreshLayer();
            // The effect's direction goes first; InitPosition may then turn a following or
            // standing object to the caster's facing instead.
            SetDir(FatherEffect.Dir);
        }
        InitPosition();
        IEffectActor? audioCaster = FatherEffect.AudioCasterId == 0 ? null : FatherEffect.Manager.Actors.FindActor(FatherEffect.AudioCasterId);
        SoundID = ZTAudioManager.Instance.PlaySound(SubEffectData.GetSound(), audioCaster?.CharacterObject?.Transform, false, false, EUseFrequency.High);
    }

    /// <summary>
    /// The root's scale is added even without an emitter, so after this call the list is never
    /// empty.
    /// </summary>
    private void RememberFirstTransform(SceneObject obj)
    {
        Transform t = obj.Transform;
        m_FirstLocalPosition = t.LocalPosition;
        m_FirstLocalRotation = t.LocalRotation;
        m_FirstScales.Clear();
        m_FirstScales.Add((t, t.LocalScale));
        RememberParticleScales(t);
    }

    /// <summary>
    /// Depth first, going on below children that have no emitter. It must select the same
    /// descendants as ScaleParticles, or a scale factor would remain on a pooled object and
    /// multiply again at its next use.
    /// </summary>
    private void RememberParticleScales(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.SceneObject.GetComponent<ParticleEmitter>() != null)
                m_FirstScales.Add((child, child.LocalScale));
            RememberParticleScales(child);
        }
    }

    /// <summary>The caster's bind position: its centre, its position (instances placed by offsets alone) or the carried hit point.</summary>
    public bool GetBindPos(IEffectActor? actor, SubEffectData record, bool isCaster, out Vector3 position)
    {
        // On false the position is zero and must not be used; callers choose their own fallback.
        position = Vector3.Zero;
        if (actor == null || actor.CharacterObject == null || FatherEffect == null)
            return false;
        var bind = isCaster ? record.CasterBindType : record.TargetBindType;
        switch (bind)
        {
            case ZTEffect.EffectInstanceBindType.BindType_HitPoint:
                IEffectActor? caster = FatherEffect.Caster;
                // The hit point is carried along with the caster. With its centre at the origin
                // and a target at (3,4,0), direction (0.6,0.8,0) times 5 gives (3,4,0); if the
                // caster moves 1 along X, the point becomes (4,4,0).
                position = (caster ?? actor).GetCenterPos() + m_hitDir * m_hitDistance;
                return true;
            case ZTEffect.EffectInstanceBindType.BindType_Body:
                position = record.Type == ZTEffect.EffectInstanceType.EffectInstanceType_UIStand ? actor.Pos : actor.GetCenterPos();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Falls back to the caster's position, whereas Load falls back to its centre. SubEffectData
    /// must be set.
    /// </summary>
    private Vector3 CasterBindOrPos(IEffectActor caster) =>
        GetBindPos(caster, SubEffectData!, true, out Vector3 bind) ? bind : caster.Pos;

    /// <summary>
    /// Called from SetUp and again from ZTEffect.InitTargetPos, so a target given after loading
    /// still takes effect. Without an object it does nothing, and SetUp repeats the call once one
    /// arrives.
    /// </summary>
    public void InitPosition()
    {
        if (EffectObject == null || SubEffectData == null || FatherEffect == null)
            return;
        Transform t = EffectObject.Transform;
        IEffectActor? caster = FatherEffect.Caster;
        switch (SubEffectData.Type)
        {
            case ZTEffect.EffectInstanceType.EffectInstanceType_SpaceLink:
                Vector3 start = caster != null ? CasterBindOrPos(caster) : Vector3.Zero;
                Place(t, start);
                // Restarts the flight from here. Start time and start point live on the effect, so
                // its flying instances share them and the last one placed decides both.
                FatherEffect.MoveStartTime = ZTClock.GameTime;
                FatherEffect.InitPos = start;
                break;
            case ZTEffect.EffectInstanceType.EffectInstanceType_Follow:
                if (caster != null)
                {
                    m_hitDir = FatherEffect.TargetPos - caster.GetCenterPos();
                    // The length has to be taken before the direction is normalised, and both must
                    // be ready before CasterBindOrPos, which reads them for a hit-point bind.
                    m_hitDistance = m_hitDir.Length();
                    m_hitDir = Normalised(m_hitDir);
                    BornPos = CasterBindOrPos(caster);
                    if (SubEffectData.FollowDirection != ZTEffect.FollowDirectionType.FollowDirectionType_None)
                        Face(t, caster.Dir);
                }
                else
                {
                    BornPos = FatherEffect.CasterPos;
                }
                Place(t, BornPos);
                break;
            case ZTEffect.EffectInstanceType.EffectInstanceType_Stand:
                if (caster != null && SubEffectData.FollowDirection != ZTEffect.FollowDirectionType.FollowDirectionType_None)
                    Face(t, caster.Dir);
                Place(t, FatherEffect.TargetPos);
                break;
            default:
                // Placed by its offsets alone, from where it stands now.
                m_PlacedPosition = t.Position;
                break;
        }
    }

    /// <summary>
    /// Called by ZTEffect.LateUpdate for instances that are visible and not dead. The type first
    /// settles the base position and facing; the offsets, sound and beam then build on that.
    /// </summary>
    public void UpdatePosition()
    {
        if (EffectObject == null || SubEffectData == null || FatherEffect == null)
            return;
        Transform t = EffectObject.Transform;
        ZTEffect father = FatherEffect;
        IEffectActor? caster = father.Caster;
        float now = ZTClock.GameTime;
        switch (SubEffectData.Type)
        {
            case ZTEffect.EffectInstanceType.EffectInstanceType_SpaceLink:
                if (father.MoveTime > 0f)
                {
                    // Negative until the move delay has passed; the object then waits at the start
                    // point.
                    float travelled = now - father.MoveStartTime - SubEffectData.MoveDelay;
                    if (travelled >= 0f)
                    {
                        // The squared share of the time makes the flight start slowly and speed
                        // up: with a move time of 2, a quarter of the way is covered after 1 and
                        // all of it after 2. The cap prevents overshooting.
                        float t01 = MathF.Min(travelled * travelled / (father.MoveTime * father.MoveTime), 1f);
                        m_PlacedPosition = father.InitPos + t01 * (father.TargetPos - father.InitPos);
                    }
                    if (travelled > father.MoveTime)
                    {
                        Dead = true;
                        Release();
                        // Release has just given the object away, so the transform must not be
                        // touched below.
                        return;
                    }
                }
                break;
            case ZTEffect.EffectInstanceType.EffectInstanceType_Follow:
                if (caster != null)
                {
                    m_PlacedPosition = CasterBindOrPos(caster);
                    FollowFacing(t, caster);
                }
                break;
            case ZTEffect.EffectInstanceType.EffectInstanceType_Stand:
                // The first standing instance to get here turns the offset into TargetPos and
                // clears the flag; the others read the result from the shared TargetPos.
                if (father.OffsetPosDirty)
                {
                    if (caster != null)
                        father.TargetPos = caster.Pos + father.OffsetPos;
                    father.OffsetPosDirty = false;
                }
                m_PlacedPosition = father.TargetPos;
                if (father.Dir != Vector3.Zero)
                    t.Forward = father.Dir;
                // Zero means that no scale is waiting. Resetting it afterwards keeps the same
                // scale from being set again every late step.
                if (father.NewScale != Vector3.Zero)
                {
                    SetScale(father.NewScale);
                    father.NewScale = Vector3.Zero;
                }
                break;
        }
        // Going back to the base first keeps the offset from piling up: an offset of (0,1,0) holds
        // the object 1 away instead of moving it 1 further each step.
        t.Position = m_PlacedPosition;
        if (!IsUnset(SubEffectData.OffsetLocalPos))
            t.LocalPosition += SubEffectData.OffsetLocalPos;
        // Replaces the local angles outright and comes after the facing code, so a given rotation
        // wins over any direction set above.
        if (!IsUnset(SubEffectData.OffsetLocalRotation))
            t.LocalEulerAngles = SubEffectData.OffsetLocalRotation;
        if (SoundID > 0)
            ZTAudioManager.Instance.SetSoundPos(SoundID, t.Position);
        if (m_Beam != null && caster != null && father.Target is { } target)
        {
            Vector3 from = caster.GetCenterPos(), to = target.GetCenterPos();
            m_Beam.SetPosition(from.X, from.Y, from.Z, to.X, to.Y, to.Z);
        }
    }

    /// <summary>
    /// Runs each late step for a following object with a caster. With direction type None no case
    /// applies and the rotation stays as it is.
    /// </summary>
    private void FollowFacing(Transform t, IEffectActor caster)
    {
        switch (SubEffectData!.FollowDirection)
        {
            case ZTEffect.FollowDirectionType.FollowDirectionType_Tangent:
                // Uses the direction stored at placement, so the angle stays fixed while the
                // caster moves. Dropping Z keeps the turn in the XY plane.
                t.Rotation = Rotations.FromTo(Vector3.UnitY, new Vector3(m_hitDir.X, m_hitDir.Y, 0f));
                break;
            case ZTEffect.FollowDirectionType.FollowDirectionType_Always when SubEffectData.FollowTargetPos:
                Vector3 target = FatherEffect!.TargetPos;
                // A zero TargetPos is taken as no target and leaves the rotation alone. Otherwise
                // the direction is worked out afresh from the caster's present centre: a target
                // straight along X turns the object's Y axis onto X.
                if (target != Vector3.Zero)
                {
                    Vector3 to = Normalised(target - caster.GetCenterPos());
                    t.Rotation = Rotations.FromTo(Vector3.UnitY, new Vector3(to.X, to.Y, 0f));
                }
                break;
            case ZTEffect.FollowDirectionType.FollowDirectionType_Always:
                if (caster.CharacterObject != null)
                    Face(t, caster.Dir);
                break;
        }
    }

    /// <summary>
    /// Sets the remembered base together with the transform, because the next UpdatePosition writes
    /// the base back and would otherwise undo the move.
    /// </summary>
    private void Place(Transform t, Vector3 position)
    {
        m_PlacedPosition = position;
        t.Position = position;
    }

    /// <summary>
    /// A zero vector has no heading, so the present facing is kept.
    /// </summary>
    private static void Face(Transform t, Vector3 dir)
    {
        if (dir != Vector3.Zero)
            t.Forward = dir;
    }

    /// <summary>
    /// Lengths up to 1e-5 give zero instead of a division by almost nothing: (3,4,0) becomes
    /// (0.6,0.8,0), while two coinciding points give no direction.
    /// </summary>
    private static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    internal static bool IsUnset(Vector3 offset) => Vector3.DistanceSquared(offset, SubEffectData.UnsetOffset) < EqualEpsilon;

    /// <summary>Shows or hides the object: its sound, animations, renderers and particle systems, all the way down.</summary>
    public void SetVisible(bool visible) => Show(visible, restart: false);

    /// <summary>As <see cref="SetVisible"/>; with <paramref name="restart"/> each part is stopped before it is shown again, as a hide and a show would.</summary>
    private void Show(bool visible, bool restart)
    {
        if (EffectObject == null || SubEffectData == null)
            return;
        // A restart only makes sense when showing; for a hide it is dropped.
        restart &= visible;
        var audio = EffectObject.GetComponent<AudioSource>();
        if (audio != null)
        {
            if (restart) audio.Stop();
            if (visible) audio.Play();
            else audio.Stop();
        }
        float animationTime = SubEffectData.AnimationTime;
        // False only for an animation time of 0, which would divide by zero below; the speeds are
        // then left alone. A time of 2 gives speed 0.5.
        bool timed = MathF.Abs(animationTime) >= float.Epsilon;
        var clips = EffectObject.GetComponentInChildren<ClipPlayer>(true);
        if (clips != null)
        {
            if (restart)
                clips.Stop();
            if (visible)
            {
                if (timed)
                {
                    for (int i = 0; i < clips.States.Count; i++)
                        clips.States[i].Speed = 1f / animationTime;
                }
                clips.Play();
            }
            else
            {
                clips.Stop();
            }
        }
        var animator = EffectObject.GetComponentInChildren<StateAnimator>(true);
        if (animator != null)
        {
            if (restart)
                animator.Enabled = false;
            animator.Enabled = visible;
            if (visible)
            {
                if (timed)
                    animator.Speed = 1f / animationTime;
                animator.Play(0, 0, 0f);
            }
        }
        m_Renderer = EffectObject.GetComponent<Renderer>();
        ShowTree(EffectObject.Transform, visible, restart);
    }

    /// <summary>
    /// Visits every node itself, so ShowParts only has to deal with the components on the one
    /// object it is given.
    /// </summary>
    private static void ShowTree(Transform t, bool visible, bool restart)
    {
        ShowParts(t.SceneObject, visible, restart);
        for (int i = 0; i < t.ChildCount; i++)
            ShowTree(t.GetChild(i), visible, restart);
    }

    private static void ShowParts(SceneObject obj, bool visible, bool restart)
    {
        var renderer = obj.GetComponent<Renderer>();
        if (renderer != null)
            renderer.Enabled = visible;
        var emitter = obj.GetComponent<ParticleEmitter>();
        if (emitter != null)
        {
            if (restart) emitter.Stop(false);
            if (visible) emitter.Play(false);
            else emitter.Stop(false);
        }
    }

    /// <summary>Multiplies the object's scale, and that of every descendant carrying a particle system.</summary>
    public void SetScale(float factor)
    {
        // Relative, so calls accumulate: factor 2 twice gives 4. Zero and negative factors are
        // ignored.
        if (factor <= 0f || EffectObject == null)
            return;
        Transform t = EffectObject.Transform;
        t.LocalScale *= factor;
        ScaleParticles(t, factor);
    }

    /// <summary>
    /// Each emitter's own local scale takes the factor, in addition to the root's.
    /// </summary>
    private static void ScaleParticles(Transform parent, float factor)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.SceneObject.GetComponent<ParticleEmitter>() != null)
                child.LocalScale *= factor;
            ScaleParticles(child, factor);
        }
    }

    /// <summary>Sets the scale components that are above 0.</summary>
    public void SetScale(Vector3 scale)
    {
        // Absolute, and for the root only: (2,0,0) on a scale of (1,1,1) gives (2,1,1), replacing
        // whatever a factor produced on X.
        if (EffectObject == null)
            return;
        Transform t = EffectObject.Transform;
        Vector3 s = t.LocalScale;
        t.LocalScale = new Vector3(scale.X > 0f ? scale.X : s.X, scale.Y > 0f ? scale.Y : s.Y, scale.Z > 0f ? scale.Z : s.Z);
    }

    /// <summary>
    /// Without an object this does nothing; the effect keeps the direction and SetUp applies it
    /// when the object arrives.
    /// </summary>
    public void SetDir(Vector3 dir)
    {
        if (EffectObject != null)
            Face(EffectObject.Transform, dir);
    }

    /// <summary>
    /// Acts on the object held now; the setting is not stored here.
    /// </summary>
    public void SetParticleSystemEmission(bool enabled)
    {
        if (EffectObject != null)
            SetEmission(EffectObject.Transform, enabled);
    }

    private static void SetEmission(Transform t, bool enabled)
    {
        var emitter = t.SceneObject.GetComponent<ParticleEmitter>();
        if (emitter != null)
            emitter.EmissionEnabled = enabled;
        for (int i = 0; i < t.ChildCount; i++)
            SetEmission(t.GetChild(i), enabled);
    }

    /// <summary>
    /// Hides by layer alone, leaving Visible and playback untouched, so the object can reappear
    /// without restarting. SetLayerToHidden lasts until this next runs.
    /// </summary>
    public void refreshLayer()
    {
        if (EffectObject == null || FatherEffect == null)
            return;
        bool hidden = FatherEffect.IsHideByActorHide() || FatherEffect.IsHideByOtherActorHide();
        ZTGlobal.SetToLayer(EffectObject.Transform, hidden ? ZantorDefine.LayerHidden : ZantorDefine.LayerEffect);
    }

    public void SetLayerToHidden()
    {
        if (EffectObject != null)
            ZTGlobal.SetToLayer(EffectObject.Transform, ZantorDefine.LayerHidden);
    }

    /// <summary>Cancels a pending load, gives the object back as it came and stops the sound; safe to run twice.</summary>
    public void Release()
    {
        if (m_EffectLoadTaskId != 0)
        {
            ZTAssetsManager.Instance.RemoveLoad(m_EffectLoadTaskId, m_OnLoaded);
            m_EffectLoadTaskId = 0;
        }
        if (EffectObject != null)
        {
            // Must come before the object is pooled, since the next user takes it as it stands.
            // The path is the same key that LoadEffectAsset asks the pool for.
            RestoreFirstTransform(EffectObject);
            string path = SubEffectData?.Path ?? string.Empty;
            // When the pool does not take the object, it is still owned here and has to be
            // destroyed.
            if (!ZTSceneObjectPoolManager.Instance.PutSceneObject(EffectObject, path))
            {
                EffectObject.SetActive(false);
                ZTObjectNameManager.Destroy(EffectObject);
            }
            EffectObject = null;
            m_Renderer = null;
            m_Beam = null;
        }
        m_FirstScales.Clear();
        if (SoundID > 0)
        {
            ZTAudioManager.Instance.StopSound(SoundID);
            SoundID = 0;
        }
    }

    private void RestoreFirstTransform(SceneObject obj)
    {
        // An empty list means SetUp never recorded this object, so the stored position and
        // rotation are not its own.
        if (m_FirstScales.Count == 0)
            return;
        Transform t = obj.Transform;
        t.LocalPosition = m_FirstLocalPosition;
        t.LocalRotation = m_FirstLocalRotation;
        foreach (var (transform, scale) in m_FirstScales)
        {
            // Descendants may have been destroyed while the effect played; those are skipped and
            // the rest still restored.
            if (!transform.IsDestroyed)
                transform.LocalScale = scale;
        }
    }

    /// <summary>The object's own renderer, found when its visibility was last set.</summary>
    public Renderer? Renderer => m_Renderer;
}
