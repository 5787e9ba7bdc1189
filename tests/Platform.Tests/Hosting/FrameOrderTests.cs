/*
 * Pins down what one engine frame does and in which order. Small behaviours, engine systems and an
 * input/render hook append words to one shared list, and the order tests compare that list after a
 * step. Two of them first run a warm-up frame and clear the list, so that start-up work doesn't
 * mix with the frame being judged. The other tests check what surrounds the frame: the current
 * world, activation through a parent, application facts, screen requests and a step nested in a
 * step. Hosts are built before scene objects, because constructing a host makes its world the
 * current one.
 */
using System.Collections;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Routines;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Hosting;

public sealed class FrameOrderTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts empty; the
    /// helpers hold this same list, which keeps their entries in call order.
    /// </summary>
    private readonly List<string> m_Log = new();

    /// <summary>
    /// One object serves as both input poll and renderer, so its two words mark the two ends of the
    /// frame.
    /// </summary>
    private sealed class Hooks(List<string> log) : IInputPoll, IFrameRenderer
    {
        public void Poll(Engine engine) => log.Add("input");

        public void RenderFrame(Engine engine) => log.Add("render");
    }

    /// <summary>
    /// The name prefix tells two systems apart in the shared list. With failsAfterUpdate the entry
    /// is written before the throw, so the failing call itself still shows in the order.
    /// </summary>
    private sealed class LoggingSystem(List<string> log, string name, bool failsAfterUpdate = false) : EngineSystem
    {
        public override void AfterInputPoll() => log.Add(name + " after input");

        public override void BeforeUpdate() => log.Add(name + " before update");

        public override void AfterUpdate()
        {
            log.Add(name + " after update");
            if (failsAfterUpdate) throw new InvalidOperationException("broken " + name);
        }

        public override void AfterLateUpdate() => log.Add(name + " after late");

        public override void Render() => log.Add(name + " render");

        public override void Quit() => log.Add(name + " quit");

        public override void Dispose() => log.Add(name + " dispose");
    }

    private sealed class Stages : Behaviour
    {
        /// <summary>
        /// Must be set right after AddComponent and before the next step, since Start already
        /// writes to it.
        /// </summary>
        public List<string> Log = null!;
        /// <summary>
        /// Stays null during the warm-up frame, so Update destroys nothing until a test sets it.
        /// </summary>
        public SceneObject? ToDestroy;

        protected override void Start()
        {
            Log.Add("start");
            StartRoutine(Routine());
        }

        protected override void FixedUpdate() => Log.Add("fixed");

        protected override void Update()
        {
            Log.Add("update");
            ToDestroy?.Destroy();
        }

        protected override void LateUpdate() => Log.Add("late");

        /// <summary>
        /// Logs nothing before its first yield, so the frame that starts it shows neither word. In
        /// each later frame it resumes after Update, logs, waits for the end of that same frame,
        /// logs again and loops back to wait for the next one.
        /// </summary>
        private IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                Log.Add("routine");
                yield return Wait.EndOfFrame;
                Log.Add("end of frame");
            }
        }
    }

    private sealed class Dying : Behaviour
    {
        public List<string> Log = null!;

        protected override void OnDestroy() => Log.Add("destroy");
    }

    private sealed class Entry : Behaviour
    {
        public List<string> Log = null!;

        /// <summary>
        /// Reached by the method name passed to DeviceMessages.Post, so renaming it breaks the
        /// delivery without a compile error.
        /// </summary>
        private void OnMessage(string text) => Log.Add("message " + text);
    }

    [Fact]
    public void A_frame_runs_its_stages_in_order()
    {
        var host = new HeadlessHost();
        var hooks = new Hooks(m_Log);
        host.Engine.InputPoll = hooks;
        host.Engine.Renderer = hooks;
        var victim = new SceneObject("victim");
        victim.AddComponent<Dying>().Log = m_Log;
        var entry = new SceneObject("entry");
        entry.AddComponent<Entry>().Log = m_Log;
        var obj = new SceneObject("stages");
        var stages = obj.AddComponent<Stages>();
        stages.Log = m_Log;
        // Uses up Start and the routine's first wait, leaving a steady frame to measure.
        host.Step(0.02f);
        m_Log.Clear();

        stages.ToDestroy = victim;
        // The message is posted before the job, yet "job" is expected first: the frame sets the
        // order, not the order of posting.
        host.Engine.DeviceMessages.Post("entry", "OnMessage", "hi");
        host.World.MainThread.Post(() => m_Log.Add("job"));
        host.Step(0.02f);

        // Destroy is called during "update", but "destroy" appears only after "end of frame" and
        // still before "render".
        Assert.Equal(new[]
        {
            "input", "job", "message hi", "fixed", "update", "routine", "late", "end of frame", "destroy", "render",
        }, m_Log);
    }

    [Fact]
    public void A_headless_frame_steps_the_engine_systems_in_their_order_around_the_stages()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        // Checked before the test adds its own systems, which would lengthen the list.
        Assert.Equal([typeof(RenderSystem), typeof(Zantor.Platform.Audio.AudioSystem), typeof(Zantor.Platform.Animation.AnimationSystem),
            typeof(Zantor.Platform.Particles.ParticleSimulation), typeof(Zantor.Platform.UI.UISystem)], engine.Systems.Select(s => s.GetType()));
        Assert.Same(engine.Rendering, engine.GetSystem<RenderSystem>());
        Assert.Same(engine.Audio, engine.GetSystem<Zantor.Platform.Audio.AudioSystem>());
        var hooks = new Hooks(m_Log);
        engine.InputPoll = hooks;
        engine.Renderer = hooks;
        // The failing system goes first, so "b after update" in the expected list proves that a
        // throw doesn't cost later systems their turn.
        engine.AddSystem(new LoggingSystem(m_Log, "a", failsAfterUpdate: true));
        engine.AddSystem(new LoggingSystem(m_Log, "b"));
        new SceneObject("stages").AddComponent<Stages>().Log = m_Log;
        host.Step(0.02f);
        m_Log.Clear();

        using (var log = new LogCapture())
        {
            host.Step(0.02f);
            Assert.Contains(log.Errors, e => e.Contains("LoggingSystem.AfterUpdate") && e.Contains("broken a"));
        }

        Assert.Equal(new[]
        {
            "input", "a after input", "b after input", "fixed", "a before update", "b before update", "update",
            "a after update", "b after update", "routine", "late", "a after late", "b after late", "end of frame",
            "a render", "b render", "render",
        }, m_Log);

        m_Log.Clear();
        // Quit visits the systems in the order they were added, disposal in reverse, and disposal
        // also empties the list.
        host.Quit();
        engine.DisposeSystems();
        Assert.Equal(["a quit", "b quit", "b dispose", "a dispose"], m_Log);
        Assert.Empty(engine.Systems);
    }

    [Fact]
    public void The_first_frame_starts_before_the_fixed_step_and_a_host_makes_its_world_current()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();
        // The host built last is current until the other one steps. The object created after that
        // step therefore lands in the first host's world and runs there.
        Assert.Same(second.World, World.Current);
        first.Step();
        Assert.Same(first.World, World.Current);
        Assert.Same(first.Engine, Engine.Current);

        var obj = new SceneObject("s");
        obj.AddComponent<Stages>().Log = m_Log;
        first.Step(0.02f);
        Assert.Equal(new[] { "start", "fixed", "update", "late" }, m_Log);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it_and_out_again_enables_it()
    {
        var host = new HeadlessHost();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var obj = new SceneObject("obj");
        var b = obj.AddComponent<Dying>();
        b.Log = m_Log;

        // Reparenting takes effect at once, with no step in between, and obj's own active flag is
        // not touched.
        obj.Transform.SetParent(hidden.Transform);
        Assert.False(obj.ActiveInHierarchy);
        Assert.False(b.IsActiveAndEnabled);
        obj.Transform.SetParent(null);
        Assert.True(b.IsActiveAndEnabled);
    }

    [Fact]
    public void Application_facts_come_from_the_options()
    {
        var host = new HeadlessHost(new HostOptions
        {
            Platform = RunningPlatform.WindowsEditor,
            DataPath = "/game/bin/Zantor_Data/",
            IsEditor = true,
            IsDebugBuild = false,
            ScreenWidth = 640,
        });
        var app = host.App;
        Assert.Equal(RunningPlatform.WindowsEditor, app.Platform);
        // Pins the number itself, so renumbering the enum fails here.
        Assert.Equal(7, (int)app.Platform);
        // The trailing slash of the option is dropped before other paths are built on it.
        Assert.Equal("/game/bin/Zantor_Data", app.DataPath);
        Assert.Equal("/game/bin/Zantor_Data/StreamingAssets", app.StreamingAssetsPath);
        Assert.Equal("/game/tempdata", app.PersistentDataPath);
        Assert.True(app.IsEditor);
        Assert.False(app.IsDebugBuild);
        Assert.Equal(640, host.Engine.Screen.Width);
        Assert.False(app.QuitRequested);
    }

    [Fact]
    public void A_headless_screen_takes_a_requested_resolution_at_the_next_frame_and_clamps_settings()
    {
        var host = new HeadlessHost();
        var screen = host.Engine.Screen;
        screen.RequestResolution(800, 480, fullScreen: true);
        // The request only waits here; the step below applies width, height and full screen
        // together and clears the pending value.
        Assert.Equal(1280, screen.Width);
        host.Step();
        Assert.Equal((800, 480, true), (screen.Width, screen.Height, screen.IsFullScreen));
        Assert.Null(screen.PendingResolution);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.RequestResolution(0, 480, false));

        screen.QualityLevel = 9;
        Assert.Equal(ScreenInfo.HighestQuality, screen.QualityLevel);
        screen.Brightness = -1;
        Assert.Equal(0f, screen.Brightness);
    }

    private sealed class Reentrant : Behaviour
    {
        public HeadlessHost Host = null!;
        public int Updates;

        protected override void Update()
        {
            // Counted before the nested step, so the count doesn't depend on how that call ends.
            Updates++;
            Host.Step();
        }
    }

    [Fact]
    public void A_frame_started_inside_a_frame_is_refused_with_a_log_line_and_the_loop_goes_on()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Reentrant>();
        r.Host = host;
        host.StepFrames(3);
        Assert.Equal(3, r.Updates);
        // Refused inner frames don't advance the frame count: three outer frames give three
        // updates and three log lines.
        Assert.Equal(3, host.Clock.FrameCount);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("inside another frame")));
    }
}
