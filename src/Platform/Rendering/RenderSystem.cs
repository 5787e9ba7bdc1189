using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering.Headless;

namespace Zantor.Platform.Rendering;

/// <summary>
/// The drawing of one engine: its cameras and renderers, the shaders by name, the temporary
/// render textures and the active target. At each frame's render stage every enabled camera,
/// lowest depth first, builds its draw list and hands it to the backend. The screen is the engine's.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Camera> m_Cameras = new();
    private readonly List<Camera> m_FrameCameras = new();
    private readonly List<IRenderable> m_Renderables = new();
    private readonly HashSet<Camera> m_ReportedSkipped = new();
    private readonly HashSet<IRenderable> m_ReportedFailing = new();
    private bool m_TextureMoved;
    private int m_RenderablesVersion;

    public RenderSystem(IRenderBackend backend)
    {
        Backend = backend;
        TemporaryTextures.Discarded += t => Backend.Release(t);
    }

    public IRenderBackend Backend { get; private set; }

    public ShaderLibrary Shaders { get; } = new();

    public RenderTexturePool TemporaryTextures { get; } = new();

    public int ScreenWidth => Engine.Screen.Width;

    public int ScreenHeight => Engine.Screen.Height;

    /// <summary>The target that <see cref="ReadPixels"/> reads; null is the screen.</summary>
    public RenderTexture? ActiveTarget { get; set; }

    public IReadOnlyList<Camera> Cameras => m_Cameras;

    public int FrameCount { get; private set; }

    /// <summary>Draws with <paramref name="backend"/> from now on (the host installs its own). A
    /// rasterising headless backend also becomes the screen of an engine that has none, so
    /// screenshots read its pixels.</summary>
    public void UseBackend(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        if (Engine.Surface == null && backend is HeadlessRenderBackend { Rasterizer: { } rasterizer })
        {
            Engine.Surface = new HeadlessSurface(rasterizer);
        }
    }

    public override void Render() => RenderFrame();

    internal void AddCamera(Camera camera) => m_Cameras.Add(camera);

    internal void RemoveCamera(Camera camera)
    {
        m_Cameras.Remove(camera);
        m_ReportedSkipped.Remove(camera);
    }

    public void AddRenderable(IRenderable renderable)
    {
        m_Renderables.Add(renderable);
        m_RenderablesVersion++;
    }

    public void RemoveRenderable(IRenderable renderable)
    {
        m_Renderables.Remove(renderable);
        m_RenderablesVersion++;
        m_ReportedFailing.Remove(renderable);
    }

    /// <summary>Draws the frame: every enabled camera of an active object, those with a target texture
    /// first, each group by increasing depth.</summary>
    public void RenderFrame()
    {
        FrameCount++;
        Backend.BeginFrame(ScreenWidth, ScreenHeight);
        m_FrameCameras.Clear();
        foreach (var c in m_Cameras)
        {
            if (c.IsActiveAndEnabled)
            {
                InsertByDepth(c);
            }
        }

        foreach (var c in m_FrameCameras)
        {
            RenderCamera(c);
        }

        Backend.EndFrame();
    }

    /// <summary>Builds and draws one camera's list (also for a disabled camera).</summary>
    /// <returns>False when the camera has nothing to draw into.</returns>
    public bool RenderCamera(Camera camera)
    {
        if (!BuildDrawList(camera))
        {
            return false;
        }

        Backend.Draw(camera.DrawList);
        camera.TargetTexture?.MarkDrawn();
        return true;
    }

    /// <summary>Fills the camera's draw list without drawing it.</summary>
    public bool BuildDrawList(Camera camera)
    {
        var list = camera.DrawList;
        if (!camera.CanRender)
        {
            if (m_ReportedSkipped.Add(camera))
            {
                PlatformLog.Warn($"Camera '{camera.Name}' has no area to draw into ({camera.TargetWidth}x{camera.TargetHeight}, viewport {camera.ViewportRect}); it is skipped");
            }

            return false;
        }

        m_ReportedSkipped.Remove(camera);
        EmitAll(camera, list);
        if (m_TextureMoved)
        {
            // Something emitted earlier sampled a texture that has since been rebuilt (a font's
            // glyphs moved when its texture grew): everything is emitted once more, now in place.
            EmitAll(camera, list);
        }

        list.Sort();
        return true;
    }

    /// <summary>Called when a texture that draw commands may already sample was rebuilt and its
    /// contents moved (a font's glyph texture); the list being built is then built once more.</summary>
    public void NotifyTextureRebuilt() => m_TextureMoved = true;

    private void EmitAll(Camera camera, DrawList list)
    {
        m_TextureMoved = false;
        var px = camera.PixelRect;
        var viewport = new RectF(px.X, camera.TargetHeight - px.YMax, px.Width, px.Height);
        list.Begin(camera, camera.TargetTexture, camera.TargetWidth, camera.TargetHeight, viewport,
            camera.ClearFlags, camera.BackgroundColor, camera.WorldToTargetMatrix());

        var seen = camera.Seen.For(camera, m_Renderables, m_RenderablesVersion, Engine.World.LayerVersion);
        for (int i = 0; i < seen.Count; i++)
        {
            var r = seen[i];
            if (!r.IsVisible)
            {
                continue;
            }

            // One element that fails is left out of the frame (reported once); the others still draw.
            try
            {
                r.Emit(list, this);
            }
            catch (Exception e)
            {
                if (m_ReportedFailing.Add(r))
                {
                    PlatformLog.Exception($"Drawing {r} in camera '{camera.Name}' failed; it is left out", e);
                }
            }
        }
    }

    /// <summary>Copies pixels of the active target into an image of the same size as the rectangle.</summary>
    public bool ReadPixels(int x, int y, int width, int height, ImageTexture destination)
    {
        var source = ActiveTarget;
        int tw = source?.Width ?? ScreenWidth, th = source?.Height ?? ScreenHeight;
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > tw || y + height > th)
        {
            PlatformLog.Error($"ReadPixels rectangle {x},{y} {width}x{height} lies outside the {tw}x{th} target");
            return false;
        }

        if (destination.Width != width || destination.Height != height)
        {
            destination.Resize(width, height);
        }

        bool ok = Backend.ReadPixels(source, x, y, width, height, destination);
        destination.Apply();
        return ok;
    }

    /// <summary>A render texture made outside the pool is done with.</summary>
    public void Release(Texture texture) => Backend.Release(texture);

    // Cameras that draw into a render texture go first, so a sprite on screen shows this frame's
    // picture whatever the depths; within each group by increasing depth, ties in order of creation.
    private void InsertByDepth(Camera c)
    {
        int i = m_FrameCameras.Count;
        while (i > 0 && DrawsAfter(m_FrameCameras[i - 1], c))
        {
            i--;
        }

        m_FrameCameras.Insert(i, c);
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        bool aOffscreen = a.TargetTexture != null, bOffscreen = b.TargetTexture != null;
        return aOffscreen != bOffscreen ? bOffscreen : a.Depth > b.Depth;
    }
}
