namespace Zantor.Platform.Rig;

/// <summary>How the value goes from one key to the next.</summary>
public enum KeyCurveKind
{
    Linear,

    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,

    /// <summary>A cubic ease from (0, 0) to (1, 1) through two control points, time on x, progress on y.</summary>
    Bezier,
}

/// <summary>The curve from one key to the next.</summary>
public readonly record struct KeyCurve(KeyCurveKind Kind, float X1 = 0, float Y1 = 0, float X2 = 1, float Y2 = 1)
{
    public static readonly KeyCurve Linear = new(KeyCurveKind.Linear);

    public static readonly KeyCurve Stepped = new(KeyCurveKind.Stepped);

    /// <summary>Progress 0..1 of the value at fraction <paramref name="t"/> (0..1) of the time between the keys.</summary>
    public float Progress(float t)
    {
        switch (Kind)
        {
            case KeyCurveKind.Stepped:
                return 0f;
            case KeyCurveKind.Bezier:
                return BezierProgress(t);
            default:
                return t;
        }
    }

    // x(s) rises monotonically for control x in 0..1, so halving the interval finds the s whose x is t.
    private float BezierProgress(float t)
    {
        float lo = 0f, hi = 1f, s = t;
        for (int i = 0; i < 24; i++)
        {
            s = (lo + hi) * 0.5f;
            float x = Cubic(s, X1, X2);
            if (x < t)
            {
                lo = s;
            }
            else
            {
                hi = s;
            }
        }

        return Cubic((lo + hi) * 0.5f, Y1, Y2);
    }

    private static float Cubic(float s, float p1, float p2)
    {
        float u = 1f - s;
        return 3f * u * u * s * p1 + 3f * u * s * s * p2 + s * s * s;
    }
}
