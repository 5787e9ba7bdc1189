using Zantor.Client.Script;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Script;

public sealed class ZTScriptLibraryTests : LuaHostTest
{
    /// <summary>The host clears the stack after registering, which would hide a table that leaves values behind.</summary>
    [Fact]
    public void EveryTableRegistersWithTheStackAsFound()
    {
        StartWith();
        var L = VM.State;
        L.PushInteger(42);
        int top = L.Top;

        ZTScriptLibrary.RegisterAll();
        ZTScriptLibrary.RegisterWrappedClasses();

        Assert.Equal(top, L.Top);
        Assert.Equal(42L, L.ToInteger(-1));
        Assert.Equal("function", Eval("type(CS_Int64Add)"));
    }
}
