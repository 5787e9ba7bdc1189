using StbImageSharp;
using Zantor.Platform.Raylib.Rendering;
using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Raylib.Tests.Support;

/// <summary>
/// A real window drawing its world through the GPU backend, for one test (the window tests'
/// collection keeps windows one at a time). <see cref="Shoot"/> runs a frame and returns its screenshot.
/// </summary>
internal sealed class WindowShot : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zantor-drawing-" + Guid.NewGuid().ToString("N"));
    private int _shots;

    public WindowShot(int width, int height)
    {
        Host = VirtualDisplay.OpenWindow(new WindowOptions { Title = "drawing", Width = width, Height = height, TargetFrameRate = 0, Resizable = false });
        Backend = (RaylibRenderBackend)Host.RenderBackend!;
    }

    public WindowHost Host { get; }

    public RaylibRenderBackend Backend { get; }

    public RenderSystem Renderer => Host.Engine.Rendering;

    public ImageTexture Shoot()
    {
        string path = Path.Combine(_folder, $"shot{_shots++}.png");
        var capture = Host.Engine.CaptureScreenshot(path);
        Assert.True(Host.RunFrame());
        Assert.True(capture.IsDone && capture.Result, "the screenshot was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new ImageTexture("screenshot", image.Width, image.Height, TextureFormat.Rgba32, image.Data);
    }

    public void Dispose()
    {
        Host.Dispose();

        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
