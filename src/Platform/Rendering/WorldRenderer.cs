using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering.Headless;

namespace Zantor.Platform.Rendering;

/// <summary>The engine's render stage: draws the world's cameras through its render system each frame.</summary>
public sealed class WorldRenderer : IFrameRenderer
{
    private WorldRenderer(RenderSystem system)
    {
        System = system;
    }

    public RenderSystem System { get; }

    /// <summary>Makes the engine draw its world with <paramref name="backend"/> (the world's current backend when null).</summary>
    public static WorldRenderer Install(Engine engine, IRenderBackend? backend = null)
    {
        var system = RenderSystem.For(engine.World);
        if (backend != null)
        {
            system.Backend = backend;
        }

        system.ScreenWidth = engine.Screen.Width;
        system.ScreenHeight = engine.Screen.Height;
        if (engine.Surface == null && system.Backend is HeadlessRenderBackend { Rasterizer: { } rasterizer })
        {
            engine.Surface = new HeadlessSurface(rasterizer);
        }

        var renderer = new WorldRenderer(system);
        engine.Renderer = renderer;
        return renderer;
    }

    public void RenderFrame(Engine engine)
    {
        System.ScreenWidth = engine.Screen.Width;
        System.ScreenHeight = engine.Screen.Height;
        System.RenderFrame();
    }
}
