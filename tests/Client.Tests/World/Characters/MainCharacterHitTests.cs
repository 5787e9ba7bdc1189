/*
 * Builds monsters of known shape and place, hands them straight to the main character's
 * CheckCollision(), and compares the text that reaches the scripts. Passing the list directly
 * leaves out the manager's check interval and range list, so only the geometry and the report are
 * tested. Each hit is written as id, hit point x and y, then monster x and y, joined by colons,
 * with "&" between hits. Circle() and Box() place the monsters and Report() runs one check.
 */
using System.Globalization;
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.World.Characters;

/// <summary>
/// The main character's hit check: a hit circle of radius 1 about the origin against monsters standing
/// as placed models, with the report the scripts receive.
/// </summary>
public sealed class MainCharacterHitTests : CharacterTest
{
    /// <summary>
    /// Created anew for each test, because xUnit makes one instance of the class per test.
    /// </summary>
    private readonly CharacterMain m_Main;

    public MainCharacterHitTests() : base("""
        GameFrame = {}
        function GameFrame.sendCollisionInfo(text) calls[#calls + 1] = "hits " .. text end
        """)
    {
        m_Main = (CharacterMain)Manager.AddCharacter(100, (int)ECharacterType.Main, Character.ECharacterState.Normal)!;
        // The check does nothing while the character has no model, so an empty scene object stands
        // in for one.
        m_Main.CharacterObject = new SceneObject("hero");
        m_Main.Range = 1f;
    }

    /// <summary>
    /// Sets the model's transform as well as Pos, and both have to agree: a polygon's vertices are
    /// taken to world space through the model. The depth in Pos equals the height y.
    /// </summary>
    private CharacterMonster Circle(uint id, float x, float y, float range = 0.5f)
    {
        var m = (CharacterMonster)Manager.AddCharacter(id, (int)ECharacterType.Monster, Character.ECharacterState.Normal)!;
        m.CharacterObject = new SceneObject("monster " + id);
        m.CharacterObject.Transform.Position = new Vector3(x, y, 0);
        m.Pos = new Vector3(x, y, y);
        m.Range = range;
        return m;
    }

    /// <summary>A rectangle monster centred at (x, y), half sizes hw and hh, vertices counter-clockwise.</summary>
    private CharacterMonster Box(uint id, float x, float y, float hw, float hh)
    {
        // Range 0 leaves the monster no circle to be hit by, so a hit must come from the polygon.
        var m = Circle(id, x, y, 0f);
        m.collisionShape = CollisionShape.Polygon;
        // Vertices are relative to the model's position: a box at x = 1.25 with half width 0.75
        // has its left edge at 0.5 in the world.
        m.AddVertex(0, -hw, -hh);
        m.AddVertex(1, hw, -hh);
        m.AddVertex(2, hw, hh);
        m.AddVertex(3, -hw, hh);
        return m;
    }

    /// <summary>
    /// Runs one check and returns its text without the "hits " prefix. Every check made here must
    /// send exactly one report, even when nothing is hit.
    /// </summary>
    private string Report(params Character[] monsters)
    {
        ClearCalls();
        m_Main.CheckCollision(monsters.ToList());
        var hits = Calls().Where(c => c.StartsWith("hits")).ToArray();
        Assert.Single(hits);
        // An empty report can come back as "hits" without the trailing space; cutting five
        // characters from those four would throw.
        return hits[0] == "hits" ? string.Empty : hits[0]["hits ".Length..];
    }

    [Fact]
    public void A_box_crossing_the_circle_is_hit_where_the_arc_inside_it_is_bisected()
    {
        // Its near edge x = 0.5 lies inside the circle; the top and bottom edges leave it at (0.866, ±0.5).
        var box = Box(5, 1.25f, 0, 0.75f, 0.5f);

        // The edges y = ±0.5 meet the circle at x = sqrt(1 - 0.25) = 0.866, which is 30 and 330
        // degrees. The middle of the arc between them is 0 degrees, the point (1, 0).
        AssertReport([5, 1, 0, 1.25f, 0], Report(box));
        Assert.Equal(2, m_Main.IntersectionPoints.Count);
        Assert.True(m_Main.IntersectionPoints[0].Y > 0);   // counter-clockwise from +x: 30 degrees before 330
    }

    [Fact]
    public void A_box_above_and_to_the_right_is_hit_towards_its_corner_arc()
    {
        var box = Box(5, 1f, 1f, 0.5f, 0.5f);

        // The corner (0.5, 0.5) lies inside; the arc between (0.866, 0.5) and (0.5, 0.866) is bisected at
        // 45 degrees, a point on the diagonal that splits the box into its two triangles.
        AssertReport([5, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 1, 1], Report(box));
    }

    /// <summary>
    /// Compares number by number to four decimals, for hit points that come from roots. It handles
    /// a single hit only, since "&amp;" is not split.
    /// </summary>
    private static void AssertReport(float[] expected, string report)
    {
        var parts = report.Split(':').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(expected.Length, parts.Length);
        for (int i = 0; i < parts.Length; i++) Assert.Equal(expected[i], parts[i], 4);
    }

    [Theory]
    [InlineData(1.2f, "6:1:0:1.2:0")]   // overlapping circles: hit towards the monster
    [InlineData(1.5f, "")]              // only touching: no hit, and the empty report still goes out
    public void Circle_monsters_are_hit_while_the_circles_overlap(float x, string report)
    {
        // The radii add up to 1 + 0.5 = 1.5. A distance equal to that is not a hit here, although
        // the manager's range list does count touching circles.
        Assert.Equal(report, Report(Circle(6, x, 0)));
    }

    [Fact]
    public void A_box_wholly_inside_the_circle_is_hit_towards_its_centre()
    {
        // No edge meets the circle, so there is no arc to bisect. The centre (0.3, 0.4) is 0.5
        // away, which gives the direction (0.6, 0.8) and, at radius 1, that same point.
        Assert.Equal("7:0.6:0.8:0.3:0.4", Report(Box(7, 0.3f, 0.4f, 0.1f, 0.1f)));
    }

    [Fact]
    public void A_circle_wholly_inside_a_large_box_is_hit_towards_the_box_centre()
    {
        // The box spans x from -5 to 5 and y from -2 to 8, so the whole circle lies inside it and
        // again no edge is crossed.
        Assert.Equal("8:0:1:0:3", Report(Box(8, 0f, 3f, 5f, 5f)));
    }

    [Fact]
    public void A_box_out_of_reach_and_a_shape_of_no_kind_are_not_hit()
    {
        var far = Box(1, 3f, 0, 0.5f, 0.5f);
        var odd = Circle(2, 0.5f, 0);
        // At distance 0.5 it would be hit as a circle, so only the unknown shape value keeps it
        // out.
        odd.collisionShape = (CollisionShape)7;

        Assert.Equal("", Report(far, odd));
    }

    [Theory]
    [InlineData(false, 5, "1:1:0:1:0")]
    [InlineData(true, 2, "1:1:0:1:0&2:0:1:0:1")]
    [InlineData(true, 5, "1:1:0:1:0&2:0:1:0:1&3:-1:0:-1:0")]
    public void One_hit_is_reported_unless_several_are_allowed_and_then_at_most_the_maximum(bool multiple, int max, string report)
    {
        Manager.IsMultiple = multiple;
        Manager.MaxHitCount = max;

        // All three overlap the hero, and hits are taken in list order. With several disallowed,
        // the maximum of 5 has no effect and the first monster alone is reported.
        Assert.Equal(report, Report(Circle(1, 1, 0), Circle(2, 0, 1), Circle(3, -1, 0)));
    }

    [Fact]
    public void Numbers_are_written_with_seven_digits_and_a_point_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            m_Main.CharacterObject!.Transform.Position = Vector3.Zero;
            m_Main.Pos = new Vector3(12345678f, 0.00009f, -50);
            // With radius 0 the hit point falls on the hero's own position, so the large and the
            // small number appear in both halves of the report.
            m_Main.Range = 0f;
            var m = Circle(4, 12345678f, 0.00009f, 1f);

            Assert.Equal("4:1.234568E+07:9E-05:1.234568E+07:9E-05", Report(m));
        }
        finally
        {
            // Put back even when the assert fails, or the comma culture would reach code that runs
            // later on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Without_a_model_or_a_list_nothing_is_checked_or_reported()
    {
        m_Main.CheckCollision(null);
        m_Main.CharacterObject = null;
        // This monster would be hit if the model were there. Unlike a check without hits, a check
        // that cannot run sends no report at all.
        m_Main.CheckCollision([Circle(1, 1, 0)]);

        Assert.Empty(Calls());
    }

    [Fact]
    public void A_ray_meets_a_segment_ahead_of_it_and_not_behind()
    {
        Assert.True(CharacterMain.GetRayToLineIntersection(Vector2.Zero, Vector2.UnitX, new(2, -1), new(2, 1), out var p));
        Assert.Equal(new Vector2(2, 0), p);
        Assert.False(CharacterMain.GetRayToLineIntersection(Vector2.Zero, -Vector2.UnitX, new(2, -1), new(2, 1), out p));
        Assert.False(CharacterMain.GetRayToLineIntersection(Vector2.Zero, Vector2.UnitY, new(2, -1), new(2, 1), out _));
        // Looks at the value left by the ray pointing backwards: a miss sets the point to zero and
        // does not keep the earlier (2, 0).
        Assert.Equal(Vector2.Zero, p);
    }
}
