/*
 * Binds script names to static callbacks that read their arguments by Lua stack position, counted
 * from 1, and pass them to the scene, camera or asset manager or to the engine's application. A
 * callback's return value is the number of results it leaves for the script: the commands return
 * 0, the getters hand back what PushResult returns. No state is kept here; it lives in the
 * managers.
 */
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;
using static Zantor.Client.Script.ZTScriptLibrary;

namespace Zantor.Client.Script;

/// <summary>
/// The scene table: change scenes and maps, read the scene's name, state and loading progress, play
/// camera clips, ask whether bundles are loading, and quit. Each function forwards to one operation.
/// </summary>
public static class LuaScene
{
    public static void RegisterLua()
    {
        // The last argument declares how many results the callback gives, so it must change
        // together with the callback.
        Register("CS_ChangeScene", CS_ChangeScene, 0);
        Register("CS_ChangeMap", CS_ChangeMap, 0);
        Register("CS_SetMapChangedSeconds", CS_SetMapChangedSeconds, 0);
        Register("CS_GetMapName", CS_GetMapName, 1);
        Register("CS_SyncSceneState", CS_SyncSceneState, 0);
        Register("CS_SetSceneLoadFlag", CS_SetSceneLoadFlag, 0);
        Register("CS_GetSceneName", CS_GetSceneName, 1);
        Register("CS_PlayCamAnim", CS_PlayCamAnim, 1);
        Register("CS_StopCamAnim", CS_StopCamAnim, 0);
        Register("CS_GetSceneLoadingProgress", CS_GetSceneLoadingProgress, 1);
        Register("CS_IsAssetLoading", CS_IsAssetLoading, 1);
        Register("CS_QuitGame", CS_QuitGame, 0);
    }

    private static ZTSceneManager Scenes => ZTSceneManager.Instance;

    public static int CS_ChangeScene(LuaState L)
    {
        // Both names go over as read: a missing one arrives as null, not as an empty string.
        Scenes.ChangeScene(L.ToString(1), L.ToString(2));
        return 0;
    }

    public static int CS_ChangeMap(LuaState L)
    {
        Scenes.ChangeMap(L.ToString(1));
        return 0;
    }

    public static int CS_SetMapChangedSeconds(LuaState L)
    {
        Scenes.SetMapChangedSeconds(L.ToFloat(1));
        return 0;
    }

    public static int CS_GetMapName(LuaState L) => L.PushResult(Scenes.GetMapName());

    public static int CS_SyncSceneState(LuaState L)
    {
        // The script must pass the numeric value of an ESceneState member; the cast itself checks
        // nothing.
        Scenes.CurSceneState = (ZTSceneManager.ESceneState)L.ToInt(1);
        return 0;
    }

    public static int CS_SetSceneLoadFlag(LuaState L)
    {
        Scenes.SetSceneLoadFlag();
        return 0;
    }

    public static int CS_GetSceneName(LuaState L) => L.PushResult(Scenes.CurSceneName);

    /// <summary>
    /// Unlike CS_StopCamAnim this command also answers, which is why it is registered with one
    /// result.
    /// </summary>
    public static int CS_PlayCamAnim(LuaState L) => L.PushResult(ZTCameraManager.Instance.PlayCamAnim(L.ToString(1), L.ToBoolean(2)));

    public static int CS_StopCamAnim(LuaState L)
    {
        ZTCameraManager.Instance.StopCamAnim();
        return 0;
    }

    public static int CS_GetSceneLoadingProgress(LuaState L) => L.PushResult(ZTSceneManager.s_loadingProgress);

    /// <summary>
    /// Inverted on purpose of the question asked: an idle asset manager gives the script false.
    /// </summary>
    public static int CS_IsAssetLoading(LuaState L) => L.PushResult(!ZTAssetsManager.Instance.IsIdle());

    public static int CS_QuitGame(LuaState L)
    {
        Engine.Current.App.Quit();
        return 0;
    }
}
