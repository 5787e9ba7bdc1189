/*
 * Checks how the automatic wander picks screen points for a character to walk to, and the line
 * geometry beneath it. Wander places the model, builds the object under test with a seeded Random
 * and initialises it, which chooses the first target; Update then chooses later ones. Targets are
 * held in world space while the rectangle and its edges are in screen pixels, so the tests turn
 * them into pixels with OnScreen before comparing.
 */
using System.Numerics;
using Zantor.Client.World;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.World.Characters;

/// <summary>
/// The wander on a 1080 x 1920 screen filmed by a camera at z -100 that shows y -9.6..9.6 and
/// x -5.4..5.4: 100 pixels to the world unit, world (0, 0) at the screen's centre (540, 960).
/// </summary>
public sealed class AutoAttackWanderTests
{
    private const float Depth = -50f;
    private readonly HeadlessHost m_Host = new(new HostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    private readonly Camera m_Camera;
    private readonly SceneObject m_Model;

    public AutoAttackWanderTests()
    {
        var o = new SceneObject("MainCamera");
        o.Transform.Position = new Vector3(0, 0, -100);
        m_Camera = o.AddComponent<Camera>();
        m_Camera.OrthographicSize = 9.6f;
        m_Model = new SceneObject("hero");
    }

    /// <summary>
    /// The model is placed before OnInitialize because the first target is chosen there from the
    /// model's position. The seed makes the draw repeatable.
    /// </summary>
    private ExperimentIntersection Wander(Vector2 at, int seed = 1)
    {
        m_Model.Transform.Position = new Vector3(at, Depth);
        var wander = new ExperimentIntersection(m_Camera, new Random(seed)) { Enable = true };
        wander.OnInitialize(m_Model, Depth);
        return wander;
    }

    private Vector3 OnScreen(Vector3 world) => m_Camera.WorldToScreenPoint(world);

    [Fact]
    public void The_rectangle_is_inset_by_a_hundred_pixels_and_its_edges_run_left_top_right_bottom()
    {
        var wander = Wander(Vector2.Zero);

        // The last two numbers are a width and a height: 1080 - 200 = 880 and 1920 - 200 = 1720,
        // which puts the far corner at (980, 1820). Screen y grows upwards, so the top edge is the
        // one at 1820, and the edges carry the world depth as their z.
        Assert.Equal(new RectF(100, 100, 880, 1720), wander.ScreenRect);
        var lines = wander.Lines.ToArray();
        Assert.Equal(new Vector3(100, 100, Depth), lines[0].start);
        Assert.Equal(new Vector3(100, 1820, Depth), lines[1].start);
        Assert.Equal(new Vector3(980, 1820, Depth), lines[2].start);
        Assert.Equal(new Vector3(980, 100, Depth), lines[3].start);
        Assert.Equal(lines[0].start, lines[3].end);
    }

    /// <summary>
    /// The side cases are tight. World x -4.3 is pixel 110, which is 870 from the right edge and
    /// 860 from the top and bottom ones; at -4 the distance to the right edge would be 840, and
    /// another edge would be the farthest.
    /// </summary>
    public static TheoryData<float, float, int> Starts => new()
    {
        // world x, y of the character; the edge it is farthest from (0 left, 1 top, 2 right, 3 bottom)
        { 0f, -8f, 1 },    // low on the screen: the top edge
        { 0f, 8f, 3 },     // high: the bottom edge
        { -4.3f, 0f, 2 },  // near the left edge: the right one
        { 4.3f, 0f, 0 },   // near the right edge: the left one
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_target_lies_on_the_edge_farthest_from_the_character_at_its_depth_whatever_the_draw(float x, float y, int edge)
    {
        // The seed may move the target along its edge but must not change which edge is taken, so
        // the same position is tried with twenty draws.
        for (int seed = 0; seed < 20; seed++)
        {
            var wander = Wander(new Vector2(x, y), seed);
            var target = wander.TargetPosition;
            var s = OnScreen(target);
            var line = wander.Lines[edge];

            Assert.Equal(Depth, target.Z);
            Assert.Equal(0f, ExperimentIntersection.DistancePointToLine(new(s.X, s.Y), new(line.start.X, line.start.Y), new(line.end.X, line.end.Y)), 2);
        }
    }

    [Fact]
    public void Targets_are_spread_along_the_edge_and_not_piled_in_a_corner()
    {
        // From (0, -8) the targets fall on the top edge, which is 880 pixels long, so the x values
        // alone show the spread.
        var xs = Enumerable.Range(0, 30).Select(seed => OnScreen(Wander(new Vector2(0, -8), seed).TargetPosition).X).ToArray();

        Assert.All(xs, x => Assert.InRange(x, 100f, 980f));
        Assert.True(xs.Max() - xs.Min() > 400f, $"targets between {xs.Min()} and {xs.Max()}");
    }

    [Fact]
    public void The_distance_to_an_edge_is_to_its_nearest_point_not_to_its_start_corner()
    {
        // The first point lies 50 above the edge but about 403 from its start corner. The second
        // lies 50 past the end on the same line, where the distance to an endless line would be 0.
        Assert.Equal(50f, ExperimentIntersection.DistancePointToLine(new(500, 150), new(100, 100), new(980, 100)), 3);
        Assert.Equal(50f, ExperimentIntersection.DistancePointToLine(new(1030, 100), new(100, 100), new(980, 100)), 3);
    }

    [Fact]
    public void A_new_target_is_chosen_only_once_the_model_stands_where_the_character_was_synchronised()
    {
        var wander = Wander(new Vector2(0, -8));
        var first = wander.TargetPosition;
        wander.CurrentPosition = new Vector3(1, -7, Depth);

        // The first Update finds the model away from CurrentPosition and only moves it there. The
        // second finds the two together and draws a new target. With Enable off, Update leaves the
        // target alone.
        wander.Update();
        Assert.Equal(first, wander.TargetPosition);
        Assert.Equal(wander.CurrentPosition, m_Model.Transform.Position);

        wander.Update();
        Assert.NotEqual(first, wander.TargetPosition);
        wander.Enable = false;
        var second = wander.TargetPosition;
        wander.Update();
        Assert.Equal(second, wander.TargetPosition);
    }

    /// <summary>
    /// Touching does not count: in the second and third rows one segment ends at (5, 5) on the
    /// other. In the last row the extended lines would meet at (7.5, 7.5), which is beyond the end
    /// of the first segment.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, bool> Segments => new()
    {
        { new(0, 0), new(10, 10), new(0, 10), new(10, 0), true },     // a clean crossing at (5, 5)
        { new(0, 0), new(5, 5), new(0, 10), new(10, 0), false },      // ends exactly on the edge
        { new(0, 0), new(10, 10), new(0, 10), new(5, 5), false },     // the edge ends on the segment
        { new(0, 0), new(10, 0), new(0, 1), new(10, 1), false },      // parallel
        { new(0, 0), new(1, 1), new(5, 10), new(10, 5), false },      // apart
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Segments_cross_only_when_each_has_its_ends_strictly_on_both_sides_of_the_other(Vector2 s, Vector2 e, Vector2 a, Vector2 b, bool crosses)
    {
        Assert.Equal(crosses, ExperimentIntersection.ExperimentIntersectionPoint(s, e, a, b, out var p));
        // Without a crossing the out point is zero. The expected (5, 5) fits the one crossing row
        // above, so a further crossing row would need its own point.
        Assert.Equal(crosses ? new Vector2(5, 5) : Vector2.Zero, p);
    }

    [Fact]
    public void Lines_are_equal_when_both_ends_nearly_coincide()
    {
        // A difference of a millionth is taken as equal and one of a hundredth is not. The second
        // comparison differs in the end point alone, so both ends have to be looked at.
        var line = new Line(new(1, 2, 3), new(4, 5, 6));

        Assert.True(line == new Line(new(1, 2, 3.000001f), new(4, 5, 6)));
        Assert.True(line != new Line(new(1, 2, 3), new(4, 5, 6.01f)));
    }
}
