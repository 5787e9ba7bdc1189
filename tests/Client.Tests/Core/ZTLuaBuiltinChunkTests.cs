using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Lua;
using Zantor.Client.UI;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.Core;

/// <summary>The built-in chunk over the UI object class.</summary>
public sealed class ZTLuaBuiltinChunkTests : LuaHostTest
{
    public ZTLuaBuiltinChunkTests()
    {
        StartWith();
        // The chunk as the host runs it, over the class it hooks into.
        VM.DoString(ZTLuaBuiltinChunk.Source, ZTLuaScriptManager.ChunkName);
    }

    private static ZTUIObject MakeObject(string name, ZTUIObject? parent = null) =>
        ZTUIObject.GetZTUIObject(SceneObject.WithTransform<UIRect>(name, parent?.Transform).Transform)!;

    private void Give(string global, ZTUIObject target)
    {
        VM.WrappedClasses.Push(VM.State, target);
        VM.State.SetGlobal(global);
    }

    [Fact]
    public void FindChildLooksUpEachNameOnceAndRemembersMisses()
    {
        var root = MakeObject("root");
        MakeObject("x", root);
        Give("root", root);

        var results = EvalAll("rawequal(root:FindChild('x'), root:FindChild('x')), root:FindChild('y'), UIObjectCacheDic[root].y, UIObjectCacheCount");

        Assert.Equal(new object?[] { true, null, 0L, 1L }, results);
    }

    [Fact]
    public void SetPureTextSkipsTheSameTextUntilTheCacheIsCleared()
    {
        var label = MakeObject("label");
        var text = label.SceneObject.AddComponent<Text>();
        Give("label", label);

        VM.DoString("label:SetPureText('a')");
        text.Content = "changed elsewhere";
        VM.DoString("label:SetPureText('a')");
        Assert.Equal("changed elsewhere", text.Content);
        Assert.Equal("a", label._CacheText);

        // A text set through SetText clears the cache, so the same text is applied again.
        VM.DoString("label:SetText('b') label:SetPureText('a')");
        Assert.Equal("a", text.Content);
    }

    [Fact]
    public void ClearUIDicDropsDestroyedObjectsOnly()
    {
        var kept = MakeObject("kept");
        var gone = MakeObject("gone");
        Give("kept", kept);
        Give("gone", gone);
        VM.DoString("Dic = { [kept] = 1, [gone] = 2, plain = 3 }");

        gone.SceneObject.DestroyImmediate();
        // The scripts' own global of that name does not matter to the chunk.
        VM.DoString("Binding = { keys = {} } ClearUIDic(Dic)");

        Assert.Equal(new object?[] { 1L, null, 3L }, EvalAll("Dic[kept], Dic[gone], Dic.plain"));
    }
}
