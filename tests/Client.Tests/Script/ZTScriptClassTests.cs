/*
 * Checks how a C# object behaves once Lua holds it. The constructor starts a script host and
 * registers two methods for Door, Give puts a door or null into a Lua global, and each test runs
 * Lua against it and compares the answers with the door's own state.
 */
using Zantor.Client.Script;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Lua;

namespace Zantor.Client.Tests.Script;

public sealed class ZTScriptClassTests : LuaHostTest
{
    private sealed class Door : IZTScriptObject
    {
        public ScriptHandle Handle;
        public bool Open;

        public int GetLuaIntPtr() => Handle.Get(this);
    }

    private static readonly ZTScriptClass<Door> s_class = new("Door");

    public ZTScriptClassTests()
    {
        StartWith();
        s_class.Register(
            ("Open", L =>
            {
                // There are three outcomes: false when the call came without its object, which
                // WrongSelf turns into a Lua error; true with null for a released door, where the
                // method does nothing or answers false; and true with the live door.
                if (!s_class.TryGetSelf(L, out var door)) return s_class.WrongSelf(L);
                if (door != null) door.Open = true;
                return 0;
            }),
            ("IsOpen", L =>
            {
                if (!s_class.TryGetSelf(L, out var door)) return s_class.WrongSelf(L);
                L.PushBoolean(door?.Open ?? false);
                return 1;
            }));
    }

    private void Give(string global, Door? door)
    {
        s_class.Push(VM.State, door);
        VM.State.SetGlobal(global);
    }

    [Fact]
    public void TwoScriptValuesOfOneObjectActOnIt()
    {
        var door = new Door();
        Give("a", door);
        Give("b", door);

        VM.DoString("a:Open()");

        Assert.True(door.Open);
        // Each push makes its own Lua value, so a and b are not rawequal although both reach the
        // same door.
        Assert.Equal(new object?[] { true, false }, EvalAll("b:IsOpen(), rawequal(a, b)"));
    }

    [Fact]
    public void NoObjectIsNil()
    {
        Give("none", null);

        Assert.Equal(true, Eval("none == nil"));
    }

    [Fact]
    public void ReleasedObjectGivesTheDefault()
    {
        var door = new Door { Open = true };
        Give("a", door);

        // The door was open, so the false below can only be the default for a released object.
        door.Handle.Free();

        Assert.Equal(false, Eval("a:IsOpen()"));
    }

    [Fact]
    public void DotCallWithoutTheObjectRaises()
    {
        var door = new Door();
        Give("a", door);

        var results = EvalAll("pcall(function() a.Open() end)");

        Assert.Equal(false, results[0]);
        Assert.Contains("Door method called without its object", (string)results[1]!);
        Assert.False(door.Open);
    }
}
