using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Bench.UI;

/// <summary>
/// Finding what lies under a point of a 500-element canvas (every raycaster, hit targets, canvas
/// groups, masks, sorted top first) against a plain loop testing the same rectangles: each element's
/// world-to-local matrix and rectangle taken from arrays. Ours must cost at most twice the baseline.
/// </summary>
[MemoryDiagnoser]
public class UIRaycastBenchmarks
{
    private UICanvas m_Canvas = null!;
    private Matrix3x2[] m_ToLocal = Array.Empty<Matrix3x2>();
    private RectF[] m_Rects = Array.Empty<RectF>();
    private readonly List<RaycastResult> m_Hits = new();
    private readonly List<int> m_PlainHits = new();
    private Vector2 m_Screen;
    private Vector3 m_World;

    [GlobalSetup]
    public void Build()
    {
        m_Canvas = new UICanvas();
        var images = m_Canvas.Images;
        m_ToLocal = new Matrix3x2[images.Count];
        m_Rects = new RectF[images.Count];
        for (int i = 0; i < images.Count; i++)
        {
            var m = images[i].Transform.LocalToWorld;
            Matrix3x2.Invert(new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42), out m_ToLocal[i]);
            m_Rects[i] = ((UIRect)images[i].Transform).Rect;
        }

        // A point on one image of a middle panel.
        var target = (UIRect)images[262].Transform;
        m_World = target.Position;
        m_Screen = UIGeometry.WorldToScreenPoint(m_Canvas.Camera, m_World);
        m_Canvas.Events.RaycastAll(m_Screen, m_Hits);
        if (m_Hits.Count != 1 || m_Hits[0].Graphic != images[262])
        {
            throw new InvalidOperationException("the benchmark's point does not hit its image");
        }
    }

    [Benchmark(Baseline = true)]
    public int TestRectanglesInALoop()
    {
        m_PlainHits.Clear();
        var p = new Vector2(m_World.X, m_World.Y);
        for (int i = m_Rects.Length - 1; i >= 0; i--)
        {
            if (m_Rects[i].Contains(Vector2.Transform(p, m_ToLocal[i])))
            {
                m_PlainHits.Add(i);
            }
        }

        return m_PlainHits.Count;
    }

    [Benchmark]
    public int RaycastAll()
    {
        m_Canvas.Events.RaycastAll(m_Screen, m_Hits);
        return m_Hits.Count;
    }
}
