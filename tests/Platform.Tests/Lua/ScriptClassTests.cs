using Zantor.Platform.Lua;

namespace Zantor.Platform.Tests.Lua;

public sealed class ScriptClassTests : IDisposable
{
    private sealed class Counter
    {
        public ScriptHandle Handle;
        public int Value;
    }

    private readonly LuaVM m_vm = new();

    public ScriptClassTests()
    {
        m_vm.RegisterClass("Counter", new (string, LuaCallback)[]
        {
            ("Add", L =>
            {
                if (!L.TryGetHandle(1, "Counter", out int h)) return L.Fail("Counter expected");
                var c = ScriptHandles.Resolve<Counter>(h);
                if (c != null) c.Value += L.ToInt(2);
                return 0;
            }),
            ("Get", L =>
            {
                if (!L.TryGetHandle(1, "Counter", out int h)) return L.Fail("Counter expected");
                var c = ScriptHandles.Resolve<Counter>(h);
                if (c == null) L.PushNil();
                else L.PushInteger(c.Value);
                return 1;
            }),
        });
        m_vm.RegisterClass("Other", Array.Empty<(string, LuaCallback)>());
    }

    public void Dispose() => m_vm.Dispose();

    private void Hand(string global, Counter c, string className = "Counter")
    {
        m_vm.State.PushHandle(c.Handle.Get(c), className);
        m_vm.State.SetGlobal(global);
    }

    [Fact]
    public void MethodsActOnTheObjectBehindTheHandle()
    {
        var c = new Counter();
        Hand("a", c);
        Hand("b", c);

        m_vm.DoString("a:Add(2) b:Add(3)");

        Assert.Equal(5, c.Value);
        Assert.Equal(new object?[] { false, 5L }, m_vm.Evaluate("return rawequal(a, b), a:Get()"));
    }

    [Fact]
    public void HandleIsMadeOnFirstUseAndStaysTheSame()
    {
        var c = new Counter();
        Assert.False(c.Handle.IsAllocated);

        int first = c.Handle.Get(c);

        Assert.Equal(first, c.Handle.Get(c));
        Assert.Same(c, ScriptHandles.Resolve(first));
    }

    [Fact]
    public void ReleasedObjectGivesDefaultsAndIgnoresActions()
    {
        var c = new Counter { Value = 4 };
        Hand("a", c);
        int old = c.Handle.Get(c);

        c.Handle.Free();
        var newer = new Counter();
        Hand("b", newer);
        m_vm.DoString("a:Add(10)");

        Assert.Null(ScriptHandles.Resolve(old));
        Assert.NotEqual(old, newer.Handle.Get(newer));
        Assert.Equal(4, c.Value);
        Assert.Equal(0, newer.Value);
        Assert.Equal(new object?[] { null }, m_vm.Evaluate("return a:Get()"));
    }

    [Theory]
    [InlineData("Counter.Get()")]
    [InlineData("Counter.Get(42)")]
    [InlineData("Counter.Get(other)")]
    [InlineData("Counter.Get({})")]
    public void MethodWithoutItsObjectRaises(string call)
    {
        m_vm.DoString("Counter = debug.getregistry().Counter");
        Hand("other", new Counter(), "Other");

        var results = m_vm.Evaluate("return pcall(function() return " + call + " end)");

        Assert.Equal(false, results[0]);
        Assert.Contains("Counter expected", (string)results[1]!);
    }

    [Fact]
    public void NullTestSeesReleasedObjects()
    {
        var live = new Counter();
        var gone = new Counter();
        Hand("live", live);
        Hand("gone", gone);
        gone.Handle.Free();

        Assert.Equal(new object?[] { false, true, true, false, false },
            m_vm.Evaluate("return Binding.IsNull(live), Binding.IsNull(gone), Binding.IsNull(nil), Binding.IsNull({}), Binding.IsNull(0)"));
    }

    [Fact]
    public void MetatableIsItsOwnIndexAndHasNoCollector()
    {
        Hand("a", new Counter());

        Assert.Equal(new object?[] { true, null, null }, m_vm.Evaluate(
            "local mt = getmetatable(a) return mt.__index == mt, mt.__gc, mt.__tostring"));
    }
}
