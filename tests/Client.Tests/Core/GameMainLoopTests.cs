/*
 * Checks the frame loop of the running game: which steps run, in what order and stage, and how far
 * a failure reaches. The constructor brings the game into its main loop, and each Game.Frame call
 * then returns the names of the steps that ran. FailAt makes a named step throw, so the tests can
 * see what is skipped, what is logged and how the next frame goes. The last tests follow events
 * and timers across frames, where the order matters: events are delivered first in a frame and
 * timers run last.
 */
using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.Core;

public sealed class GameMainLoopTests : GameTest
{
    /// <summary>
    /// The expected order of one update. ZTTimerManager.DoUpdate is not part of this list because
    /// it runs after the loop, so tests append it where a whole frame is expected.
    /// </summary>
    private static readonly string[] s_mainLoop =
    {
        "ZTEventManager.DoEventUpdate", "LuaNetwork.Update", "ZTNetwork.ProcessMsg", "ZTInputManager.Update",
        "ZTUIManager.Update", "ZTLuaScriptManager.Update", "ZTAssetsManager.Update", "ZTSceneManager.Update",
        "ZTMapManager.Update", "ZTEffectManager.Update", "CharacterManager.Update", "ZTAudioManager.Update",
        "ZTSceneObjectPoolManager.Update", "ZTDownloadManager.Update", "ZTHttpManager.Update", "FrameRateCounter",
    };

    public GameMainLoopTests() => StartGame().RunToMainLoop();

    [Fact]
    public void Each_frame_steps_every_manager_in_order_then_the_timers()
    {
        // First the declared list of steps is compared, then the calls that a real frame made, so
        // a step that is listed but not run, or run out of turn, is noticed.
        Assert.Equal(s_mainLoop, ZTGameStep.CallNames(Game.Game.MainLoop));

        var frame = Game.Frame();

        Assert.Equal(s_mainLoop.Append("ZTTimerManager.DoUpdate"), frame);
    }

    // What each step's own manager visibly does in one call, armed all at once: a step that kept its
    // name but called another manager shows the other manager's effect and misses its own.
    private static readonly (string Step, Action<GameMainLoopTests> Arm, Func<GameMainLoopTests, bool> Done)[] s_effects =
    {
        ("ZTEventManager.DoEventUpdate", _ => ZTEventManager.Instance.PostEvent(1234), _ => ZTEventManager.Instance.PendingCount == 0),
        ("LuaNetwork.Update", _ => LuaNetwork.Instance.SetNetworkHandleType(ZTNetwork.ENetworkHandleType.Connected),
            _ => Probe("handle")),
        ("ZTNetwork.ProcessMsg", _ => ZTNetwork.Instance.ReceiveForTests(new Message(5, 65537, new byte[] { 1 })),
            _ => ZTNetwork.Instance.GetMsgCount() == 0),
        ("ZTLuaScriptManager.Update", _ => ZTLuaScriptManager.Instance.UpdateUnscale = true, _ => Probe("unscaled")),
        ("ZTAssetsManager.Update", _ => { }, _ => ZTMemoryManager.Instance.IsCleaning),
        ("ZTDownloadManager.Update", t => ZTDownloadManager.Instance.AddDownloadFile("http://127.0.0.1:1/x.bin",
            Path.Combine(t.Game.Folder.TempData, "x.bin"), false, (_, _) => { }),
            _ => ZTDownloadManager.Instance.HeadState != ZTDownloadManager.TaskState.WaitForStart),
        ("ZTHttpManager.Update", _ => ZTHttpManager.Instance.Get(1, "http://127.0.0.1:1/", "", "t", (_, _, _) => { }),
            _ => ZTHttpManager.Instance.HeadState != 0),
        ("FrameRateCounter", _ => ZTGame.sFps = true, t => t.Game.Game.FrameCount > 0),
    };

    /// <summary>
    /// Passes only the step names, as the delegates are looked up again in s_effects when the test
    /// runs.
    /// </summary>
    public static TheoryData<string> EffectSteps => new(s_effects.Select(e => e.Step));

    /// <summary>
    /// Needs the script VM running and the global Probe table set, since indexing a missing table
    /// is an error in Lua. It is true once a stub has stored any value under the key.
    /// </summary>
    private static bool Probe(string key) => ZTLuaScriptManager.Instance.VM!.Evaluate($"return Probe.{key} ~= nil")[0] is true;

    [Theory]
    [MemberData(nameof(EffectSteps))]
    public void Each_main_loop_step_calls_its_own_manager_and_no_other(string step)
    {
        // Stubs for the script functions that the steps call; each leaves a mark in Probe. An
        // existing LuaNetwork table is kept and only these two functions are replaced.
        ZTLuaScriptManager.Instance.VM!.DoString("""
            Probe = {}
            LuaNetwork = LuaNetwork or {}
            function LuaNetwork.processHandle(state) Probe.handle = state end
            function LuaNetwork.receive() Probe.received = true end
            TimerManager = { updateUnscale = function() Probe.unscaled = true end }
            """);
        foreach (var effect in s_effects) effect.Arm(this);
        // Past every cool-down of the real-time clocks: the periodic cleanup and the unscaled tick are due.
        Game.Host.PassRealTime(121);
        // If an effect already counted as done here, the check after the step would prove nothing.
        Assert.All(s_effects, e => Assert.False(e.Done(this), e.Step + " before any step ran"));

        // Runs this single step outside a frame, so no other step can produce an effect.
        Find(Game.Game.MainLoop, step).Run(null);

        // Comparing the whole list covers both sides: the step's own effect is there, and none of
        // the other armed ones is.
        Assert.Equal(new[] { step }, s_effects.Where(e => e.Done(this)).Select(e => e.Step));
    }

    /// <summary>
    /// Opens groups one level deep so that a step inside a group is found by name too. Single
    /// throws if the name is missing or occurs twice.
    /// </summary>
    private static ZTGameStep Find(IEnumerable<ZTGameStep> steps, string name) =>
        steps.SelectMany(s => s.IsGroup ? s.Steps : new[] { s }).Single(s => s.Name == name);

    [Fact]
    public void The_late_and_fixed_steps_run_in_their_own_stages()
    {
        // This frame length is enough for one fixed step, so FixedUpdate appears exactly once.
        Game.Frame(0.02f);

        var late = Game.Phases.Where(p => p.Phase == FramePhase.LateUpdate).Select(p => p.Name);
        var fixedSteps = Game.Phases.Where(p => p.Phase == FramePhase.FixedUpdate).Select(p => p.Name);
        Assert.Equal(new[] { "CharacterManager.LateUpdate", "ZTUIManager.LateUpdate", "ZTEffectManager.LateUpdate" }, late);
        Assert.Equal(new[] { "CharacterManager.FixedUpdate" }, fixedSteps);
    }

    [Fact]
    public void A_failing_network_pump_is_logged_as_such_and_the_rest_of_the_frame_runs()
    {
        Game.FailAt("LuaNetwork.Update");

        var frame = Game.Frame();

        // The two network steps fail together: an exception in the first skips the second, but the
        // loop resumes at ZTInputManager.Update and still reaches the timers.
        Assert.DoesNotContain("ZTNetwork.ProcessMsg", frame);
        Assert.Equal(s_mainLoop.SkipWhile(s => s != "ZTInputManager.Update").Append("ZTTimerManager.DoUpdate"),
            frame.SkipWhile(s => s != "ZTInputManager.Update"));
        string error = Assert.Single(Log.Errors);
        Assert.Contains(": ERROR: Client UpdateMsg Exception: System.InvalidOperationException: failure injected at LuaNetwork.Update", error);
    }

    [Fact]
    public void A_failing_manager_skips_the_rest_of_the_frame_and_its_timers_and_the_next_frame_runs_whole()
    {
        Game.FailAt("ZTSceneManager.Update");

        var failed = Game.Frame();
        var next = Game.Frame();

        // The failing step is the last entry of the trace, so neither the managers after it nor
        // the timers ran in that frame.
        Assert.Equal("ZTSceneManager.Update", failed[^1]);
        Assert.Contains(Log.Errors, e => e.Contains(": ERROR: Client Update Exception: System.InvalidOperationException: failure injected at ZTSceneManager.Update"));
        // The injected failure strikes only once, and the next frame starts again from the first
        // step instead of going on where the last one stopped.
        Assert.Equal(s_mainLoop.Append("ZTTimerManager.DoUpdate"), next);
    }

    [Theory]
    [InlineData("CharacterManager.FixedUpdate", "Client FixedUpdate Exception: ")]
    [InlineData("ZTUIManager.LateUpdate", "Client LateUpdate Exception: ")]
    public void The_fixed_and_late_steps_log_their_own_message(string failing, string message)
    {
        Game.FailAt(failing);

        Game.Frame(0.02f);

        string error = Assert.Single(Log.Errors);
        Assert.Contains(message + "System.InvalidOperationException: failure injected at " + failing, error);
        // The logged error includes the stack trace, not just the exception's message.
        Assert.Contains("   at ", error);
    }

    [Fact]
    public void Events_posted_during_the_start_up_arrive_together_in_the_first_main_loop_frame()
    {
        // The constructor has already brought one game to its main loop, so the singletons are
        // reset and a new game started to observe the start-up itself.
        ZTSingletons.ResetAllForTests();
        var heard = new List<int>();
        var game = StartGame();
        ZTEventManager.Instance.PostEvent(3);
        game.Frame();
        ZTEventManager.Instance.PostEvent(4);
        ZTEventManager.Instance.onEvent += e => heard.Add(e.gameEventType);

        game.RunToMainLoop();
        // The listener was in place during the rest of the start-up and heard nothing, so no event
        // pass runs before the main loop. Events 3 and 4 are kept in posting order until then.
        Assert.Empty(heard);
        game.Frame();

        Assert.Equal(new[] { 3, 4 }, heard);
    }

    [Fact]
    public void A_listener_that_throws_is_caught_by_the_frame_and_the_loop_goes_on()
    {
        ZTEventManager.Instance.onEvent += e => throw new InvalidOperationException("listener " + e.gameEventType);
        ZTEventManager.Instance.PostEvent(9);

        var failed = Game.Frame();
        var next = Game.Frame();

        // Event delivery is the first step, so a throwing listener stops the frame there.
        Assert.Equal(new[] { "ZTEventManager.DoEventUpdate" }, failed);
        Assert.Contains(Log.Errors, e => e.Contains("Client Update Exception: System.InvalidOperationException: listener 9"));
        // The next frame is whole, which shows that event 9 was used up and is not delivered to
        // the throwing listener again.
        Assert.Equal(s_mainLoop.Append("ZTTimerManager.DoUpdate"), next);
    }
    [Fact]
    public void Timers_and_events_that_start_each_other_across_frames_keep_their_order_through_a_failure()
    {
        var timers = ZTTimerManager.Instance;
        var events = ZTEventManager.Instance;
        var heard = new List<string>();
        bool failOnce = true;
        // A repeating timer posts an event each period; the listener answers with a one-shot timer,
        // and throws once, after posting, the first time it hears the event.
        int ticker = timers.StartTimer(ZTTimerManager.ETimerChannel.GameLogic, 0.1f, () =>
        {
            heard.Add("tick");
            // The count is taken after "tick" was added, so it tells the posts apart: the first
            // carries 1, and the second, after "tick", "event 1" and "tick", carries 3.
            events.PostEvent(GameEventType.Game_ScreenSizeChanged, (object)heard.Count);
        }, once: false);
        events.onEvent += e =>
        {
            heard.Add("event " + e.paramHostObj);
            // Started before the throw, so the answer must still come although this call of the
            // listener fails.
            timers.StartTimer(ZTTimerManager.ETimerChannel.UI, 0.05f, () => heard.Add("answer"), once: true);
            if (failOnce)
            {
                failOnce = false;
                throw new InvalidOperationException("listener");
            }
        };

        Game.Frame(0.1f);
        // Events go before timers in a frame, so the event that this tick posts can only be heard
        // in the next frame.
        Assert.Equal(new[] { "tick" }, heard);
        // The listener threw: no timer ran this frame, the one-shot it started waits.
        Game.Frame(0.1f);
        Assert.Equal(new[] { "tick", "event 1" }, heard);
        Assert.Single(Log.Errors, e => e.Contains("Client Update Exception: System.InvalidOperationException: listener"));
        Game.Frame(0.1f);
        // Nothing was posted in the failed frame, so no event comes first here. Both timers are
        // due, and the skipped timer run is not made up for by a second tick.
        Assert.Equal(new[] { "tick", "event 1", "tick", "answer" }, heard);
        timers.StopTimer(ticker);
        Game.Frame(0.1f);
        Game.Frame(0.1f);
        // With the ticker stopped, only the event already queued is left: it is heard once, starts
        // one more answer, and no further tick follows.
        Assert.Equal(new[] { "tick", "event 1", "tick", "answer", "event 3", "answer" }, heard);
    }
}
