using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;

namespace Zantor.Client.Tests.World.Characters;

public sealed class MonsterPathTests : CharacterTest
{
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
        m.pathIndex = 0;
        m.pathTime = 0.5;

        Assert.Equal(new Vector3(2f, 0, 0), m.GetNextPoint());
        m.pathTime = 1.5;
        Assert.Equal(m.FinalPoint, m.GetNextPoint());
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
        Assert.Null(m.GetNewVertices());
        m.CharacterObject = new Zantor.Platform.Scene.SceneObject("model");
        m.CharacterObject.Transform.Position = new Vector3(5, 1, 0);
        m.CharacterObject.Transform.LocalScale = new Vector3(-2, 1, 1);

        var world = m.GetNewVertices()!;

        Assert.Equal([new(7, 1), new(3, 1), new(3, 3), new(7, 3)], world);
    }
}
