/*
 * Counts, inside Lua, how often the memory manager's signals reach the game manager's handlers.
 * The script keeps its own counters, and the test steps frames to pass or stay within the
 * cool-downs before reading them back. A handler that raises must end up in the error log without
 * stopping the cleanup.
 */
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Resources;

/// <summary>The device's memory signals reach the scripts through the real Lua host.</summary>
public sealed class MemoryScriptCallTests : LuaHostTest
{
    [Fact]
    public void Low_and_trim_memory_signals_call_the_game_manager_once_per_cool_down()
    {
        StartWith("""
            GameManager = { low = 0, trim = 0 }
            function GameManager.OnLowMemory() GameManager.low = GameManager.low + 1 end
            function GameManager.OnTrimMemory() GameManager.trim = GameManager.trim + 1 end
            """);
        ZTMemoryManager memory = ZTMemoryManager.Instance;

        Frame(31f);
        memory.OnTrimMemory();
        Frame(0f);
        // The trim's cleanup has just ended, so this low-memory signal is refused; the one 11 s
        // later is the single call counted.
        memory.OnLowMemory();
        Frame(11f);
        memory.OnLowMemory();

        Assert.Equal(1L, Eval("GameManager.trim"));
        Assert.Equal(1L, Eval("GameManager.low"));
    }

    [Theory]
    [InlineData("OnLowMemory")]
    [InlineData("OnTrimMemory")]
    public void A_failing_script_handler_is_logged_and_memory_is_still_cleaned(string signal)
    {
        // The counter goes up before the error is raised, so a failing call is still counted.
        StartWith($$"""
            GameManager = { calls = 0 }
            function GameManager.{{signal}}() GameManager.calls = GameManager.calls + 1; error("handler broke") end
            """);
        ZTMemoryManager memory = ZTMemoryManager.Instance;
        Action raise = signal == "OnLowMemory" ? memory.OnLowMemory : memory.OnTrimMemory;

        // One wait serves both rows, since 31 s exceed the 10 s of low memory and the 30 s of
        // trim.
        Frame(31f);
        raise();
        Assert.True(memory.IsCleaning);
        Frame(0f);
        // The cool-down runs from that cleanup, so the next signal leaves the scripts alone.
        raise();

        Assert.Equal(1L, Eval("GameManager.calls"));
        Assert.Single(Log.Errors, e => e.Contains("GameManager." + signal + " failed: ") && e.Contains("handler broke"));
    }
}
