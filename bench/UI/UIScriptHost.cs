/*
 * Builds the smallest scripted UI scene a benchmark needs, on real files and the shared script
 * manager. The constructor writes the entry script, starts the host, then makes the objects and
 * hands them to Lua as globals. Dispose ends the set-up by resetting the singletons.
 */
using Zantor.Bench.Content;
using Zantor.Client.Core;
using Zantor.Client.UI;
using Zantor.Platform.Lua;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Bench.UI;

/// <summary>A started Lua host with the UI object class and one UI object "root" holding a button "ok".</summary>
internal sealed class UIScriptHost : IDisposable
{
    private readonly BenchGameFolder m_folder = new();

    public UIScriptHost(string gameclient)
    {
        Directory.CreateDirectory(Path.Combine(m_folder.Root, "pruxconfig", "lua"));
        // The stub table comes first, so the caller's script can add to GameClient or replace its
        // empty init.
        File.WriteAllText(Path.Combine(m_folder.Root, "pruxconfig", "lua", "gameclient.lua"), "GameClient = { init = function() end }\n" + gameclient);
        Host.Init();
        Host.Start();
        var root = SceneObject.WithTransform<UIRect>("root");
        // Passing root's transform makes "ok" its child.
        var ok = SceneObject.WithTransform<UIRect>("ok", root.Transform);
        ok.AddComponent<Image>();
        Button = ok.AddComponent<Button>();
        Root = ZTUIObject.GetZTUIObject(root.Transform)!;
        Ok = ZTUIObject.GetZTUIObject(ok.Transform)!;
        Push("root", Root);
        Push("ok", Ok);
    }

    public static ZTLuaScriptManager Host => ZTLuaScriptManager.Instance;

    public LuaVM VM => Host.VM!;

    public ZTUIObject Root { get; }

    public ZTUIObject Ok { get; }

    public Button Button { get; }

    private void Push(string global, ZTUIObject target)
    {
        // Push leaves the wrapped object on the Lua stack, and SetGlobal pops it into the named
        // global.
        VM.WrappedClasses.Push(VM.State, target);
        VM.State.SetGlobal(global);
    }

    public void Dispose()
    {
        ZTSingletons.ResetAllForTests();
        m_folder.Dispose();
    }
}
