namespace Zantor.Platform.Rendering.Headless;

/// <summary>The screen of a headless run: the software rasteriser's screen buffer, so screenshots work without a window.</summary>
public sealed class HeadlessSurface : IRenderSurface
{
    private readonly SoftwareRasterizer _rasterizer;

    public HeadlessSurface(SoftwareRasterizer rasterizer)
    {
        _rasterizer = rasterizer;
    }

    public void BeginFrame()
    {
    }

    public bool TryReadPixels(out int width, out int height, out byte[] rgba)
    {
        var screen = _rasterizer.Screen;
        width = screen.Width;
        height = screen.Height;
        rgba = (byte[])screen.Pixels.Clone();
        return width > 0 && height > 0;
    }

    public void EndFrame()
    {
    }
}
