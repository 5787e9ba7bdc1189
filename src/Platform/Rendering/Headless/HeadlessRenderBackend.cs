namespace Zantor.Platform.Rendering.Headless;

/// <summary>
/// The backend of tests and of runs without a window: it keeps a copy of every draw list drawn
/// since the frame began, and (unless turned off) rasterises them in software so that reads of
/// pixels work.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private readonly List<RecordedDrawList> m_Drawn = new();

    public HeadlessRenderBackend(bool rasterize = true)
    {
        Rasterizer = rasterize ? new SoftwareRasterizer() : null;
    }

    public SoftwareRasterizer? Rasterizer { get; }

    /// <summary>The lists drawn in this frame (and by explicit renders after it), in drawing order.</summary>
    public IReadOnlyList<RecordedDrawList> Drawn => m_Drawn;

    /// <summary>When false, lists are still rasterised but not copied (benchmarks of list building).</summary>
    public bool Record { get; set; } = true;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        m_Drawn.Clear();
        Rasterizer?.BeginScreen(screenWidth, screenHeight);
    }

    public void Draw(DrawList list)
    {
        if (Record)
        {
            m_Drawn.Add(new RecordedDrawList(list));
        }

        Rasterizer?.Draw(list);
    }

    public void EndFrame()
    {
    }

    public bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, ImageTexture destination) =>
        Rasterizer != null && Rasterizer.Read(source, x, y, width, height, destination);

    public void Release(Texture texture) => Rasterizer?.Forget(texture);

    /// <summary>The last list drawn by the camera of that name, or null.</summary>
    public RecordedDrawList? LastOf(string cameraName)
    {
        for (int i = m_Drawn.Count - 1; i >= 0; i--)
        {
            if (m_Drawn[i].CameraName == cameraName)
            {
                return m_Drawn[i];
            }
        }

        return null;
    }
}
