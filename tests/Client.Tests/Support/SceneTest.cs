using System.Text;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.Support;

/// <summary>
/// The Lua host over a game folder with scene and map bundles written into it; frames step the
/// scene, map and asset managers and the event queue as the main loop does.
/// </summary>
public abstract class SceneTest : LuaHostTest
{
    protected SceneTest()
    {
        PlatformLog.Sink = (level, text) =>
        {
            if (level == PlatformLog.Level.Error) ZTLogManager.Instance.LogError("{0}", text);
            else ZTLogManager.Instance.LogWarn("{0}", text);
        };
        ZTAssetsManager.Instance.LoadOnCallingThread = true;
        ZTEventManager.Instance.onEvent += e => Events.Add(e.gameEventType);
        Host.World.SceneLoaded += s => ScenesLoaded.Add(s.Name);
    }

    /// <summary>The game events delivered, in order.</summary>
    protected List<int> Events { get; } = new();

    protected List<string> ScenesLoaded { get; } = new();

    /// <summary>A root object of a scene file, with a sprite renderer.</summary>
    protected static string SpriteObject(string name) => $$"""{ "name": "{{name}}", "components": [ { "type": "SpriteRenderer" } ] }""";

    /// <summary>Writes "scene/{name}.bundle" holding the scene asset of that name with the given root objects.</summary>
    protected void WriteScene(string name, params string[] roots)
    {
        string file = $"scene/{name}.bundle";
        string scene = $$"""{ "settings": { "name": "{{name}}" }, "objects": [ {{string.Join(", ", roots)}} ] }""";
        TestBundles.Write(TestBundles.ShippedPath(Folder, file), $$"""{ "name": "{{file}}", "assets": [ { "name": "{{name}}", "kind": "scene", "file": "s.scene" } ] }""",
            ("s.scene", Encoding.UTF8.GetBytes(scene)));
    }

    /// <summary>Writes "map/{name}.bundle": one atlas cut into the named sprites.</summary>
    protected void WriteMap(string name, params string[] sprites)
    {
        string file = $"map/{name}.bundle";
        string list = string.Join(", ", sprites.Select((s, i) => $$"""{ "name": "{{s}}", "rect": [{{i}}, 0, 1, 1] }"""));
        var pixels = Enumerable.Repeat((byte)200, sprites.Length * 4).ToArray();
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, sprites.Length, 1, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        TestBundles.Write(TestBundles.ShippedPath(Folder, file),
            $$"""{ "name": "{{file}}", "assets": [ { "name": "atlas", "kind": "atlas", "file": "atlas.png", "sprites": [ {{list}} ] } ] }""",
            ("atlas.png", png.ToArray()));
    }

    /// <summary>One frame of the main loop's scene part.</summary>
    protected void SceneFrame(float delta = 1f / 60f)
    {
        Frame(delta);
        ZTEventManager.Instance.DoEventUpdate();
        ZTAssetsManager.Instance.Update();
        ZTSceneManager.Instance.Update();
        Client.World.ZTMapManager.Instance.Update();
    }

    /// <summary>Steps frames until the condition holds (bundles open on loader threads); the progress after each frame.</summary>
    protected List<float> FramesUntil(Func<bool> done, string what)
    {
        var progress = new List<float>();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what} did not happen");
            SceneFrame();
            progress.Add(ZTSceneManager.s_loadingProgress);
            Thread.Yield();
        }

        return progress;
    }

    protected List<float> LoadToEnd() => FramesUntil(() => !ZTSceneManager.Instance.IsSceneLoading(), "the scene change");

    protected SceneObject Root(string name) => Host.World.ActiveScene.GetRootObjects().Single(o => o.Name == name);

    public override void Dispose()
    {
        PlatformLog.Sink = null;
        base.Dispose();
    }
}
