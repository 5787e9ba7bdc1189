/*
 * Drives the start-up state machine one frame at a time and checks the calls each frame makes,
 * their order and the state it ends in. StartGame builds the game and can take a callback that
 * injects failures or writes files before creation runs. Each game.Frame then advances one step
 * and returns the calls traced in that frame alone, while game.Trace holds those made so far.
 * StartupFrames is the shared script of the first five frames. The other tests break that path
 * with a failing call, a script error or a hidden dialog, and check whether the state holds,
 * retries or moves on.
 */
using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Hosting;
using State = Zantor.Client.Core.ZTGame.GameState;

namespace Zantor.Client.Tests.Core;

public sealed class GameStartupTests : GameTest
{

    [Fact]
    public void Creation_opens_the_logs_and_the_timers_in_order_and_keeps_the_screen_awake()
    {
        var game = StartGame();

        // The whole trace is compared, so an added, dropped or swapped creation step fails here.
        // The log manager opens before PatchInstall.Recover and the timers, which lets a failure
        // in either be logged.
        Assert.Equal(new[]
        {
            "Screen.SleepTimeout", "PlatformHelper.InitPlatformHelper", "ZTLogManager.Init", "PatchInstall.Recover", "ZTTimerManager.Init",
            "ZTInitFileLog.Init", "SceneLoaded.Subscribe",
        }, game.Trace);
        Assert.Same(game.Entry, GameInterface.Instance);
        Assert.Equal(ScreenInfo.NeverSleep, game.Host.Engine.Screen.SleepTimeout);
        Assert.True(game.Entry.SceneObject.SurvivesSceneChange);
        Assert.True(ZTTimerManager.Instance.IsInitialised);
        Assert.True(ZTInitFileLog.Instance.IsOpen);
        string log = Assert.Single(Directory.GetFiles(game.Folder.TempData, "zantorx*.log"));
        // Flushing first puts any buffered lines on disk before the file is read back.
        ZTLogManager.Instance.FileLog!.Flush();
        Assert.EndsWith(": INFO: LogInit!", File.ReadLines(log).First());
    }

    [Fact]
    public void A_failure_during_creation_skips_the_rest_and_the_frames_still_run()
    {
        var game = StartGame(g => g.FailAt("ZTTimerManager.Init"));

        // A call is traced before its injected failure is thrown, so the failing step is the last
        // entry and ZTInitFileLog.Init, which would come later, is not reached.
        Assert.Equal("ZTTimerManager.Init", game.Trace[^1]);
        Assert.Contains(Log.Errors, e => e.Contains(": ERROR: Game Awake Exception: System.InvalidOperationException: failure injected at ZTTimerManager.Init"));
        Assert.False(ZTInitFileLog.Instance.IsOpen);

        game.Frame();
        Assert.Equal(State.State_InitSDK, game.Game.State);
    }

    /// <summary>
    /// A row pairs the state a frame ends in with the calls made during that frame, so the calls
    /// beside State_InitLoad run in the frame that begins in State_InitSDK. Row order is frame
    /// order, and both tests that use the table step one frame per row.
    /// </summary>
    public static TheoryData<State, string[]> StartupFrames => new()
    {
        { State.State_InitSDK, new[] { "PlatformHelper.CheckUpdate" } },
        { State.State_InitLoad, new[]
        {
            "PlatformHelper.InitSDK", "PlatformHelper.EnterEngine", "ZTInputManager.Init", "ZTCameraManager.Init",
            "ZTAssetsManager.PreInit", "ZTUIManager.PreInit", "ZTUIManager.Update", "ZTAssetsManager.Update",
        } },
        { State.State_Update, new[]
        {
            "ZTUIManager.BeginEventSystem", "ZTUIManager.Update", "ZTAssetsManager.Update", "ZTAssetsManager.IsIdle",
            "ZTUIAutoUpdate.SetShow",
        } },
        { State.State_Start, new[]
        {
            "ZTUIAutoUpdate.IsShow", "ZTAutoUpdate.CheckUpdated", "ZTInitFileLog.End", "ZTEffectManager.Init",
            "ZTSceneManager.Init", "ZTAssetsManager.Init", "CharacterManager.Init", "ZTLuaScriptManager.Init",
            "ZTUIManager.Update", "ZTAssetsManager.Update",
        } },
        { State.State_Game, new[]
        {
            "ZTUIManager.Update", "ZTAssetsManager.Update", "ZTUIManager.ResourcePrepared",
            "ZTSceneObjectPoolManager.Init", "ZTUIManager.InitAllUIDlgs", "ZTLuaScriptManager.Start",
        } },
    };

    [Fact]
    public void The_state_machine_advances_one_state_per_frame_with_each_states_calls_in_order()
    {
        var game = StartGame();

        foreach (var row in StartupFrames)
        {
            var (state, calls) = ((State)row[0], (string[])row[1]);
            var frame = game.Frame();
            Assert.Equal(state, game.Game.State);
            // The timers run after the state's own calls in each of these frames, so their call is
            // appended here and not repeated in the table.
            Assert.Equal(calls.Append("ZTTimerManager.DoUpdate"), frame);
        }
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Each_start_up_state_leaves_what_its_own_calls_do()
    {
        var game = StartGame();
        // The instance is taken before the first frame, while its VM is still null; Seen reads VM
        // and IsInit afresh at each call, so later changes show.
        var lua = ZTLuaScriptManager.Instance;
        (bool Shown, bool InitLogOpen, bool HasVM, bool ScriptsStarted) Seen() =>
            (ZTUIAutoUpdate.Instance.IsShow(), ZTInitFileLog.Instance.IsOpen, lua.VM != null, lua.IsInit);

        // ToArray makes the lazy query run here, giving one frame per row with the flags read
        // straight after it. The contents of the rows are not used, only their number.
        var seen = StartupFrames.Select(_ =>
        {
            game.Frame();
            return Seen();
        }).ToArray();

        Assert.Equal(new[]
        {
            (false, true, false, false),
            (false, true, false, false),
            // The update dialog is made in this frame; its component starts, and the dialog shows, in the next.
            (false, true, false, false),
            (true, false, true, false),
            (true, false, true, true),
        }, seen);
    }

    [Fact]
    public void The_first_state_waits_until_the_platform_allows_the_update_check()
    {
        var game = StartGame();
        // The failure covers two calls, so frames 1 and 2 each log an error and stay in
        // State_Init, and frame 3 gets through.
        game.FailAt("PlatformHelper.CheckUpdate", times: 2);

        game.Frame();
        game.Frame();
        Assert.Equal(State.State_Init, game.Game.State);
        Assert.Equal(2, Log.Errors.Count(e => e.Contains("Client Update Exception: ")));

        game.Frame();
        Assert.Equal(State.State_InitSDK, game.Game.State);
    }

    [Fact]
    public void A_failing_delayed_start_stays_in_its_state_and_runs_again_whole_in_the_next_frame()
    {
        var game = StartGame(g => g.FailAt("ZTLuaScriptManager.Start"));
        // Four frames lead to State_Start; the fifth runs the delayed start, whose last call
        // fails.
        for (int i = 0; i < 4; i++) game.Frame();
        Assert.Equal(State.State_Start, game.Game.State);

        var failed = game.Frame();
        Assert.Equal(State.State_Start, game.Game.State);
        Assert.Equal("ZTLuaScriptManager.Start", failed[^1]);
        Assert.Contains(Log.Errors, e => e.Contains("Client Update Exception: System.InvalidOperationException: failure injected at ZTLuaScriptManager.Start"));

        var again = game.Frame();
        Assert.Equal(State.State_Game, game.Game.State);
        // The retry repeats the two steps before the failed one as well, so both must bear a
        // second run. SkipWhile drops the ordinary update calls that come before them.
        Assert.Equal(new[] { "ZTSceneObjectPoolManager.Init", "ZTUIManager.InitAllUIDlgs", "ZTLuaScriptManager.Start" },
            again.SkipWhile(s => s != "ZTSceneObjectPoolManager.Init").Take(3));
    }

    [Fact]
    public void A_script_error_in_GameClient_init_is_logged_and_the_scripts_start_in_the_next_frame()
    {
        // The global Runs survives the failed start, so the second run of the chunk makes it 2 and
        // init no longer raises. The {0} in the message shows that script error text is not
        // treated as a format string.
        var game = StartGame(g => g.Folder.Write("pruxconfig/lua/gameclient.lua", """
            Runs = (Runs or 0) + 1
            GameClient = {}
            function GameClient.init() if Runs == 1 then error("not ready {0}") end end
            function GameClient.update() Ticks = (Ticks or 0) + 1 end
            """));
        for (int i = 0; i < 5; i++) game.Frame();
        Assert.Equal(State.State_Start, game.Game.State);
        Assert.False(ZTLuaScriptManager.Instance.IsInit);
        Assert.Single(Log.Errors, e => e.Contains("Client Update Exception: ") && e.Contains("not ready {0}"));

        game.Frame();
        game.Frame(0.05f);

        Assert.Equal(State.State_Game, game.Game.State);
        Assert.True(ZTLuaScriptManager.Instance.IsInit);
        // Runs is 2 after one failed and one good start. Ticks is 1 because the frame that starts
        // the scripts does not call update; only the 0.05 s frame after it does.
        Assert.Equal(new object?[] { 2L, 1L }, ZTLuaScriptManager.Instance.VM!.Evaluate("return Runs, Ticks"));
        Assert.Single(Log.Errors);
    }

    /// <summary>
    /// In both cases the state has already changed when the call fails, so the next frame carries
    /// on from the new state and the call is lost, unlike the delayed start, which changes state
    /// last and is retried.
    /// </summary>
    [Theory]
    [InlineData("ZTEffectManager.Init", State.State_Start)]
    [InlineData("ZTUIAutoUpdate.SetShow", State.State_Update)]
    public void Work_after_a_state_change_is_not_repeated_when_it_fails(string failing, State reached)
    {
        var game = StartGame(g => g.FailAt(failing));
        var seen = new List<string>();
        for (int i = 0; i < 6; i++) seen.AddRange(game.Frame());

        Assert.Single(seen, s => s == failing);
        // The comparison relies on the enum values rising in start-up order.
        Assert.True(game.Game.State >= reached);
        Assert.Single(Log.Errors, e => e.Contains("Client Update Exception: System.InvalidOperationException: failure injected at " + failing));
    }

    [Fact]
    public void While_the_update_dialog_is_hidden_the_update_is_not_checked_and_the_state_holds()
    {
        var game = StartGame();
        for (int i = 0; i < 3; i++) game.Frame();
        Assert.Equal(State.State_Update, game.Game.State);
        ZTUIAutoUpdate.Instance.SetShow(false);

        var frame = game.Frame();
        game.Frame();

        Assert.Equal(State.State_Update, game.Game.State);
        // A hidden dialog cuts the frame short: neither ZTAutoUpdate.CheckUpdated nor the UI and
        // asset updates run, but the timers do.
        Assert.Equal(new[] { "ZTUIAutoUpdate.IsShow", "ZTTimerManager.DoUpdate" }, frame);

        ZTUIAutoUpdate.Instance.SetShow(true);
        game.Frame();
        Assert.Equal(State.State_Start, game.Game.State);
    }

    [Fact]
    public void A_failure_in_a_state_skips_that_frames_timers()
    {
        var game = StartGame();
        int fired = 0;
        ZTTimerManager.Instance.StartTimer(ZTTimerManager.ETimerChannel.GameLogic, 0.01f, () => fired++, once: false);
        // CheckUpdate throws before the timers are reached, so a timer due in the first frame does
        // not fire; the second frame fires it once.
        game.FailAt("PlatformHelper.CheckUpdate");

        game.Frame(0.01f);
        Assert.Equal(0, fired);

        game.Frame(0.01f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Timers_advance_in_every_state_by_the_scaled_frame_delta()
    {
        var game = StartGame();
        game.Host.Clock.TimeScale = 0.5f;
        int fired = 0;
        ZTTimerManager.Instance.StartTimer(ZTTimerManager.ETimerChannel.UI, 0.05f, () => fired++, once: false);

        // A 0.1 s frame at a scale of 0.5 advances the timers by 0.05 s, one full interval, so
        // eight frames fire eight times. Five of them cover start-up and three run in State_Game.
        for (int i = 0; i < 8; i++) game.Frame(0.1f);

        Assert.Equal(8, fired);
        Assert.Equal(State.State_Game, game.Game.State);
    }
}
