using Zantor.Platform.Hosting;

namespace Zantor.Platform.Rendering;

/// <summary>Draws the world once per frame, after the deferred destroys (a recorder headless, the GPU in a window).</summary>
public interface IFrameRenderer
{
    void RenderFrame(Engine engine);
}
