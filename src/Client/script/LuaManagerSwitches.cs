using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Client.Resources;
using Zantor.Client.UI;
using Zantor.Client.World;
using Zantor.Platform.Animation;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// The switches of other managers that the device table reaches: content version, UI and render
/// texture settings, everlasting assets, quit and pause, the unscaled tick, logs, MD5 digests, the
/// frame-rate counter, collision checks and joystick steering.
/// </summary>
public static class LuaManagerSwitches
{
    public static int CS_GetCurrentVersion(LuaState L) => L.PushResult(ZTAutoUpdate.Instance.GetCurVersion());

    public const string CanvasComeClip = "fx_ui_come_onlyalpha";
    public const string CanvasGoClip = "fx_ui_go_onlyalpha";

    /// <summary>
    /// Fades the canvas of a type in or out: through its fade clip when the canvas object has a clip
    /// player and the change is not immediate, otherwise by setting its group's alpha at once. The
    /// group takes pointer hits only while enabled. A type without a canvas does nothing; a clip player
    /// without the clip changes the alpha at once.
    /// </summary>
    public static int CS_SetCanvasEnable(LuaState L)
    {
        var type = (ZTUIManager.CanvasType)L.ToInt(1);
        bool enable = L.ToBoolean(2), immediate = L.ToBoolean(3);
        var group = ZTUIManager.Instance.GetCanvasComp(type);
        if (group == null) return 0;
        var clips = immediate ? null : group.SceneObject.GetComponent<ClipPlayer>();
        clips?.Stop();
        // A canvas whose player lacks the clip (logged by the player) still changes, at once.
        if (clips == null || !clips.Play(enable ? CanvasComeClip : CanvasGoClip)) group.Alpha = enable ? 1f : 0f;
        group.BlocksRaycasts = enable;
        return 0;
    }

    public static int CS_PreInitRenderTexture(LuaState L)
    {
        ZTUIManager.Instance.PreInitRenderTexture();
        return 0;
    }

    /// <summary>A size that is no texture size (0 or less) is logged and changes nothing.</summary>
    public static int CS_SetRenderTextureSize(LuaState L)
    {
        int width = L.ToInt(1), height = L.ToInt(2);
        if (width <= 0 || height <= 0)
        {
            ZTLogManager.Instance.LogError("CS_SetRenderTextureSize: {0}x{1} is no texture size", width, height);
            return 0;
        }
        ZantorDefine.UIRenderTextureWidth = width;
        ZantorDefine.UIRenderTextureHeight = height;
        return 0;
    }

    /// <summary>An asset type outside the six kinds is refused: it would select no bookkeeping table.</summary>
    public static int CS_AddEverlastingObject(LuaState L)
    {
        int assetType = L.ToInt(3);
        if (!Enum.IsDefined((AssetType)assetType))
            return L.Fail($"CS_AddEverlastingObject: {assetType} is no asset type");
        var loadType = (ZTAssetsManager.AssetsLoadType)L.ToInt(2) | ZTAssetsManager.AssetsLoadType.Everlasting;
        ZTAssetsManager.Instance.LoadAssets(L.ToString(1), null, null, loadType, (AssetType)assetType);
        return 0;
    }

    public static int CS_RemoveEverlastingObject(LuaState L)
    {
        ZTAssetsManager.Instance.ReleaseEverlastingObject(L.ToString(1));
        return 0;
    }

    public static int CS_QuitApp(LuaState L)
    {
        Engine.Current.App.Quit();
        return 0;
    }

    public static int CS_PauseGame(LuaState L)
    {
        Engine.Current.Clock.TimeScale = L.ToBoolean(1) ? 0f : 1f;
        return 0;
    }

    public static int CS_SetUnscaleUpdate(LuaState L)
    {
        ZTLuaScriptManager.Instance.UpdateUnscale = L.ToBoolean(1);
        return 0;
    }

    public static int CS_UploadLog(LuaState L)
    {
        ZTLogManager.Instance.UploadLog(L.ToBoolean(1));
        return 0;
    }

    /// <summary>Upper-case digits of a file inside the game folder; nil (logged) for a missing one or a path outside the roots.</summary>
    public static int CS_GetMD5(LuaState L)
    {
        if (!ZTScriptPaths.TryResolve(L, 1, "CS_GetMD5", out string path))
        {
            L.PushNil();
            return 1;
        }

        return L.PushResult(ZTAutoUpdate.CreateMD5Hash(path));
    }

    /// <summary>Lower-case digits of the string's bytes (its UTF-8 text).</summary>
    public static int CS_MD5(LuaState L) => L.PushResult(ZTMd5.OfBytes(L.ToBytes(1) ?? []));

    public static int CS_HideMainUI(LuaState L)
    {
        ZTUIManager.Instance.HideMainUI = L.ToBoolean(1);
        return 0;
    }

    /// <summary>Turns the counter on and gives the last measured rate (0 until a first second has passed).</summary>
    public static int CS_GetFps(LuaState L)
    {
        ZTGame.sFps = true;
        return L.PushResult(ZTGame.sLastFps);
    }

    public static int CS_OpenFps(LuaState L)
    {
        ZTGame.sFps = L.ToBoolean(1);
        return 0;
    }

    public static int CS_SetCollisionOn(LuaState L)
    {
        CharacterManager.Instance.IsCheckCollision = L.ToBoolean(1);
        return 0;
    }

    /// <summary>A negative or non-finite interval is refused (logged); the others are set.</summary>
    public static int CS_SetCollisionInterval(LuaState L)
    {
        var characters = CharacterManager.Instance;
        float interval = L.ToFloat(1);
        if (interval >= 0 && float.IsFinite(interval)) characters.CollisionInterval = interval;
        else ZTLogManager.Instance.LogError("CS_SetCollisionInterval: {0} is no interval in seconds", interval);
        characters.IsMultiple = L.ToBoolean(2);
        characters.MaxHitCount = L.ToInt(3);
        return 0;
    }

    public static int CS_SetCanMoveByJoystick(LuaState L)
    {
        ZTInputManager.Instance.CanMoveByJoystick = L.ToBoolean(1);
        return 0;
    }
}
