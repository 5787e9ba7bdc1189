namespace Zantor.Platform.Animation;

/// <summary>
/// The values of one property over a clip's time: the path of the object below the animated one
/// ("" is the animated object itself; names separated by "/"), the component and property the
/// values go to (see <see cref="AnimatedProperties"/>), and keys in increasing time.
/// </summary>
public sealed class ClipCurve
{
    private readonly ClipKey[] m_Keys;
    private readonly float[] m_InverseSpans;

    public ClipCurve(string path, string component, string property, ClipKey[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException($"the curve of {component}.{property} at \"{path}\" has no keys", nameof(keys));
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (!(keys[i].Time > keys[i - 1].Time))
            {
                throw new ArgumentException($"the keys of {component}.{property} at \"{path}\" are not in increasing time (key {i} at {keys[i].Time})", nameof(keys));
            }
        }

        Path = path;
        Component = component;
        Property = property;
        m_Keys = keys;
        m_InverseSpans = new float[keys.Length];
        for (int i = 0; i + 1 < keys.Length; i++)
        {
            m_InverseSpans[i] = 1f / (keys[i + 1].Time - keys[i].Time);
        }
    }

    public string Path { get; }

    public string Component { get; }

    public string Property { get; }

    public ReadOnlySpan<ClipKey> Keys => m_Keys;

    public float EndTime => m_Keys[^1].Time;

    /// <summary>The curve's value at <paramref name="time"/>: the first key's before it, the last key's after it.</summary>
    public float Evaluate(float time) => Evaluate(m_Keys, m_InverseSpans, time);

    internal ClipKey[] KeyArray => m_Keys;

    internal float[] InverseSpans => m_InverseSpans;

    internal static float Evaluate(ClipKey[] keys, float[] inverseSpans, float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        int last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        // The segment whose start is the last key at or before the time (two keys: the only one).
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[lo + 1];
        float span = b.Time - a.Time;
        float s = (time - a.Time) * inverseSpans[lo];
        switch (a.Interpolation)
        {
            case KeyInterpolation.Constant:
                return a.Value;
            case KeyInterpolation.Linear:
                return a.Value + (b.Value - a.Value) * s;
            default:
                float s2 = s * s, s3 = s2 * s;
                return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * span * a.OutSlope
                    + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * span * b.InSlope;
        }
    }
}
