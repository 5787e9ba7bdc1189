using System.Numerics;
using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// The value polygon of a radar chart: each of the five corners lies the value's share of the way
/// from the pentagon's centre to one of its corners (counter-clockwise from the bottom left), drawn
/// as a fan about the centre and shaded by a vertical gradient from <see cref="bottomColor"/> at the
/// bottom side to <see cref="topColor"/> at the top corner. Values are taken within 0 .. 1.
/// </summary>
public class SubRadarChart : Graphic
{
    public ShadeType shadeType;
    public Color bottomColor = Color.Black;
    public Color topColor = Color.White;
    public Vector2[] vertPos = new Vector2[7];
    public Color[] vertColor = new Color[6];
    private bool m_ReportedRange;

    /// <summary>Computes the polygon's points and colours from five values; anything else is refused
    /// with an error and changes nothing (false).</summary>
    public bool SetRadarVertext(float[]? vertArray, float edges)
    {
        if (vertArray == null || vertArray.Length != 5)
        {
            ZTLogManager.Instance.LogError("SubRadarChart '{0}': {1} values given, 5 are needed; the chart is left as it was",
                Name, vertArray?.Length ?? 0);
            return false;
        }

        float p1 = Value(vertArray[0]), p2 = Value(vertArray[1]), p3 = Value(vertArray[2]);
        float p4 = Value(vertArray[3]), p5 = Value(vertArray[4]);
        var r = Rect != null ? GetPixelAdjustedRect() : default;
        float x = r.X, y = r.Y;
        float h = 0.5f * edges;
        float big = h / RadarGeometry.SubSin36;
        const float cos36 = RadarGeometry.Cos36, sin72 = RadarGeometry.Sin72, cos72 = 0.309017f;
        vertPos[0] = new Vector2(x + (1 - p1) * h, y + (1 - p1) * RadarGeometry.Tan54 * h);
        vertPos[1] = new Vector2(x + h, y);
        vertPos[2] = new Vector2(x + h, y + big * (cos36 + p4));
        vertPos[3] = new Vector2(x + h - sin72 * big * p5, y + cos36 * big + cos72 * big * p5);
        vertPos[4] = new Vector2(x + (1 + p2) * h, y + (1 - p2) * cos36 * big);
        vertPos[5] = new Vector2(x + h + sin72 * big * p3, y + cos36 * big + cos72 * big * p3);
        vertPos[6] = new Vector2(x + h, y + RadarGeometry.Tan54 * h);

        const float height = RadarGeometry.HeightOverRadius;
        vertColor[0] = Shade((1 - p1) * cos36 / height);
        vertColor[1] = Shade((1 - p2) * cos36 / height);
        vertColor[2] = Shade((RadarGeometry.Cos72 * p3 + cos36) / height);
        vertColor[3] = Shade((p4 + cos36) / height);
        vertColor[4] = Shade((RadarGeometry.Cos72 * p5 + cos36) / height);
        vertColor[5] = Shade(RadarGeometry.CentreShare);
        return true;
    }

    protected override void OnFillMesh(VertexBuilder builder)
    {
        builder.Clear();
        if (shadeType != ShadeType.Pentagon)
        {
            return;
        }

        UIRadarChart.Add(builder, vertPos[0], UIVertex.Pack(vertColor[0]), 0f, 0f);
        UIRadarChart.Add(builder, vertPos[4], UIVertex.Pack(vertColor[1]), 1f, 0f);
        UIRadarChart.Add(builder, vertPos[5], UIVertex.Pack(vertColor[2]), 1f, 0.5f);
        UIRadarChart.Add(builder, vertPos[2], UIVertex.Pack(vertColor[3]), 0.5f, 1f);
        UIRadarChart.Add(builder, vertPos[3], UIVertex.Pack(vertColor[4]), 0f, 0.5f);
        UIRadarChart.Add(builder, vertPos[6], UIVertex.Pack(vertColor[5]), 0f, 0.5f);
        builder.AddTriangle(0, 1, 5);
        builder.AddTriangle(5, 1, 2);
        builder.AddTriangle(5, 2, 3);
        builder.AddTriangle(5, 3, 4);
        builder.AddTriangle(5, 4, 0);
    }

    private Color Shade(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            bottomColor.R + (topColor.R - bottomColor.R) * t,
            bottomColor.G + (topColor.G - bottomColor.G) * t,
            bottomColor.B + (topColor.B - bottomColor.B) * t,
            bottomColor.A + (topColor.A - bottomColor.A) * t);
    }

    // A stat outside 0 .. 1 would draw past the background (or fold through its centre), and NaN
    // would lose the polygon: such values are held to the chart, reported once a chart.
    private float Value(float v)
    {
        if (v is >= 0f and <= 1f)
        {
            return v;
        }

        if (!m_ReportedRange)
        {
            m_ReportedRange = true;
            ZTLogManager.Instance.LogWarn("SubRadarChart '{0}': value {1} lies outside 0..1 and is held to it", Name, v);
        }

        return float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    }
}
