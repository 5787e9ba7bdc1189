/*
 * Carries one world figure through construction, frame-by-frame stepping, pooling and final
 * release. Construction builds the states, animation wrapper and event queue and arms the model
 * load, which the next Update then starts. Each Update works off events and states first, and only
 * with a model present goes on to the scale ramp, placement and root motion. Reset brings the
 * object back to its starting values for reuse, while Release also lets go of the helpers and the
 * script handle. After a Reset, InitModel has to run again before Update will load a model.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.Script;
using Zantor.Platform.Lua;

namespace Zantor.Client.World;

/// <summary>
/// The script-visible record of one figure of the world: its model and weapons, placement, facing,
/// scale ramp, event queue, states and animation, stepped once per frame. The subclasses are the
/// main character, other players, monsters and the models shown in UI views.
/// </summary>
public abstract partial class Character : CharacterBase, IZTScriptObject
{
    public enum ECharacterState
    {
        Normal = 0,
    }

    public enum EScaleState
    {
        None = 0,
        Change = 1,
        Restore = 2,
    }

    public delegate void OnObjectLoaded(Character character);

    public const float m_DefaultMoveSpeed = 1.5f;
    public const float m_DefaultMoveStep = 2.0f;
    /// <summary>
    /// UpdateScale reaches the target after this many seconds by multiplying the elapsed time by 2,
    /// which is 1 / 0.5. Change this value and that factor together, or the ramp ends short of its
    /// target or past it.
    /// </summary>
    public const float ScaleTime = 0.5f;
    public const string RootMotionBone = "shenti";

    protected ScriptHandle m_luaHandle;
    protected OnObjectLoaded? m_OnObjectLoaded;
    public float m_ConfigMoveStep = m_DefaultMoveStep;
    public float MoveSpeed = m_DefaultMoveSpeed;
    public float MoveStep = m_DefaultMoveStep;
    public float RotateSpeed;
    protected bool m_bPosDirty, m_bDirDirty, m_bScaleDirty;
    public bool Dead;
    public CollisionShape collisionShape = CollisionShape.Circle;
    public CharacterStates? characterStates;
    public CharacterEvents? characterEvents;
    public float NameHeight;
    protected float m_ScaleBeginTime;
    protected float m_UpdateScale = 1f;
    /// <summary>
    /// The size a change ramp starts from. Once a change has finished it equals m_UpdateScale, and
    /// a value above 0 tells SetUpdateScale that a changed size is in force; 0 means the next
    /// change starts from Scale.
    /// </summary>
    protected float m_LastUpdateScale;
    protected EScaleState m_ScaleState = EScaleState.None;
    protected bool m_ShowFastEffect;
    public int WeaponEffectID;
    protected int m_WeaponEffectInstanceID;
    public bool Movable = true;
    public Vector3 targetWorldPosition;
    public Vector3 eulerAngleVec;
    public Platform.Rig.Bone? bone;

    private readonly LoadAction m_LoadedAction;
    private readonly LoadAction m_LoadedWeaponAction;
    private readonly LoadAction m_LoadedSubWeaponAction;

    protected Character()
    {
        // Each load callback is turned into a delegate once, so that ResetModel can hand
        // RemoveLoad the same instance every time.
        m_LoadedAction = LoadedAction;
        m_LoadedWeaponAction = LoadedWeaponAction;
        m_LoadedSubWeaponAction = LoadedSubWeaponAction;
        // Init is virtual and runs here before the constructor body of any subclass. Overrides of
        // Init and NewStates therefore can't rely on values which that body sets, such as Type in
        // CharacterMain.
        Init();
    }

    public EScaleState ScaleState => m_ScaleState;

    public float UpdateScaleValue => m_UpdateScale;

    public bool ShowFastEffect => m_ShowFastEffect;

    public bool HasScriptHandle => m_luaHandle.IsAllocated;

    // ---- construction and life cycle ----

    public override void Init()
    {
        characterStates = NewStates();
        characterAnimation = new CharacterAnimation(this);
        characterEvents = new CharacterEvents(this);
        StartAfresh();
        InitModel();
    }

    /// <summary>The fields that construction and a pooled reset both start from.</summary>
    private void StartAfresh()
    {
        Id = 0;
        Scale = 1f;
        RenderScale = 1f;
        Dir = new Vector3(0, 0, 1);
        MoveSpeed = m_DefaultMoveSpeed;
        MoveStep = m_DefaultMoveStep;
        Pos = Vector3.Zero;
        Movable = true;
        IsFighting = false;
        m_ShowFastEffect = false;
    }

    /// <summary>The state set this class uses.</summary>
    protected virtual CharacterStates NewStates() => new(this);

    /// <summary>
    /// Loads nothing itself. It raises the two flags that Update checks together before it calls
    /// Load, and clears the facing flag for the new model.
    /// </summary>
    public override void InitModel()
    {
        m_ModelReleased = false;
        m_NeedLoadModel = true;
        m_ModelInited = true;
        m_DirInited = false;
    }

    /// <summary>
    /// Takes the model side down but leaves the placement and file names alone. With both load
    /// flags lowered, Update will not start a load until InitModel raises them again.
    /// </summary>
    public override void ResetModel()
    {
        m_NeedLoadModel = false;
        m_ModelInited = false;
        m_ModelReleased = true;
        var assets = ZTAssetsManager.Instance;
        // Pending loads are withdrawn while their ids are still known, hence before the ids are
        // zeroed. A load left pending could otherwise deliver its asset to a character that has
        // already been reset.
        assets.RemoveLoad(m_LoadTaskId, m_LoadedAction);
        assets.RemoveLoad(m_LoadWeaponId, m_LoadedWeaponAction);
        assets.RemoveLoad(m_LoadSubWeaponId, m_LoadedSubWeaponAction);
        m_LoadTaskId = m_LoadWeaponId = m_LoadSubWeaponId = 0;
        Loading = false;
        // The wrapper has to unsubscribe from the rig and drop it before the model carrying that
        // rig is destroyed below.
        characterAnimation?.Reset();
        DestroyObject(ref WeaponObject);
        WeaponRotate = null;
        DestroyObject(ref SubWeaponObject);
        SubWeaponRotate = null;
        DestroyObject(ref CharacterObject);
        bone = null;
    }

    /// <summary>
    /// Takes the field by reference so that it ends up null, which makes a second ResetModel skip
    /// the destroy call.
    /// </summary>
    private static void DestroyObject(ref Platform.Scene.SceneObject? obj)
    {
        if (obj != null) ZTObjectNameManager.Destroy(obj);
        obj = null;
    }

    /// <summary>
    /// Keeps the helper objects across lives and resets them in place; only a missing one is
    /// created.
    /// </summary>
    public override void ResetManager()
    {
        if (characterStates == null) characterStates = NewStates();
        else characterStates.Reset();
        if (characterEvents == null) characterEvents = new CharacterEvents(this);
        else characterEvents.Reset();
        if (characterAnimation == null) characterAnimation = new CharacterAnimation(this);
        else characterAnimation.Reset();
    }

    /// <summary>
    /// Readies a pooled character for its next life. Beyond the record's own fields, everything one life
    /// set for itself (weapons, sizes, facing, the scale ramp, the fast effect) is cleared as well, so the
    /// next character drawn from the pool does not inherit it. The script handle is kept.
    /// </summary>
    public override void Reset()
    {
        ModelFile = string.Empty;
        ResetModel();
        ResetManager();
        // Effects are looked up by Id, so this must come before StartAfresh sets Id to 0.
        ZTEffectManager.Instance.StopEffectByActorId(Id, false);
        StartAfresh();
        Dead = false;
        RootMotion = 0f;
        ResetLife();
    }

    /// <summary>The per-life fields that the record's own reset leaves alone.</summary>
    protected virtual void ResetLife()
    {
        WeaponFile = Change2WeaponFile = SubWeaponFile = string.Empty;
        Range = OffsetHeight = NameHeight = 0f;
        ApplyRootMotion = false;
        m_ScaleX = 1;
        m_bPosDirty = m_bDirDirty = m_bScaleDirty = false;
        m_ScaleState = EScaleState.None;
        m_UpdateScale = 1f;
        // Zero here makes the first ramp of the next life start from Scale instead of from a size
        // left by the previous one.
        m_LastUpdateScale = 0f;
        RotateSpeed = 0f;
        WeaponEffectID = 0;
        IdleAnim = string.Empty;
        collisionShape = CollisionShape.Circle;
        m_ConfigMoveStep = m_DefaultMoveStep;
        targetWorldPosition = Vector3.Zero;
    }

    /// <summary>
    /// Ends the object's use for good. The events and animation wrapper drop their reference to
    /// this character, and ResetManager would only reset them, not rebuild them, so a later Reset
    /// does not make the object usable again.
    /// </summary>
    public override void Release()
    {
        ModelFile = string.Empty;
        ResetModel();
        characterStates?.Release();
        characterEvents?.Release();
        characterAnimation?.Release();
        m_luaHandle.Free();
        ZTEffectManager.Instance.StopEffectByActorId(Id, false);
    }

    public int GetLuaIntPtr() => m_luaHandle.Get(this);

    /// <summary>
    /// Holds a single handler: a new registration replaces the earlier one, and null removes it.
    /// </summary>
    public void RegisterOnObjectLoadedEventHandler(OnObjectLoaded? handler) => m_OnObjectLoaded = handler;

    /// <summary>
    /// True when no load is armed or running. That also holds after ResetModel, so it does not
    /// prove that CharacterObject exists.
    /// </summary>
    public bool IsLoaded() => !(m_NeedLoadModel && m_ModelInited) && !Loading;

    // ---- per frame ----

    public override void Update()
    {
        if (m_NeedLoadModel && m_ModelInited) Load();
        characterEvents?.Update();
        characterStates?.Update();
        // Events and states above run even while the model is missing; everything below needs it.
        if (CharacterObject == null) return;
        UpdateScale();
        UpdatePosAndFace(false);
        if (ApplyRootMotion && characterAnimation?.AnimationComp != null && bone != null)
        {
            targetWorldPosition = characterAnimation.TransformPoint(bone.WorldX, bone.WorldY);
            // The bone's height above the character's position, read after the model has been
            // placed for this frame. With the bone at Y 3.2 and Pos.Y at 2, RootMotion is 1.2, and
            // GetCenterPos rises by that much.
            RootMotion = targetWorldPosition.Y - Pos.Y;
        }
    }

    public override void LateUpdate() => characterAnimation?.Update();

    public virtual void FixedUpdate() { }

    private float Now => ZTClock.GameTime;

    /// <summary>
    /// Starts a timed resize: a positive value ramps to that size, while zero or less ramps back to
    /// Scale. The clock starts here, so the time counts even while no model is shown.
    /// </summary>
    public void SetUpdateScale(float updateScale)
    {
        m_ScaleBeginTime = Now;
        if (updateScale > 0f)
        {
            m_ScaleState = EScaleState.Change;
            // A change made on top of an earlier one starts from that one's target, otherwise from
            // Scale. With Scale 1, calls with 1.5 and later 2 ramp from 1 to 1.5 and then from 1.5
            // to 2.
            float start = m_LastUpdateScale > 0f ? m_UpdateScale : Scale;
            m_UpdateScale = updateScale;
            m_LastUpdateScale = start;
        }
        else
        {
            m_ScaleState = EScaleState.Restore;
        }
    }

    private void UpdateScale()
    {
        // A finished restore leaves m_UpdateScale at 0, so another restore straight after it
        // changes nothing.
        if (m_ScaleState == EScaleState.None || m_UpdateScale <= 0f) return;
        float t = Now - m_ScaleBeginTime;
        if (t <= ScaleTime)
        {
            // Linear in time: from 1 to 1.5, t = 0.25 gives 1 + 0.5 * 0.5 = 1.25, and t = 0.5
            // gives 1.5. A restore runs the same way from m_UpdateScale to Scale.
            RenderScale = m_ScaleState == EScaleState.Change
                ? m_LastUpdateScale + 2f * t * (m_UpdateScale - m_LastUpdateScale)
                : m_UpdateScale + 2f * t * (Scale - m_UpdateScale);
        }
        else
        {
            if (m_ScaleState == EScaleState.Change)
            {
                // Sets the exact target, since the last frame within the ramp usually falls a
                // little short of it.
                RenderScale = m_LastUpdateScale = m_UpdateScale;
            }
            else
            {
                m_UpdateScale = m_LastUpdateScale = 0f;
                RenderScale = Scale;
            }
            m_ScaleState = EScaleState.None;
        }
        if (CharacterObject != null)
        {
            // The ramp sizes the model; its facing (the sign of x) stays.
            var t0 = CharacterObject.Transform;
            t0.LocalScale = new Vector3(t0.LocalScale.X < 0f ? -RenderScale : RenderScale, RenderScale, RenderScale);
        }
    }

    public override string ToString() => $"{GetType().Name} {Id}";
}
