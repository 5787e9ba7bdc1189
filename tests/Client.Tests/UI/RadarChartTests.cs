/*
 * Checks the two meshes of the radar chart: the background pentagon of UIRadarChart and the
 * polygon of five values that SubRadarChart draws inside it. MakeChart links the two through
 * vertPosList, so SetRadarData on the chart reaches the sub chart, and a scene step then rebuilds
 * the meshes that the tests read. Values and polygon vertices follow one order: bottom-left,
 * bottom-right, upper-right, top, upper-left. Expected positions come from the pentagon constants
 * and are compared through AssertNear.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;
using Text = Zantor.Platform.UI.Text;

namespace Zantor.Client.Tests.UI;

public sealed class RadarChartTests : ClientTest
{
    private readonly UIScene m_Scene = new();

    // The pentagon of side 100 standing on (0, 0) .. (100, 0): corners counter-clockwise from the
    // bottom left, as the values run, and its centre.
    private static readonly Vector2 s_BottomLeft = new(0, 0);
    private static readonly Vector2 s_BottomRight = new(100, 0);
    /// <summary>
    /// The sides turn by 72 degrees: x = 100 + 100 * cos 72 = 130.9017 and y = 100 * sin 72 =
    /// 95.1057. The top adds 100 * sin 36 = 58.7785 to that height.
    /// </summary>
    private static readonly Vector2 s_UpperRight = new(130.9017f, 95.1057f);
    private static readonly Vector2 s_Top = new(50, 153.8842f);
    private static readonly Vector2 s_UpperLeft = new(-30.9017f, 95.1057f);
    private static readonly Vector2 s_Centre = new(50, 68.8191f);

    /// <summary>
    /// Both rectangles have the same place and size, so the two meshes can be checked against the
    /// same constants.
    /// </summary>
    private (UIRadarChart Chart, SubRadarChart Sub) MakeChart(params Text[] labels)
    {
        var chart = m_Scene.Add<UIRadarChart>("Radar", Vector2.Zero, new Vector2(100, 100));
        var sub = m_Scene.Add<SubRadarChart>("Values", Vector2.Zero, new Vector2(100, 100));
        sub.bottomColor = new Color(0, 0, 1, 1);
        sub.topColor = new Color(1, 0, 0, 1);
        chart.vertPosList.subRaderChart = sub;
        chart.vertText.AddRange(labels);
        return (chart, sub);
    }

    public static TheoryData<float[], Vector2[]> ValuePolygons => new()
    {
        // Fan order of the mesh: bottom-left, bottom-right, upper-right, top, upper-left, centre.
        { new[] { 1f, 1f, 1f, 1f, 1f }, new[] { s_BottomLeft, s_BottomRight, s_UpperRight, s_Top, s_UpperLeft, s_Centre } },
        { new[] { 0f, 0f, 0f, 0f, 0f }, new[] { s_Centre, s_Centre, s_Centre, s_Centre, s_Centre, s_Centre } },
        {
            new[] { 0.5f, 0.25f, 0.75f, 1f, 0f },
            new[]
            {
                Vector2.Lerp(s_Centre, s_BottomLeft, 0.5f), Vector2.Lerp(s_Centre, s_BottomRight, 0.25f),
                Vector2.Lerp(s_Centre, s_UpperRight, 0.75f), s_Top, s_Centre, s_Centre,
            }
        },
    };

    [Theory]
    [MemberData(nameof(ValuePolygons))]
    public void Each_value_pulls_its_corner_from_the_centre_toward_the_pentagon(float[] values, Vector2[] expected)
    {
        var (chart, sub) = MakeChart();
        // The chart is drawn once before it gets the values, so the second step passes only if
        // SetRadarData has the mesh rebuilt.
        m_Scene.Step();
        chart.SetRadarData(values[0], values[1], values[2], values[3], values[4]);
        m_Scene.Step();

        var vertices = sub.CanvasMesh.Vertices.ToArray();
        Assert.Equal(6, vertices.Length);
        for (int i = 0; i < 6; i++)
        {
            AssertNear(expected[i], vertices[i].Position);
        }

        // Five triangles around vertex 5, the centre, one for each side. A value of 0 puts its
        // corner on the centre and flattens the two triangles that share it.
        Assert.Equal(new[] { 0, 1, 5, 5, 1, 2, 5, 2, 3, 5, 3, 4, 5, 4, 0 }, sub.CanvasMesh.Indices.ToArray());
    }

    [Fact]
    public void The_background_is_two_halves_of_the_pentagon_and_the_labels_sit_on_its_corners()
    {
        var labels = Enumerable.Range(0, 5).Select(i => m_Scene.Add<Text>("Label" + i, Vector2.Zero, new Vector2(10, 10))).ToArray();
        var (chart, _) = MakeChart(labels);
        m_Scene.Step();

        var positions = chart.CanvasMesh.Vertices.ToArray().Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
        // The two quads meet on the line from the bottom midpoint (50, 0) to the top, so those two
        // points appear twice among the 8 vertices.
        var expected = new[] { s_BottomLeft, new Vector2(50, 0), s_Top, s_UpperLeft, new Vector2(50, 0), s_BottomRight, s_UpperRight, s_Top };
        for (int i = 0; i < 8; i++)
        {
            AssertNear(expected[i], new Vector3(positions[i], 0));
        }

        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 }, chart.CanvasMesh.Indices.ToArray());
        // Labels follow the background's vertex order without the midpoint and the repeated top,
        // not the order of the values.
        var labelAt = new[] { s_BottomLeft, s_Top, s_UpperLeft, s_BottomRight, s_UpperRight };
        for (int i = 0; i < 5; i++)
        {
            AssertNear(labelAt[i], new Vector3(labels[i].Rect!.AnchoredPosition, 0));
        }
    }

    [Fact]
    public void The_gradient_runs_from_the_bottom_colour_to_the_top_colour_and_the_centre_is_fixed()
    {
        var (chart, sub) = MakeChart();
        chart.SetRadarData(1, 1, 1, 1, 1);
        m_Scene.Step();

        var v = sub.CanvasMesh.Vertices;
        Assert.Equal(UIVertex.Pack(sub.bottomColor), v[0].Color);
        Assert.Equal(UIVertex.Pack(sub.topColor), v[3].Color);
        // The centre's height over the top's: 68.8191 / 153.8842 = 0.4472. Going from blue to red
        // by that much gives red t and blue 1 - t.
        float t = 0.44721362f;
        Assert.Equal(UIVertex.Pack(new Color(t, 0, 1 - t, 1)), v[5].Color);
    }

    [Fact]
    public void Values_outside_zero_to_one_are_held_to_the_chart_and_reported_once()
    {
        var (chart, sub) = MakeChart();
        // NaN and -2 count as 0 and 1.5 as 1; two calls with three bad values each still log one
        // line.
        chart.SetRadarData(float.NaN, 1, 1, 1.5f, -2f);
        chart.SetRadarData(float.NaN, 1, 1, 1.5f, -2f);
        m_Scene.Step();

        var v = sub.CanvasMesh.Vertices;
        AssertNear(s_Centre, v[0].Position);
        AssertNear(s_Top, v[3].Position);
        AssertNear(s_Centre, v[4].Position);
        Assert.Single(Log.Lines, l => l.Contains("outside 0..1"));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void A_value_array_of_another_length_is_refused_and_keeps_the_polygon(int length)
    {
        var (chart, sub) = MakeChart();
        chart.SetRadarData(1, 1, 1, 1, 1);
        m_Scene.Step();
        var before = sub.CanvasMesh.Vertices.ToArray();

        Assert.False(sub.SetRadarVertext(new float[length], 100));
        // Forces a rebuild; without it the vertices could be equal simply because nothing was
        // drawn again.
        sub.SetVerticesDirty();
        m_Scene.Step();

        Assert.Equal(before, sub.CanvasMesh.Vertices.ToArray());
        Assert.Contains(Log.Lines, l => l.Contains($"{length} values given"));
    }

    [Fact]
    public void A_hexagon_draws_nothing_and_says_so_once()
    {
        var (chart, sub) = MakeChart();
        chart.shadeType = ShadeType.Hexagon;
        sub.shadeType = ShadeType.Hexagon;
        chart.SetRadarData(1, 1, 1, 1, 1);
        m_Scene.Step();
        // Rebuilds the background a second time, so the single log line has to cover both charts
        // and a repeat.
        chart.SetVerticesDirty();
        m_Scene.Step();

        Assert.Equal(0, chart.CanvasMesh.VertexCount);
        Assert.Equal(0, sub.CanvasMesh.VertexCount);
        Assert.Single(Log.Lines, l => l.Contains("Hexagon is not drawn"));
    }

    /// <summary>
    /// Ignores Z. The tolerance of 0.001 absorbs constants written to four decimals, and a NaN
    /// coordinate fails because its comparison is false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 1e-3 && Math.Abs(expected.Y - actual.Y) < 1e-3,
            $"expected {expected}, got ({actual.X}, {actual.Y})");
    }
}
