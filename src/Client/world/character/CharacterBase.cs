/*
 * Holds the state that a figure's loading, movement, animation and hit tests share, and declares
 * the operations that work on it. Character supplies the life cycle and the frame step, which read
 * and write these fields directly, so the rules between fields are kept there and not enforced
 * here. CharacterMain reads the centre, range and position of other figures through this record
 * when it looks for hits.
 */
using System.Numerics;
using Zantor.Client.Resources;
using Zantor.Platform.Content;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

public enum ECharacterType
{
    Main = 0,
    Player = 1,
    Monster = 2,
    UI = 3,
}

/// <summary>
/// Selects the hit test in CharacterMain: Circle uses the centre and Range, Polygon uses the
/// figure's vertices.
/// </summary>
public enum CollisionShape
{
    Circle = 0,
    Polygon = 1,
}

/// <summary>
/// The record every figure of the world shares: id, type, placement, model and weapon objects with
/// their pending loads, scale, and the animation wrapper. Its operations are given by
/// <see cref="Character"/>, except the centre and the weapon visibility.
/// </summary>
public abstract class CharacterBase
{
    public uint Id;
    /// <summary>
    /// Starts as Main, the zero value. Character's constructor calls Init before a subclass
    /// constructor body can set it, so the type is not dependable during that first Init.
    /// </summary>
    public ECharacterType Type;
    public float Range;
    public float OffsetHeight;
    /// <summary>
    /// Refreshed only while ApplyRootMotion is set and a rig and bone exist; otherwise the last
    /// value stays in GetCenterPos until Reset clears it.
    /// </summary>
    public float RootMotion;
    public bool ApplyRootMotion;
    protected Vector3 m_Pos;
    protected Vector3 m_Dir;
    protected bool m_DirInited;
    protected int m_ScaleX = 1;
    public float DefaultZ;
    public SceneObject? CharacterObject;
    public SceneObject? WeaponObject;
    public RotateSelf? WeaponRotate;
    public SceneObject? SubWeaponObject;
    public RotateSelf? SubWeaponRotate;
    public string WeaponFile = string.Empty;
    public string Change2WeaponFile = string.Empty;
    public string SubWeaponFile = string.Empty;
    protected string m_ModelFileWithoutExtension = string.Empty;
    public string ModelFile = string.Empty;
    /// <summary>
    /// Ids of the pending loads. ResetModel needs them to withdraw the loads and then sets them to
    /// 0.
    /// </summary>
    protected uint m_LoadTaskId, m_LoadWeaponId, m_LoadSubWeaponId;
    protected bool m_NeedLoadModel, m_ModelInited;
    protected bool m_ModelReleased = true;
    public bool Loading;
    public float Scale = 1f;
    /// <summary>
    /// The size currently shown. A ramp moves this value while Scale keeps the base size to return
    /// to.
    /// </summary>
    public float RenderScale = 1f;
    public CharacterAnimation? characterAnimation;
    protected bool m_IsFighting;
    public string IdleAnim = string.Empty;
    public bool NeedDynamicAnim;

    public bool IsMain => Type == ECharacterType.Main;
    public bool IsPlayer => Type == ECharacterType.Player;
    public bool IsMonster => Type == ECharacterType.Monster;
    public bool IsUIModel => Type == ECharacterType.UI;

    public string ModelFileWithoutExtension => m_ModelFileWithoutExtension;

    public uint LoadTaskId => m_LoadTaskId;

    /// <summary>The centre used for hit tests, effects and UI tracing.</summary>
    public virtual Vector3 GetCenterPos() => Pos + new Vector3(0, OffsetHeight + RootMotion, 0);

    public abstract Vector3 Pos { get; set; }
    public abstract Vector3 Dir { get; set; }
    public abstract int ScaleX { get; set; }
    public abstract void SetScaleImmediate(float scale);
    public abstract bool IsFighting { get; set; }
    public abstract bool IsDead { get; }
    public abstract void Init();
    public abstract void InitModel();
    public abstract void Release();
    public abstract void Reset();
    public abstract void ResetManager();
    public abstract void ResetModel();
    public abstract void Update();
    public abstract void UpdatePosAndFace(bool force);
    public abstract void LateUpdate();
    /// <summary>
    /// The asset is nullable, so implementations of the three load callbacks have to cope with
    /// null.
    /// </summary>
    public abstract void LoadedAction(Asset? asset, string name, AssetType assetType);
    public abstract void LoadedWeaponAction(Asset? asset, string name, AssetType assetType);
    public abstract void LoadedSubWeaponAction(Asset? asset, string name, AssetType assetType);
    public abstract void RefreshBaseObject();
    public abstract void SetIdleAnim(string name);
    public abstract Vector3 GetNamePos();

    public virtual void SetWeaponVisible(bool visible) { }

    public abstract int GetLayer();
    public abstract void HideCharacterByLayer(bool hide);
}
