namespace Zantor.Client.UI;

/// <summary>The five values of a radar chart and the value polygon that draws them.</summary>
public sealed class VertPosition
{
    // Handed to the sub-chart at each rebuild: one array for the life of the record, so a chart
    // rebuilt every frame allocates nothing.
    private readonly float[] m_Values = new float[5];

    public SubRadarChart? subRaderChart;
    public float vert1;
    public float vert2;
    public float vert3;
    public float vert4;
    public float vert5;

    public void SetSubRadarData(float p1, float p2, float p3, float p4, float p5)
    {
        vert1 = p1;
        vert2 = p2;
        vert3 = p3;
        vert4 = p4;
        vert5 = p5;
    }

    /// <summary>Hands the values to the sub-chart and has its mesh made again.</summary>
    public void RebuildSubRadar(float edges)
    {
        if (subRaderChart == null)
        {
            return;
        }

        m_Values[0] = vert1;
        m_Values[1] = vert2;
        m_Values[2] = vert3;
        m_Values[3] = vert4;
        m_Values[4] = vert5;
        if (subRaderChart.SetRadarVertext(m_Values, edges))
        {
            subRaderChart.SetVerticesDirty();
        }
    }
}
