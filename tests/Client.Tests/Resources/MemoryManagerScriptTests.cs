/*
 * Sends low-memory and trim signals to the shared memory manager while a real Lua host runs, then
 * reads Lua globals, the log and the cleaning flag. A test first steps time past the signal's
 * cool-down, 10 s for low memory and 30 s for trim, or the signal would be dropped. The cleanup
 * must go ahead whether the script side is not started, fails or has no handler.
 */
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Resources;

/// <summary>The memory manager's device signals as the real Lua host hands them to the scripts.</summary>
public sealed class MemoryManagerScriptTests : LuaHostTest
{
    private static ZTMemoryManager Memory => ZTMemoryManager.Instance;

    [Fact]
    public void A_signal_before_the_scripts_start_still_cleans_and_calls_no_script()
    {
        WriteScript("gameclient.lua", "GameClient = { init = function() end }\nGameManager = { OnLowMemory = function() Heard = true end }");
        Lua.Init();
        Host.Step(11f);

        Memory.OnLowMemory();

        Assert.True(Memory.IsCleaning);
        Lua.Start();
        // Heard is set only by the handler, so null after the start shows the early signal was
        // neither delivered nor queued for later.
        Assert.Null(Eval("Heard"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("LUA:"));
    }

    [Fact]
    public void A_handler_that_raises_is_logged_the_cleanup_still_runs_and_the_next_signal_reaches_it_again()
    {
        StartWith("""
            Calls = {}
            GameManager = {}
            function GameManager.OnLowMemory(...)
              Calls[#Calls + 1] = select("#", ...)
              if #Calls == 1 then error("low {0} broke") end
            end
            """);
        Frame(11f);

        Memory.OnLowMemory();
        Frame(0f);
        Assert.False(Memory.IsCleaning);
        // No time has passed since the cleanup ended, so this signal is dropped; the one after 11
        // s is the second call.
        Memory.OnLowMemory();
        Frame(11f);
        Memory.OnLowMemory();

        // No arguments reach the handler; the second signal fell within the cool-down.
        Assert.Equal(new object?[] { 2L, 0L, 0L }, EvalAll("#Calls, Calls[1], Calls[2]"));
        Assert.Single(Log.Errors, l => l.Contains("GameManager.OnLowMemory failed: ") && l.Contains("low {0} broke"));
        Assert.True(Memory.IsCleaning);
        // An empty Lua stack shows that the failed call left no error value behind.
        Assert.Equal(0, VM.State.Top);
    }

    [Fact]
    public void A_signal_the_scripts_do_not_handle_is_printed()
    {
        StartWith();
        Frame(31f);

        Memory.OnTrimMemory();

        Assert.EndsWith("INFO: LUA: ", Log.Lines.Last(l => l.Contains("LUA:")));
        Assert.True(Memory.IsCleaning);
    }
}
