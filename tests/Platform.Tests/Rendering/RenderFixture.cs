using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Rendering;

/// <summary>A headless host with a 200x100 screen, a recording and rasterising backend and a main
/// camera at z -100 that shows y -5..5, x -10..10 and leaves out the hidden layer 16.</summary>
internal sealed class RenderFixture
{
    public RenderFixture(int width = 200, int height = 100)
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        Backend = new HeadlessRenderBackend();
        Host.Engine.Rendering.UseBackend(Backend);
        Main = AddCamera("MainCamera", new Vector3(0, 0, -100));
        Main.OrthographicSize = 5;
        Main.CullingMask = ~(1 << 16);
    }

    public HeadlessHost Host { get; }

    public HeadlessRenderBackend Backend { get; }

    public RenderSystem System => Host.Engine.Rendering;

    public Camera Main { get; }

    public Camera AddCamera(string name, Vector3 position, float depth = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var camera = o.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    public SpriteRenderer AddSprite(string name, Vector3 position, Color color, int layer = 0, int order = 0, float size = 1f, Sprite? sprite = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? new Sprite(name, ImageTexture.Solid(name, 4, 4, Color.White), new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f / size);
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>Runs one engine frame (its render stage draws the cameras).</summary>
    public void Frame() => Host.Step();

    public List<string> DrawnNames(string camera = "MainCamera") =>
        Backend.LastOf(camera)!.Commands.Select(c => ((SpriteRenderer)c.Source!).Sprite!.Name).ToList();
}
