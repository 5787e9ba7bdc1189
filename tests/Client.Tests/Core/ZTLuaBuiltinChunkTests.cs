using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Lua;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.Core;

/// <summary>The built-in chunk over a wrapped class in the place of the UI object class.</summary>
public sealed class ZTLuaBuiltinChunkTests : LuaHostTest
{
    private sealed class Panel : Component
    {
        public readonly Dictionary<string, Panel> Children = new();
        public int Finds;
        public int TextSets;
        public string? CacheText;
    }

    private static int WithSelf(LuaState L, Func<Panel, int> act) =>
        WrappedClasses.TryGetObject(L, 1, out Panel? panel) ? act(panel!) : L.Fail("panel expected");

    public ZTLuaBuiltinChunkTests()
    {
        StartWith();
        var classes = VM.WrappedClasses;
        classes.Register(new WrappedClass("Zantor.UI.ZTUIObject", typeof(Panel))
            .Method("FindChildEX", L => WithSelf(L, p =>
            {
                p.Finds++;
                classes.Push(L, p.Children.GetValueOrDefault(L.ToString(2) ?? ""));
                return 1;
            }))
            .Method("SetPureTextNoCache", L => WithSelf(L, p =>
            {
                p.TextSets++;
                return 0;
            }))
            .Field("_CacheText",
                L => WithSelf(L, p => { L.PushString(p.CacheText); return 1; }),
                L => WithSelf(L, p => { p.CacheText = L.ToString(2); return 0; })));
        classes.Start();
        // The chunk as the host runs it, now that the class it hooks into exists.
        VM.DoString(ZTLuaBuiltinChunk.Source, ZTLuaScriptManager.ChunkName);
    }

    private Panel MakePanel(string name) => new SceneObject(name).AddComponent<Panel>();

    private void Give(string global, Panel panel)
    {
        VM.WrappedClasses.Push(VM.State, panel);
        VM.State.SetGlobal(global);
    }

    [Fact]
    public void FindChildLooksUpEachNameOnceAndRemembersMisses()
    {
        var root = MakePanel("root");
        root.Children["x"] = MakePanel("x");
        Give("root", root);

        var results = EvalAll("rawequal(root:FindChild('x'), root:FindChild('x')), root:FindChild('y'), root:FindChild('y'), UIObjectCacheCount");

        Assert.Equal(new object?[] { true, null, null, 1L }, results);
        Assert.Equal(2, root.Finds);
    }

    [Fact]
    public void SetPureTextSkipsTheSameTextUntilTheCacheIsCleared()
    {
        var label = MakePanel("label");
        Give("label", label);

        VM.DoString("label:SetPureText('a') label:SetPureText('a') label:SetPureText('b')");
        Assert.Equal(2, label.TextSets);
        Assert.Equal("b", label.CacheText);

        // A direct text set clears the cache, so the same text is applied again.
        label.CacheText = null;
        VM.DoString("label:SetPureText('b')");
        Assert.Equal(3, label.TextSets);
    }

    [Fact]
    public void ClearUIDicDropsDestroyedObjectsOnly()
    {
        var kept = MakePanel("kept");
        var gone = MakePanel("gone");
        Give("kept", kept);
        Give("gone", gone);
        VM.DoString("Dic = { [kept] = 1, [gone] = 2, plain = 3 }");

        gone.SceneObject.DestroyImmediate();
        // The scripts' own global of that name does not matter to the chunk.
        VM.DoString("Binding = { keys = {} } ClearUIDic(Dic)");

        Assert.Equal(new object?[] { 1L, null, 3L }, EvalAll("Dic[kept], Dic[gone], Dic.plain"));
    }
}
