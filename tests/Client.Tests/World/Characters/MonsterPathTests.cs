/*
 * Checks where a monster stands on its timed path, which way it faces, and how its hit
 * quadrilateral follows the model. Segments are cubic curves with a duration, held in two forms:
 * AddPoints() feeds the path read by ToPoint(), and AddBezier() the one read by GetNextPoint().
 * Some tests let Step() run the path clock, others set pathTime by hand and ask for the point
 * directly. The first class uses straight segments with an x offset, the second curved ones, turns
 * and degenerate times.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;

namespace Zantor.Client.Tests.World.Characters;

public sealed class MonsterPathTests : CharacterTest
{
    /// <summary>
    /// The path clock runs only when initTime is not 0. The 0.5f among the parameters is the x
    /// offset, added to every path point expected below.
    /// </summary>
    private CharacterMonster Monster(double initTime = 1)
    {
        var m = (CharacterMonster)Manager.AddCharacter(1, (int)ECharacterType.Monster, Character.ECharacterState.Normal)!;
        m.RefreshMonsterParams(1, 0, initTime, 0, 0, 0, false, 0, 0.5f, 0, 0, "", false);
        // Straight segments: (0,0) to (3,0) in 2 s, then (3,0) to (3,6) in 2 s.
        m.AddPoints(new(0, 0), new(1, 0), new(2, 0), new(3, 0), 2);
        m.AddPoints(new(3, 0), new(3, 2), new(3, 4), new(3, 6), 2);
        return m;
    }

    [Theory]
    [InlineData(1.0f, 1.5f + 0.5f, 0f)]   // halfway along the first segment, offset 0.5 in x
    [InlineData(2.0f, 3.5f, 0f)]          // the frame reaching 2 s stands at the second segment's start
    [InlineData(3.0f, 3.5f, 3f)]
    [InlineData(9.0f, 3.5f, 6f)]          // after the last segment it rests at its end
    public void A_monster_follows_its_segments_with_the_offset_and_its_depth_is_its_height(float seconds, float x, float y)
    {
        var m = Monster();

        // Frames of 0.5 s: after 3 s the monster is 1 s into the second segment, half of it, so y
        // = 3 and x = 3 + 0.5. Evenly spaced control points make the speed constant, which allows
        // such plain sums.
        Steps((int)Math.Round(seconds / 0.5f), 0.5f);

        Assert.Equal(x, m.Pos.X, 3);
        Assert.Equal(y, m.Pos.Y, 3);
        Assert.Equal(m.Pos.Y, m.Pos.Z);
    }

    [Fact]
    public void A_monster_whose_path_clock_has_not_started_stays()
    {
        var m = Monster(initTime: 0);

        Steps(10, 0.5f);

        Assert.Equal(Vector3.Zero, m.Pos);
    }

    [Fact]
    public void A_pause_holds_the_path_between_its_times_of_the_monsters_own_clock()
    {
        var m = Monster();
        // The frames below need the pause to hold from 1 s until at least 2.5 s and to be over
        // before 3.5 s.
        m.Stay(1, 2);

        Steps(2, 0.5f);   // 1 s: moved for 1 s
        float at = m.Pos.X;
        Steps(3, 0.5f);   // 2.5 s: paused
        Assert.Equal(at, m.Pos.X);
        Steps(2, 0.5f);   // 3.5 s: going again from where it stopped

        Assert.True(m.Pos.X > at);
    }

    [Fact]
    public void The_second_path_form_steps_through_its_segments_and_ends_at_the_final_point()
    {
        var m = Monster();
        m.AddBezier(0, 0, 1, 0, 2, 0, 3, 0, 1);
        // No frame runs in this test, so index and clock are set by hand. At 0.5 of 1 s the
        // segment gives x = 1.5, and the offset makes it 2.
        m.pathIndex = 0;
        m.pathTime = 0.5;

        Assert.Equal(new Vector3(2f, 0, 0), m.GetNextPoint());
        // Past the end of the only segment of this form, so the final point is returned.
        m.pathTime = 1.5;
        Assert.Equal(m.FinalPoint, m.GetNextPoint());
        // The cast matters: called through the base type, the method is expected to give zero and
        // not the path's point.
        Assert.Equal(Vector3.Zero, ((Character)m).GetNextPoint());
    }

    [Fact]
    public void The_hit_quadrilateral_goes_to_world_space_with_the_model()
    {
        var m = Monster(initTime: 0);
        m.AddVertex(0, -1, 0);
        m.AddVertex(1, 1, 0);
        m.AddVertex(2, 1, 2);
        m.AddVertex(3, -1, 2);
        // Must come before the model is set: without one there is no transform to apply, and the
        // result is null.
        Assert.Null(m.GetNewVertices());
        m.CharacterObject = new Zantor.Platform.Scene.SceneObject("model");
        m.CharacterObject.Transform.Position = new Vector3(5, 1, 0);
        m.CharacterObject.Transform.LocalScale = new Vector3(-2, 1, 1);

        var world = m.GetNewVertices()!;

        // The first vertex (-1, 0) becomes (-1 * -2 + 5, 0 + 1) = (7, 1). Index order is kept, so
        // the negative scale turns the counter-clockwise winding into a clockwise one.
        Assert.Equal([new(7, 1), new(3, 1), new(3, 3), new(7, 3)], world);
    }
}

public sealed class MonsterBezierTests : CharacterTest
{
    private CharacterMonster Monster()
    {
        var m = (CharacterMonster)Manager.AddCharacter(1, (int)ECharacterType.Monster, Character.ECharacterState.Normal)!;
        m.RefreshMonsterParams(1, 0, 1, 0, 0, 0, false, 0, 0, 0, 0, "", false);
        return m;
    }

    /// <summary>
    /// Times and results are exact binary fractions, which lets the test compare without a
    /// tolerance.
    /// </summary>
    public static TheoryData<float, float, float> CurvePoints => new()
    {
        // The curve (0,0) (0,4) (4,4) (4,0), worked by hand: x = 12t^2 - 8t^3, y = 12t - 12t^2.
        { 0f, 0f, 0f },
        { 0.25f, 0.625f, 2.25f },
        { 0.5f, 2f, 3f },
        { 0.75f, 3.375f, 2.25f },
        { 1f, 4f, 0f },
    };

    [Theory]
    [MemberData(nameof(CurvePoints))]
    public void Both_path_forms_put_a_curved_segment_at_its_hand_worked_points(float t, float x, float y)
    {
        var m = Monster();
        m.AddPoints(new(0, 0), new(0, 4), new(4, 4), new(4, 0), 4);
        m.AddBezier(0, 0, 0, 4, 4, 4, 4, 0, 4);
        // The segment lasts 4 s, so the fraction t of the curve is reached at t * 4 seconds.
        m.pathTime = t * 4;

        var first = m.ToPoint();
        // Set again so that the second form reads the same time, whatever ToPoint() has done to
        // the clock.
        m.pathTime = t * 4;
        var second = m.GetNextPoint();

        Assert.Equal(new Vector3(x, y, y), first);
        Assert.Equal(new Vector3(x, y, y), second);
        Assert.Equal(new Vector2(x, y), new BezierCurveData(new(0, 0), new(0, 4), new(4, 4), new(4, 0), 4).GetPointOnCubicBezier(t));
    }

    [Fact]
    public void A_monster_faces_the_way_it_goes_and_keeps_its_facing_once_it_stands()
    {
        var m = Monster();
        m.CharacterObject = new Zantor.Platform.Scene.SceneObject("model");
        // Out to the right for 1 s, back to the left for 1 s, then it rests.
        m.AddPoints(new(0, 0), new(1, 0), new(2, 0), new(3, 0), 1);
        m.AddPoints(new(3, 0), new(2, 0), new(1, 0), new(0, 0), 1);

        Step(0.5f);
        Assert.True(m.CharacterObject.Transform.LocalScale.X > 0);
        // These frames reach 2 s: x goes 3, 1.5, 0, so the last movement was to the left.
        Steps(3, 0.5f);
        Assert.True(m.CharacterObject.Transform.LocalScale.X < 0);

        // Appended after the first two segments are used up; the monster must take it up and turn
        // right again.
        m.AddPoints(new(0, 0), new(1, 0), new(2, 0), new(3, 0), 1);
        Steps(4, 0.5f);
        Assert.True(m.CharacterObject.Transform.LocalScale.X > 0);
        Steps(4, 0.5f);   // at the end of its path: standing, still facing right
        Assert.True(m.CharacterObject.Transform.LocalScale.X > 0);
    }

    [Theory]
    [InlineData(0f, 0.0)]
    [InlineData(-1f, 0.0)]
    [InlineData(2f, -3.0)]   // a clock before the segment's start
    public void A_segment_of_no_time_or_a_clock_before_its_start_gives_a_point_of_the_segment_and_no_NaN(float time, double pathTime)
    {
        // A fraction taken as 0 / 0 would be NaN and spread into the position; one taken as -3 / 2
        // would lie before the curve's start.
        var m = Monster();
        m.AddPoints(new(0, 0), new(1, 1), new(2, 1), new(3, 0), time);
        m.AddBezier(0, 0, 1, 1, 2, 1, 3, 0, time);

        m.pathTime = pathTime;
        var first = m.ToPoint();
        m.pathTime = pathTime;
        var second = m.GetNextPoint();
        // The direct calls do not touch Pos, so a few real frames follow to test the position the
        // monster is given.
        Steps(3, 0.5f);

        foreach (var p in new[] { first, second, m.Pos })
        {
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
        }
        // Either end of the segment is accepted, but no point between or beyond them.
        Assert.Contains(first, new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0) });
    }
}
