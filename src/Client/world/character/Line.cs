using System.Numerics;

namespace Zantor.Client.World;

/// <summary>One border edge of the auto-attack wander's screen rectangle; equal when both ends nearly coincide.</summary>
public readonly struct Line : IEquatable<Line>
{
    private const float SameSquared = 1e-10f;

    public readonly Vector3 start;
    public readonly Vector3 end;

    public Line(Vector3 start, Vector3 end)
    {
        this.start = start;
        this.end = end;
    }

    public static bool operator ==(Line a, Line b) =>
        Vector3.DistanceSquared(a.start, b.start) < SameSquared && Vector3.DistanceSquared(a.end, b.end) < SameSquared;

    public static bool operator !=(Line a, Line b) => !(a == b);

    public bool Equals(Line other) => this == other;

    public override bool Equals(object? obj) => obj is Line other && this == other;

    // Near-equality has no exact hash; lines are compared, never looked up.
    public override int GetHashCode() => 0;
}
