using Zantor.Platform.Animation;
using Zantor.Platform.Audio;
using Zantor.Platform.Device;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Input;
using Zantor.Platform.Particles;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Routines;
using Zantor.Platform.Scene;
using Zantor.Platform.Storage;
using Zantor.Platform.Timing;
using Zantor.Platform.UI;

namespace Zantor.Platform.Hosting;

/// <summary>
/// The running player: the world, the application facts and the frame loop. A host (headless or
/// window) makes one, feeds it frames and runs its pause and quit paths.
/// <para>One frame, in order: input poll; main-thread jobs and device messages; pending starts;
/// as many fixed steps as game time owes; Update; scene loads and routine waits; LateUpdate;
/// end-of-frame waits; deferred destroys; rendering (surface, renderer, screenshots).
/// After the frame a quit request runs the quit path.</para>
/// <para>The engine systems step at named points of that frame (see <see cref="EngineSystem"/>), each
/// hook in the order of <see cref="Systems"/>. The engine makes its standard ones first, in this order:
/// <see cref="RenderSystem"/> (draws every camera at the render stage, on a headless backend that keeps nothing
/// until the host installs its own) and <see cref="AudioSystem"/> (brings every voice up to date after
/// the drawing), then <see cref="AnimationSystem"/> (clip players and state animators, after Update) and
/// <see cref="ParticleSimulation"/> (particle emitters, after LateUpdate) and <see cref="UISystem"/> (the UI's
/// layout and graphic rebuilds, after LateUpdate). Systems added later run after them.</para>
/// </summary>
public sealed class Engine
{
    private static Engine? s_Current;

    private readonly List<(string Path, AsyncOperation<bool> Done)> m_Screenshots = new();
    private readonly List<EngineSystem> m_Systems = new();

    // Per hook, the systems that do something there, in the systems' order: a frame calls only those.
    private EngineSystem[][] m_ByHook = EmptyHooks();
    private Preferences? m_Preferences;

    public Engine(HostOptions options, ITimeSource realTime)
    {
        Clock = new GameClock(realTime);
        World = new World(Clock, options.FirstSceneName);
        string data = TrimSlash(options.DataPath ?? Path.Combine(AppContext.BaseDirectory, "data"));
        App = new AppEnvironment
        {
            Platform = options.Platform,
            DataPath = data,
            StreamingAssetsPath = TrimSlash(options.StreamingAssetsPath ?? data + "/StreamingAssets"),
            PersistentDataPath = TrimSlash(options.PersistentDataPath ?? Path.GetFullPath(data + "/../../tempdata")),
            IsDebugBuild = options.IsDebugBuild,
            IsEditor = options.IsEditor,
        };
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight, Dpi = options.Dpi };
        Services = new HeadlessServices(App);
        World.Runner = this;
        // Until the host installs its own backend the frame is drawn into nothing: lists are built, not kept.
        Rendering = AddSystem(new RenderSystem(new HeadlessRenderBackend(rasterize: false) { Record = false }));
        Audio = AddSystem(new AudioSystem(Clock));
        Animation = AddSystem(new AnimationSystem());
        Particles = AddSystem(new ParticleSimulation());
        UI = AddSystem(new UISystem());
        MakeCurrent();
    }

    /// <summary>The engine of the running host.</summary>
    public static Engine Current => s_Current ?? throw new InvalidOperationException("No engine is running: make a host (HeadlessHost or the window host) first.");

    public static bool HasCurrent => s_Current != null;

    /// <summary>The engine that runs <paramref name="world"/>: where its objects find the engine systems.</summary>
    public static Engine Of(World world) =>
        world.Runner as Engine ?? throw new InvalidOperationException("This world is not run by an engine.");

    /// <summary>The drawing of the engine's cameras and renderers (the first engine system).</summary>
    public RenderSystem Rendering { get; }

    /// <summary>Sound sources, listener and the audio device (the second engine system).</summary>
    public AudioSystem Audio { get; }

    /// <summary>Clip players and state animators (the third engine system).</summary>
    public AnimationSystem Animation { get; }

    /// <summary>Particle emitters (the fourth engine system).</summary>
    public ParticleSimulation Particles { get; }

    /// <summary>The UI's pre-render stage (the fifth engine system).</summary>
    public UISystem UI { get; }

    public World World { get; }

    public GameClock Clock { get; }

    public AppEnvironment App { get; }

    public ScreenInfo Screen { get; }

    public DeviceMessageQueue DeviceMessages { get; } = new();

    public DevicePower Power { get; } = new();

    /// <summary>Device facts, clipboard and browser; the window host puts its own in place of the headless ones.</summary>
    public IHostServices Services { get; set; }

    /// <summary>Persistent preferences, in "preferences.json" of the persistent data folder, loaded on first use.</summary>
    public Preferences Preferences => m_Preferences ??= Preferences.Open(Path.Combine(App.PersistentDataPath, "preferences.json"));

    /// <summary>This frame's pointers, wheel and keyboard, written by <see cref="InputPoll"/>.</summary>
    public InputState Input { get; } = new();

    public IInputPoll? InputPoll { get; set; }

    /// <summary>Drawn after the engine systems' render stage (a host's own drawing, such as a test pattern).</summary>
    public IFrameRenderer? Renderer { get; set; }

    public IRenderSurface? Surface { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>The engine systems in the order their hooks run each frame.</summary>
    public IReadOnlyList<EngineSystem> Systems => m_Systems;

    /// <summary>Appends a system to the frame order; the engine disposes it with itself.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (m_Systems.Contains(system)) throw new InvalidOperationException($"{typeof(T).Name} is added already.");
        system.Attach(this);
        m_Systems.Add(system);
        m_ByHook = new EngineSystem[HookCount][];
        for (int hook = 0; hook < HookCount; hook++)
        {
            string name = ((SystemHook)hook).ToString();
            m_ByHook[hook] = m_Systems.Where(s => s.Overrides(name)).ToArray();
        }

        return system;
    }

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem system in m_Systems)
        {
            if (system is T found) return found;
        }

        return null;
    }

    /// <summary>True once the quit path has run; frames are no longer run.</summary>
    public bool HasQuit { get; private set; }

    public void MakeCurrent()
    {
        s_Current = this;
        World.MakeCurrent();
    }

    /// <summary>Runs one frame covering <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        if (HasQuit) return;
        if (World.Phase != FramePhase.BetweenFrames)
            throw new InvalidOperationException($"A frame cannot start inside another frame (now in its {World.Phase} stage).");
        Clock.BeginFrame(unscaledDelta);
        try
        {
            RunStages(World);
        }
        finally
        {
            // Even a failure inside the loop itself must not leave the next frame refused.
            World.Phase = FramePhase.BetweenFrames;
        }

        if (App.QuitRequested) Quit();
    }

    private void RunStages(World world)
    {
        world.Phase = FramePhase.InputPoll;
        Input.BeginFrame(Clock.RealTimeSinceStartAsDouble);
        if (InputPoll != null) Guard("Input poll", () => InputPoll.Poll(this));
        RunSystems(SystemHook.AfterInputPoll);

        world.Phase = FramePhase.Messages;
        world.MainThread.Drain();
        DeviceMessages.Deliver(world);

        world.Phase = FramePhase.Start;
        world.RunPendingStarts();

        world.Phase = FramePhase.FixedUpdate;
        for (int steps = Clock.PendingFixedSteps(); steps > 0; steps--)
        {
            Clock.EnterFixedStep();
            try
            {
                world.RunFixedUpdate();
            }
            finally
            {
                Clock.ExitFixedStep();
            }
        }

        world.Phase = FramePhase.Update;
        RunSystems(SystemHook.BeforeUpdate);
        world.RunUpdate();
        RunSystems(SystemHook.AfterUpdate);

        world.Phase = FramePhase.Routines;
        world.RunPendingSceneLoads();
        world.Routines.ResumeFrameWaits();

        world.Phase = FramePhase.LateUpdate;
        world.RunLateUpdate();
        RunSystems(SystemHook.AfterLateUpdate);

        world.Phase = FramePhase.EndOfFrame;
        world.Routines.ResumeEndOfFrame();

        world.Phase = FramePhase.Destroy;
        world.RunPendingDestroys();

        world.Phase = FramePhase.Render;
        Render();
    }

    // The names are those of the hook methods of EngineSystem.
    private enum SystemHook { AfterInputPoll, BeforeUpdate, AfterUpdate, AfterLateUpdate, Render, Quit }

    private const int HookCount = (int)SystemHook.Quit + 1;

    private static EngineSystem[][] EmptyHooks() => Enumerable.Repeat(Array.Empty<EngineSystem>(), HookCount).ToArray();

    // A plain loop over an array and a switch: the dispatch of a frame allocates nothing.
    private void RunSystems(SystemHook hook)
    {
        EngineSystem[] systems = m_ByHook[(int)hook];
        for (int i = 0; i < systems.Length; i++)
        {
            EngineSystem system = systems[i];
            try
            {
                switch (hook)
                {
                    case SystemHook.AfterInputPoll: system.AfterInputPoll(); break;
                    case SystemHook.BeforeUpdate: system.BeforeUpdate(); break;
                    case SystemHook.AfterUpdate: system.AfterUpdate(); break;
                    case SystemHook.AfterLateUpdate: system.AfterLateUpdate(); break;
                    case SystemHook.Render: system.Render(); break;
                    case SystemHook.Quit: system.Quit(); break;
                }
            }
            catch (Exception e)
            {
                PlatformLog.Exception($"{system.GetType().Name}.{hook}", e);
            }
        }
    }

    /// <summary>Disposes the engine systems, last added first.</summary>
    public void DisposeSystems()
    {
        for (int i = m_Systems.Count - 1; i >= 0; i--)
        {
            try
            {
                m_Systems[i].Dispose();
            }
            catch (Exception e)
            {
                PlatformLog.Exception($"{m_Systems[i].GetType().Name}.Dispose", e);
            }
        }

        m_Systems.Clear();
        m_ByHook = EmptyHooks();
    }

    /// <summary>The pause path: every active behaviour hears the change; repeating the same state does nothing.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || HasQuit) return;
        IsPaused = paused;
        World.BroadcastPause(paused);
    }

    /// <summary>
    /// The quit path, once: every active behaviour hears the quit, then every object is destroyed.
    /// Called during a frame it only asks, and the path runs when the frame is over.
    /// </summary>
    public void Quit()
    {
        if (HasQuit) return;
        if (World.Phase != FramePhase.BetweenFrames)
        {
            App.Quit();
            return;
        }

        HasQuit = true;
        App.Quit();
        World.BroadcastQuit();
        RunSystems(SystemHook.Quit);
        World.DestroyAll();
    }

    /// <summary>Asks for a PNG of the next rendered frame; the operation's result tells whether it was written.</summary>
    public AsyncOperation<bool> CaptureScreenshot(string path)
    {
        var done = new AsyncOperation<bool>(World);
        m_Screenshots.Add((path, done));
        return done;
    }

    private void Render()
    {
        var surface = Surface;
        if (surface != null) Guard("Render surface", surface.BeginFrame);
        RunSystems(SystemHook.Render);
        // Not through a lambda: a closure made each frame would be the frame's only allocation.
        if (Renderer != null)
        {
            try
            {
                Renderer.RenderFrame(this);
            }
            catch (Exception e)
            {
                PlatformLog.Exception("Renderer", e);
            }
        }
        ServeScreenshots(surface);
        if (surface != null) Guard("Render surface", surface.EndFrame);
    }

    private void ServeScreenshots(IRenderSurface? surface)
    {
        if (m_Screenshots.Count == 0) return;
        var requests = m_Screenshots.ToArray();
        m_Screenshots.Clear();
        byte[]? pixels = null;
        int width = 0, height = 0;
        bool read = surface != null && surface.TryReadPixels(out width, out height, out pixels);
        foreach (var (path, done) in requests)
        {
            bool written = false;
            if (!read)
            {
                PlatformLog.Warn($"Screenshot '{path}': this host has no screen to read.");
            }
            else
            {
                try
                {
                    PngFile.Write(path, width, height, pixels!);
                    written = true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    PlatformLog.Error($"Screenshot '{path}' could not be written: {e.Message}");
                }
            }

            done.Finish(written);
        }
    }

    private static void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            PlatformLog.Exception(what, e);
        }
    }

    private static string TrimSlash(string path) => path.Length > 1 ? path.TrimEnd('/', '\\') : path;
}
