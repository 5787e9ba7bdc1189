using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;

namespace Zantor.Bench.UI;

/// <summary>
/// Rebuilding all 500 images of a canvas (each marked dirty, then the pre-render stage: fill, effects,
/// into the canvas mesh) against filling the same quads, two triangles each, into a plain array. Ours
/// must cost at most twice the baseline.
/// </summary>
[MemoryDiagnoser]
public class CanvasRebuildBenchmarks
{
    private UICanvas m_Canvas = null!;
    private RectF[] m_Rects = Array.Empty<RectF>();
    private uint[] m_Colors = Array.Empty<uint>();
    private UIVertex[] m_Plain = Array.Empty<UIVertex>();

    [GlobalSetup]
    public void Build()
    {
        m_Canvas = new UICanvas();
        m_Rects = m_Canvas.Images.Select(i => ((UIRect)i.Transform).Rect).ToArray();
        m_Colors = m_Canvas.Images.Select(i => UIVertex.Pack(i.Color)).ToArray();
        m_Plain = new UIVertex[UICanvas.Elements * 6];
    }

    [Benchmark(Baseline = true)]
    public int FillPlainArray()
    {
        int n = 0;
        for (int i = 0; i < m_Rects.Length; i++)
        {
            var r = m_Rects[i];
            uint c = m_Colors[i];
            var bl = new UIVertex(new Vector3(r.X, r.Y, 0), c, new Vector2(0, 1));
            var tl = new UIVertex(new Vector3(r.X, r.YMax, 0), c, new Vector2(0, 0));
            var tr = new UIVertex(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 0));
            var br = new UIVertex(new Vector3(r.XMax, r.Y, 0), c, new Vector2(1, 1));
            m_Plain[n++] = bl;
            m_Plain[n++] = tl;
            m_Plain[n++] = tr;
            m_Plain[n++] = tr;
            m_Plain[n++] = br;
            m_Plain[n++] = bl;
        }

        return n;
    }

    [Benchmark]
    public long RebuildAll()
    {
        var images = m_Canvas.Images;
        for (int i = 0; i < images.Count; i++)
        {
            images[i].SetVerticesDirty();
        }

        m_Canvas.Registry.Run();
        return m_Canvas.Registry.GraphicRebuilds;
    }
}
