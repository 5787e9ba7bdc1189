using System.Runtime.CompilerServices;
using Zantor.Client.Script;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;

namespace Zantor.Client.Core;

/// <summary>
/// Owns the one Lua VM: builds the script environment, runs "gameclient.lua", ticks
/// "GameClient.update" at most every <see cref="UpdateCD"/> seconds of game time, and is the one
/// gateway through which the framework calls named script functions. Until <see cref="Start"/>
/// has completed, and after quit, every call into the scripts is refused silently.
/// </summary>
public sealed class ZTLuaScriptManager : ZTSingleton<ZTLuaScriptManager>
{
    public const float UpdateCD = 0.03f;

    /// <summary>The chunk name of the built-in chunk and of <see cref="CallLuaScript"/> texts.</summary>
    public const string ChunkName = "=[host]";

    private LuaVM? m_LuaState;
    private bool m_bInit;
    private bool m_quit;
    private float m_LastUpdateTime;
    private bool m_updateUnscale;
    // Real seconds since start: the frame clock is clamped after a hitch, so it would fall behind.
    private double m_LastUpdateUnscaleTime;
    private ZTLuaLoader? m_LuaLoader;
    private readonly Dictionary<string, LuaFunctionRef> m_dicFuncs = new(StringComparer.Ordinal);
    private LuaFunctionRef? m_PrintFallback;

    private const int RecentSlots = 16;
    private readonly (string? Name, LuaFunctionRef? Function)[] m_recent = new (string?, LuaFunctionRef?)[RecentSlots];

    /// <summary>The VM, none before <see cref="Init"/> and after quit.</summary>
    public LuaVM? VM => m_LuaState;

    /// <summary>The VM's main stack, for the script tables and for code that pushes values.</summary>
    public LuaState State => m_LuaState?.State ?? default;

    /// <summary>True once <see cref="Start"/> has completed, until quit.</summary>
    public bool IsInit => m_bInit;

    /// <summary>Calls of "GameClient.update" so far (the start-up benchmark waits for the first).</summary>
    public int UpdateCalls { get; private set; }

    public ZTLuaLoader? Loader => m_LuaLoader;

    public bool UpdateUnscale
    {
        get => m_updateUnscale;
        set
        {
            if (value == m_updateUnscale) return;
            m_updateUnscale = value;
            if (value) m_LastUpdateUnscaleTime = Clock.RealTimeSinceStartAsDouble;
        }
    }

    private static Zantor.Platform.Timing.GameClock Clock => Engine.Current.Clock;

    // ---------------- start-up ----------------

    public void Init()
    {
        // After quit the scripts stay stopped for the rest of the process.
        if (m_bInit || m_LuaState != null || m_quit) return;
        string folder = ZTLuaPaths.LuaFolder();
        Zantor.Platform.Diagnostics.PlatformConsole.WriteLine("lua Dir  :  " + folder);

        var vm = new LuaVM { LuaRoot = folder };
        m_LuaState = vm;
        try
        {
            m_LuaLoader = new ZTLuaLoader(vm);

            ZTLuaModules.Open(vm);
            ZTLuaPrint.Install(vm);
            ZTScriptLibrary.RegisterAll();
            vm.State.SetTop(0);
            ZTScriptLibrary.RegisterWrappedClasses();
            vm.WrappedClasses.Start();
            vm.DoString(ZTLuaBuiltinChunk.Source, ChunkName);
        }
        catch
        {
            // A half-built environment would run the scripts without their library or print:
            // drop it, so that the next Init (or the Start that needs it) builds it whole.
            CloseVM();
            throw;
        }
    }

    /// <summary>Runs "gameclient.lua" and calls "GameClient.init"; an error leaves the host uninitialised and is thrown. Nothing after quit.</summary>
    public void Start()
    {
        if (m_bInit || m_quit) return;
        // A start-up step that failed before Init skips it; the scripts still get their VM.
        if (m_LuaState == null) Init();
        var vm = m_LuaState!;
        vm.DoFile("gameclient.lua");
        using var init = vm.GetFunction("GameClient.init")
            ?? throw new LuaScriptException("GameClient.init is not defined by gameclient.lua");
        var helper = PlatformHelper.Instance;
        init.CallWith(PlatformId((int)Engine.Current.App.Platform), helper.GetWritablePath(""), helper.GetPath(""),
            helper.GetUpdatePath(""), helper.GetStreamAssetsPath(""), helper.IsDebugBuild());
        m_bInit = true;
    }

    /// <summary>The platform id the scripts know, from the engine's running-platform value.</summary>
    public static int PlatformId(int runningPlatform) => runningPlatform switch
    {
        7 => 2,
        8 => 3,
        11 => 4,
        _ => 1,
    };

    // ---------------- ticks ----------------

    public void Update()
    {
        if (!m_bInit) return;
        var clock = Clock;
        float now = clock.Time;
        if (now - m_LastUpdateTime > UpdateCD)
        {
            try
            {
                GetLuaFunction("GameClient.update")?.Call(now);
                m_LastUpdateTime = now;
                UpdateCalls++;
            }
            catch (LuaScriptException e)
            {
                ZTLogManager.Instance.LogError("Host Update Error: {0}", e.Message);
            }
        }
        if (!m_bInit || !m_updateUnscale) return;
        double unscaled = clock.RealTimeSinceStartAsDouble;
        float passed = (float)(unscaled - m_LastUpdateUnscaleTime);
        if (passed > UpdateCD)
        {
            try
            {
                GetLuaFunction("TimerManager.updateUnscale")?.Call(passed);
                m_LastUpdateUnscaleTime = unscaled;
            }
            catch (LuaScriptException e)
            {
                ZTLogManager.Instance.LogError("Host Update Error: {0}", e.Message);
            }
        }
    }

    // ---------------- calls into the scripts ----------------

    /// <summary>
    /// The function at a dotted name: cached once it resolves; a name the scripts do not define gives
    /// the global print instead (see <see cref="IsPrintFallback"/>); null before start and after quit.
    /// </summary>
    public LuaFunctionRef? GetLuaFunction(string functionName)
    {
        if (!m_bInit || m_LuaState == null) return null;
        // Callers pass the same literal every frame: a hit on the very string object skips hashing it.
        int slot = RuntimeHelpers.GetHashCode(functionName) & (RecentSlots - 1);
        ref var recent = ref m_recent[slot];
        if (ReferenceEquals(recent.Name, functionName)) return recent.Function;
        if (!m_dicFuncs.TryGetValue(functionName, out var function))
        {
            function = m_LuaState.GetFunction(functionName);
            if (function == null) return PrintFallback();
            m_dicFuncs[functionName] = function;
        }
        recent = (functionName, function);
        return function;
    }

    /// <summary>True when <paramref name="function"/> is the stand-in for a name the scripts do not define.</summary>
    public bool IsPrintFallback(LuaFunctionRef? function) => function != null && ReferenceEquals(function, m_PrintFallback);

    /// <summary>The function the scripts define under the name, or null (never the print stand-in).</summary>
    public LuaFunctionRef? GetDefinedLuaFunction(string functionName)
    {
        var f = GetLuaFunction(functionName);
        return IsPrintFallback(f) ? null : f;
    }

    public void CallLuaFunction(string functionName)
    {
        if (m_bInit) GetLuaFunction(functionName)?.Call();
    }

    public void CallLuaFunction<T1>(string functionName, T1 a)
    {
        if (m_bInit) GetLuaFunction(functionName)?.Call(a);
    }

    public void CallLuaFunction<T1, T2>(string functionName, T1 a, T2 b)
    {
        if (m_bInit) GetLuaFunction(functionName)?.Call(a, b);
    }

    public void CallLuaFunction<T1, T2, T3>(string functionName, T1 a, T2 b, T3 c)
    {
        if (m_bInit) GetLuaFunction(functionName)?.Call(a, b, c);
    }

    /// <summary>Any number of arguments (numbers, booleans, strings, byte arrays, references, script objects).</summary>
    public void CallLuaFunctionWith(string functionName, params object?[] args)
    {
        if (m_bInit) GetLuaFunction(functionName)?.CallWith(args);
    }

    /// <summary>Runs a piece of Lua text; an error is logged as one ERROR line and not thrown.</summary>
    public void CallLuaScript(string luaScript)
    {
        if (!m_bInit || m_LuaState == null) return;
        try
        {
            m_LuaState.DoString(luaScript, ChunkName);
        }
        catch (LuaScriptException e)
        {
            // The message is an argument, never the format: script errors may hold braces.
            ZTGame.ErrorInfo("{0}", e.Message);
        }
    }

    // ---------------- quit ----------------

    public void OnApplicationQuit()
    {
        try
        {
            bool editor = Engine.HasCurrent && (Engine.Current.App.IsEditor || Engine.Current.App.Platform == RunningPlatform.WindowsEditor);
            if (!editor && m_bInit)
            {
                var quit = GetLuaFunction("GameClient.onAppQuit");
                quit?.Call(Engine.HasCurrent ? Clock.Time : 0f);
            }
        }
        finally
        {
            m_quit = true;
            CloseVM();
        }
    }

    private LuaFunctionRef? PrintFallback()
    {
        var vm = m_LuaState!;
        if (vm.State.GetGlobal("print") != LuaType.Function)
        {
            vm.State.Pop();
            return null;
        }
        if (m_PrintFallback == null) m_PrintFallback = vm.PopFunction();
        else m_PrintFallback.Assign();
        return m_PrintFallback;
    }

    private void CloseVM()
    {
        m_bInit = false;
        m_dicFuncs.Clear();
        Array.Clear(m_recent);
        m_PrintFallback = null;
        m_LuaLoader = null;
        m_LuaState?.Dispose();
        m_LuaState = null;
    }

    protected override void OnResetForTests() => CloseVM();
}
