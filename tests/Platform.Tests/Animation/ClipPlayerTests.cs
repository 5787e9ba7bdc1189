/*
 * Tests ClipPlayer by stepping a headless host with fixed deltas and reading the transform that
 * the clips write to. The scene is a "Dialog" root that carries the player and a "Panel" child
 * that the curves name by path. Most clips come from Slide, which moves the panel's x in a
 * straight line over one second, so an expected position is the play time multiplied by the end
 * value. xUnit builds a new instance for each test case, so the host and scene are not shared
 * between them.
 */
using System.Numerics;
using Zantor.Platform.Animation;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Animation;

public sealed class ClipPlayerTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly SceneObject m_Root = new("Dialog");
    private readonly Transform m_Panel;

    public ClipPlayerTests()
    {
        m_Panel = new SceneObject("Panel", m_Root.Transform).Transform;
    }

    /// <summary>The panel's x from 0 to 10 over one second, in a straight line.</summary>
    private static AnimationClip Slide(string name = "slide", ClipWrap wrap = ClipWrap.Once, float to = 10f, string path = "Panel") =>
        new(name, 1f, wrap, [new ClipCurve(path, "transform", "position.x", [new ClipKey(0f, 0f), new ClipKey(1f, to)])]);

    /// <summary>
    /// Adds the clips by name but leaves the player's Clip unset, so a test must play them by name
    /// or assign Clip itself.
    /// </summary>
    private ClipPlayer Player(params AnimationClip[] clips)
    {
        var player = m_Root.AddComponent<ClipPlayer>();
        foreach (var c in clips)
        {
            player.AddClip(c);
        }

        return player;
    }

    [Fact]
    public void A_clip_played_once_moves_over_the_frames_leaves_its_last_pose_and_stops()
    {
        var player = Player();
        player.Clip = Slide();
        Assert.True(player.Play());
        // Assigning Clip also made it reachable by its own name.
        var state = player["slide"]!;

        m_Host.Step(0.25f);
        Assert.Equal(2.5f, m_Panel.LocalPosition.X, 4);
        Assert.Equal(0.25f, state.NormalizedTime, 4);
        Assert.True(player.IsPlaying);

        m_Host.StepFrames(2, 0.25f);
        Assert.Equal(7.5f, m_Panel.LocalPosition.X, 4);

        // These steps carry the play time through 1 s to 1.25 s. By then the clip has written its
        // end pose, stopped, and rewound its time to 0.
        m_Host.StepFrames(2, 0.25f);
        Assert.Equal(10f, m_Panel.LocalPosition.X, 4);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, state.Time);

        // The rewound time must not be written to the panel: x stays at 10 and does not jump back
        // to 0.
        m_Host.Step(0.25f);
        Assert.Equal(10f, m_Panel.LocalPosition.X, 4);
    }

    [Fact]
    public void A_looping_clip_goes_round_and_its_normalized_time_counts_the_rounds()
    {
        var player = Player(Slide("loop", ClipWrap.Loop));
        player.Play("loop");
        // Five steps make 1.25 s: the pose wraps to 0.25 s, giving x = 2.5, while the normalized
        // time keeps the full 1.25 rounds.
        m_Host.StepFrames(5, 0.25f);
        Assert.Equal(2.5f, m_Panel.LocalPosition.X, 4);
        Assert.Equal(1.25f, player["loop"]!.NormalizedTime, 4);
        Assert.True(player.IsClipPlaying("loop"));
    }

    [Fact]
    public void Stop_rewinds_and_keeps_the_pose_speed_scales_time_and_sample_applies_at_once()
    {
        var player = Player(Slide());
        var state = player["slide"]!;
        state.Speed = 2f;
        player.Play("slide");
        // At speed 2 a step of 0.25 s advances the clip by 0.5 s, so x = 5.
        m_Host.Step(0.25f);
        Assert.Equal(5f, m_Panel.LocalPosition.X, 4);

        player.Stop("slide");
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, state.Time);
        m_Host.Step(0.25f);
        Assert.Equal(5f, m_Panel.LocalPosition.X, 4);

        player.Play("slide");
        state.NormalizedTime = 1f;
        // Writes the pose straight away, with no host step; setting the time alone is not relied
        // on to move the panel.
        player.Sample();
        Assert.Equal(10f, m_Panel.LocalPosition.X, 4);
    }

    [Fact]
    public void Playing_a_clip_stops_the_others_of_its_layer_and_a_higher_layer_writes_last()
    {
        var player = Player(Slide("a", ClipWrap.Loop, to: 10f), Slide("b", ClipWrap.Loop, to: -10f), Slide("top", ClipWrap.Loop, to: 100f));
        player.Play("a");
        player.Play("b");
        Assert.False(player.IsClipPlaying("a"));
        // Only b moves the panel: half of -10 is -5.
        m_Host.Step(0.5f);
        Assert.Equal(-5f, m_Panel.LocalPosition.X, 4);

        // On its own layer, top does not stop b when played. After the next step b stands at 0.75
        // s, which is -7.5, and top at 0.25 s, which is 25; the higher layer writes last, so x is
        // 25.
        player["top"]!.Layer = 1;
        player.Play("top");
        Assert.True(player.IsClipPlaying("b"));
        m_Host.Step(0.25f);
        Assert.Equal(25f, m_Panel.LocalPosition.X, 4);

        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Clips_are_added_replaced_found_and_removed_by_name()
    {
        var player = Player(Slide("a"), Slide("b"));
        Assert.Equal(2, player.ClipCount);
        var replacement = Slide("a", ClipWrap.Loop);
        // The name is the key: a second "a" replaces the first and the count stays at 2.
        player.AddClip(replacement);
        Assert.Equal(2, player.ClipCount);
        Assert.Same(replacement, player.GetClip("a"));
        player.AddClip(replacement, "alias");
        Assert.Same(replacement, player.GetClip("alias"));

        Assert.True(player.RemoveClip("a"));
        Assert.False(player.RemoveClip("a"));
        Assert.Null(player["a"]);
        Assert.False(player.Play("a"));
        // Play without a name uses Clip, which was never assigned here, so nothing starts.
        Assert.False(player.Play());
    }

    [Fact]
    public void Game_time_drives_clips_unless_they_follow_unscaled_time()
    {
        var player = Player(Slide("loop", ClipWrap.Loop));
        player.Play("loop");
        m_Host.Clock.TimeScale = 0f;
        m_Host.Step(0.25f);
        Assert.Equal(0f, m_Panel.LocalPosition.X, 4);

        player.UseUnscaledTime = true;
        // The step at time scale 0 left the clip at its start, so this one alone accounts for x =
        // 2.5.
        m_Host.Step(0.25f);
        Assert.Equal(2.5f, m_Panel.LocalPosition.X, 4);
    }

    [Fact]
    public void A_clip_drives_rotation_scale_and_the_active_flag_of_objects_below()
    {
        var badge = new SceneObject("Badge", m_Panel).Transform;
        // Paths start below the player's object, so the badge is "Panel/Badge" and not
        // "Dialog/Panel/Badge". The active flag is a number curve: its constant first key holds 1
        // until 0.5 s, and from then on it is 0.
        var clip = new AnimationClip("pop", 1f, ClipWrap.Once,
        [
            new ClipCurve("Panel/Badge", "transform", "rotation.z", [new ClipKey(0f, 0f), new ClipKey(1f, 90f)]),
            new ClipCurve("Panel/Badge", "transform", "scale.y", [new ClipKey(0f, 1f), new ClipKey(1f, 3f)]),
            new ClipCurve("Panel/Badge", "object", "active", [new ClipKey(0f, 1f, KeyInterpolation.Constant), new ClipKey(0.5f, 0f)]),
        ]);
        var player = Player(clip);
        player.Play("pop");
        m_Host.Step(0.25f);
        Assert.True(badge.SceneObject.ActiveSelf);
        Assert.Equal(22.5f, badge.LocalEulerAngles.Z, 3);
        Assert.Equal(1.5f, badge.LocalScale.Y, 4);

        // At 0.75 s the badge has been switched off, yet its rotation is still written: 0.75 of 90
        // is 67.5.
        m_Host.Step(0.5f);
        Assert.False(badge.SceneObject.ActiveSelf);
        Assert.Equal(67.5f, badge.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_curve_naming_no_object_or_property_is_logged_once_and_the_rest_still_plays()
    {
        using var log = new LogCapture();
        var clip = new AnimationClip("mixed", 1f, ClipWrap.Loop,
        [
            new ClipCurve("Nowhere/Child", "transform", "position.x", [new ClipKey(0f, 0f), new ClipKey(1f, 5f)]),
            new ClipCurve("Panel", "transform", "wobble", [new ClipKey(0f, 0f), new ClipKey(1f, 5f)]),
            new ClipCurve("Panel", "transform", "position.y", [new ClipKey(0f, 0f), new ClipKey(1f, 4f)]),
        ]);
        var player = Player(clip);
        player.Play("mixed");
        // Ten frames make 0.5 s, so y is half of 4. Two errors in total, one per broken curve,
        // show that logging is not repeated on each frame.
        m_Host.StepFrames(10, 0.05f);

        Assert.Equal(2f, m_Panel.LocalPosition.Y, 4);
        var errors = log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("no object at \"Nowhere/Child\""));
        Assert.Contains(errors, e => e.Contains("transform.wobble"));
    }

    [Fact]
    public void A_disabled_player_or_one_on_an_inactive_object_does_not_move()
    {
        var player = Player(Slide("loop", ClipWrap.Loop));
        player.Play("loop");
        player.Enabled = false;
        m_Host.Step(0.25f);
        Assert.Equal(0f, m_Panel.LocalPosition.X);
        // Time spent disabled is not caught up: the next step gives 2.5, not 5.
        player.Enabled = true;
        m_Host.Step(0.25f);
        Assert.Equal(2.5f, m_Panel.LocalPosition.X, 4);
        m_Root.SetActive(false);
        m_Host.Step(0.25f);
        Assert.Equal(2.5f, m_Panel.LocalPosition.X, 4);
        // An inactive object's player is no longer a member of the animation system, so it is not
        // stepped at all.
        Assert.Equal(0, m_Host.Engine.GetSystem<AnimationSystem>()!.MemberCount);
    }
}
