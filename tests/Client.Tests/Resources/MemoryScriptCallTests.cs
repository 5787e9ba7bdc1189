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
        memory.OnLowMemory();
        Frame(11f);
        memory.OnLowMemory();

        Assert.Equal(1L, Eval("GameManager.trim"));
        Assert.Equal(1L, Eval("GameManager.low"));
    }
}
