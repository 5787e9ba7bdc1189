using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Lua;

public sealed class WrappedClassesTests : IDisposable
{
    private class Widget
    {
        public string Label = "";
        public int Clicks;
    }

    private sealed class Button : Widget
    {
        public bool Pressed;
    }

    private readonly LuaVM m_vm = new();

    public WrappedClassesTests()
    {
        m_vm.WrappedClasses.Register(new WrappedClass("Game.UI.Button", typeof(Button), baseName: "Game.UI.Widget")
            .Method("Press", L => Act<Button>(L, b => b.Pressed = true))
            .Field("pressed", L => Get<Button>(L, b => L.PushBoolean(b.Pressed))));
        // Registered after the class that derives from it: the start step builds bases first.
        m_vm.WrappedClasses.Register(new WrappedClass("Game.UI.Widget", typeof(Widget))
            .Method("Click", L => Act<Widget>(L, w => w.Clicks++))
            .Method("GetClicks", L => Get<Widget>(L, w => L.PushInteger(w.Clicks)))
            .Field("label", L => Get<Widget>(L, w => L.PushString(w.Label)), L => Act<Widget>(L, w => w.Label = L.ToString(2) ?? ""))
            .Field("clicks", L => Get<Widget>(L, w => L.PushInteger(w.Clicks))));
        m_vm.WrappedClasses.Start();
    }

    public void Dispose() => m_vm.Dispose();

    private static int Act<T>(LuaState L, Action<T> act) where T : class
    {
        if (!WrappedClasses.TryGetObject(L, 1, out T? target)) return L.Fail("object expected");
        act(target!);
        return 0;
    }

    private static int Get<T>(LuaState L, Action<T> push) where T : class
    {
        if (!WrappedClasses.TryGetObject(L, 1, out T? target)) return L.Fail("object expected");
        push(target!);
        return 1;
    }

    private void Give(string global, object? target)
    {
        m_vm.WrappedClasses.Push(m_vm.State, target);
        m_vm.State.SetGlobal(global);
    }

    private object?[] Eval(string expression) => m_vm.Evaluate("return " + expression);

    [Fact]
    public void MethodsAndFieldsOfTheClassAndItsBaseReachTheObject()
    {
        var button = new Button();
        Give("b", button);

        m_vm.DoString("b:Press() b:Click() b:Click() b.label = 'ok'");

        Assert.True(button.Pressed);
        Assert.Equal(2, button.Clicks);
        Assert.Equal("ok", button.Label);
        Assert.Equal(new object?[] { true, 2L, "ok", 2L, null }, Eval("b.pressed, b.clicks, b.label, b:GetClicks(), b.missing"));
    }

    [Fact]
    public void TheSameObjectGivesTheSameScriptValue()
    {
        var widget = new Widget();
        Give("a", widget);
        Give("b", widget);
        Give("other", new Widget());

        Assert.Equal(new object?[] { true, true, false }, Eval("rawequal(a, b), a == b, a == other"));
    }

    [Fact]
    public void ObjectOfASubtypeWithoutAClassOfItsOwnUsesTheNearestBaseClass()
    {
        Give("w", new Widget());
        Give("b", new Button());

        Assert.Equal(new object?[] { true, true, false }, Eval(
            "getmetatable(w) == Game.UI.Widget, getmetatable(b) == Game.UI.Button, getmetatable(w) == getmetatable(b)"));
        Assert.Throws<InvalidOperationException>(() => Give("s", "a string has no class"));
    }

    [Theory]
    [InlineData("b.clicks = 3", "read-only")]
    [InlineData("b.nothing = 1", "no field 'nothing'")]
    [InlineData("Game.UI.Widget.Click(5)", "object expected")]
    [InlineData("b.Press(nil)", "object expected")]
    public void WrongUseRaisesALuaError(string chunk, string message)
    {
        Give("b", new Button());

        var results = m_vm.Evaluate("return pcall(function() " + chunk + " end)");

        Assert.Equal(false, results[0]);
        Assert.Contains(message, (string)results[1]!);
    }

    [Fact]
    public void ScriptsMayReplaceAMethodInTheClassTable()
    {
        var widget = new Widget();
        Give("w", widget);

        m_vm.DoString("local direct = Game.UI.Widget.Click Game.UI.Widget.Click = function(self) direct(self) direct(self) end w:Click()");

        Assert.Equal(2, widget.Clicks);
    }

    [Fact]
    public void CollectedScriptValueFreesTheHandle()
    {
        int before = ScriptHandles.LiveCount;
        Give("w", new Widget());
        Assert.Equal(1, m_vm.WrappedClasses.LiveObjects);

        m_vm.DoString("w = nil collectgarbage() collectgarbage()");

        Assert.Equal(0, m_vm.WrappedClasses.LiveObjects);
        Assert.True(ScriptHandles.LiveCount <= before);
    }

    [Fact]
    public void ObjectPushedAgainAfterItsValueWasCollectedKeepsWorking()
    {
        var widget = new Widget();
        Give("w", widget);
        m_vm.DoString("w = nil collectgarbage() collectgarbage()");

        Give("w", widget);
        m_vm.DoString("w:Click()");

        Assert.Equal(1, widget.Clicks);
        Assert.Equal(1, m_vm.WrappedClasses.LiveObjects);
    }

    [Fact]
    public void NullTestSeesDestroyedSceneObjects()
    {
        _ = new HeadlessHost();
        m_vm.WrappedClasses.Register(new WrappedClass("Game.SceneObject", typeof(SceneObject)));
        m_vm.WrappedClasses.Start();
        var alive = new SceneObject("alive");
        var gone = new SceneObject("gone");
        Give("alive", alive);
        Give("gone", gone);

        gone.DestroyImmediate();

        Assert.Equal(new object?[] { false, true, true, false }, Eval("Binding.IsNull(alive), Binding.IsNull(gone), Binding.IsNull(nil), Binding.IsNull({})"));
    }

    [Fact]
    public void RegistrationFaultsAreReported()
    {
        var classes = m_vm.WrappedClasses;

        Assert.Throws<InvalidOperationException>(() => classes.Register(new WrappedClass("Game.UI.Widget", typeof(Widget))));
        classes.Register(new WrappedClass("Game.Orphan", typeof(string), baseName: "Game.Missing"));
        Assert.Throws<InvalidOperationException>(() => classes.Start());
    }
}
