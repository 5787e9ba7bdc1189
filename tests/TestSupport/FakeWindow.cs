using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Rendering;

namespace Zantor.TestSupport;

/// <summary>
/// A stand-in window and surface for the window host without a display: focus and close are set by
/// the test, display settings are recorded and a resize takes effect; its pixels cannot be read.
/// </summary>
public sealed class FakeWindow(int width = 800, int height = 600, float dpi = 144f) : IWindowSystem, IRenderSurface
{
    public bool CloseRequested { get; set; }

    public bool IsFocused { get; set; } = true;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public float Dpi => dpi;

    public IRenderSurface Surface => this;

    /// <summary>Frames ended on the surface.</summary>
    public int Frames { get; private set; }

    public bool Closed { get; private set; }

    /// <summary>The display settings applied, as "fps N", "vsync B" and "resize WxH F".</summary>
    public List<string> Calls { get; } = new();

    public void Open(WindowOptions options) { }

    public void SetTargetFrameRate(int framesPerSecond) => Calls.Add("fps " + framesPerSecond);

    public void SetVSync(bool on) => Calls.Add("vsync " + on);

    public void Resize(int width, int height, bool fullScreen)
    {
        Calls.Add($"resize {width}x{height} {fullScreen}");
        Width = width;
        Height = height;
    }

    public void Close() => Closed = true;

    public void BeginFrame() { }

    public bool TryReadPixels(out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        return false;
    }

    public void EndFrame() => Frames++;
}
