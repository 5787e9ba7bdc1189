using Zantor.Platform.Content;

namespace Zantor.Platform.Animation;

/// <summary>
/// A clip of keyed property values for an object and the objects below it: a name, a length in
/// seconds, what happens past the end, and its curves. Immutable once made, so players share it.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly ClipCurve[] m_Curves;

    public AnimationClip(string name, float length, ClipWrap wrap, IEnumerable<ClipCurve> curves)
        : base(name)
    {
        if (!(length >= 0) || float.IsInfinity(length))
        {
            throw new ArgumentException($"clip '{name}': the length must be a finite time of 0 or more (got {length})", nameof(length));
        }

        Length = length;
        Wrap = wrap;
        m_Curves = curves.ToArray();
    }

    public float Length { get; }

    public ClipWrap Wrap { get; }

    public IReadOnlyList<ClipCurve> Curves => m_Curves;

    public override long MemorySize => 64 + m_Curves.Sum(c => 64L + c.Keys.Length * 20L);

    /// <summary>Where in the clip an unwrapped play time falls, by the clip's wrap mode.</summary>
    public float WrapTime(float time)
    {
        if (Length <= 0f)
        {
            return 0f;
        }

        switch (Wrap)
        {
            case ClipWrap.Loop:
                // Floor rather than the remainder operator: one instruction, not a library call per frame.
                return Math.Clamp(time - MathF.Floor(time / Length) * Length, 0f, Length);
            case ClipWrap.PingPong:
                float round = 2 * Length;
                float cycle = time - MathF.Floor(time / round) * round;
                return cycle <= Length ? cycle : Math.Max(0f, round - cycle);
            default:
                return Math.Clamp(time, 0f, Length);
        }
    }
}
