/*
 * Feeds faulty Lua to the script host and counts the error lines that come out. StartWith must run
 * first, as it brings up the host; chunks then go through Lua.CallLuaScript, and the update
 * callback is driven by Frame. A value read back with Eval afterwards shows that the VM still
 * works.
 */
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Core;

/// <summary>Faults of the scripts and of registered C# functions: one logged error each, and the VM goes on.</summary>
public sealed class LuaHostFaultTests : LuaHostTest
{
    /// <summary>
    /// Each expected text is a fragment of the logged line. The recursion adds 1 after the call
    /// returns, so it is no tail call and really uses up the stack.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "local x = = 1", "unexpected symbol" },
        { "error({ code = 7 })", "table: " },
        { "error(nil)", "nil" },
        { "Throws()", "a C# fault" },
        { "local function deep(n) return deep(n + 1) + 1 end deep(1)", "stack overflow" },
        { "local t = {} setmetatable(t, { __index = function(s, k) return s[k] end }) local v = t.x", "stack overflow" },
        { "coroutine.wrap(function() error('inside a coroutine') end)()", "inside a coroutine" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_chunk_logs_one_error_and_the_VM_goes_on(string chunk, string expected)
    {
        StartWith();
        VM.RegisterFunction("Throws", _ => throw new InvalidOperationException("a C# fault"));
        // Errors already logged during the start are counted so that only the chunk's own are
        // examined.
        int before = Log.Lines.Count(l => l.Contains("ERROR"));

        Lua.CallLuaScript(chunk);

        var errors = Log.Lines.Where(l => l.Contains("ERROR")).Skip(before).ToList();
        Assert.Single(errors);
        Assert.Contains(expected, errors[0]);
        Lua.CallLuaScript("After = 40 + 2");
        Assert.Equal(42L, Eval("After"));
    }

    [Fact]
    public void A_runtime_error_in_the_update_callback_is_logged_each_frame_and_the_frames_go_on()
    {
        // Ticks goes up before the error, so a value of 2 proves the callback was called again
        // after its first failure.
        StartWith("Ticks = 0 function GameClient.update() Ticks = Ticks + 1 error('update broke') end");

        Frame(0.1f);
        Frame(0.1f);

        Assert.Equal(2, Log.Lines.Count(l => l.Contains("Host Update Error") && l.Contains("update broke")));
        Assert.Equal(2L, Eval("Ticks"));
    }
}
