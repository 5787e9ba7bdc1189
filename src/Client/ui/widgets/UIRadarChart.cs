using System.Numerics;
using Zantor.Client.Core;
using Zantor.Platform.UI;
using Text = Zantor.Platform.UI.Text;

namespace Zantor.Client.UI;

/// <summary>
/// The background of a five-axis radar chart: a regular pentagon of side <see cref="edges"/> standing
/// on its bottom side at the rectangle's lower left corner, drawn as a left and a right half, with
/// five labels placed at its corners. The value polygon inside it is a <see cref="SubRadarChart"/>
/// reached through <see cref="vertPosList"/>.
/// </summary>
public class UIRadarChart : Graphic
{
    public Vector2[] vertPos = new Vector2[6];
    public float edges = 100f;
    public ShadeType shadeType;
    public List<Text> vertText = new();
    public VertPosition vertPosList = new();
    private bool m_ReportedShade;

    public void SetRadarData(float p1, float p2, float p3, float p4, float p5)
    {
        vertPosList.SetSubRadarData(p1, p2, p3, p4, p5);
        RebuildSubRadar();
    }

    public void RebuildSubRadar() => vertPosList.RebuildSubRadar(edges);

    protected override void OnFillMesh(VertexBuilder builder)
    {
        builder.Clear();
        if (shadeType != ShadeType.Pentagon)
        {
            // Only the pentagon has a drawing; the chart stays empty rather than failing the UI stage.
            if (!m_ReportedShade)
            {
                m_ReportedShade = true;
                ZTLogManager.Instance.LogError("UIRadarChart '{0}': shade {1} is not drawn", Name, shadeType);
            }

            return;
        }

        var r = GetPixelAdjustedRect();
        float x = r.X, y = r.Y, e = edges;
        if (vertPos.Length != 6)
        {
            vertPos = new Vector2[6];
        }

        vertPos[0] = new Vector2(x, y);
        vertPos[1] = new Vector2(x + 0.5f * e, y);
        vertPos[2] = new Vector2(x + 0.5f * e, y + RadarGeometry.Sin72 * e + RadarGeometry.Sin36 * e);
        vertPos[3] = new Vector2(x - RadarGeometry.Cos72 * e, y + RadarGeometry.Sin72 * e);
        vertPos[4] = new Vector2(x + e, y);
        vertPos[5] = new Vector2(x + e + RadarGeometry.Cos72 * e, y + RadarGeometry.Sin72 * e);

        uint color = PackedColor;
        Add(builder, vertPos[0], color, 0f, 0f);
        Add(builder, vertPos[1], color, 0.5f, 0f);
        Add(builder, vertPos[2], color, 0.5f, 1f);
        Add(builder, vertPos[3], color, 0f, 0.5f);
        Add(builder, vertPos[1], color, 0.5f, 0f);
        Add(builder, vertPos[4], color, 1f, 0f);
        Add(builder, vertPos[5], color, 1f, 0.5f);
        Add(builder, vertPos[2], color, 0.5f, 1f);
        builder.AddTriangle(0, 1, 2);
        builder.AddTriangle(2, 3, 0);
        builder.AddTriangle(4, 5, 6);
        builder.AddTriangle(6, 7, 4);

        if (vertText.Count >= 5)
        {
            PlaceLabel(0, vertPos[0]);
            PlaceLabel(1, vertPos[2]);
            PlaceLabel(2, vertPos[3]);
            PlaceLabel(3, vertPos[4]);
            PlaceLabel(4, vertPos[5]);
        }
    }

    private void PlaceLabel(int index, Vector2 at)
    {
        if (vertText[index] is { IsDestroyed: false, Rect: { } rect })
        {
            rect.AnchoredPosition = at;
        }
    }

    internal static void Add(VertexBuilder builder, Vector2 p, uint color, float u, float v) =>
        builder.AddVertex(new UIVertex(new Vector3(p, 0), color, new Vector2(u, v)));
}
