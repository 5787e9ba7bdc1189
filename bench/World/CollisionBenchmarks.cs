/*
 * Times a circle hit check on 200 random squares, once through GameCollision and once written out
 * inline. Setup stores the same corners in two layouts, and both methods must return the same
 * total before anything is timed. That total is one for each shape reached plus one for each
 * crossing point found on its edges, so returning it also keeps the work from being optimised
 * away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Client.World;

namespace Zantor.Bench.World;

/// <summary>
/// The hit check's geometry for one circle against 200 quadrilateral hit shapes, as the monsters hold
/// them (an array of vertices each): reach test, then the edge crossings of each shape reached. The
/// baseline does the same tests written out in one plain loop over a struct array. The target: ours at
/// most 2x the baseline, 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class CollisionBenchmarks
{
    private const int Shapes = 200;
    private const float Cx = 0f, Cy = 0f, Radius = 3f;

    private struct Quad
    {
        public Vector2 A, B, C, D;

        /// <summary>
        /// Any index other than 0 to 2 gives D, so callers wrap k + 1 with &amp; 3 to get from the
        /// last corner back to A.
        /// </summary>
        public readonly Vector2 this[int i] => i switch { 0 => A, 1 => B, 2 => C, _ => D };
    }

    private readonly Vector2[][] m_Polygons = new Vector2[Shapes][];
    private readonly Quad[] m_Quads = new Quad[Shapes];
    private readonly List<Vector2> m_Points = new(16);
    /// <summary>
    /// Refilled from index 0 for each shape; four edges with at most two crossings each write no
    /// more than 8 entries.
    /// </summary>
    private readonly Vector2[] m_PlainPoints = new Vector2[16];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same shapes on each run, which keeps results comparable.
        var random = new Random(7);
        for (int i = 0; i < Shapes; i++)
        {
            // Spread over a field four times the circle's size: some shapes inside, some crossing, most clear.
            var centre = new Vector2(random.NextSingle() * 16f - 8f, random.NextSingle() * 16f - 8f);
            // Distance from centre to corner, from 0.3 up to 1.8.
            float half = 0.3f + random.NextSingle() * 1.5f;
            float angle = random.NextSingle() * MathF.PI;
            var quad = new Quad();
            var vertices = new Vector2[4];
            for (int k = 0; k < 4; k++)
            {
                // Quarter-turn steps put the corners in ring order, so neighbouring indices share
                // an edge.
                float a = angle + k * MathF.PI / 2f;
                vertices[k] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
            }
            (quad.A, quad.B, quad.C, quad.D) = (vertices[0], vertices[1], vertices[2], vertices[3]);
            m_Polygons[i] = vertices;
            m_Quads[i] = quad;
        }
        if (Ours() != Plain())
            throw new InvalidOperationException("both must find the same hits and crossings");
    }

    [Benchmark(Baseline = true)]
    public int Plain()
    {
        int found = 0;
        float r2 = Radius * Radius;
        for (int i = 0; i < m_Quads.Length; i++)
        {
            ref readonly Quad q = ref m_Quads[i];
            bool reached = false;
            for (int k = 0; k < 4 && !reached; k++)
            {
                Vector2 a = q[k], b = q[(k + 1) & 3];
                float da = (a.X - Cx) * (a.X - Cx) + (a.Y - Cy) * (a.Y - Cy);
                float db = (b.X - Cx) * (b.X - Cx) + (b.Y - Cy) * (b.Y - Cy);
                // A corner on the circle counts as reached.
                if (da <= r2 || db <= r2)
                {
                    reached = true;
                    break;
                }
                Vector2 d = b - a;
                float len2 = d.X * d.X + d.Y * d.Y;
                if (len2 == 0f) continue;
                // Foot of the perpendicular from the circle's centre, not clamped to the edge. For
                // a = (-4, 2), b = (4, 2): t = 32 / 64 = 0.5, the foot is (0, 2), and 4 <= 9 means
                // reached although both corners lie outside.
                float t = (d.X * (Cx - a.X) + d.Y * (Cy - a.Y)) / len2;
                float qx = a.X + d.X * t, qy = a.Y + d.Y * t;
                float sum = MathF.Sqrt((qx - a.X) * (qx - a.X) + (qy - a.Y) * (qy - a.Y)) + MathF.Sqrt((qx - b.X) * (qx - b.X) + (qy - b.Y) * (qy - b.Y));
                float len = MathF.Sqrt(len2);
                // The foot lies on the edge when its distances to both ends add up to the edge's
                // length, give or take 0.01.
                if (sum >= len - 0.01f && sum <= len + 0.01f && (qx - Cx) * (qx - Cx) + (qy - Cy) * (qy - Cy) <= r2) reached = true;
            }
            if (!reached)
            {
                bool inside = false;
                // Even-odd test for a circle lying inside the shape without touching an edge. The
                // first condition needs the ends on opposite sides of Cy, so the division is never
                // by zero.
                for (int k = 0, j = 3; k < 4; j = k++)
                {
                    Vector2 a = q[k], b = q[j];
                    if ((a.Y > Cy) != (b.Y > Cy) && Cx < (b.X - a.X) * (Cy - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
                }
                if (!inside) continue;
            }

            found++;
            int points = 0;
            for (int k = 0; k < 4; k++)
            {
                Vector2 a = q[k], b = q[(k + 1) & 3];
                Vector2 f = a - new Vector2(Cx, Cy);
                // A segment with both ends in the circle stays in it, so there is nothing to
                // solve.
                if (Vector2.Dot(f, f) <= r2 && Vector2.DistanceSquared(b, new Vector2(Cx, Cy)) <= r2) continue;
                Vector2 d = b - a;
                float qa = Vector2.Dot(d, d);
                if (qa == 0f) continue;
                float qb = 2f * Vector2.Dot(f, d);
                // Solves |f + d * t| = Radius for t. The edge (-4, 2) to (4, 2) gives 4096 - 2816
                // = 1280, so t is about 0.22 and 0.78.
                float disc = qb * qb - 4f * qa * (Vector2.Dot(f, f) - r2);
                if (disc < 0f) continue;
                float root = MathF.Sqrt(disc);
                float t1 = (-qb - root) / (2f * qa), t2 = (-qb + root) / (2f * qa);
                // Roots outside 0 to 1 lie on the edge's line beyond its ends.
                if (t1 >= 0f && t1 <= 1f) m_PlainPoints[points++] = a + d * t1;
                if (t2 >= 0f && t2 <= 1f) m_PlainPoints[points++] = a + d * t2;
            }
            found += points;
        }
        return found;
    }

    [Benchmark]
    public int Ours()
    {
        int found = 0;
        for (int i = 0; i < m_Polygons.Length; i++)
        {
            Vector2[] vertices = m_Polygons[i];
            if (!GameCollision.PolygonVsCircle(vertices, Cx, Cy, Radius)) continue;
            found++;
            // Clear keeps the list's capacity, so reusing it needs no new array.
            m_Points.Clear();
            GameCollision.CalculateIntersectionPoints(vertices, Cx, Cy, Radius, m_Points);
            found += m_Points.Count;
        }
        return found;
    }
}
