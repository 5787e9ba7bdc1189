namespace Zantor.Platform.Rendering;

/// <summary>
/// The renderables on the layers one camera draws, in the render system's order. Made again only
/// when a renderable comes or goes, an object changes its layer or the camera its culling mask, so a
/// frame skips the layer test of everything the camera never sees.
/// </summary>
internal sealed class SeenRenderables
{
    private readonly List<IRenderable> m_Items = new();
    private int m_RenderablesVersion = -1;
    private int m_LayerVersion = -1;
    private int m_CullingMask;

    public List<IRenderable> For(Camera camera, List<IRenderable> all, int renderablesVersion, int layerVersion)
    {
        if (renderablesVersion != m_RenderablesVersion || layerVersion != m_LayerVersion || camera.CullingMask != m_CullingMask)
        {
            m_RenderablesVersion = renderablesVersion;
            m_LayerVersion = layerVersion;
            m_CullingMask = camera.CullingMask;
            m_Items.Clear();
            foreach (var r in all)
            {
                if (camera.DrawsLayer(r.Layer))
                {
                    m_Items.Add(r);
                }
            }
        }

        return m_Items;
    }
}
