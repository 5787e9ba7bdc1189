/*
 * Checks how a RigPlayer keeps time: looping, ending, restarting, scaling and stopping an
 * animation, and what its bones show afterwards. NewPlayer puts a player with the rig of
 * RigFiles.Arm on a new scene object; a test then sets AnimationName, moves the clock and reads
 * Time, the bones or the names passed to AnimationEnded. The expected numbers rest on that rig,
 * where "fade" lasts 1 s and "swing" 2 s.
 */
using Zantor.Platform.Hosting;
using Zantor.Platform.Rig;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Rig;

public sealed class RigPlayerTests
{
    /// <summary>
    /// Only the last test steps the host; the others call Step on the player, so they choose the
    /// exact time that passes.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    private RigPlayer NewPlayer()
    {
        var o = new SceneObject("model");
        var player = o.AddComponent<RigPlayer>();
        player.Rig = RigFiles.Read();
        return player;
    }

    [Fact]
    public void A_looping_animation_tells_its_name_once_per_lap()
    {
        var player = NewPlayer();
        var ends = new List<string>();
        player.AnimationEnded += ends.Add;
        player.Loop = true;
        player.AnimationName = "fade";

        for (int i = 0; i < 5; i++) player.Step(0.4f);   // 2.0 s: laps end at 1.0 and 2.0

        Assert.Equal(["fade", "fade"], ends);
        Assert.Equal("fade", player.AnimationName);
        Assert.Equal(0f, player.Time, 4);
    }

    [Fact]
    public void One_long_step_over_several_laps_tells_each_end()
    {
        var player = NewPlayer();
        int ends = 0;
        player.AnimationEnded += _ => ends++;
        player.AnimationName = "fade";

        // Laps of 1 s end at 1, 2 and 3 s, which leaves 0.5 s on the clock. Loop is not set here,
        // so the test also needs looping to be the default.
        player.Step(3.5f);

        Assert.Equal(3, ends);
        Assert.Equal(0.5f, player.Time, 4);
    }

    [Fact]
    public void An_animation_that_does_not_loop_ends_once_and_holds_its_last_pose()
    {
        var player = NewPlayer();
        var ends = new List<string>();
        player.AnimationEnded += ends.Add;
        player.Loop = false;
        player.AnimationName = "swing";

        // Six steps make 3 s, one more than "swing" lasts, so a second end would show up in the
        // list.
        for (int i = 0; i < 6; i++) player.Step(0.5f);

        Assert.Equal(["swing"], ends);
        Assert.Equal(180f, player.FindBone("root")!.Rotation, 3);
        Assert.Equal("swing", player.AnimationName);
    }

    [Fact]
    public void Setting_the_name_that_plays_goes_on_but_one_that_ended_starts_again()
    {
        var player = NewPlayer();
        player.Loop = false;
        player.AnimationName = "swing";
        player.Step(0.5f);

        player.AnimationName = "swing";
        Assert.Equal(0.5f, player.Time, 4);

        // This runs past the 2 s end, so the same assignment that changed nothing at 0.5 s now
        // rewinds to 0.
        player.Step(5f);
        player.AnimationName = "swing";
        Assert.Equal(0f, player.Time, 4);
    }

    [Fact]
    public void Time_scale_speeds_the_clock_and_zero_holds_it()
    {
        var player = NewPlayer();
        player.AnimationName = "swing";
        player.TimeScale = 2f;
        player.Step(0.25f);
        Assert.Equal(0.5f, player.Time, 4);

        player.TimeScale = 0f;
        player.Step(1f);
        Assert.Equal(0.5f, player.Time, 4);
    }

    [Fact]
    public void The_empty_name_stops_and_shows_the_setup_pose()
    {
        var player = NewPlayer();
        player.AnimationName = "swing";
        player.Step(1f);

        // At 1 s the root stands at 90 degrees and the arm's world x is 0; the values below show
        // that both local and world transforms go back to setup.
        player.AnimationName = "";

        Assert.Equal("", player.AnimationName);
        Assert.Equal(0f, player.FindBone("root")!.Rotation);
        Assert.Equal(1f, player.FindBone("arm")!.WorldX, 4);
    }

    [Fact]
    public void An_unknown_name_changes_nothing()
    {
        var player = NewPlayer();
        player.AnimationName = "swing";

        player.AnimationName = "dance";

        Assert.Equal("swing", player.AnimationName);
        Assert.False(player.HasAnimation("dance"));
        Assert.Equal(0f, player.GetDuration("dance"));
        Assert.Equal(2f, player.GetDuration("swing"));
    }

    [Fact]
    public void A_listener_that_plays_another_animation_at_the_end_gets_it_from_its_start()
    {
        var player = NewPlayer();
        player.Loop = false;
        player.AnimationEnded += name =>
        {
            if (name == "fade") player.AnimationName = "swing";
        };
        player.AnimationName = "fade";

        // "fade" ends at 1 s, and the 0.5 s left of the step is not spent on "swing".
        player.Step(1.5f);

        Assert.Equal("swing", player.AnimationName);
        Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void The_engine_frame_steps_the_player_and_points_go_through_the_object_transform()
    {
        var player = NewPlayer();
        player.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        // The negative x scale mirrors the model, so a rig x lands at 10 - x while y stays as it
        // is.
        player.Transform.LocalScale = new System.Numerics.Vector3(-1, 1, 1);
        player.AnimationName = "swing";

        m_host.Step(0.5f);

        Assert.True(player.Time > 0f);
        var arm = player.FindBone("arm")!;
        var world = player.TransformPoint(arm.WorldX, arm.WorldY);
        Assert.Equal(10f - arm.WorldX, world.X, 4);
        Assert.Equal(arm.WorldY, world.Y, 4);
    }
}
