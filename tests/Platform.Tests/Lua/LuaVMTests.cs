/*
 * Exercises the bridge between C# and Lua from both sides. Callbacks registered on the VM read
 * their arguments from the LuaState by 1-based index, push results and return how many they
 * pushed, while Evaluate, DoString and function references drive scripts from C#. The tests pin
 * down how numbers, strings and arrays convert, how failures turn into Lua errors and then into
 * LuaScriptException, and that the Lua stack keeps its height. xUnit builds a new instance for
 * each test, so a global that one script replaces does not reach the next test.
 */
using Zantor.Platform.Lua;

namespace Zantor.Platform.Tests.Lua;

public sealed class LuaVMTests : IDisposable
{
    private readonly LuaVM m_vm = new();

    public void Dispose() => m_vm.Dispose();

    /// <summary>
    /// Keeps only the first result; tests that need the others call Evaluate directly.
    /// </summary>
    private object? Eval(string expression) => m_vm.Evaluate("return " + expression)[0];

    [Fact]
    public void RegisteredFunctionReadsArgumentsAndPushesResults()
    {
        m_vm.RegisterFunction("add", L =>
        {
            L.PushNumberOrInteger(L.ToNumber(1) + L.ToNumber(2));
            return 1;
        });

        // The callback pushes the double 5.0, yet a whole value comes back as a long and prints
        // without a fraction, while 2.5 stays a double.
        Assert.Equal(5L, Eval("add(2, 3)"));
        Assert.Equal("5", Eval("tostring(add(2, 3))"));
        Assert.Equal(2.5, Eval("add(2, 0.5)"));
    }

    /// <summary>
    /// Whole doubles print as integers only where that loses nothing: -0.0 keeps its sign, and
    /// values of magnitude 2^63 print in exponent form with 14 significant digits.
    /// </summary>
    [Theory]
    [InlineData(5.0, "5")]
    [InlineData(-3.0, "-3")]
    [InlineData(0.5, "0.5")]
    [InlineData(-0.0, "-0")]
    [InlineData(1e300, "1e+300")]
    [InlineData(-9223372036854775808.0, "-9.2233720368548e+18")]
    [InlineData(9223372036854775808.0, "9.2233720368548e+18")]
    [InlineData(double.PositiveInfinity, "inf")]
    public void NumbersReadAsTheirLua51Text(double value, string text)
    {
        m_vm.RegisterFunction("value", L =>
        {
            L.PushNumberOrInteger(value);
            return 1;
        });

        Assert.Equal(text, Eval("tostring(value())"));
    }

    /// <summary>
    /// 2^63 is one more than long.MaxValue, so it saturates to it, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-2.7, -2L)]
    [InlineData(4294967295.0, 4294967295L)]
    [InlineData(9223372036854775808.0, long.MaxValue)]
    [InlineData(1e300, long.MaxValue)]
    [InlineData(-1e300, long.MinValue)]
    [InlineData(double.NegativeInfinity, long.MinValue)]
    [InlineData(double.NaN, 0L)]
    public void Number_arguments_truncate_toward_zero_and_saturate(double value, long expected)
    {
        Assert.Equal(expected, LuaState.TruncateToInt64(value));
        // The 32-bit form does not saturate at the int range; it keeps the low 32 bits of the
        // 64-bit result. So 4294967295 gives -1, 1e300 gives -1 and -1e300 gives 0.
        Assert.Equal(unchecked((int)expected), LuaState.TruncateToInt32(value));
    }

    [Fact]
    public void FailureBecomesALuaErrorThatScriptsCanCatch()
    {
        m_vm.RegisterFunction("fails", L => L.Fail("no such thing"));

        var results = m_vm.Evaluate("return pcall(fails)");

        Assert.Equal(false, results[0]);
        // The message has no position because pcall calls the function directly, with no script
        // line in between; a call from a script line gets one in front.
        Assert.Equal("no such thing", results[1]);
    }

    [Fact]
    public void FailureCarriesTheScriptPosition()
    {
        m_vm.RegisterFunction("fails", L => L.Fail("bad"));

        // The leading @ marks the chunk name as a file name and is dropped from messages. The call
        // stands on the second line of the chunk, hence "game.lua:2:".
        var e = Assert.Throws<LuaScriptException>(() => m_vm.DoString("local x = 1\nfails()", "@game.lua"));

        Assert.StartsWith("game.lua:2: bad", e.Message);
        Assert.Contains("stack traceback:", e.Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(LuaVM.VariableResults)]
    public void FailureIsRaisedAfterScriptsReplacedError(int results)
    {
        // Replaced before the registration, so the failure path may not fetch the global error
        // either when registering or when called. Both the variable and the fixed result count are
        // tried.
        m_vm.DoString("error = function() end");
        m_vm.RegisterFunction("fails", L => L.Fail("still raised"), results);

        var outcome = m_vm.Evaluate("return pcall(fails)");

        Assert.Equal(new object?[] { false, "still raised" }, outcome);
    }

    [Theory]
    [InlineData("seen()", "3 nil nil nil")]
    [InlineData("seen(1, 2)", "3 1 2 nil")]
    [InlineData("seen(1, 2, 3, 4, 5)", "3 1 2 3")]
    public void FixedParametersPassExactlyThatManyValues(string call, string expected)
    {
        // With a fixed argument count the callback sees a constant Top of 3: seen() is padded with
        // nils and seen(1, 2, 3, 4, 5) loses its last two values.
        m_vm.RegisterFunction("seen", L =>
        {
            L.PushString(L.Top + " " + string.Join(" ", Enumerable.Range(1, 3).Select(i => L.ToString(i) ?? "nil")));
            return 1;
        }, results: 1, arguments: 3);

        Assert.Equal(expected, Eval(call));
    }

    [Fact]
    public void FixedParametersStillRaiseFailuresAndExceptions()
    {
        m_vm.RegisterFunction("fails", L => L.Fail("bad pair"), results: 2, arguments: 4);
        m_vm.RegisterFunction("throws", _ => throw new InvalidOperationException("broken"), results: 2, arguments: 4);

        // On failure pcall returns just false and the message, although the function is registered
        // with two results and four arguments.
        var failed = m_vm.Evaluate("return pcall(fails, 1, 2, 3, 4)");
        var thrown = m_vm.Evaluate("return pcall(throws)");

        Assert.Equal(new object?[] { false, "bad pair" }, failed);
        Assert.Equal(false, thrown[0]);
        Assert.Contains("broken", (string)thrown[1]!);
    }

    /// <summary>
    /// A fixed argument count cannot be combined with variable results, and must lie within its
    /// limits.
    /// </summary>
    [Theory]
    [InlineData(LuaVM.VariableResults, 2)]
    [InlineData(1, LuaVM.MaxFixedArguments + 1)]
    [InlineData(1, -2)]
    public void FixedParametersNeedFixedResultsAndAFewOfThem(int results, int arguments)
    {
        Assert.ThrowsAny<ArgumentException>(() => m_vm.RegisterFunction("f", _ => 0, results, arguments));
        // A refused registration must leave nothing behind on the stack.
        Assert.Equal(0, m_vm.State.Top);
    }

    [Fact]
    public void ExceptionInAFunctionIsRaisedInLuaAndTheVMGoesOn()
    {
        m_vm.RegisterFunction("throws", _ => throw new InvalidOperationException("broken"));

        var results = m_vm.Evaluate("return pcall(throws)");

        Assert.Equal(false, results[0]);
        Assert.Contains("broken", (string)results[1]!);
        // Shows that the exception did not leave the VM unusable.
        Assert.Equal(3L, Eval("1 + 2"));
    }

    [Fact]
    public void ResultsPassThroughTheWrapperIncludingNilAndFalse()
    {
        m_vm.RegisterFunction("many", L =>
        {
            L.PushNil();
            L.PushBoolean(false);
            L.PushInteger(7);
            return 3;
        });

        m_vm.RegisterFunction("none", _ => 0);

        // select('#', ...) counts trailing and embedded nils, so 3 and 0 prove that the exact
        // number of results passes through, not just their values.
        Assert.Equal(new object?[] { null, false, 7L, 3L, 0L },
            m_vm.Evaluate("local a, b, c = many() return a, b, c, select('#', many()), select('#', none())"));
    }

    [Fact]
    public void RegistrationLeavesTheStackAsFound()
    {
        var L = m_vm.State;
        // A marker below the registrations: the height check catches a missing or extra pop, and
        // reading 42 at the top catches a swapped value.
        L.PushInteger(42);
        int top = L.Top;

        m_vm.RegisterFunction("f", _ => 0);
        m_vm.RegisterTable("A.B", new (string, LuaCallback)[] { ("g", _ => 0) });
        m_vm.RegisterClass("Thing", new (string, LuaCallback)[] { ("m", _ => 0) });

        Assert.Equal(top, L.Top);
        Assert.Equal(42L, L.ToInteger(-1));
        Assert.Equal("function", Eval("type(A.B.g)"));
    }

    [Fact]
    public void RegisteredDelegatesSurviveCollections()
    {
        for (int i = 0; i < 50; i++)
        {
            // Each callback needs its own copy, since closures over the loop variable would all
            // see its final value.
            int captured = i;
            m_vm.RegisterFunction("f" + i, L =>
            {
                L.PushInteger(captured);
                return 1;
            });
        }
        // The test keeps no reference to the delegates, so only the VM can keep them alive.
        // Collecting again after the finalizers clears whatever those released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Calls all fifty functions; the sum of 0 to 49 is 1225.
        Assert.Equal(49L * 50 / 2, Eval("(function() local s = 0 for i = 0, 49 do s = s + _G['f' .. i]() end return s end)()"));
    }

    [Fact]
    public void ByteStringsCrossUnchangedBothWays()
    {
        // Covers the zero byte, which would cut off a zero-terminated string, and bytes that are
        // not valid UTF-8, which a text conversion would change.
        byte[] all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        byte[]? received = null;
        m_vm.RegisterFunction("give", L =>
        {
            L.PushBytes(all);
            return 1;
        });
        m_vm.RegisterFunction("take", L =>
        {
            received = L.ToBytes(1);
            return 0;
        });

        m_vm.DoString("local s = give() assert(#s == 256 and s:byte(1) == 0 and s:byte(256) == 255) take(s)");

        Assert.Equal(all, received);
    }

    [Fact]
    public void TextCrossesAsUtf8()
    {
        string? seen = null;
        m_vm.RegisterFunction("echo", L =>
        {
            seen = L.ToString(1);
            L.PushString(seen + "!");
            return 1;
        });

        Assert.Equal("héllo ☃!", Eval("echo('h\\u{E9}llo \\u{2603}')"));
        Assert.Equal("héllo ☃", seen);
        // Lua's # counts bytes: the snowman takes three in UTF-8 and the "!" one, so 4 + 5 = 9.
        Assert.Equal(8L + 1, Eval("#echo('\\u{2603}') + 5"));
    }

    [Fact]
    public void ReadingANumberAsTextLeavesItANumber()
    {
        string? text = null;
        m_vm.RegisterFunction("look", L =>
        {
            text = L.ToString(1);
            // Returns the argument after it was read as text. Lua's own string conversion changes
            // a number on the stack in place, which would make type(v) "string" here.
            L.PushValue(1);
            return 1;
        });

        Assert.Equal(new object?[] { "42", "number" }, m_vm.Evaluate("local v = look(42) return tostring(v), type(v)"));
        Assert.Equal("42", text);
    }

    [Fact]
    public void ScriptArraysBecomeCSharpArrays()
    {
        double[]? numbers = null;
        string?[]? texts = null;
        int[]? ints = null;
        m_vm.RegisterFunction("take", L =>
        {
            numbers = L.ToNumberArray(1);
            texts = L.ToStringArray(2);
            ints = L.ToIntArray(3);
            return 0;
        });

        // Elements that do not convert keep their place: 'x' becomes 0 and false becomes null.
        // Integers follow the 32-bit truncation, so 4294967295 becomes -1.
        m_vm.DoString("take({1.5, 2, 'x'}, {'a', 2, false}, {4294967295, -2.7, 3.9})");

        Assert.Equal(new[] { 1.5, 2, 0 }, numbers);
        Assert.Equal(new string?[] { "a", "2", null }, texts);
        Assert.Equal(new[] { -1, -2, 3 }, ints);
    }

    [Fact]
    public void ProtectedCallThrowsWithTracebackAndRestoresTheStack()
    {
        m_vm.DoString("function Outer() Inner() end function Inner() error('deep') end", "@mod.lua");
        using var f = m_vm.GetFunction("Outer")!;
        // Taken after GetFunction, so the comparison covers the failing call alone.
        int top = m_vm.State.Top;

        var e = Assert.Throws<LuaScriptException>(() => f.Call());

        Assert.StartsWith("mod.lua:1: deep", e.Message);
        Assert.Contains("in function 'Inner'", e.Message);
        Assert.Equal(top, m_vm.State.Top);
    }

    [Fact]
    public void FunctionReferenceCallsWithTypedArguments()
    {
        m_vm.DoString("Game = { seen = {} } function Game.take(a, b, c) Game.seen = { a, b, c, tostring(a) } end");
        using var f = m_vm.GetFunction("Game.take")!;

        f.Call(3, 2.5, "x");

        Assert.Equal(new object?[] { 3L, 2.5, "x", "3" }, m_vm.Evaluate("return unpack(Game.seen)"));
    }

    /// <summary>
    /// Covers a missing root, a missing member, indexing into a number, an __index that raises, and
    /// an empty name. Each gives null instead of an exception, even where the lookup itself raises
    /// an error in Lua.
    /// </summary>
    [Theory]
    [InlineData("Missing.function")]
    [InlineData("Game.missing")]
    [InlineData("Game.value.deeper")]
    [InlineData("Strict.anything")]
    [InlineData("")]
    public void DottedLookupReportsNoMiss(string name)
    {
        m_vm.DoString("Game = { value = 3 } Strict = setmetatable({}, { __index = function(_, k) error('undefined ' .. k) end })");
        int top = m_vm.State.Top;

        Assert.Null(m_vm.GetFunction(name));
        Assert.Equal(top, m_vm.State.Top);
    }

    [Fact]
    public void DottedLookupFollowsIndexMetamethods()
    {
        m_vm.DoString("Base = { hello = function() return 'hi' end } Derived = setmetatable({}, { __index = Base })");

        using var f = m_vm.GetFunction("Derived.hello")!;

        Assert.Equal(new object?[] { "hi" }, f.Invoke());
    }

    [Fact]
    public void SyntaxErrorThrows()
    {
        // A leading = makes Lua use the rest of the chunk name as it is in messages.
        var e = Assert.Throws<LuaScriptException>(() => m_vm.DoString("x = = 1", "=chunk"));
        Assert.Contains("chunk:1:", e.Message);
    }

    [Fact]
    public void ReferencesAreInvalidAfterTheVMCloses()
    {
        // Uses its own VM because it has to be closed while the reference is still held.
        var vm = new LuaVM();
        vm.DoString("function F() end");
        var f = vm.GetFunction("F")!;

        vm.Dispose();

        Assert.False(f.IsValid);
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        // Disposing a reference after its VM must not throw, so owners may release the two in
        // either order.
        f.Dispose();
    }

    /// <summary>
    /// Pairs each entry point with a name that serves only to identify it in the failure message.
    /// </summary>
    public static TheoryData<string, Action<LuaVM>> ClosedVMUses => new()
    {
        { "DoString", vm => vm.DoString("x = 1") },
        { "Evaluate", vm => vm.Evaluate("return 1") },
        { "DoFile", vm => vm.DoFile("main.lua") },
        { "GetFunction", vm => vm.GetFunction("print") },
        { "RegisterFunction", vm => vm.RegisterFunction("f", _ => 0) },
        { "RegisterTable", vm => vm.RegisterTable("T", new (string, LuaCallback)[] { ("f", _ => 0) }) },
        { "RegisterClass", vm => vm.RegisterClass("C", new (string, LuaCallback)[] { ("m", _ => 0) }) },
        { "TryRequire", vm => vm.TryRequire("string", out _) },
        { "PreloadSource", vm => vm.PreloadSource("m", "return {}") },
        { "SetPackagePath", vm => vm.SetPackagePath("cpath", "") },
    };

    /// <summary>A closed VM's memory is gone: using it is refused, never a read of freed memory.</summary>
    [Theory]
    [MemberData(nameof(ClosedVMUses))]
    public void ClosedVMRefusesUse(string use, Action<LuaVM> act)
    {
        var vm = new LuaVM();
        vm.Dispose();

        var e = Record.Exception(() => act(vm));

        Assert.True(e is ObjectDisposedException, use + " gave " + e);
    }

    [Fact]
    public void ArgumentWithoutALuaFormFailsTheCallWithTheStackAsFound()
    {
        m_vm.DoString("function Take(...) Ran = true end");
        using var f = m_vm.GetFunction("Take")!;
        int top = m_vm.State.Top;

        // The unsupported value comes first, in the middle and last, so arguments already pushed
        // before it must be removed again. An enum value counts as unsupported and is not passed
        // as its number.
        Assert.Throws<ArgumentException>(() => f.CallWith(1, new object(), 2));
        Assert.Throws<ArgumentException>(() => f.Invoke("a", new object()));
        Assert.Throws<ArgumentException>(() => f.Call(DayOfWeek.Monday));
        Assert.Throws<ArgumentException>(() => f.Call(1, new object()));
        Assert.Throws<ArgumentException>(() => f.Call("a", 2.5, new object()));

        Assert.Equal(top, m_vm.State.Top);
        // Ran is still nil, so the function was not entered with a partial argument list.
        Assert.Null(Eval("Ran"));
    }

    [Fact]
    public void BinaryChunksAreRefused()
    {
        byte[] dumped = Array.Empty<byte>();
        m_vm.RegisterFunction("keep", L =>
        {
            dumped = L.ToBytes(1)!;
            return 0;
        });
        // string.dump yields precompiled bytecode, which the callback carries out to C# as raw
        // bytes. Loading it must fail although it is a valid chunk, because only source text is
        // accepted.
        m_vm.DoString("keep(string.dump(function() return 1 end))");

        Assert.Throws<LuaScriptException>(() => m_vm.DoBuffer(dumped, "=dumped", 0));
    }
}
