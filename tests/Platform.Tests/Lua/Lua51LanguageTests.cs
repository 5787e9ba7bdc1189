/*
 * Pins the language and error behaviour that scripts get from the VM: library functions, number
 * formatting, environments, coroutines and how failures cross between Lua and C#. Each test has
 * its own LuaVM, runs short chunks in it and compares the values or exceptions that come back.
 * Several tests evaluate something after a failure, to show that the VM is still usable.
 */
using Zantor.Platform.Lua;

namespace Zantor.Platform.Tests.Lua;

/// <summary>The scripts' language is Lua 5.1 as LuaJIT runs it: what differs from later versions.</summary>
public sealed class Lua51LanguageTests : IDisposable
{
    private readonly LuaVM m_vm = new();

    public void Dispose() => m_vm.Dispose();

    private object?[] Eval(string expression) => m_vm.Evaluate("return " + expression);

    /// <summary>
    /// Some rows need working out. "381" joins 3 elements, 2^3 = 8 and 7 mod 3 = 1. 2^53 is printed
    /// with 14 significant digits. The bit functions return signed 32-bit numbers, so a full mask
    /// reads as -1.
    /// </summary>
    [Theory]
    [InlineData("tostring(10 / 2)", "5")]
    [InlineData("10 / 2 .. ''", "5")]
    [InlineData("tostring(2^53)", "9.007199254741e+15")]
    [InlineData("select(2, unpack({ 'a', 'b', 'c' }))", "b")]
    [InlineData("table.getn({ 1, 2, 3 }) .. math.pow(2, 3) .. math.fmod(7, 3)", "381")]
    [InlineData("loadstring('return 1 + 1')() .. ''", "2")]
    [InlineData("tostring(bit.band(0xFFFFFFFF, 0xFFFFFFFF))", "-1")]
    [InlineData("tostring(bit.lshift(1, 31))", "-2147483648")]
    [InlineData("tostring(bit.bor(0x80000000, 1))", "-2147483647")]
    [InlineData("bit.tohex(bit.bnot(0))", "ffffffff")]
    [InlineData("type(jit) .. ' ' .. tostring(jit.status())", "table true")]
    public void Scripts_see_the_Lua_5_1_language(string expression, string expected)
    {
        // Looks only at the first result, so the select row gives "b" although "c" is returned as
        // well.
        Assert.Equal(expected, Eval(expression)[0]);
    }

    [Fact]
    public void Setfenv_gives_a_loaded_chunk_its_own_globals()
    {
        // The chunk writes x into env, so the outer x stays nil and comes back as null.
        Assert.Equal(new object?[] { 7L, null, true }, m_vm.Evaluate("""
            local chunk = loadstring("x = 7 return x")
            local env = {}
            setfenv(chunk, env)
            local r = chunk()
            return r, x, getfenv(chunk) == env
            """));
    }

    [Fact]
    public void Pcall_of_a_CSharp_function_that_raises_returns_its_message()
    {
        // Two ways to fail from C#, an explicit Fail and a thrown exception; pcall must turn both
        // into false plus the bare message.
        m_vm.RegisterFunction("Refuses", L => L.Fail("refused: " + L.ToString(1)));
        m_vm.RegisterFunction("Throws", _ => throw new InvalidOperationException("thrown in C#"));

        Assert.Equal(new object?[] { false, "refused: x", false, "thrown in C#", "after" },
            m_vm.Evaluate("local a, b = pcall(Refuses, 'x') local c, d = pcall(Throws) return a, b, c, d, 'after'"));
    }

    [Fact]
    public void A_script_error_inside_a_coroutine_resumed_from_CSharp_throws_with_its_traceback_and_the_VM_goes_on()
    {
        m_vm.DoString("function Steps(a) local b = coroutine.yield(a + 1) error('broke at ' .. b) end");
        using var function = m_vm.GetFunction("Steps")!;
        using var coroutine = new LuaCoroutine(m_vm, function);

        // Steps receives a = 1 and yields a + 1. The next resume's argument becomes b, which is
        // how "step 2" gets into the error text.
        Assert.Equal(new object?[] { 2L }, coroutine.Resume(1));
        Assert.True(coroutine.IsAlive);
        var e = Assert.Throws<LuaScriptException>(() => coroutine.Resume("step 2"));

        Assert.Contains("broke at step 2", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.Contains("in function", e.Message);
        Assert.False(coroutine.IsAlive);
        // Resuming a finished coroutine is a misuse by the caller, so it raises a different
        // exception type from a script error.
        Assert.Throws<InvalidOperationException>(() => coroutine.Resume());
        Assert.Equal(new object?[] { 3L }, Eval("1 + 2"));
    }

    [Fact]
    public void A_coroutine_returns_its_results_and_ends()
    {
        m_vm.DoString("function Pair(a, b) coroutine.yield(a) return a + b, 'done' end");
        using var function = m_vm.GetFunction("Pair")!;
        using var coroutine = new LuaCoroutine(m_vm, function);

        // The first resume passes the arguments and gets the yielded 4; the second gets the return
        // values, 4 + 5 = 9 and "done".
        Assert.Equal(new object?[] { 4L }, coroutine.Resume(4, 5));
        Assert.Equal(new object?[] { 9L, "done" }, coroutine.Resume());
        Assert.False(coroutine.IsAlive);
    }

    [Fact]
    public void A_stack_overflow_in_a_script_is_an_error_and_the_VM_goes_on()
    {
        // The "+ 1" matters: a plain "return f()" would be a tail call, which reuses its stack
        // frame and would loop forever.
        var e = Assert.Throws<LuaScriptException>(() => m_vm.DoString("local function f() return f() + 1 end f()"));

        Assert.Contains("stack overflow", e.Message);
        Assert.Equal(new object?[] { "still here" }, Eval("'still here'"));
    }

    [Fact]
    public void An_error_object_that_is_not_a_string_reaches_CSharp_as_its_text()
    {
        // The error value is a table, so its text must come from __tostring. Only the start of the
        // message is compared, which leaves room for text after it.
        var e = Assert.Throws<LuaScriptException>(() => m_vm.DoString("error(setmetatable({}, { __tostring = function() return 'custom error' end }))"));

        Assert.StartsWith("custom error", e.Message);
    }
}
