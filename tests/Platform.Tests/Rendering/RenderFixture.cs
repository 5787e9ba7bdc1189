using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;

namespace Zantor.Platform.Tests.Rendering;

/// <summary>A 200x100 screen with a headless backend and a main camera that shows y -5..5, x -10..10.</summary>
internal sealed class RenderFixture
{
    public RenderFixture(int width = 200, int height = 100)
    {
        Backend = new HeadlessRenderBackend();
        System = new RenderSystem(Backend, width, height);
        MainPlacement = new Placement { Position = new Vector3(0, 0, -100) };
        Main = new Camera(System, MainPlacement, "MainCamera") { OrthographicSize = 5, CullingMask = ~(1 << 16) };
    }

    public HeadlessRenderBackend Backend { get; }

    public RenderSystem System { get; }

    public Placement MainPlacement { get; }

    public Camera Main { get; }

    public SpriteRenderer AddSprite(string name, Vector3 position, Color color, int layer = 0, int order = 0, float size = 1f)
    {
        var texture = ImageTexture.Solid(name, 4, 4, Color.White);
        var sprite = new Sprite(name, texture, new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f / size);
        return new SpriteRenderer(System, new Placement { Position = position, Layer = layer }, sprite) { Color = color, SortingOrder = order };
    }

    public List<string> DrawnNames(string camera = "MainCamera") =>
        Backend.LastOf(camera)!.Commands.Select(c => ((SpriteRenderer)c.Source!).Sprite!.Name).ToList();
}

/// <summary>Captures the platform log lines for one test; restores the previous sink on dispose.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<PlatformLog.Level, string>? _previous;

    public LogCapture()
    {
        _previous = PlatformLog.Sink;
        PlatformLog.Sink = (level, text) =>
        {
            lock (Lines)
            {
                Lines.Add((level, text));
            }
        };
    }

    public List<(PlatformLog.Level Level, string Text)> Lines { get; } = new();

    public List<string> Errors => Lines.Where(l => l.Level == PlatformLog.Level.Error).Select(l => l.Text).ToList();

    public void Dispose() => PlatformLog.Sink = _previous;
}
