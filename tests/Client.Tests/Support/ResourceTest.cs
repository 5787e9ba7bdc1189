using System.Text;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Tests.Support;

/// <summary>
/// Base of resource tests: a game folder, a headless engine whose frames the test steps, and
/// bundles written straight into the folder where the desktop player finds shipped bundles.
/// </summary>
public abstract class ResourceTest : ClientTest
{
    protected ResourceTest()
    {
        Folder = new GameFolder();
        Host = Folder.Host;
        // The host connects the platform's log to the log manager; resource tests read both in one place.
        PlatformLog.Sink = (level, text) =>
        {
            if (level == PlatformLog.Level.Error) ZTLogManager.Instance.LogError("{0}", text);
            else ZTLogManager.Instance.LogWarn("{0}", text);
        };
    }

    protected GameFolder Folder { get; }

    protected HeadlessHost Host { get; }

    protected static ZTAssetsManager Assets => ZTAssetsManager.Instance;

    public override void Dispose()
    {
        PlatformLog.Sink = null;
        base.Dispose();
        Folder.Dispose();
    }

    /// <summary>Where the asset manager looks for a shipped bundle of this name.</summary>
    protected string BundlePath(string name) => TestBundles.ShippedPath(Folder, name);

    /// <summary>Writes a bundle of shader assets (they need no files), named after the given names.</summary>
    protected string WriteShaderBundle(string name, params string[] shaderNames) => TestBundles.WriteShaders(BundlePath(name), name, shaderNames);

    /// <summary>Writes a bundle with the given index and files.</summary>
    protected string WriteBundle(string name, string index, params (string Name, string Content)[] files) =>
        TestBundles.Write(BundlePath(name), index, files.Select(f => (f.Name, Encoding.UTF8.GetBytes(f.Content))).ToArray());

    protected string WriteBundle(string name, string index, params (string Name, byte[] Content)[] files) =>
        TestBundles.Write(BundlePath(name), index, files);

    /// <summary>A grey PNG of the given size.</summary>
    protected static byte[] Png(int width, int height)
    {
        var pixels = Enumerable.Repeat((byte)128, width * height * 4).ToArray();
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Writes a bundle of one atlas texture cut into the named 1x1 sprites.</summary>
    protected string WriteSpriteBundle(string name, params string[] sprites)
    {
        string list = string.Join(", ", sprites.Select((s, i) => $$"""{ "name": "{{s}}", "rect": [{{i}}, 0, 1, 1] }"""));
        return WriteBundle(name, $$"""{ "name": "{{name}}", "assets": [ { "name": "atlas", "kind": "atlas", "file": "atlas.png", "sprites": [ {{list}} ] } ] }""",
            ("atlas.png", Png(Math.Max(1, sprites.Length), 1)));
    }

    /// <summary>Writes a bundle holding one prefab object with no components.</summary>
    protected string WritePrefabBundle(string name, string objectName = "Root") =>
        WriteBundle(name, $$"""{ "name": "{{name}}", "assets": [ { "name": "{{objectName}}", "kind": "prefab", "file": "p.prefab" } ] }""",
            ("p.prefab", $$"""{ "name": "{{objectName}}" }"""));

    /// <summary>Steps zero-length frames until the condition holds; bundle files open on loader threads.</summary>
    protected void PumpUntil(Func<bool> done, string what = "the loads")
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"{what} did not finish");
            Host.Step(0f);
            Thread.Yield();
        }
    }

    /// <summary>Runs frames (with the asset manager's step) until no load is alive.</summary>
    protected void LoadAll() => PumpUntil(() =>
    {
        Assets.Update();
        return Assets.LiveTaskCount == 0;
    });

    /// <summary>Moves real and game time by <paramref name="seconds"/> in one frame, stepping the asset manager.</summary>
    protected void Advance(float seconds)
    {
        Host.Step(seconds);
        Assets.Update();
    }
}
