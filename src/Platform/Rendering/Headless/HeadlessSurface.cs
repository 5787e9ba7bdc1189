namespace Zantor.Platform.Rendering.Headless;

/// <summary>The screen of a headless run: the software rasteriser's screen buffer, so screenshots work without a window.</summary>
public sealed class HeadlessSurface : IRenderSurface
{
    private readonly SoftwareRasterizer m_Rasterizer;

    public HeadlessSurface(SoftwareRasterizer rasterizer)
    {
        m_Rasterizer = rasterizer;
    }

    public void BeginFrame()
    {
    }

    public bool TryReadPixels(out int width, out int height, out byte[] rgba)
    {
        var screen = m_Rasterizer.Screen;
        width = screen.Width;
        height = screen.Height;
        rgba = (byte[])screen.Pixels.Clone();
        return width > 0 && height > 0;
    }

    public void EndFrame()
    {
    }
}
