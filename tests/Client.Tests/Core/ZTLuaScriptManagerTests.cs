/*
 * Takes ZTLuaScriptManager through its life with real Lua scripts: Init builds the environment,
 * Start runs gameclient.lua and GameClient.init, Update ticks the scripts, and OnApplicationQuit
 * closes the VM for good. IsInit turns true when Start succeeds; before that and after quitting,
 * calls from the host are dropped. StartWith brings a test to the started state, Frame moves the
 * clock and updates, and Eval reads values back from the scripts. Errors take two ways: Start and
 * CallLuaFunction throw them, Update and CallLuaScript log them.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;

namespace Zantor.Client.Tests.Core;

public sealed class ZTLuaScriptManagerTests : LuaHostTest
{
    /// <summary>
    /// Keeps the argument of each call, so a test can check both how often a tick came and what it
    /// was given. The empty init is needed because Start fails without one.
    /// </summary>
    private const string CountingUpdate = """
        Calls = {}
        Unscaled = {}
        GameClient = {}
        function GameClient.init() end
        function GameClient.update(t) Calls[#Calls + 1] = t end
        TimerManager = {}
        function TimerManager.updateUnscale(d) Unscaled[#Unscaled + 1] = d end
        """;

    private long Count(string table) => (long)Eval("#" + table)!;

    /// <summary>
    /// The level is ERROR when the text contains "ERR" in capitals; "error" and "Err" stay INFO.
    /// Braces must come through as they are, so the text may not serve as a format string. The last
    /// case shows that print looks up the global tostring when it is called.
    /// </summary>
    [Theory]
    [InlineData("print(1, nil, 'a')", "INFO: LUA: 1\tnil\ta")]
    [InlineData("print()", "INFO: LUA: ")]
    [InlineData("print('an ERROR here')", "ERROR: LUA: an ERROR here")]
    [InlineData("print('an error here')", "INFO: LUA: an error here")]
    [InlineData("print('xERRx')", "ERROR: LUA: xERRx")]
    [InlineData("print('Err')", "INFO: LUA: Err")]
    [InlineData("print('{0} {1')", "INFO: LUA: {0} {1")]
    [InlineData("print(setmetatable({}, { __tostring = function() return 'custom' end }), 2.5, true)", "INFO: LUA: custom\t2.5\ttrue")]
    [InlineData("local t = tostring tostring = function(v) return '<' .. t(v) .. '>' end print(1, 'x')", "INFO: LUA: <1>\t<x>")]
    public void PrintJoinsWithTabsAndPicksTheLevel(string call, string line)
    {
        StartWith();

        VM.DoString(call);

        Assert.EndsWith(line, Log.Lines.Last());
    }

    /// <summary>
    /// The folder is written to the console and kept out of the log. It is also handed to the VM
    /// unnormalised, with the "/../../" still in it.
    /// </summary>
    [Fact]
    public void InitNamesTheLuaFolderOnTheConsoleAndGivesItToTheBindingLayer()
    {
        var console = new StringWriter();
        var before = Zantor.Platform.Diagnostics.PlatformConsole.Output;
        Zantor.Platform.Diagnostics.PlatformConsole.Output = console;
        try
        {
            Lua.Init();
        }
        finally
        {
            Zantor.Platform.Diagnostics.PlatformConsole.Output = before;
        }

        string folder = Folder.DataPath + "/../../pruxconfig/lua/";
        Assert.Contains("lua Dir  :  " + folder + Environment.NewLine, console.ToString());
        Assert.Equal(folder, VM.LuaRoot);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("lua Dir"));
    }

    /// <summary>
    /// select("#", ...) counts nil arguments as well, so Args.n checks the number passed even if
    /// one of them were nil.
    /// </summary>
    [Fact]
    public void InitReceivesThePlatformAndThePaths()
    {
        StartWith("""
            GameClient = {}
            function GameClient.init(...) Args = { n = select("#", ...), ... } end
            """);
        var helper = PlatformHelper.Instance;

        Assert.Equal(new object?[] { 6L, 1L, helper.GetWritablePath(""), helper.GetPath(""), helper.GetUpdatePath(""),
            helper.GetStreamAssetsPath(""), helper.IsDebugBuild() },
            EvalAll("Args.n, Args[1], Args[2], Args[3], Args[4], Args[5], Args[6]"));
    }

    /// <summary>
    /// Of these inputs 7, 8 and 11 have an id of their own; the others, 0 among them, share 1.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(9, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 4)]
    [InlineData(0, 1)]
    public void PlatformIdFollowsTheRunningPlatform(int running, int id)
    {
        Assert.Equal(id, ZTLuaScriptManager.PlatformId(running));
    }

    /// <summary>
    /// One frame of 0.0167 s stays below the cooldown of 0.03 and two make 0.0333, so 12 frames
    /// give 6 calls.
    /// </summary>
    [Fact]
    public void UpdateRunsEverySecondFrameAtSixtyFramesPerSecond()
    {
        StartWith(CountingUpdate);

        for (int i = 0; i < 12; i++) Frame(1f / 60f);

        Assert.Equal(6, Count("Calls"));
    }

    [Fact]
    public void UpdateNeedsMoreThanTheCooldown()
    {
        StartWith(CountingUpdate);

        // 0.03 exactly (as float sums go, 0.0299988...) does not pass; a little more does.
        Frame(0.015f);
        Frame(0.015f);
        Assert.Equal(0, Count("Calls"));
        Frame(0.001f);
        Assert.Equal(1, Count("Calls"));
    }

    /// <summary>
    /// The script gets the total game time and not the length of the frame.
    /// </summary>
    [Fact]
    public void UpdatePassesGameTime()
    {
        StartWith(CountingUpdate);

        Frame(0.05f);

        Assert.Equal((double)Host.Clock.Time, (double)Eval("Calls[1]")!, 6);
    }

    /// <summary>
    /// With a time scale of 0 the game time stands still and the cooldown of the normal update
    /// cannot run out. The unscaled tick goes by real time and comes in each of the ten frames.
    /// </summary>
    [Fact]
    public void TimeScaleZeroStopsTheUpdateButNotTheUnscaledTick()
    {
        StartWith(CountingUpdate);
        Lua.UpdateUnscale = true;
        Host.Clock.TimeScale = 0;

        for (int i = 0; i < 10; i++) Frame(0.05f);

        Assert.Equal(0, Count("Calls"));
        Assert.Equal(10, Count("Unscaled"));
        Assert.Equal(0.05, (double)Eval("Unscaled[2]")!, 4);
    }

    /// <summary>
    /// The second before enabling is not counted. The unscaled tick has to pass the cooldown as
    /// well: 0.02 is too little, and the next frame delivers both together as 0.04.
    /// </summary>
    [Fact]
    public void UnscaledTickMeasuresFromWhenItWasEnabled()
    {
        StartWith(CountingUpdate);
        Frame(1f);

        Lua.UpdateUnscale = true;
        Frame(0.02f);
        Frame(0.02f);

        Assert.Equal(1, Count("Unscaled"));
        Assert.Equal(0.04, (double)Eval("Unscaled[1]")!, 4);
    }

    /// <summary>
    /// Real time passed is 5 - 1/3 outside the frame plus 1/3 in it, so the second tick gets the
    /// full 5.0. CS_GetTime agrees with the sum: 0.05 + 5.0 + 0.05 = 5.1.
    /// </summary>
    [Fact]
    public void The_unscaled_tick_catches_up_a_hitch_that_the_frame_clock_clamps()
    {
        StartWith(CountingUpdate);
        Lua.UpdateUnscale = true;
        Frame(0.05f);

        // A five-second stall: the window hands the frame only a clamped third of a second.
        Host.PassRealTime(5 - 1f / 3f);
        Frame(1f / 3f);
        Frame(0.05f);

        Assert.Equal(3, Count("Unscaled"));
        Assert.Equal(5.0, Convert.ToDouble(Eval("Unscaled[2]")), 3);
        Assert.Equal(0.05, Convert.ToDouble(Eval("Unscaled[3]")), 3);
        Assert.Equal(5.1, Convert.ToDouble(Eval("CS_GetTime()")), 3);
    }

    /// <summary>
    /// A failed update does not restart the cooldown. The second frame adds just 0.001, which would
    /// not pass if the time had been reset, yet Calls reaches 2. The "{0}" checks that the message
    /// is logged without being formatted.
    /// </summary>
    [Fact]
    public void UpdateErrorIsLoggedAndRetriedNextFrame()
    {
        StartWith("""
            Calls = 0
            GameClient = {}
            function GameClient.init() end
            function GameClient.update(t) Calls = Calls + 1 if Calls == 1 then error("tick {0} broke") end end
            """);

        Frame(0.05f);
        Frame(0.001f);

        var error = Assert.Single(Log.Errors);
        Assert.Contains("Host Update Error: ", error);
        Assert.Contains("tick {0} broke", error);
        Assert.Contains("stack traceback:", error);
        Assert.Equal(2L, Eval("Calls"));
    }

    /// <summary>
    /// The two ticks are guarded separately: an error in GameClient.update is logged, and the
    /// unscaled tick of the same frame still follows.
    /// </summary>
    [Fact]
    public void UnscaledTickRunsEvenWhenTheUpdateFailed()
    {
        StartWith("""
            Unscaled = 0
            GameClient = {}
            function GameClient.init() end
            function GameClient.update() error("always") end
            TimerManager = { updateUnscale = function() Unscaled = Unscaled + 1 end }
            """);
        Lua.UpdateUnscale = true;

        Frame(0.05f);

        Assert.Equal(1L, Eval("Unscaled"));
        Assert.Contains("Host Update Error: ", Assert.Single(Log.Errors));
    }

    /// <summary>
    /// A failed Start throws to its caller and leaves IsInit false, so GetLuaFunction gives null
    /// even for print. The next Start reads gameclient.lua again and picks up the new content
    /// without another Init.
    /// </summary>
    [Fact]
    public void StartErrorLeavesTheHostUninitialisedAndStartCanRunAgain()
    {
        WriteScript("gameclient.lua", "GameClient = {} function GameClient.init() error('not yet') end");
        Lua.Init();

        var e = Assert.Throws<LuaScriptException>(() => Lua.Start());

        Assert.Contains("not yet", e.Message);
        Assert.False(Lua.IsInit);
        Assert.Null(Lua.GetLuaFunction("print"));

        WriteScript("gameclient.lua", "GameClient = {} function GameClient.init() Started = true end");
        Lua.Start();

        Assert.True(Lua.IsInit);
        Assert.Equal(true, Eval("Started"));
    }

    /// <summary>
    /// Kind is taken inside init, so it shows that the host functions were registered before the
    /// script ran.
    /// </summary>
    [Fact]
    public void StartWhoseInitWasSkippedBuildsTheEnvironmentFirst()
    {
        WriteScript("gameclient.lua", "GameClient = { init = function() Kind = type(CS_Int64Add) end }");

        Lua.Start();

        Assert.True(Lua.IsInit);
        Assert.Equal("function", Eval("Kind"));
    }

    [Fact]
    public void MissingInitIsAnError()
    {
        WriteScript("gameclient.lua", "GameClient = {}");
        Lua.Init();

        Assert.Throws<LuaScriptException>(() => Lua.Start());
        Assert.False(Lua.IsInit);
    }

    /// <summary>
    /// The VM exists after Init, and Hit is defined straight in it, so the calls would have
    /// something to reach. What holds them back is that Start has not run.
    /// </summary>
    [Fact]
    public void CallsBeforeStartAreRefusedSilently()
    {
        WriteScript("gameclient.lua", "GameClient = {} function GameClient.init() end function Hit() Hits = (Hits or 0) + 1 end");
        Lua.Init();
        VM.DoString("function Hit() Hits = 1 end");

        Lua.CallLuaFunction("Hit");
        Lua.CallLuaScript("Hits = 5");
        Frame(1f);

        Assert.Null(Eval("Hits"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("LUA:"));
    }

    /// <summary>
    /// After quitting there is no VM, so each entry point has to return early instead of using it.
    /// An error in the log would mean that the script text had run.
    /// </summary>
    [Fact]
    public void CallsAfterQuitAreRefusedSilently()
    {
        StartWith();
        Lua.OnApplicationQuit();

        Lua.CallLuaFunction("Anything", 1);
        Lua.CallLuaScript("error('x')");
        Lua.Update();

        Assert.Null(Lua.VM);
        Assert.Null(Lua.GetLuaFunction("print"));
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Quitting holds whether or not Start had run before. The later Init and Start must not build
    /// a new VM, so the number of "started" lines stays at 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuitIsFinalAndAStartAfterItRunsNoScript(bool startedBefore)
    {
        WriteScript("gameclient.lua", "GameClient = { init = function() print('started') end }");
        Lua.Init();
        if (startedBefore) Lua.Start();
        Lua.OnApplicationQuit();
        int startedLines = Log.Lines.Count(l => l.EndsWith("LUA: started"));

        Lua.Init();
        Lua.Start();
        Frame(1f);

        Assert.Null(Lua.VM);
        Assert.False(Lua.IsInit);
        Assert.Equal(startedBefore ? 1 : 0, startedLines);
        Assert.Equal(startedLines, Log.Lines.Count(l => l.EndsWith("LUA: started")));
    }

    /// <summary>
    /// Got is replaced by the second call, so the values checked are those of CallLuaFunctionWith.
    /// A double with a whole value, 4.0, arrives as the integer 4, and the null in the middle keeps
    /// its place, giving a count of 7.
    /// </summary>
    [Fact]
    public void CallReachesTheFunctionWithItsArguments()
    {
        StartWith("Game = {} function Game.take(...) Got = { n = select('#', ...), ... } end");

        Lua.CallLuaFunction("Game.take", 3, 2.5f, "x");
        Lua.CallLuaFunctionWith("Game.take", 1u, true, "s", 4.0, -2, null, 7);

        Assert.Equal(new object?[] { 7L, 1L, true, "s", 4L, -2L, null, 7L }, EvalAll("Got.n, Got[1], Got[2], Got[3], Got[4], Got[5], Got[6], Got[7]"));
    }

    /// <summary>
    /// Frames 1 to 3 each call Inner once and yield. Frame 4 leaves the loop and calls Failing,
    /// whose error travels through the C# callback back into the script's pcall, so nothing is
    /// logged. The endless loop keeps the coroutine alive for frames 5 and 6, since resuming a
    /// finished one would raise. The empty stack at the end shows that the nested calls left no
    /// values on the main state.
    /// </summary>
    [Fact]
    public void AFrameworkCallbackCalledFromACoroutineMayCallBackIntoTheScriptsAcrossFrames()
    {
        StartWith("""
            Seen = {}
            function Inner(x) Seen[#Seen + 1] = x end
            function Failing() error("inner {0} broke") end
            local co = coroutine.wrap(function()
              for i = 1, 3 do
                CS_CallBack("Inner", i)
                coroutine.yield()
              end
              Ok, Err = pcall(CS_CallBack, "Failing", 0)
              while true do coroutine.yield() end
            end)
            function GameClient.update() co() end
            """);
        VM.RegisterFunction("CS_CallBack", L =>
        {
            Lua.CallLuaFunction(L.ToString(1)!, L.ToInt(2));
            return 0;
        });

        for (int i = 0; i < 6; i++) Frame(0.05f);

        Assert.Equal(new object?[] { 3L, 1L, 3L, false }, EvalAll("#Seen, Seen[1], Seen[3], Ok"));
        Assert.Contains("inner {0} broke", (string)Eval("Err")!);
        Assert.Empty(Log.Errors);
        Assert.Equal(0, VM.State.Top);
    }

    /// <summary>
    /// Unlike script text passed to CallLuaScript, a failing function call is not logged and
    /// swallowed but thrown to the C# caller.
    /// </summary>
    [Fact]
    public void CallErrorReachesTheCaller()
    {
        StartWith("function Fails() error('from script') end");

        var e = Assert.Throws<LuaScriptException>(() => Lua.CallLuaFunction("Fails"));

        Assert.Contains("from script", e.Message);
    }

    /// <summary>
    /// GetLuaFunction answers an unknown name with the print function, so the arguments of the call
    /// end up in the log. GetDefinedLuaFunction returns null instead and suits callers that must
    /// not print.
    /// </summary>
    [Fact]
    public void MissingCallbackFallsBackToPrint()
    {
        StartWith();

        Lua.CallLuaFunction("UIManager.onFingerDown", 1, "two");

        Assert.EndsWith("INFO: LUA: 1\ttwo", Log.Lines.Last());
        Assert.True(Lua.IsPrintFallback(Lua.GetLuaFunction("UIManager.onFingerDown")));
        Assert.Null(Lua.GetDefinedLuaFunction("UIManager.onFingerDown"));
    }

    /// <summary>
    /// Event text can carry a login token, so a missing handler must not lead to the print
    /// fallback. The log gets the length, here 27 characters, and not the content.
    /// </summary>
    [Fact]
    public void AnSdkEventReachesItsScriptFunctionAndIsNeverPrintedWhenThereIsNone()
    {
        StartWith();
        ZTGame.Instance.OnEventFromSdk("onLoginSuccess;token=s3cret");

        Assert.DoesNotContain(Log.Lines, l => l.Contains("s3cret"));
        Assert.Contains(Log.Lines, l => l.Contains("GameManager.onEventFromSdk is not defined: an SDK event of 27 characters is dropped"));

        VM.DoString("GameManager = { onEventFromSdk = function(c) Heard = c end }");
        ZTGame.Instance.OnEventFromSdk("onLoginSuccess;token=s3cret");
        Assert.Equal("onLoginSuccess;token=s3cret", Eval("Heard"));
    }

    /// <summary>
    /// The print fallback is not kept under the name, so a function defined after a failed lookup
    /// is found by the next call.
    /// </summary>
    [Fact]
    public void CallbackDefinedLaterWorksFromTheFirstCallAfter()
    {
        StartWith();
        Lua.CallLuaFunction("Later.hit");

        VM.DoString("Later = { hit = function() Hit = true end }");
        Lua.CallLuaFunction("Later.hit");

        Assert.Equal(true, Eval("Hit"));
    }

    /// <summary>
    /// Once found, a function is kept by name, so a script that replaces it later is not heard: the
    /// second call still runs the first version.
    /// </summary>
    [Fact]
    public void ResolvedFunctionIsCachedByName()
    {
        StartWith("Game = { f = function() Which = 'first' end }");
        Lua.CallLuaFunction("Game.f");

        VM.DoString("Game.f = function() Which = 'second' end");
        Lua.CallLuaFunction("Game.f");

        Assert.Equal("first", Eval("Which"));
    }

    [Fact]
    public void ScriptTextErrorIsLoggedUnchanged()
    {
        StartWith();

        Lua.CallLuaScript("error('bad {0} {x}')");

        var line = Assert.Single(Log.Errors);
        Assert.Contains("bad {0} {x}", line);
    }

    [Fact]
    public void ScriptTextRuns()
    {
        StartWith("Dlg = { onDlgState = function(self, s) State = s end }");

        Lua.CallLuaScript("Dlg:onDlgState(3)");

        Assert.Equal(3L, Eval("State"));
    }

    [Fact]
    public void QuitCallsOnAppQuitWithGameTimeAndClosesTheVM()
    {
        string marker = Path.Combine(Folder.TempData, "quit.txt");
        // io.open does not create folders, so this one has to exist before the script writes into
        // it.
        Directory.CreateDirectory(Folder.TempData);
        // The script leaves its result in a file because the VM is closed by the time the test
        // looks. The long brackets keep Lua from reading backslashes in the path as escapes.
        StartWith($$"""
            GameClient = {}
            function GameClient.init() end
            function GameClient.onAppQuit(t) local f = io.open([[{{marker}}]], "w") f:write(tostring(t)) f:close() end
            """);
        Frame(0.5f);

        Lua.OnApplicationQuit();

        Assert.Equal(0.5, double.Parse(File.ReadAllText(marker), System.Globalization.CultureInfo.InvariantCulture), 4);
        Assert.False(Lua.IsInit);
        Assert.Null(Lua.VM);
    }

    /// <summary>
    /// Closing the VM does not depend on Start, but onAppQuit does: gameclient.lua has not been run
    /// here, so there is no quit line.
    /// </summary>
    [Fact]
    public void QuitBeforeStartCallsNoScript()
    {
        WriteScript("gameclient.lua", "GameClient = { init = function() end, onAppQuit = function() print('quit') end }");
        Lua.Init();

        Lua.OnApplicationQuit();

        Assert.Null(Lua.VM);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("LUA:"));
    }

    /// <summary>
    /// In the editor onAppQuit is left out although the scripts were started; the VM is closed just
    /// the same. The platform line proves that the scripts did run and that the editor is reported
    /// as 2.
    /// </summary>
    [Fact]
    public void QuitInTheEditorCallsNoScriptButClosesTheVM()
    {
        using var editor = new GameFolder(RunningPlatform.WindowsEditor);
        editor.Write("pruxconfig/lua/gameclient.lua",
            "GameClient = { init = function(platform) print('platform', platform) end, onAppQuit = function() print('quit') end }");
        Lua.Init();
        Lua.Start();

        Lua.OnApplicationQuit();

        Assert.Contains(Log.Lines, l => l.EndsWith("LUA: platform\t2"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("LUA: quit"));
        Assert.Null(Lua.VM);
        Assert.False(Lua.IsInit);
    }

    [Fact]
    public void ModulesAreOpenedWithTheProtobufModules()
    {
        StartWith();

        Assert.DoesNotContain(Log.Warnings, w => w.Contains("pb"));
        Assert.Equal("table table table table table", Eval("table.concat({type(pb), type(require 'pb.io'), type(require 'pb.conv'), type(require 'pb.buffer'), type(require 'pb.slice')}, ' ')"));
        Assert.Equal("table", Eval("type(struct)"));
        // '>H' packs a two-byte number, so the length is 2 and the sum 3.
        Assert.Equal(3L, Eval("#struct.pack('>H', 7) + 1"));
    }

    /// <summary>
    /// lpeg is optional: when it cannot be loaded, the start goes on with a single warning. When it
    /// is there, the pattern takes "abab" and returns the position after it, 5.
    /// </summary>
    [Fact]
    public void LpegOpensWhenThePackageIsInstalled()
    {
        bool installed = File.Exists("/usr/lib/x86_64-linux-gnu/lua/5.4/lpeg.so");
        StartWith();

        if (installed)
        {
            Assert.Equal(5L, Eval("lpeg.match(lpeg.P('ab')^1, 'ababx')"));
            Assert.DoesNotContain(Log.Warnings, w => w.Contains("lpeg"));
        }
        else
        {
            Assert.Single(Log.Warnings, w => w.Contains("lpeg"));
        }
    }

    /// <summary>
    /// FindChildEX is the uncached lookup and counts its calls. Four FindChild calls make two
    /// lookups, one per name, because the miss for 'y' is remembered too. The cache count is 1, as
    /// it includes the child found and not the miss.
    /// </summary>
    [Fact]
    public void BuiltInChunkCachesChildLookups()
    {
        StartWith();
        VM.DoString("""
            Finds = 0
            local mt = { FindChildEX = function(self, name) Finds = Finds + 1 if name == 'x' then return 'child' end end }
            mt.__index = mt
            mt.FindChild = FindCacheChild
            Obj = setmetatable({}, mt)
            """);

        Assert.Equal(new object?[] { "child", "child", null, null, 2L, 1L },
            EvalAll("Obj:FindChild('x'), Obj:FindChild('x'), Obj:FindChild('y'), Obj:FindChild('y'), Finds, UIObjectCacheCount"));
    }

    /// <summary>
    /// Of the three calls with 'a', 'a' and 'b', the second repeats the cached text and is skipped,
    /// which leaves two.
    /// </summary>
    [Fact]
    public void BuiltInChunkSkipsUnchangedText()
    {
        StartWith();
        VM.DoString("""
            Sets = 0
            Obj = { SetPureTextNoCache = function() Sets = Sets + 1 end }
            SetPureTextCache(Obj, 'a') SetPureTextCache(Obj, 'a') SetPureTextCache(Obj, 'b')
            """);

        Assert.Equal(2L, Eval("Sets"));
    }
}
