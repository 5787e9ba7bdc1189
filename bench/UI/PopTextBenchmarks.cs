using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Client.UI;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.Text;
using Zantor.Platform.UI;

namespace Zantor.Bench.UI;

/// <summary>
/// A frame of 100 pop-up damage numbers rising and fading: each moves up a unit and loses a little
/// alpha, takes its per-frame step and the canvas hands the camera its quads; and a frame in which
/// none changed. Against writing the
/// same quads, moved, into a plain vertex array. No text changes, so no layout may run (checked: it
/// throws if one did); the frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PopTextBenchmarks
{
    private const int Count = 100;
    private readonly List<UIPopText> m_Pops = new();
    private UICanvas m_Canvas = null!;
    private UIVertex[][] m_Quads = Array.Empty<UIVertex[]>();
    private Vector2[] m_Places = Array.Empty<Vector2>();
    private DrawVertex[] m_Plain = Array.Empty<DrawVertex>();
    private int m_Rebuilds;
    private float m_Rise;

    [GlobalSetup]
    public void Build()
    {
        m_Canvas = new UICanvas(panels: 0);
        var font = new BitmapFont("digits", new ImageTexture("digits", 128, 16), fontSize: 16, lineHeight: 18, ascent: 14);
        for (int d = 0; d < 10; d++)
        {
            font.AddCharacter('0' + d, new RectF(d * 8, 0, 8, 16), 0, 14, 9);
        }

        m_Places = new Vector2[Count];
        for (int i = 0; i < Count; i++)
        {
            var rect = (UIRect)SceneObject.WithTransform<UIRect>("pop" + i, m_Canvas.Canvas.Transform).Transform;
            rect.SizeDelta = new Vector2(120, 40);
            m_Places[i] = new Vector2(-600 + i % 10 * 120, -300 + i / 10 * 60);
            rect.AnchoredPosition = m_Places[i];
            var pop = rect.SceneObject.AddComponent<UIPopText>();
            pop.font = font;
            pop.text = (1000 + i * 37).ToString();
            m_Pops.Add(pop);
        }

        m_Canvas.Host.Step();
        m_Canvas.Registry.Run();
        m_Quads = m_Pops.Select(p => p.canvasRenderer.Vertices.ToArray()).ToArray();
        m_Plain = new DrawVertex[m_Quads.Sum(q => q.Length) / 4 * 6];
        m_Rebuilds = m_Pops.Sum(p => p.RebuildCount);
    }

    [GlobalCleanup]
    public void Check()
    {
        if (m_Pops.Sum(p => p.RebuildCount) != m_Rebuilds)
        {
            throw new InvalidOperationException("a frame of rising pop-up texts laid text out again");
        }
    }

    [Benchmark(Baseline = true)]
    public int WriteQuadsIntoAnArray()
    {
        m_Rise += 1;
        int n = 0;
        for (int p = 0; p < m_Quads.Length; p++)
        {
            var quads = m_Quads[p];
            var at = m_Places[p] + new Vector2(0, m_Rise);
            for (int q = 0; q + 3 < quads.Length; q += 4)
            {
                Write(quads[q], at, ref n);
                Write(quads[q + 1], at, ref n);
                Write(quads[q + 2], at, ref n);
                Write(quads[q + 2], at, ref n);
                Write(quads[q + 3], at, ref n);
                Write(quads[q], at, ref n);
            }
        }

        return n;
    }

    [Benchmark]
    public int RisingPopTextFrame()
    {
        for (int i = 0; i < m_Pops.Count; i++)
        {
            var pop = m_Pops[i];
            pop.Transform.LocalPosition += new Vector3(0, 1, 0);
            pop.Alpha = pop.Alpha > 0.01f ? pop.Alpha - 0.001f : 1f;
            pop.Step();
        }

        m_Canvas.System.BuildDrawList(m_Canvas.Camera);
        return m_Canvas.Camera.DrawList.CommandCount;
    }

    /// <summary>The pop-up texts' own share of the frame: the rise and their steps, without the canvas's draw list.</summary>
    [Benchmark]
    public int RisingPopTextSteps()
    {
        int n = 0;
        for (int i = 0; i < m_Pops.Count; i++)
        {
            var pop = m_Pops[i];
            pop.Transform.LocalPosition += new Vector3(0, 1, 0);
            pop.Alpha = pop.Alpha > 0.01f ? pop.Alpha - 0.001f : 1f;
            pop.Step();
            n += pop.canvasRenderer.VertexCount;
        }

        return n;
    }

    [Benchmark]
    public int StillPopTextFrame()
    {
        for (int i = 0; i < m_Pops.Count; i++)
        {
            m_Pops[i].Step();
        }

        m_Canvas.System.BuildDrawList(m_Canvas.Camera);
        return m_Canvas.Camera.DrawList.CommandCount;
    }

    private void Write(in UIVertex v, Vector2 at, ref int n) =>
        m_Plain[n++] = new DrawVertex(new Vector2(v.Position.X + at.X, v.Position.Y + at.Y), v.UV, v.Color);
}
