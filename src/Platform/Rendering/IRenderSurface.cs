namespace Zantor.Platform.Rendering;

/// <summary>
/// What the frame is drawn into: a window's back buffer. The render stage runs
/// <see cref="BeginFrame"/>, the renderer, the screenshots, then <see cref="EndFrame"/>.
/// </summary>
public interface IRenderSurface
{
    void BeginFrame();

    /// <summary>The pixels drawn so far this frame, rows top first, 4 bytes RGBA each; false when they cannot be read.</summary>
    bool TryReadPixels(out int width, out int height, out byte[] rgba);

    void EndFrame();
}
