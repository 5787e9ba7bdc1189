using System.Collections;
using System.Globalization;
using Zantor.Client.Core;
using Zantor.Client.UI;
using Zantor.Client.World;
using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Routines;
using SceneWorld = Zantor.Platform.Scene.World;

namespace Zantor.Client.Resources;

/// <summary>
/// Changes the engine scene for the scripts: through the small empty scene (so the old scene's memory
/// goes before the new one comes), then the new scene's shaders, then the scene itself while the
/// progress is published, then its map, with the game events and the script notifications of the start
/// and the end. A map can change alone. Each step logs its cost in seconds.
/// <para>A load that fails (a missing bundle, a scene that does not load, shaders that fail) ends: it
/// logs why, calls "SceneManager.onSceneLoadFailed" with the name when the scripts define it, and the
/// manager is idle again, naming the scene that is really active. The requested name becomes the
/// current one only once its scene has loaded.</para>
/// </summary>
public sealed class ZTSceneManager : ZTSingleton<ZTSceneManager>
{
    public enum STATE
    {
        FLAG_LOAD = 0,
        READY_LOAD = 1,
        LOADING = 2,
        WAITING = 3,
        FINISH = 4,
    }

    public enum ESceneState
    {
        None = 0,
        Login = 1,
        Main = 2,
        Game = 3,
    }

    public const string EmptyScene = "scene/empty.bundle";
    public const string EmptySceneName = "empty";
    public const string SceneBundleFormat = "scene/{0}.bundle";

    public const string OnSceneLoadStart = "SceneManager.onSceneLoadStart";
    public const string OnSceneLoadFinish = "SceneManager.onSceneLoadFinish";
    public const string OnMapLoadFinish = "SceneManager.onMapLoadFinish";
    public const string OnSceneLoadFailed = "SceneManager.onSceneLoadFailed";

    /// <summary>The loading progress the scripts read: 0 while the empty scene and the shaders load, up to 0.8 while the scene loads, 1 at the end.</summary>
    public static float s_loadingProgress;

    static ZTSceneManager() => ZTSingletons.RegisterStaticReset(() => s_loadingProgress = 0f);

    private string m_strCurSceneName = "";
    private STATE m_eState = STATE.FINISH;
    private AsyncOperation<Platform.Scene.Scene?>? m_AsyncRate;
    private string m_strOldSceneName = "";
    private string m_strLoadSceneName = "";
    private string m_mapName = "";
    private bool m_bOnlyChangeMap;
    private int m_LoadStartTime;
    private Routine? m_loader;
    private bool m_Listening;

    public ESceneState CurSceneState { get; set; } = ESceneState.None;

    /// <summary>The active scene's name; a requested scene's name once it has loaded.</summary>
    public string CurSceneName => m_strCurSceneName;

    public string OldSceneName => m_strOldSceneName;

    public string LoadSceneName => m_strLoadSceneName;

    public STATE State => m_eState;

    public bool IsSceneLoading() => m_eState != STATE.FINISH;

    public string GetMapName() => m_mapName;

    public void Init()
    {
        m_strCurSceneName = SceneWorld.HasCurrent ? SceneWorld.Current.ActiveScene.Name : "";
        if (m_Listening) return;
        m_Listening = true;
        // The scene manager hears the game events and has nothing to do with them yet.
        ZTEventManager.Instance.onEvent += static _ => { };
    }

    public void ChangeScene(string? sceneName, string? mapName)
    {
        m_bOnlyChangeMap = false;
        int start = Environment.TickCount;
        // While a load runs, a request for the scene it loads is the same request.
        string target = IsSceneLoading() && m_strLoadSceneName.Length > 0 ? m_strLoadSceneName : m_strCurSceneName;
        if (string.IsNullOrEmpty(sceneName) || sceneName == target) return;

        m_strLoadSceneName = sceneName;
        m_strOldSceneName = m_strCurSceneName;
        m_mapName = mapName ?? "";
        m_AsyncRate = null;
        // Stopped here, not at the next frame: the old routine must not fail or publish meanwhile.
        StopLoader();

        ZTMapManager.Instance.RemoveMap();
        ZTUIManager.Instance.GC();
        FreeMemory();

        m_eState = STATE.READY_LOAD;
        ZTLogManager.Instance.LogInfo("{0}LoadPrepareCostTime: {1}", sceneName, Seconds(start));
    }

    public void ChangeMap(string? mapName)
    {
        m_mapName = mapName ?? "";
        m_bOnlyChangeMap = true;
        ZTMapManager.Instance.ChangeMap(m_mapName);
        m_eState = STATE.WAITING;
    }

    public void SetSceneLoadFlag() => m_eState = STATE.FLAG_LOAD;

    public void SetMapChangedSeconds(float seconds) => ZTMapManager.Instance.RefreshInitialPosition(seconds);

    public void Update()
    {
        if (m_eState == STATE.FLAG_LOAD) return;
        if (m_eState == STATE.READY_LOAD)
        {
            LoadStart();
            m_LoadStartTime = Environment.TickCount;
            StartLoadRoutine();
        }

        if (m_AsyncRate != null)
        {
            s_loadingProgress = m_AsyncRate.Progress * 0.8f;
            if (!m_AsyncRate.IsDone) return;
            var loaded = m_AsyncRate.Result;
            m_AsyncRate = null;
            if (loaded == null)
            {
                Fail($"the scene {m_strLoadSceneName} did not load");
                return;
            }

            m_strCurSceneName = m_strLoadSceneName;
            ZTLogManager.Instance.LogInfo("{0} LoadingTime: {1}", m_strLoadSceneName, Seconds(m_LoadStartTime));
            ZTMapManager.Instance.InitMap(m_mapName);
            m_eState = STATE.WAITING;
            MapFinish();
        }
        else if (m_eState == STATE.WAITING)
        {
            MapFinish();
        }
    }

    private void LoadStart()
    {
        int start = Environment.TickCount;
        s_loadingProgress = 0f;
        ZTEventManager.Instance.PostEvent(GameEventType.Scene_LoadStart);
        m_eState = STATE.LOADING;
        ZTLuaScriptManager.Instance.CallLuaFunction(OnSceneLoadStart);
        ZTLogManager.Instance.LogInfo("{0}LoadStartCostTime: {1}", m_strLoadSceneName, Seconds(start));
    }

    private void StartLoadRoutine()
    {
        s_loadingProgress = 0f;
        StopBackgroundSound();
        StopLoader();
        m_loader = ZTRoutineHost.Start(LoadRoutine(m_strLoadSceneName), ex => Fail(ex.Message));
    }

    private static void StopBackgroundSound()
    {
        var camera = ZTCameraManager.Instance.mainCamera;
        if (camera == null || camera.SceneObject.GetComponent<AudioSource>() is not { } source) return;
        source.Stop();
        source.Clip = null;
    }

    private IEnumerator LoadRoutine(string sceneName)
    {
        ZTInitFileLog.Instance.Log(EmptyScene);
        string leaving = SceneWorld.Current.ActiveScene.Name;
        string emptyPath = ZTArchiveManager.GetBundlePath(EmptyScene);
        var openEmpty = Bundle.OpenAsync(emptyPath);
        if (!openEmpty.AnsweredAtOnce) yield return openEmpty;
        Bundle? empty = openEmpty.Bundle;
        if (empty == null)
        {
            Fail(string.Format(CultureInfo.InvariantCulture, "LoadAsync Load File: {0}", emptyPath));
            yield break;
        }

        var emptyLoad = SceneWorld.Current.LoadSceneAsync(empty, EmptySceneName);
        yield return emptyLoad;
        empty.Unload(false);
        if (emptyLoad.Result == null)
        {
            Fail($"the scene {EmptySceneName} did not load");
            yield break;
        }

        if (leaving.Length > 0) ZTShaderManager.Instance.RemoveShaderByRes(SceneFile(leaving));
        FreeMemory();

        string file = SceneFile(sceneName);
        var shaders = ZTShaderManager.Instance;
        if (!shaders.IsShaderReady(file)) shaders.LoadShaderByRes(file);
        while (!shaders.IsShaderReady(file))
        {
            if (shaders.IsShaderLoadFailed(file))
            {
                // Waiting on would wait for ever: the change ends here.
                Fail(string.Format(CultureInfo.InvariantCulture, "LoadAssetsAsync LoadFromFileAsync File {0} Failed! Error: Cant load refrence shaders!", file));
                yield break;
            }

            if (!((IZTDependencyTable)shaders).IsAsked(file)) shaders.LoadShaderByRes(file);
            yield return Wait.EndOfFrame;
        }

        shaders.IncShaderRef(file);
        ZTInitFileLog.Instance.Log(file);
        string path = ZTArchiveManager.GetBundlePath(file);
        var open = Bundle.OpenAsync(path);
        if (!open.AnsweredAtOnce) yield return open;
        Bundle? bundle = open.Bundle;
        if (bundle == null)
        {
            shaders.RemoveShaderByRes(file);
            Fail(string.Format(CultureInfo.InvariantCulture, "LoadAsync Load File: {0}", path));
            yield break;
        }

        m_AsyncRate = SceneWorld.Current.LoadSceneAsync(bundle, sceneName);
        var load = m_AsyncRate;
        yield return load;
        bundle.Unload(false);
        // A scene that did not load holds no shaders; Update reports the failure.
        if (load.Result == null) shaders.RemoveShaderByRes(file);
    }

    /// <summary>Ends the running change as a failure: idle again, named after the scene really active.</summary>
    private void Fail(string reason)
    {
        ZTLogManager.Instance.LogError("{0}", reason);
        string failed = m_strLoadSceneName;
        m_AsyncRate = null;
        m_eState = STATE.FINISH;
        s_loadingProgress = 0f;
        m_strCurSceneName = SceneWorld.HasCurrent ? SceneWorld.Current.ActiveScene.Name : m_strOldSceneName;
        m_strLoadSceneName = "";
        var scripts = ZTLuaScriptManager.Instance;
        if (scripts.IsInit && scripts.GetDefinedLuaFunction(OnSceneLoadFailed) != null) scripts.CallLuaFunction(OnSceneLoadFailed, failed);
    }

    private void MapFinish()
    {
        int start = Environment.TickCount;
        if (m_bOnlyChangeMap) ZTLuaScriptManager.Instance.CallLuaFunction(OnMapLoadFinish);
        ZTLogManager.Instance.LogInfo("{0} MapLoadFinishCostTime: {1}", m_strCurSceneName, Seconds(start));
        if (!m_bOnlyChangeMap) SceneFinish();
        m_eState = STATE.FINISH;
    }

    private void SceneFinish()
    {
        int start = Environment.TickCount;
        s_loadingProgress = 1f;
        ZTEventManager.Instance.PostEvent(GameEventType.Scene_LoadFinish);
        _ = ZTCameraManager.Instance;
        m_eState = STATE.FINISH;
        ZTLuaScriptManager.Instance.CallLuaFunction(OnSceneLoadFinish);
        ZTLogManager.Instance.LogInfo("{0} LoadFinishCostTime: {1}", m_strCurSceneName, Seconds(start));
    }

    /// <summary>Between two scenes: cached assets nobody holds, a full collection, unreferenced assets, and the cleanup cool-down.</summary>
    private static void FreeMemory()
    {
        ZTAssetsManager.Instance.AutoReleaseCachedAssets();
        GC.Collect();
        UnusedAssets.UnloadAsync();
        ZTMemoryManager.Instance.ResetCleanTime();
    }

    private static string SceneFile(string sceneName) => string.Format(CultureInfo.InvariantCulture, SceneBundleFormat, sceneName);

    private static string Seconds(int since) => ((Environment.TickCount - since) / 1000.0).ToString(CultureInfo.InvariantCulture);

    private void StopLoader()
    {
        if (m_loader is { IsDone: false } && SceneWorld.HasCurrent) SceneWorld.Current.Routines.Stop(m_loader);
        m_loader = null;
    }

    protected override void OnResetForTests() => StopLoader();
}
