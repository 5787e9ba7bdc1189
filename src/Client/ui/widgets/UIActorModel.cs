using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Content;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>
/// Shows a UI character in the UI: loads its model and weapons, places the model under
/// <see cref="actorPoint"/> on the UI model layer, and steps the character every frame. The UI
/// object's model operations drive it.
/// </summary>
public class UIActorModel : Behaviour
{
    public Transform? actorPoint;
    public Transform? effectPoint;
    protected CharacterUI? m_actor;
    public float ActorScale = 1f;
    public Vector3 PosOffset;
    public float WeaponOffset = 0.6f;
    public float RotateSpeed = 200f;
    protected Vector3 m_rotation;
    protected int m_EffectID, m_WeaponEffectID, m_SubWeaponEffectID;
    protected int m_EffectInstanceID, m_WeaponEffectInstanceID, m_SubWeaponEffectInstanceID;
    protected SceneObject? m_MainWeaponObj, m_SubWeaponObj;
    protected uint m_loadMainWeaponTaskId, m_loadSubWeaponTaskId;

    private readonly LoadAction m_MainWeaponLoaded;
    private readonly LoadAction m_SubWeaponLoaded;

    public UIActorModel()
    {
        m_MainWeaponLoaded = (asset, name, type) => OnWeaponLoaded(asset, name, type, ref m_MainWeaponObj, RotateSpeed, ref m_loadMainWeaponTaskId);
        m_SubWeaponLoaded = (asset, name, type) => OnWeaponLoaded(asset, name, type, ref m_SubWeaponObj, -RotateSpeed, ref m_loadSubWeaponTaskId);
    }

    /// <summary>The UI character shown, from wake to destroy.</summary>
    public CharacterUI? Actor => m_actor;

    /// <summary>The character's model has been placed (or its load has ended without one).</summary>
    public bool IsActorLoaded => m_actor != null && m_actor.IsLoaded();

    /// <summary>The model and both weapons have finished loading.</summary>
    public bool IsAllObjectLoaded => IsActorLoaded && m_loadMainWeaponTaskId == 0 && m_loadSubWeaponTaskId == 0;

    public SceneObject? CharacterObject => m_actor?.CharacterObject;

    public SceneObject? MainWeaponObject => m_MainWeaponObj;

    public SceneObject? SubWeaponObject => m_SubWeaponObj;

    public Vector3 ActorRotation => m_rotation;

    protected override void Awake() => MakeActor();

    /// <summary>Makes the character once and listens for its model.</summary>
    protected void MakeActor()
    {
        if (m_actor != null) return;
        m_actor = new CharacterUI();
        m_actor.RegisterOnObjectLoadedEventHandler(OnActorLoaded);
    }

    protected override void OnEnable() => PlayRun();

    protected override void Update() => StepActor();

    protected void StepActor()
    {
        if (m_actor == null) return;
        m_actor.Update();
        m_actor.LateUpdate();
    }

    protected void PlayRun()
    {
        if (m_actor?.characterAnimation?.AnimationComp != null) m_actor.characterAnimation.PlayRunnig();
    }

    // ---- operations of the UI object ----

    public void SetActorModel(string? modelfile, string? weaponfile, string? suweaponfile)
    {
        if (m_actor == null || modelfile == m_actor.ModelFile) return;
        m_actor.ModelFile = modelfile ?? string.Empty;
        m_actor.WeaponFile = weaponfile ?? string.Empty;
        m_actor.SubWeaponFile = suweaponfile ?? string.Empty;
        m_actor.InitModel();
    }

    public void SetWeaponModel(string? modelPath)
    {
        if (m_actor == null || modelPath == null || modelPath == m_actor.WeaponFile) return;
        m_actor.WeaponFile = modelPath;
        LoadWeapon(modelPath, m_MainWeaponLoaded, ref m_loadMainWeaponTaskId);
    }

    /// <summary>The weapons' spin: the main weapon turns at the speed, the second one against it.</summary>
    public void SetRotateSpeed(float speed)
    {
        RotateSpeed = speed;
        SetSpin(m_MainWeaponObj, speed);
        SetSpin(m_SubWeaponObj, -speed);
    }

    public void SetActorScale(float scale)
    {
        ActorScale = scale;
        if (CharacterObject is { } model) model.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    public float GetActorScale() => ActorScale;

    public void SetActorOffset(float x, float y, float z)
    {
        PosOffset = new Vector3(x, y, z);
        if (CharacterObject is { } model) model.Transform.LocalPosition = PosOffset;
    }

    public void SetActorRotation(float x, float y, float z)
    {
        m_rotation = new Vector3(x, y, z);
        if (CharacterObject is { } model) model.Transform.LocalEulerAngles = m_rotation;
    }

    public void ResetActorRotation() { }

    public void StopActorAnimation() => m_actor?.characterAnimation?.StopAnimation();

    public int PlayEffect(int id, bool isUseUIModelLayer)
    {
        m_EffectID = id;
        StopEffect(ref m_EffectInstanceID);
        return 0;
    }

    public int PlayWeaponEffect(int id)
    {
        m_WeaponEffectID = id;
        StopEffect(ref m_WeaponEffectInstanceID);
        return 0;
    }

    public int PlaySubWeaponEffect(int id)
    {
        m_SubWeaponEffectID = id;
        StopEffect(ref m_SubWeaponEffectInstanceID);
        return 0;
    }

    // These views start no effect, so no handle is ever above 0; the effect manager has nothing to stop.
    private static void StopEffect(ref int handle) => handle = 0;

    /// <summary>Called once the model stands under the anchor.</summary>
    public virtual void OnObjectLoadedEvent() { }

    // ---- model and weapons ----

    private void OnActorLoaded(Character character)
    {
        if (character.CharacterObject is not { } model) return;
        // Without an authored anchor the model stands on this object.
        model.Transform.SetParent(actorPoint ?? Transform, keepWorldPlacement: false);
        // An offset or a turn given while the model was loading holds for the model that arrives.
        model.Transform.LocalPosition = PosOffset;
        model.Transform.LocalEulerAngles = m_rotation;
        OnObjectLoadedEvent();
        SetActorScale(ActorScale);
        Character.RefreshUIModelObject(model);
        PlayRun();
        LoadWeapon(character.WeaponFile, m_MainWeaponLoaded, ref m_loadMainWeaponTaskId);
        LoadWeapon(character.SubWeaponFile, m_SubWeaponLoaded, ref m_loadSubWeaponTaskId);
    }

    private static void LoadWeapon(string? file, LoadAction loaded, ref uint taskId)
    {
        if (string.IsNullOrEmpty(file)) return;
        var assets = ZTAssetsManager.Instance;
        assets.RemoveLoad(taskId, loaded);
        taskId = assets.LoadModelQueue(file, loaded, AssetType.Character);
    }

    private void OnWeaponLoaded(Asset? asset, string name, AssetType assetType, ref SceneObject? weapon, float spin, ref uint taskId)
    {
        taskId = 0;
        if (asset == null)
        {
            ZTLogManager.Instance.LogError("Load Model {0} failed!", name);
            return;
        }
        if (weapon != null) ZTObjectNameManager.Destroy(weapon);
        weapon = ZTObjectNameManager.Instantiate(name, asset, Vector3.Zero, Quaternion.Identity, assetType);
        if (weapon == null)
        {
            ZTLogManager.Instance.LogError("Instantiate Model {0} failed!", name);
            return;
        }
        weapon.SurviveSceneChange();
        Character.RefreshUIModelObject(weapon);
        if (CharacterObject is { } model)
        {
            var t = weapon.Transform;
            t.SetParent(model.Transform, keepWorldPlacement: false);
            t.LocalScale = new Vector3(ActorScale, ActorScale, ActorScale);
            t.LocalRotation = Quaternion.Identity;
            t.LocalPosition = new Vector3(0, WeaponOffset, 0);
        }
        SetSpin(weapon, spin);
    }

    private static void SetSpin(SceneObject? weapon, float speed)
    {
        if (weapon.IsAlive() && weapon.GetComponent<RotateSelf>() is { } rotate) rotate.Speed = speed;
    }

    protected override void OnDestroy() => ReleaseActor();

    protected void ReleaseActor()
    {
        StopEffect(ref m_EffectInstanceID);
        StopEffect(ref m_WeaponEffectInstanceID);
        StopEffect(ref m_SubWeaponEffectInstanceID);
        m_EffectID = m_WeaponEffectID = m_SubWeaponEffectID = 0;
        // A weapon load still under way would otherwise make an instance that nobody holds.
        var assets = ZTAssetsManager.Instance;
        assets.RemoveLoad(m_loadMainWeaponTaskId, m_MainWeaponLoaded);
        assets.RemoveLoad(m_loadSubWeaponTaskId, m_SubWeaponLoaded);
        m_loadMainWeaponTaskId = m_loadSubWeaponTaskId = 0;
        if (m_MainWeaponObj != null) ZTObjectNameManager.Destroy(m_MainWeaponObj);
        if (m_SubWeaponObj != null) ZTObjectNameManager.Destroy(m_SubWeaponObj);
        m_MainWeaponObj = m_SubWeaponObj = null;
        m_actor?.Release();
        m_actor = null;
    }
}
