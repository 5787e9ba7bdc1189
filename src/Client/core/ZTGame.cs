using Zantor.Client.Online;
using Zantor.Client.Resources;
using Zantor.Client.UI;
using Zantor.Client.World;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Client.Core;

/// <summary>
/// The framework's one entry: creation, the start-up state machine (platform check,
/// pre-initialisation, auto-update, client start, delayed start), then the main loop that steps
/// every manager once per frame in a fixed order; also the fixed and late steps, device-SDK
/// messages, pause and quit. Each sequence is a table of named steps (<see cref="ZTGameStep"/>).
/// </summary>
public sealed class ZTGame : ZTSingleton<ZTGame>
{
    public enum GameState
    {
        State_Init = 0,
        State_InitSDK = 1,
        State_InitLoad = 2,
        State_Update = 3,
        State_Start = 4,
        State_Game = 5,
    }

    public const string AwakeExceptionMessage = "Game Awake Exception: {0}";
    public const string UpdateExceptionMessage = "Client Update Exception: {0}";
    public const string UpdateMsgExceptionMessage = "Client UpdateMsg Exception: {0}";
    public const string FixedUpdateExceptionMessage = "Client FixedUpdate Exception: {0}";
    public const string LateUpdateExceptionMessage = "Client LateUpdate Exception: {0}";
    public const string OnMessageExceptionMessage = "Client OnMessage Exception: {0}";

    /// <summary>The frame-rate counter runs only while this is true (the scripts switch it).</summary>
    public static bool sFps;

    /// <summary>The last measured frames per second.</summary>
    public static long sLastFps;

    static ZTGame()
    {
        ZTSingletons.RegisterStaticReset(() =>
        {
            sFps = false;
            sLastFps = 0;
        });
    }

    private int m_State;
    private long mFrameCount;
    private long mLastFrameTime;
    private bool m_fpsWindowStarted;
    private Zantor.Platform.Scene.World? m_sceneEvents;

    public ZTGame()
    {
        Creation = new[]
        {
            new ZTGameStep("Screen.SleepTimeout", () => Engine.Current.Screen.SleepTimeout = ScreenInfo.NeverSleep),
            new ZTGameStep("PlatformHelper.InitPlatformHelper", PlatformHelper.InitPlatformHelper),
            new ZTGameStep("ZTLogManager.Init", () => ZTLogManager.Instance.Init()),
            // Before anything reads the update folder, and whether or not the update server answers later.
            new ZTGameStep("PatchInstall.Recover", () => PatchInstall.Recover(ZTArchiveManager.GetUpdatePath(""))),
            new ZTGameStep("ZTTimerManager.Init", () => ZTTimerManager.Instance.Init()),
            new ZTGameStep("ZTInitFileLog.Init", () => ZTInitFileLog.Instance.Init()),
            new ZTGameStep("SceneLoaded.Subscribe", SubscribeSceneLoaded),
        };
        StartBeforeUpdate = new[]
        {
            new ZTGameStep("PlatformHelper.InitSDK", () => PlatformHelper.Instance.InitSDK()),
            new ZTGameStep("PlatformHelper.EnterEngine", () => PlatformHelper.Instance.EnterEngine()),
            new ZTGameStep("ZTInputManager.Init", () => ZTInputManager.Instance.Init()),
            new ZTGameStep("ZTCameraManager.Init", () => ZTCameraManager.Instance.Init()),
            new ZTGameStep("ZTAssetsManager.PreInit", () => ZTAssetsManager.Instance.PreInit()),
            new ZTGameStep("ZTUIManager.PreInit", () => ZTUIManager.Instance.PreInit()),
        };
        UIAndAssets = new[]
        {
            new ZTGameStep("ZTUIManager.Update", () => ZTUIManager.Instance.Update()),
            new ZTGameStep("ZTAssetsManager.Update", () => ZTAssetsManager.Instance.Update()),
        };
        ClientStart = new[]
        {
            new ZTGameStep("ZTInitFileLog.End", () => ZTInitFileLog.Instance.End()),
            new ZTGameStep("ZTEffectManager.Init", () => ZTEffectManager.Instance.Init()),
            new ZTGameStep("ZTSceneManager.Init", () => ZTSceneManager.Instance.Init()),
            new ZTGameStep("ZTAssetsManager.Init", () => ZTAssetsManager.Instance.Init()),
            new ZTGameStep("CharacterManager.Init", () => CharacterManager.Instance.Init()),
            new ZTGameStep("ZTLuaScriptManager.Init", () => ZTLuaScriptManager.Instance.Init()),
        };
        DelayedStart = new[]
        {
            new ZTGameStep("ZTSceneObjectPoolManager.Init", () => ZTSceneObjectPoolManager.Instance.Init()),
            new ZTGameStep("ZTUIManager.InitAllUIDlgs", () => ZTUIManager.Instance.InitAllUIDlgs()),
            new ZTGameStep("ZTLuaScriptManager.Start", () => ZTLuaScriptManager.Instance.Start()),
        };
        MainLoop = new[]
        {
            new ZTGameStep("ZTEventManager.DoEventUpdate", () => ZTEventManager.Instance.DoEventUpdate()),
            ZTGameStep.Guarded("NetworkPump", UpdateMsgExceptionMessage,
                new ZTGameStep("LuaNetwork.Update", () => LuaNetwork.Instance.Update()),
                new ZTGameStep("ZTNetwork.ProcessMsg", () => ZTNetwork.Instance.ProcessMsg())),
            new ZTGameStep("ZTInputManager.Update", () => ZTInputManager.Instance.Update()),
            new ZTGameStep("ZTUIManager.Update", () => ZTUIManager.Instance.Update()),
            new ZTGameStep("ZTLuaScriptManager.Update", () => ZTLuaScriptManager.Instance.Update()),
            new ZTGameStep("ZTAssetsManager.Update", () => ZTAssetsManager.Instance.Update()),
            new ZTGameStep("ZTSceneManager.Update", () => ZTSceneManager.Instance.Update()),
            new ZTGameStep("ZTMapManager.Update", () => ZTMapManager.Instance.Update()),
            new ZTGameStep("ZTEffectManager.Update", () => ZTEffectManager.Instance.Update()),
            new ZTGameStep("CharacterManager.Update", () => CharacterManager.Instance.Update()),
            new ZTGameStep("ZTAudioManager.Update", () => ZTAudioManager.Instance.Update()),
            new ZTGameStep("ZTSceneObjectPoolManager.Update", () => ZTSceneObjectPoolManager.Instance.Update()),
            new ZTGameStep("ZTDownloadManager.Update", () => ZTDownloadManager.Instance.Update()),
            new ZTGameStep("ZTHttpManager.Update", () => ZTHttpManager.Instance.Update()),
            new ZTGameStep("FrameRateCounter", CountFrameRate),
        };
        Timers = new ZTGameStep("ZTTimerManager.DoUpdate", () => ZTTimerManager.Instance.DoUpdate(Engine.Current.Clock.Delta));
        FixedStep = new[] { new ZTGameStep("CharacterManager.FixedUpdate", () => CharacterManager.Instance.FixedUpdate()) };
        LateStep = new[]
        {
            new ZTGameStep("CharacterManager.LateUpdate", () => CharacterManager.Instance.LateUpdate()),
            new ZTGameStep("ZTUIManager.LateUpdate", () => ZTUIManager.Instance.LateUpdate()),
            new ZTGameStep("ZTEffectManager.LateUpdate", () => ZTEffectManager.Instance.LateUpdate()),
        };
        QuitPath = new[]
        {
            new ZTGameStep("SceneLoaded.Unsubscribe", UnsubscribeSceneLoaded),
            new ZTGameStep("ZTUIManager.ReleaseUIDlg", ZTUIManager.ReleaseUIDlg),
            new ZTGameStep("ZTNetwork.CloseSocket", () => ZTNetwork.Instance.CloseSocket()),
            new ZTGameStep("LuaNetwork.SetNetworkHandleType",
                () => LuaNetwork.Instance.SetNetworkHandleType(ZTNetwork.ENetworkHandleType.Disconnect)),
            new ZTGameStep("ZTLuaScriptManager.OnApplicationQuit", () => ZTLuaScriptManager.Instance.OnApplicationQuit()),
        };
    }

    /// <summary>Told the name of every call of the sequences just before it runs (also of the state
    /// conditions that are asked), for profiling and tracing. A listener that throws fails that call.</summary>
    public event Action<string>? StepStarting;

    public GameState State => (GameState)m_State;

    /// <summary>Creation, in order.</summary>
    public IReadOnlyList<ZTGameStep> Creation { get; }

    /// <summary>State 1: the platform's SDK start and the managers that exist before the update.</summary>
    public IReadOnlyList<ZTGameStep> StartBeforeUpdate { get; }

    /// <summary>The UI and asset steps that the start-up states run after their own work.</summary>
    public IReadOnlyList<ZTGameStep> UIAndAssets { get; }

    /// <summary>State 3, once the update is done: the client start.</summary>
    public IReadOnlyList<ZTGameStep> ClientStart { get; }

    /// <summary>State 4, once the UI resources are prepared: the delayed start.</summary>
    public IReadOnlyList<ZTGameStep> DelayedStart { get; }

    /// <summary>State 5, once per frame.</summary>
    public IReadOnlyList<ZTGameStep> MainLoop { get; }

    /// <summary>Follows the state's work in every frame.</summary>
    public ZTGameStep Timers { get; }

    public IReadOnlyList<ZTGameStep> FixedStep { get; }

    public IReadOnlyList<ZTGameStep> LateStep { get; }

    public IReadOnlyList<ZTGameStep> QuitPath { get; }

    /// <summary>Frames counted in the current frame-rate window.</summary>
    public long FrameCount => mFrameCount;

    public void Awake() => Guarded(AwakeExceptionMessage, () => Run(Creation));

    public void Update() => Guarded(UpdateExceptionMessage, () =>
    {
        RunStateWork();
        Timers.Run(StepStarting);
    });

    public void FixedUpdate() => Guarded(FixedUpdateExceptionMessage, () => Run(FixedStep));

    public void LateUpdate() => Guarded(LateUpdateExceptionMessage, () => Run(LateStep));

    /// <summary>A ";"-separated message of the device SDK; the first field is the token.</summary>
    public void OnMessage(string? str) => Guarded(OnMessageExceptionMessage, () =>
    {
        if (string.IsNullOrEmpty(str)) return;
        string token = str.Split(';')[0];
        switch (token)
        {
            case "onLowMemory":
                Step("ZTMemoryManager.OnLowMemory", () => ZTMemoryManager.Instance.OnLowMemory());
                break;
            case "onTrimMemory":
                Step("ZTMemoryManager.OnTrimMemory", () => ZTMemoryManager.Instance.OnTrimMemory());
                break;
            case "onVoiceEvent":
                // The whole message, token included, is the event's parameter.
                Step("ZTEventManager.PostEvent", () => ZTEventManager.Instance.PostEvent((int)GameEventType.Voice, (object)str));
                break;
            case "onVoiceVolume":
                Step("ZTEventManager.PostEvent", () => ZTEventManager.Instance.PostEvent((int)GameEventType.VoiceVolume, (object)str));
                break;
            case "onLoginSuccess":
            case "onLoginFail":
            case "onLoginCancel":
            case "onLogout":
                // The scripts learn of login through the SDK events and the platform bridge.
                break;
        }
    });

    /// <summary>Hands an SDK event to the scripts; before they start, the call does nothing.</summary>
    public void OnEventFromSdk(string command) => Step("GameManager.onEventFromSdk", () =>
    {
        ZTLuaScriptManager scripts = ZTLuaScriptManager.Instance;
        // SDK events can carry login data: scripts that do not take them get no print of them in the log.
        if (scripts.IsInit && scripts.GetDefinedLuaFunction("GameManager.onEventFromSdk") == null)
        {
            ZTLogManager.Instance.LogInfo("GameManager.onEventFromSdk is not defined: an SDK event of {0} characters is dropped", command.Length);
            return;
        }
        scripts.CallLuaFunction("GameManager.onEventFromSdk", command);
    });

    /// <summary>True when the application goes to the background, false when it comes back.</summary>
    public void OnApplicationPause(bool pause) => Step("GameManager.onApplicationPause",
        () => ZTLuaScriptManager.Instance.CallLuaFunction("GameManager.onApplicationPause", pause));

    public void OnApplicationQuit() => Run(QuitPath);

    public void OnLevelWasLoaded(Scene scene, int mode)
    {
        Step("ZTMemoryManager.OnLevelWasLoaded", () => ZTMemoryManager.Instance.OnLevelWasLoaded());
        Step("ZTUIManager.OnLevelWasLoaded", () => ZTUIManager.Instance.OnLevelWasLoaded());
    }

    /// <summary>Formats with the arguments and logs the text as one ERROR line.</summary>
    public static void ErrorInfo(string format, params object?[]? args)
    {
        string text = args is { Length: > 0 } ? ZTLog.FormatText(format, args) : format;
        ZTLogManager.Instance.LogError(text);
    }

    private void RunStateWork()
    {
        switch ((GameState)m_State)
        {
            case GameState.State_Init:
                if (Ask("PlatformHelper.CheckUpdate", () => PlatformHelper.Instance.CheckUpdate()))
                    m_State = (int)GameState.State_InitSDK;
                break;
            case GameState.State_InitSDK:
                Run(StartBeforeUpdate);
                m_State = (int)GameState.State_InitLoad;
                Run(UIAndAssets);
                break;
            case GameState.State_InitLoad:
                Step("ZTUIManager.BeginEventSystem", () => ZTUIManager.Instance.BeginEventSystem());
                Run(UIAndAssets);
                if (Ask("ZTAssetsManager.IsIdle", () => ZTAssetsManager.Instance.IsIdle()))
                {
                    m_State = (int)GameState.State_Update;
                    Step("ZTUIAutoUpdate.SetShow", () => ZTUIAutoUpdate.Instance.SetShow(true));
                }
                break;
            case GameState.State_Update:
                if (!Ask("ZTUIAutoUpdate.IsShow", () => ZTUIAutoUpdate.Instance.IsShow())) break;
                if (Ask("ZTAutoUpdate.CheckUpdated", () => ZTAutoUpdate.Instance.CheckUpdated()) != 0) break;
                m_State = (int)GameState.State_Start;
                Run(ClientStart);
                Run(UIAndAssets);
                break;
            case GameState.State_Start:
                Run(UIAndAssets);
                if (Ask("ZTUIManager.ResourcePrepared", () => ZTUIManager.Instance.ResourcePrepared))
                {
                    Run(DelayedStart);
                    m_State = (int)GameState.State_Game;
                }
                break;
            case GameState.State_Game:
                Run(MainLoop);
                break;
        }
    }

    /// <summary>Counts frames over windows of at least one second of the monotonic real-time clock.</summary>
    private void CountFrameRate()
    {
        if (!sFps) return;
        mFrameCount += 1;
        long now = (long)(Engine.Current.Clock.RealTimeSinceStartAsDouble * 1000.0);
        if (!m_fpsWindowStarted)
        {
            m_fpsWindowStarted = true;
            mLastFrameTime = now;
        }
        long elapsed = now - mLastFrameTime;
        if (elapsed < 1000) return;
        // Frames per second of the window; multiplied first so that whole ratios come out whole.
        sLastFps = (long)(mFrameCount * 1000f / elapsed);
        mFrameCount = 0;
        mLastFrameTime = now;
    }

    private void SubscribeSceneLoaded()
    {
        UnsubscribeSceneLoaded();
        m_sceneEvents = Zantor.Platform.Scene.World.Current;
        m_sceneEvents.SceneLoaded += OnSceneLoaded;
    }

    private void UnsubscribeSceneLoaded()
    {
        if (m_sceneEvents != null) m_sceneEvents.SceneLoaded -= OnSceneLoaded;
        m_sceneEvents = null;
    }

    // The engine tells only the scene; every load replaces the active scene.
    private void OnSceneLoaded(Scene scene) => OnLevelWasLoaded(scene, 0);

    private void Run(IReadOnlyList<ZTGameStep> steps)
    {
        foreach (var step in steps) step.Run(StepStarting);
    }

    private void Step(string name, Action run) => new ZTGameStep(name, run).Run(StepStarting);

    private T Ask<T>(string name, Func<T> question)
    {
        StepStarting?.Invoke(name);
        return question();
    }

    private static void Guarded(string message, Action body) => ZTGameStep.RunGuarded(message, body);

    protected override void OnResetForTests() => UnsubscribeSceneLoaded();
}
