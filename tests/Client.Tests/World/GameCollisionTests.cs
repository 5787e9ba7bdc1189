using System.Numerics;
using Zantor.Client.World;

namespace Zantor.Client.Tests.World;

public sealed class GameCollisionTests
{
    private static readonly Vector2[] s_UnitSquare = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];

    private static Vector2[] Square(float cx, float cy, float half) =>
        [new(cx - half, cy - half), new(cx + half, cy - half), new(cx + half, cy + half), new(cx - half, cy + half)];

    [Theory]
    [InlineData(2f, false)] // only touching
    [InlineData(1.999f, true)]
    [InlineData(0f, true)] // same centre
    [InlineData(3f, false)]
    public void Circles_of_radius_1_collide_only_when_they_overlap(float distance, bool collide) =>
        Assert.Equal(collide, GameCollision.CircleVsCircle(distance, 0, 1, 0, 0, 1));

    [Theory]
    [InlineData(1f, 0f, true)] // on the circle
    [InlineData(0.70f, 0.70f, true)]
    [InlineData(1.001f, 0f, false)]
    public void A_point_on_the_circle_is_in_it(float x, float y, bool inside) =>
        Assert.Equal(inside, GameCollision.PointInCircle(x, y, 0, 0, 1));

    [Theory]
    [InlineData(1.005f, 0f, true)] // just past the end, within the slack
    [InlineData(0.5f, 0f, true)]
    [InlineData(1.02f, 0f, false)]
    [InlineData(0.5f, 0.2f, false)]
    public void A_point_is_on_a_segment_within_a_thin_ellipse_round_it(float x, float y, bool on) =>
        Assert.Equal(on, GameCollision.PointOnLine(0, 0, 1, 0, x, y));

    public static TheoryData<string, float, float, float, bool> CircleAgainstUnitSquare => new()
    {
        // what, centre x, y, radius, reached
        { "far outside", 5, 0, 1, false },
        { "touching an edge", 2, 0, 1, true },
        { "touching a corner", 1 + MathF.Sqrt(0.5f), 1 + MathF.Sqrt(0.5f), 1.0001f, true },
        { "just clear of a corner", 1.8f, 1.8f, 1, false },
        { "crossing an edge", 1.5f, 0, 1, true },
        { "containing the square", 0, 0, 5, true },
        { "small circle inside the square", 0, 0, 0.2f, true },
        { "small circle inside near an edge", 0.7f, -0.5f, 0.2f, true },
        { "small circle just outside an edge", 1.3f, 0, 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(CircleAgainstUnitSquare))]
    public void A_circle_reaches_a_polygon_by_its_edges_or_by_lying_inside(string what, float cx, float cy, float radius, bool reached) =>
        Assert.True(reached == GameCollision.PolygonVsCircle(s_UnitSquare, cx, cy, radius), what);

    [Fact]
    public void A_circle_inside_a_concave_polygon_is_found_only_in_its_body()
    {
        // An L: the notch at the top right is outside.
        Vector2[] l = [new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4)];
        Assert.True(GameCollision.PolygonVsCircle(l, 1, 3, 0.3f));
        Assert.True(GameCollision.PolygonVsCircle(l, 3, 1, 0.3f));
        Assert.False(GameCollision.PolygonVsCircle(l, 3, 3, 0.3f));
        Assert.False(GameCollision.PolygonVsCircle([], 0, 0, 1));
    }

    [Fact]
    public void A_square_wholly_inside_the_circle_gives_no_points_and_true()
    {
        var points = new List<Vector2>();
        Assert.True(GameCollision.CalculateIntersectionPoints(s_UnitSquare, 0, 0, 2, points));
        Assert.Empty(points);
    }

    [Fact]
    public void A_square_with_one_corner_outside_gives_one_point_on_each_edge_at_that_corner()
    {
        // The square (0, 0) to (1, 1) and a circle of radius 0.9 about (0.3, 0.3): only the corner (1, 1) lies outside.
        var points = new List<Vector2>();
        Assert.False(GameCollision.CalculateIntersectionPoints(Square(0.5f, 0.5f, 0.5f), 0.3f, 0.3f, 0.9f, points));
        Assert.Equal(2, points.Count);
        float along = 0.3f + MathF.Sqrt(0.32f);
        Assert.Equal(1f, points[0].X, 5); // on the right edge, (1, 0) to (1, 1)
        Assert.Equal(along, points[0].Y, 4);
        Assert.Equal(along, points[1].X, 4); // on the top edge, (1, 1) to (0, 1)
        Assert.Equal(1f, points[1].Y, 5);
    }

    [Fact]
    public void A_square_crossing_the_circle_gives_the_crossings_in_edge_order_nearer_start_first()
    {
        var points = new List<Vector2>();
        Assert.False(GameCollision.CalculateIntersectionPoints(Square(0, 0, 2), 0, 0, 2.5f, points));
        // Each edge lies 2 from the centre and crosses twice, at ±1.5 along it.
        Assert.Equal(8, points.Count);
        Assert.Equal(new Vector2(-1.5f, -2), points[0]);
        Assert.Equal(new Vector2(1.5f, -2), points[1]);
        Assert.Equal(new Vector2(2, -1.5f), points[2]);
    }

    [Theory]
    [InlineData(-2f, 3f, 2f, 3f, 0)] // misses
    [InlineData(-2f, 1f, 2f, 1f, 2)] // tangent: the same point twice
    [InlineData(-2f, 0f, 2f, 0f, 2)] // through
    [InlineData(0f, 0f, 2f, 0f, 1)] // from inside out
    [InlineData(0f, 0f, 0.5f, 0f, 0)] // wholly inside
    [InlineData(5f, 0f, 5f, 0f, 0)] // no length
    [InlineData(1f, 0f, 1f, 0f, 0)] // no length, on the circle
    public void Segment_crossings_with_a_unit_circle(float x1, float y1, float x2, float y2, int count)
    {
        var points = new List<Vector2>();
        GameCollision.GetIntersectionPoints(0, 0, 1, new(x1, y1), new(x2, y2), points);
        Assert.Equal(count, points.Count);
        foreach (Vector2 p in points) Assert.Equal(1f, p.Length(), 4);
    }

    [Theory]
    [InlineData(0f, 0f, true)] // a corner
    [InlineData(1f, 0f, true)] // on an edge
    [InlineData(1f, 1f, true)] // on the long edge
    [InlineData(0.5f, 0.2f, true)]
    [InlineData(1.5f, 0.6f, false)]
    [InlineData(-0.1f, 0.1f, false)]
    [InlineData(3f, -1f, false)] // on the line of an edge, past its end
    [InlineData(-1f, 0f, false)]
    [InlineData(0f, 5f, false)]
    public void Points_on_a_triangles_corners_and_edges_are_inside_and_points_past_an_edges_ends_are_not(float x, float y, bool inside)
    {
        Vector2 a = new(0, 0), b = new(2, 0), c = new(0, 2);
        Assert.Equal(inside, GameCollision.PointInTriangle(new(x, y), a, b, c));
        Assert.Equal(inside, GameCollision.PointInTriangle(new(x, y), a, c, b));
    }

    [Theory]
    [InlineData(3f, 0f, 2f, true)] // far end on the circle
    [InlineData(0.5f, 1f, 1f, true)] // closest point on the segment, at the radius
    [InlineData(0.5f, 1.1f, 1f, false)]
    [InlineData(3f, 1f, 1f, false)] // closest point of the line lies past the end
    public void A_segment_reaches_a_circle_by_an_end_or_its_closest_point(float cx, float cy, float r, bool reached) =>
        Assert.Equal(reached, GameCollision.LineVsCircle(0, 0, 1, 0, cx, cy, r));
}
