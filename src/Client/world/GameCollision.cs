using System.Numerics;

namespace Zantor.Client.World;

/// <summary>
/// The plane tests of the main character's hit check and of its limit area, on x and y in world units.
/// Whether a comparison is strict or inclusive decides borderline hits, so each one is stated.
/// </summary>
public sealed class GameCollision
{
    /// <summary>Slack of <see cref="PointOnLine"/>: how far the two distances to the ends may sum past the length.</summary>
    public const float LineTolerance = 0.01f;

    /// <summary>Strictly overlapping: circles that only touch do not collide.</summary>
    public static bool CircleVsCircle(float targetX, float targetY, float targetRadius, float cx, float cy, float radius)
    {
        float dx = targetX - cx, dy = targetY - cy;
        return MathF.Sqrt(dx * dx + dy * dy) < targetRadius + radius;
    }

    /// <summary>On the circle counts as in.</summary>
    public static bool PointInCircle(float px, float py, float cx, float cy, float r) => DistanceSquared(px, py, cx, cy) <= r * r;

    /// <summary>Within the thin ellipse whose foci are the segment's ends.</summary>
    public static bool PointOnLine(float x1, float y1, float x2, float y2, float px, float py)
    {
        float d1 = MathF.Sqrt(DistanceSquared(px, py, x1, y1));
        float d2 = MathF.Sqrt(DistanceSquared(px, py, x2, y2));
        float len = MathF.Sqrt(DistanceSquared(x1, y1, x2, y2));
        float sum = d1 + d2;
        return sum >= len - LineTolerance && sum <= len + LineTolerance;
    }

    /// <summary>The segment reaches the circle (an end within it, or its closest point to the centre).</summary>
    public static bool LineVsCircle(float x1, float y1, float x2, float y2, float cx, float cy, float r)
    {
        float r2 = r * r;
        if (DistanceSquared(x2, y2, cx, cy) <= r2 || DistanceSquared(x1, y1, cx, cy) <= r2) return true;
        float lenSquared = DistanceSquared(x1, y1, x2, y2);
        // A segment of no length was settled by its ends.
        if (lenSquared == 0f) return false;
        float t = ((x2 - x1) * (cx - x1) + (y2 - y1) * (cy - y1)) / lenSquared;
        float qx = x1 + (x2 - x1) * t, qy = y1 + (y2 - y1) * t;
        return PointOnLine(x1, y1, x2, y2, qx, qy) && DistanceSquared(qx, qy, cx, cy) <= r2;
    }

    /// <summary>
    /// The circle reaches one of the polygon's edges (vertex i to i + 1, the last back to the first),
    /// or lies inside the polygon without reaching any: a hit circle wholly inside a large shape is
    /// still a hit.
    /// </summary>
    public static bool PolygonVsCircle(ReadOnlySpan<Vector2> vertices, float cx, float cy, float radius)
    {
        int n = vertices.Length;
        if (n == 0) return false;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = vertices[i], b = vertices[i + 1 == n ? 0 : i + 1];
            if (LineVsCircle(a.X, a.Y, b.X, b.Y, cx, cy, radius)) return true;
        }

        return n >= 3 && PointInPolygon(vertices, cx, cy);
    }

    /// <summary>Even-odd crossing test of a horizontal ray from the point; for a point off every edge.</summary>
    public static bool PointInPolygon(ReadOnlySpan<Vector2> vertices, float px, float py)
    {
        bool inside = false;
        for (int i = 0, j = vertices.Length - 1; i < vertices.Length; j = i++)
        {
            Vector2 a = vertices[i], b = vertices[j];
            if ((a.Y > py) != (b.Y > py) && px < (b.X - a.X) * (py - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }

        return inside;
    }

    /// <summary>
    /// Points on an edge or a corner count as inside; either winding works. The three cross products of
    /// the corners seen from the point must agree in sign: two of them alone would let a point on the
    /// line of an edge, past that edge's ends, count as inside.
    /// </summary>
    public static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        a -= p;
        b -= p;
        c -= p;
        float ab = Vector2.Dot(a, b), ac = Vector2.Dot(a, c), bc = Vector2.Dot(b, c);
        float bb = Vector2.Dot(b, b), cc = Vector2.Dot(c, c);
        if (bc * ac - ab * cc < 0f) return false;
        if (ab * bc - bb * ac < 0f) return false;
        float aa = Vector2.Dot(a, a);
        return ac * ab - bc * aa >= 0f;
    }

    /// <summary>
    /// Appends where the segment from <paramref name="start"/> to <paramref name="end"/> crosses the
    /// circle, nearer <paramref name="start"/> first; a tangent appends its point twice.
    /// </summary>
    public static void GetIntersectionPoints(float cx, float cy, float radius, Vector2 start, Vector2 end, List<Vector2> points)
    {
        Vector2 d = end - start;
        Vector2 f = start - new Vector2(cx, cy);
        float a = Vector2.Dot(d, d);
        // A segment of no length crosses nothing.
        if (a == 0f) return;
        float b = 2f * Vector2.Dot(f, d);
        float c = Vector2.Dot(f, f) - radius * radius;
        float discriminant = b * b - 4f * a * c;
        if (discriminant < 0f) return;
        float root = MathF.Sqrt(discriminant);
        AppendIfOnSegment((-b - root) / (2f * a), start, d, points);
        AppendIfOnSegment((-b + root) / (2f * a), start, d, points);
    }

    /// <summary>
    /// True when every vertex lies in or on the circle (nothing is appended); otherwise false, with the
    /// crossing points of every edge that has an end strictly outside appended, edge by edge.
    /// </summary>
    public static bool CalculateIntersectionPoints(ReadOnlySpan<Vector2> vertices, float cx, float cy, float radius, List<Vector2> points)
    {
        bool inside = true;
        float r2 = radius * radius;
        int n = vertices.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = vertices[i], b = vertices[i + 1 == n ? 0 : i + 1];
            if (DistanceSquared(a.X, a.Y, cx, cy) <= r2 && DistanceSquared(b.X, b.Y, cx, cy) <= r2) continue;
            GetIntersectionPoints(cx, cy, radius, a, b, points);
            inside = false;
        }

        return inside;
    }

    private static void AppendIfOnSegment(float t, Vector2 start, Vector2 d, List<Vector2> points)
    {
        if (t >= 0f && t <= 1f) points.Add(start + d * t);
    }

    private static float DistanceSquared(float x1, float y1, float x2, float y2)
    {
        float dx = x1 - x2, dy = y1 - y2;
        return dx * dx + dy * dy;
    }
}
