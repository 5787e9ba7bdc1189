namespace Zantor.Client.UI;

/// <summary>The constants of the pentagon both radar graphics stand on its bottom side.</summary>
internal static class RadarGeometry
{
    public const float Cos72 = 0.30901697f;
    public const float Sin72 = 0.95105654f;
    public const float Sin36 = 0.5877852f;
    public const float SubSin36 = 0.5877853f;
    public const float Tan54 = 1.3763819f;
    public const float Cos36 = 0.809017f;

    /// <summary>The pentagon's height over its circumradius (1 + cos 36°).</summary>
    public const float HeightOverRadius = 1.809017f;

    /// <summary>The centre's height as a share of the pentagon's height.</summary>
    public const float CentreShare = 0.44721362f;
}
