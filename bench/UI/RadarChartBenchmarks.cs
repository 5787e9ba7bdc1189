using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Client.UI;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Bench.UI;

/// <summary>
/// A radar chart whose five values change every frame: the values are set, the value polygon is
/// rebuilt by the pre-render stage and its mesh handed to the canvas mesh. Against computing the
/// same six points into a plain array. It must allocate nothing (the memory column of a full run
/// reads 0 B).
/// </summary>
[MemoryDiagnoser]
public class RadarChartBenchmarks
{
    private UICanvas m_Canvas = null!;
    private UIRadarChart m_Chart = null!;
    private readonly Vector2[] m_Points = new Vector2[6];
    private int m_Frame;

    [GlobalSetup]
    public void Build()
    {
        m_Canvas = new UICanvas(panels: 0);
        var rect = (UIRect)SceneObject.WithTransform<UIRect>("radar", m_Canvas.Canvas.Transform).Transform;
        rect.SizeDelta = new Vector2(200, 200);
        m_Chart = rect.SceneObject.AddComponent<UIRadarChart>();
        var subRect = (UIRect)SceneObject.WithTransform<UIRect>("values", rect).Transform;
        subRect.SizeDelta = new Vector2(200, 200);
        m_Chart.vertPosList.subRaderChart = subRect.SceneObject.AddComponent<SubRadarChart>();
        m_Canvas.Host.Step();
        m_Canvas.Registry.Run();
    }

    [Benchmark(Baseline = true)]
    public float ComputePointsIntoAnArray()
    {
        float v = Value();
        var centre = new Vector2(100, 137.6382f);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI * (1.5f - 0.4f * i - 0.2f);
            m_Points[i] = centre + v * 170.1302f * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        m_Points[5] = centre;
        return m_Points[0].X;
    }

    [Benchmark]
    public int RadarChartRebuild()
    {
        float v = Value();
        m_Chart.SetRadarData(v, 1 - v, v, 0.5f, 1 - v);
        m_Canvas.Registry.Run();
        return m_Chart.vertPosList.subRaderChart!.CanvasMesh.Version;
    }

    private float Value() => (m_Frame++ % 100) / 100f;
}
