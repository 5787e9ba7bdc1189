/*
 * Loads the character's model and its two weapons through queued requests and fits the results
 * together. Load asks for the model, and LoadedAction instantiates it, connects its animation,
 * applies position and facing, and then calls OnObjectLoad. The weapons have requests of their own
 * and hang below the model, so a weapon that arrives while no model stands is dropped. Each
 * request's task id is kept so that a newer request can withdraw the older one. Spin speed and the
 * fast effect are stored on the character and applied again to each new main weapon.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Content;
using Zantor.Platform.Rig;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

public abstract partial class Character
{
    /// <summary>
    /// Tells a refused request from one answered within the LoadModelQueue call itself.
    /// </summary>
    private bool m_LoadAnswered;

    /// <summary>Requests the model; the answer comes to <see cref="LoadedAction"/>.</summary>
    protected void Load()
    {
        m_NeedLoadModel = false;
        Loading = true;
        m_DirInited = false;
        var assets = ZTAssetsManager.Instance;
        assets.RemoveLoad(m_LoadTaskId, m_LoadedAction);
        // Has to be cleared before the request, because an answer that comes during the call sets
        // it; clearing it afterwards would make an answered load look refused.
        m_LoadAnswered = false;
        m_LoadTaskId = assets.LoadModelQueue(ModelFile, m_LoadedAction, AssetType.Character);
        // A request refused outright (no file name, a name that leaves the bundle folders) is never
        // answered: without this the character would count as loading for ever.
        if (m_LoadTaskId == 0 && !m_LoadAnswered)
        {
            // An empty file name ends the loading without an error, as there was no model to ask
            // for.
            if (!string.IsNullOrEmpty(ModelFile)) ZTLogManager.Instance.LogError("Load Model {0} failed!", ModelFile);
            Loading = false;
        }
    }

    public override void LoadedAction(Asset? asset, string name, AssetType assetType)
    {
        m_LoadAnswered = true;
        m_LoadTaskId = 0;
        if (asset == null)
        {
            ZTLogManager.Instance.LogError("Load Model {0} failed!", ModelFile);
            Loading = false;
            return;
        }
        // An answer that arrives after the model was released creates nothing and only ends the
        // loading.
        if (!m_ModelReleased)
        {
            if (CharacterObject != null) ZTObjectNameManager.Destroy(CharacterObject);
            CharacterObject = ZTObjectNameManager.Instantiate(name, asset, Pos, Quaternion.Identity, assetType);
            if (CharacterObject == null) ZTLogManager.Instance.LogError("Instantiate Model {0} failed!", ModelFile);
            // The order matters: RefreshBaseObject writes a positive scale on all axes, and the
            // forced update after it puts the facing sign back. Swapped, a character with m_ScaleX
            // -1 would lose its mirroring. It also connects the animation that is played below.
            RefreshBaseObject();
            UpdatePosAndFace(true);
            // Lowered before OnObjectLoad because ChangeWeapon and PlaceWeapon refuse to work
            // while Loading is set, and the callback may want a weapon.
            Loading = false;
            if (CharacterObject != null)
            {
                if (characterAnimation?.AnimationComp != null)
                {
                    // A character that died while its model was loading starts with the dying
                    // animation instead of running.
                    if (Dead) characterAnimation.PlayDying();
                    else characterAnimation.PlayRunnig();
                }
                OnObjectLoad();
            }
        }
        if (CharacterObject != null && characterAnimation?.AnimationComp is { } rig)
            bone = rig.FindBone(RootMotionBone);
        Loading = false;
    }

    public override void RefreshBaseObject()
    {
        if (CharacterObject == null) return;
        characterAnimation?.SetAnimation(this);
        // Takes the second piece between dots and slashes: "role/hero.prefab" gives "hero". A name
        // with neither separator gives an empty string.
        var pieces = string.IsNullOrEmpty(ModelFile) ? [] : ModelFile.Split('.', '/');
        m_ModelFileWithoutExtension = pieces.Length >= 2 ? pieces[1] : string.Empty;
        CharacterObject.SurviveSceneChange();
        CharacterObject.Transform.LocalScale = new Vector3(Scale, Scale, Scale);
    }

    /// <summary>What the class does once its model stands: the shared step tells the registered callback.</summary>
    public virtual void OnObjectLoad() => m_OnObjectLoaded?.Invoke(this);

    // ---- weapons ----

    public void LoadWeapon()
    {
        var assets = ZTAssetsManager.Instance;
        // Withdraws the earlier request first, so that its late answer cannot replace the newer
        // weapon. The sub weapon below is handled the same way.
        assets.RemoveLoad(m_LoadWeaponId, m_LoadedWeaponAction);
        m_LoadWeaponId = assets.LoadModelQueue(WeaponFile, m_LoadedWeaponAction, AssetType.Character);
        assets.RemoveLoad(m_LoadSubWeaponId, m_LoadedSubWeaponAction);
        m_LoadSubWeaponId = assets.LoadModelQueue(SubWeaponFile, m_LoadedSubWeaponAction, AssetType.Character);
    }

    public void ChangeWeapon()
    {
        // Needs a standing model and a file that differs from the current one; otherwise the call
        // changes nothing. Only the main weapon is exchanged.
        if (Loading || CharacterObject == null || string.IsNullOrEmpty(Change2WeaponFile) || Change2WeaponFile == WeaponFile) return;
        WeaponFile = Change2WeaponFile;
        var assets = ZTAssetsManager.Instance;
        assets.RemoveLoad(m_LoadWeaponId, m_LoadedWeaponAction);
        m_LoadWeaponId = assets.LoadModelQueue(WeaponFile, m_LoadedWeaponAction, AssetType.Character);
    }

    public override void LoadedWeaponAction(Asset? asset, string name, AssetType assetType)
    {
        m_LoadWeaponId = 0;
        // PlaceWeapon also sets the spinner field when it fails, so the field keeps matching the
        // weapon that is still there. A newly made spinner does not know the stored speed and
        // effect, hence the two calls below.
        if (PlaceWeapon(asset, name, assetType, WeaponFile, ref WeaponObject, out WeaponRotate) && WeaponRotate != null)
        {
            WeaponRotate.Speed = RotateSpeed;
            WeaponRotate.SetEffectShow(m_ShowFastEffect, 0);
        }
    }

    public override void LoadedSubWeaponAction(Asset? asset, string name, AssetType assetType)
    {
        m_LoadSubWeaponId = 0;
        // The sub weapon spins against the main one: a RotateSpeed of 90 gives it -90.
        if (PlaceWeapon(asset, name, assetType, SubWeaponFile, ref SubWeaponObject, out SubWeaponRotate) && SubWeaponRotate != null)
            SubWeaponRotate.Speed = -RotateSpeed;
    }

    /// <summary>Makes a weapon object on the model at the weapon height; false when nothing was made.</summary>
    private bool PlaceWeapon(Asset? asset, string name, AssetType assetType, string file, ref SceneObject? weapon, out RotateSelf? rotate)
    {
        // A result that makes nothing leaves the weapon that is there, with its spinner.
        rotate = weapon?.GetComponent<RotateSelf>();
        if (asset == null)
        {
            ZTLogManager.Instance.LogError("Load Model {0} failed!", file);
            return false;
        }
        // A weapon needs the model it hangs on: while the model loads, or after it was released, the result is dropped.
        if (Loading || CharacterObject == null)
            return false;
        // The old weapon goes only after the asset and the model have been checked, so a failed
        // load leaves it in place. If the instantiation then fails, neither weapon nor spinner
        // remains.
        if (weapon != null) ZTObjectNameManager.Destroy(weapon);
        weapon = ZTObjectNameManager.Instantiate(name, asset, GetCenterPos(), Quaternion.Identity, assetType);
        if (weapon == null)
        {
            rotate = null;
            ZTLogManager.Instance.LogError("Instantiate Weapon {0} failed!", file);
            return false;
        }
        weapon.SurviveSceneChange();
        weapon.Transform.SetParent(CharacterObject.Transform, keepWorldPlacement: false);
        // Replaces the position given at creation with an offset local to the model, so the weapon
        // moves along with it.
        weapon.Transform.LocalPosition = new Vector3(0, OffsetHeight, 0);
        rotate = weapon.GetComponent<RotateSelf>();
        return true;
    }

    public void SetRotateSpeed()
    {
        // Brings weapons that already stand up to the current RotateSpeed; those that arrive later
        // take it in their load handlers.
        if (WeaponRotate != null) WeaponRotate.Speed = RotateSpeed;
        if (SubWeaponRotate != null) SubWeaponRotate.Speed = -RotateSpeed;
    }

    public void SetFastEffectShow(bool isShow)
    {
        // Stored even without a weapon, so that LoadedWeaponAction can apply it to one that
        // arrives later. The sub weapon gets no effect.
        m_ShowFastEffect = isShow;
        WeaponRotate?.SetEffectShow(isShow, 0);
    }

    public bool GetFastState() => m_ShowFastEffect;

    public void SetWeaponEffect(int id) => WeaponEffectID = id;

    // ---- layers ----

    public override int GetLayer() => Type switch
    {
        ECharacterType.Main => ZantorDefine.LayerMain,
        ECharacterType.Monster => ZantorDefine.LayerMonster,
        ECharacterType.UI => ZantorDefine.LayerUIModel,
        _ => ZantorDefine.LayerPlayer,
    };

    public void RefreshLayer()
    {
        if (CharacterObject != null) ZTGlobal.SetToLayer(CharacterObject.Transform, GetLayer());
    }

    public override void HideCharacterByLayer(bool hide)
    {
        // Showing the character again puts it on the layer that its type has in GetLayer, not on
        // one remembered from before hiding.
        if (CharacterObject != null) ZTGlobal.SetToLayer(CharacterObject.Transform, hide ? ZantorDefine.LayerHidden : GetLayer());
        // Effects that follow the actor's hide go with it.
        ZTEffectManager.Instance.SetActorEffectHide(Id, hide);
    }

    public static void RefreshUIModelObject(SceneObject? obj)
    {
        if (obj != null) ZTGlobal.SetToLayer(obj.Transform, ZantorDefine.LayerUIModel);
    }

    /// <summary>The rig player of the model, when it has one.</summary>
    public RigPlayer? Rig => characterAnimation?.AnimationComp;
}
