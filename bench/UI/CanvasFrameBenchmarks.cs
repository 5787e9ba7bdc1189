using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Platform.Rendering;

namespace Zantor.Bench.UI;

/// <summary>
/// A frame of a 500-element canvas in which nothing changed: the pre-render stage finds nothing to
/// rebuild and the canvas hands the camera's list its cached triangles. Against copying the same
/// finished triangles into a list. It must rebuild no vertices (checked: it throws if one was) and
/// allocate nothing (the memory column of a full run reads 0 B).
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmarks
{
    private UICanvas m_Canvas = null!;
    private DrawVertex[] m_Finished = Array.Empty<DrawVertex>();
    private readonly DrawList m_Floor = new();
    private long m_Rebuilds;

    [GlobalSetup]
    public void Build()
    {
        m_Canvas = new UICanvas();
        m_Canvas.System.BuildDrawList(m_Canvas.Camera);
        m_Finished = m_Canvas.Camera.DrawList.Vertices.ToArray();
        m_Rebuilds = m_Canvas.Registry.GraphicRebuilds;
    }

    [GlobalCleanup]
    public void Check()
    {
        if (m_Canvas.Registry.GraphicRebuilds != m_Rebuilds)
        {
            throw new InvalidOperationException("a still frame rebuilt graphics");
        }
    }

    [Benchmark(Baseline = true)]
    public int CopyFinishedTriangles()
    {
        m_Floor.Begin(null, null, 1280, 720, new RectF(0, 0, 1280, 720), ClearFlags.SolidColor, Color.Black, Matrix3x2.Identity);
        var command = new DrawCommand { Texture = Zantor.Platform.UI.UIMaterials.White };
        for (int i = 0; i < m_Finished.Length; i += 6)
        {
            int first = m_Floor.VertexCount;
            m_Finished.AsSpan(i, 6).CopyTo(m_Floor.AllocateVertices(6));
            m_Floor.AddCommand(ref command, first);
        }

        m_Floor.Sort();
        return m_Floor.CommandCount;
    }

    [Benchmark]
    public int StillCanvasFrame()
    {
        m_Canvas.Registry.Run();
        m_Canvas.System.BuildDrawList(m_Canvas.Camera);
        return m_Canvas.Camera.DrawList.CommandCount;
    }
}
