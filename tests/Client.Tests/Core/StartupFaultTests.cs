/*
 * Drives a whole game through its start-up states, one Frame call at a time, with a scripted
 * bridge, a broken entry script or an injected failure in the way, and checks the state, the log
 * and the script environment as it goes. StartGame applies its callback before the game awakes, so
 * what the callback changes is in place from the first step. Frame returns the names of the calls
 * made in that frame, in order. The platform bridge and the console output are static, so a test
 * swaps them before the frames that depend on them.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Diagnostics;
using State = Zantor.Client.Core.ZTGame.GameState;

namespace Zantor.Client.Tests.Core;

/// <summary>The start-up walked frame by frame with a fault in the middle: what is logged, where the
/// state machine waits, and what the scripts get once it goes on.</summary>
public sealed class StartupFaultTests : GameTest
{
    /// <summary>
    /// A held check is a wait and not an error. With two refusals queued, frames 1 and 2 stay in
    /// State_Init; frame 3 finds the queue empty, passes and reaches State_InitSDK.
    /// </summary>
    [Fact]
    public void The_first_state_waits_silently_while_the_platform_holds_the_update_check_back()
    {
        var game = StartGame();
        var bridge = new ScriptedDesktopBridge();
        bridge.CheckUpdateAnswers.Enqueue(false);
        bridge.CheckUpdateAnswers.Enqueue(false);
        PlatformHelper.UseForTests(bridge);
        // Taken after StartGame, so lines logged while the game awakes do not count.
        int before = Log.Lines.Count;

        var held = game.Frame();
        Assert.Equal(State.State_Init, game.Game.State);
        Assert.Equal(new[] { "PlatformHelper.CheckUpdate", "ZTTimerManager.DoUpdate" }, held);
        game.Frame();
        Assert.Equal(State.State_Init, game.Game.State);
        game.Frame();
        Assert.Equal(State.State_InitSDK, game.Game.State);
        Assert.Equal(before, Log.Lines.Count);
    }

    [Fact]
    public void A_script_environment_that_fails_half_built_is_built_again_whole_before_the_scripts_run()
    {
        // LibraryThere records whether a host function is already registered while the entry
        // script runs, and the printed line shows how often the script ran.
        var game = StartGame(g => g.Folder.Write("pruxconfig/lua/gameclient.lua", GameHarness.GameClientScript + "\n" + """
            print("hello from the scripts")
            LibraryThere = type(CS_SendMessage)
            """));
        // The script library's path roots ask the bridge while the environment is being built.
        var bridge = new ScriptedDesktopBridge();
        PlatformHelper.UseForTests(bridge);
        for (int i = 0; i < 3; i++) game.Frame();
        Assert.Equal(State.State_Update, game.Game.State);

        // Set after the first three frames, because the bridge has to answer normally until
        // State_Update is reached.
        bridge.StreamPathFailures = 2;
        var states = new List<State>();
        for (int i = 0; i < 3; i++)
        {
            game.Frame();
            states.Add(game.Game.State);
        }

        // Client start fails after its state change; the delayed start then fails once more and goes on.
        Assert.Equal(new[] { State.State_Start, State.State_Start, State.State_Game }, states);
        Assert.Equal(2, Log.Errors.Count(e => e.Contains("Client Update Exception: System.InvalidOperationException: the device did not answer")));
        Assert.True(ZTLuaScriptManager.Instance.IsInit);
        // Scripts run in an environment without its library would have stored "nil" here.
        Assert.Equal("function", ZTLuaScriptManager.Instance.VM!.Evaluate("return LibraryThere")[0]);
        // One line after three attempts: the two failed ones did not get as far as the scripts.
        Assert.Single(Log.Lines, l => l.EndsWith(": INFO: LUA: hello from the scripts"));
    }

    /// <summary>
    /// Three ways to fail: the file is missing, it raises while it runs, or it runs but leaves
    /// GameClient.init undefined.
    /// </summary>
    [Theory]
    [InlineData(null, "Client Update Exception: Zantor.Platform.Lua.LuaScriptException: cannot open gameclient.lua")]
    [InlineData("error('content not there yet')", "Client Update Exception: Zantor.Platform.Lua.LuaScriptException: gameclient.lua:1: content not there yet")]
    [InlineData("GameClient = {}", "Client Update Exception: Zantor.Platform.Lua.LuaScriptException: GameClient.init is not defined by gameclient.lua")]
    public void An_entry_script_that_cannot_start_holds_the_delayed_start_each_frame_until_it_can(string? script, string error)
    {
        var game = StartGame(g =>
        {
            string path = Path.Combine(g.Folder.Root, "pruxconfig", "lua", "gameclient.lua");
            if (script == null) File.Delete(path);
            else File.WriteAllText(path, script);
        });
        // Four frames reach State_Start without an attempt to run the scripts, so the three errors
        // counted below come from the three frames of the loop.
        for (int i = 0; i < 4; i++) game.Frame();
        Assert.Equal(State.State_Start, game.Game.State);

        for (int i = 0; i < 3; i++)
        {
            var frame = game.Frame();
            Assert.Equal(State.State_Start, game.Game.State);
            Assert.Equal("ZTLuaScriptManager.Start", frame[^1]);
        }
        // Pause and SDK events that arrive during the wait must not try the start again; the exact
        // count of three would show it.
        game.Game.OnApplicationPause(true);
        game.Game.OnEventFromSdk("login;ok");

        Assert.Equal(3, Log.Errors.Count(e => e.Contains(error)));
        if (script == null) Assert.Equal(3, Log.Errors.Count(e => e.Contains("LoadLuaFile: gameclient.lua Failed! no such file: ")));
        Assert.False(ZTLuaScriptManager.Instance.IsInit);

        // The entry script is now usable. Inits counts its runs inside the environment that
        // survives, so 1 rules out a second run there.
        game.Folder.Write("pruxconfig/lua/gameclient.lua", GameHarness.GameClientScript + "\nInits = (Inits or 0) + 1\n");
        int errors = Log.Errors.Count();
        game.Frame();
        game.Frame();

        Assert.Equal(State.State_Game, game.Game.State);
        Assert.Equal(1L, ZTLuaScriptManager.Instance.VM!.Evaluate("return Inits")[0]);
        Assert.Equal(errors, Log.Errors.Count());
    }

    /// <summary>
    /// Three error lines are expected: one from the awakening, where the injected failure strikes,
    /// and one for each of the two frames, which meet the null bridge.
    /// </summary>
    [Fact]
    public void A_platform_bridge_that_fails_before_logging_opens_is_reported_on_the_console_and_the_start_up_waits()
    {
        var console = new StringWriter();
        var before = PlatformConsole.Output;
        // The output is shared by the whole process, so the finally block restores it even when an
        // assertion fails.
        PlatformConsole.Output = console;
        try
        {
            var game = StartGame(g =>
            {
                ZTLogManager.Instance.Release();
                PlatformHelper.UseForTests(null!);
                g.FailAt("PlatformHelper.InitPlatformHelper");
            });
            game.Frame();
            game.Frame();

            Assert.Equal(State.State_Init, game.Game.State);
            Assert.Empty(ZTLogManager.Instance.Logs);
            // The filter drops lines of other levels and continuation lines such as stack traces.
            string[] lines = console.ToString().Split(Environment.NewLine).Where(l => l.Contains(": ERROR: ")).ToArray();
            Assert.Equal(3, lines.Length);
            Assert.Contains(": ERROR: Game Awake Exception: System.InvalidOperationException: failure injected at PlatformHelper.InitPlatformHelper", lines[0]);
            Assert.All(lines.Skip(1), l => Assert.Contains(": ERROR: Client Update Exception: System.NullReferenceException", l));
        }
        finally
        {
            PlatformConsole.Output = before;
        }
    }
}
