using System.Numerics;
using Zantor.Pack;
using Zantor.Platform.Content;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Raylib.Tests.Support;
using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Raylib.Tests.Window;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Player;

namespace Zantor.Platform.Raylib.Tests.Rendering;

/// <summary>
/// The demo's canvas (in the start scene): drawn by the GPU against the reference rasteriser, and
/// answering the pointer through the event system.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed partial class DemoCanvasTests : IDisposable
{
    // Half the reference resolution: the canvas scaler halves every canvas unit.
    private const int W = 640, H = 360;
    private readonly string m_Bundles = Path.Combine(Path.GetTempPath(), "zantor-demo-canvas-" + Guid.NewGuid().ToString("N"));
    private readonly string m_Bundle;

    public DemoCanvasTests()
    {
        m_Bundle = BundlePacker.PackFolder(Path.Combine(DemoGameFolder.DefaultSource, "content", "scene", "start"), m_Bundles);
    }

    public void Dispose() => Directory.Delete(m_Bundles, recursive: true);

    /// <summary>A point of the panel, from its centre, as window pixels from the top left. The panel's centre
    /// stands 500, 123 reference pixels from the screen's lower left (140 left of the middle, 8 up, 480 x 230).</summary>
    private static (int X, int Y) Panel(float x, float y) => ((int)((500 + x) / 2), (int)(H - (123 + y) / 2));

    private void Load(Engine engine, Action frame) => GpuDrawingTests.LoadStill(engine, m_Bundle, frame);

    [Fact]
    public void The_demo_button_tints_under_the_pointer_and_logs_its_clicks()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost(new HostOptions { ScreenWidth = W, ScreenHeight = H });
        host.Engine.Rendering.UseBackend(new HeadlessRenderBackend(rasterize: false));
        var input = new ScriptedInputPoll();
        host.Engine.InputPoll = input;
        Load(host.Engine, () => host.Step());
        host.Step();

        var button = host.World.Find("Canvas")!.Transform.Find("Panel/Button")!.SceneObject.GetComponent<Image>()!;
        var normal = button.Color;
        var (x, y) = Panel(125, 40);
        var screen = new Vector2(x, H - y);
        input.Frame().Move(screen);
        host.Step();
        Assert.NotEqual(normal, button.Color);
        Assert.True(button.SceneObject.GetComponent<PointerTint>()!.IsHovered);

        input.Frame().Press(screen);
        input.Frame().Release();
        input.Frame().Move(new Vector2(W - 5, H - 5));
        host.StepFrames(3);
        Assert.Equal(normal, button.Color);
        Assert.Equal(1, button.SceneObject.GetComponent<ClickMessage>()!.Clicks);
        Assert.Contains(log.Lines, l => l.Text.Contains("demo button clicked"));
    }

    [XWindowFact]
    public void A_real_pointer_click_on_the_demo_button_reaches_its_handler()
    {
        string title = "canvas-" + Guid.NewGuid().ToString("N");
        using var host = VirtualDisplay.OpenWindow(new WindowOptions { Title = title, Width = W, Height = H, TargetFrameRate = 0, OpenAudioDevice = false });
        Load(host.Engine, () => Assert.True(host.RunFrame()));
        var clicks = host.World.Find("Canvas")!.Transform.Find("Panel/Button")!.SceneObject.GetComponent<ClickMessage>()!;
        using var display = XDisplayClient.Open();
        ClickInWindow(display, title, host, Panel(205, 40));
        Assert.Equal(1, clicks.Clicks);
    }

    /// <summary>Focuses the window titled <paramref name="title"/> and clicks at a point of it (window pixels from the top left).</summary>
    private static void ClickInWindow(XDisplayClient display, string title, WindowHost host, (int X, int Y) at)
    {
        nuint window = display.FindWindow(title);
        Assert.NotEqual((nuint)0, window);
        display.Focus(window);
        display.MovePointer(window, at.X, at.Y);
        Frames(host, 3);
        Assert.True(display.SetButton(down: true), "the X test extension (libXtst) is missing");
        Frames(host, 3);
        display.SetButton(down: false);
        Frames(host, 3);
    }

    private static void Frames(WindowHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Assert.True(host.RunFrame());
            Thread.Sleep(5);
        }
    }

    [WindowFact]
    public void The_demo_canvas_drawn_by_the_gpu_matches_the_reference_rasterisation()
    {
        var headless = new HeadlessHost(new HostOptions { ScreenWidth = W, ScreenHeight = H });
        var reference = headless.Engine.Rendering;
        reference.UseBackend(new HeadlessRenderBackend());
        Load(headless.Engine, () => headless.Step());
        headless.Step();
        var expected = new ImageTexture("reference", W, H, TextureFormat.Rgb24);
        Assert.True(reference.ReadPixels(0, 0, W, H, expected));

        using var window = new WindowShot(W, H);
        Load(window.Host.Engine, () => Assert.True(window.Host.RunFrame()));
        var actual = window.Shoot();

        string where = ImageCompare.Save(actual, "demo-canvas-gpu") + " and " + ImageCompare.Save(expected, "demo-canvas-reference");
        double share = ImageCompare.MismatchShare(actual, expected, tolerance: 40);
        Assert.True(share < 0.02, $"{share:P2} of the pixels differ; see {where}");

        Color Seen(float x, float y) => actual.GetPixel(Panel(x, y).X, Panel(x, y).Y);
        Assert.True(Seen(205, 40) is { B: > 0.5f, R: < 0.4f }, $"the button is blue; see {where}");
        Assert.True(Seen(-200, 40) is { R: > 0.8f, G: < 0.3f }, $"the red atlas icon is drawn; see {where}");
        Assert.True(Seen(-150, 40) is { G: > 0.6f, R: < 0.3f }, $"the green atlas icon is drawn; see {where}");
        // The checker board under the rectangle mask stops at the mask's right and top edges.
        Assert.True(Seen(-28, -40) is { R: > 0.5f } or { G: > 0.5f }, $"the board shows inside the rectangle mask; see {where}");
        Assert.True(Seen(-10, -62) is { R: < 0.3f, G: < 0.3f }, $"the board is cut at the mask's right edge; see {where}");
        // The board under the stencil mask is round: its centre shows, the corners of its square do not.
        Assert.True(Seen(125, -62) is { R: > 0.5f } or { G: > 0.5f }, $"the round mask shows the board; see {where}");
        Assert.True(Seen(125 + 44, -62 + 44) is { R: < 0.3f, G: < 0.3f }, $"the round mask cuts the board's corners; see {where}");
    }
}
