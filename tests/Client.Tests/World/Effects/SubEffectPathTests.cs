/*
 * Checks when an instance fetches and releases its object, and where that object stands, turns and
 * how it is scaled in between. Each test loads a table of one instance, puts one object in the
 * pool and then plays the effect, in that order, so that obj is the object the effect uses. Frames
 * of 0.25 s move the effect on. The hero starts at the origin, which puts its centre at (0, 1, 0),
 * and many expected positions are worked out from there.
 */
using System.Numerics;
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.World.Effects;

public sealed class SubEffectPathTests : EffectTest
{
    private const string Bolt = "effect/bolt.bundle";

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void An_instance_fetches_its_object_on_the_first_frame_its_delay_and_the_play_delay_are_over()
    {
        Table($"<ID>1</ID><Instance><Path>{Bolt}</Path><StartDelay>0.5</StartDelay></Instance>");
        var obj = Pool(Bolt)[0];
        int handle = Effects.PlayEffect(1, Hero, Monster, Vector3.Zero, 1f, 0.25f, false, 1f, false);
        var sub = Effects.GetEffect(handle)!.SubEffects[0];

        // The delays add up: 0.25 s from the call and 0.5 s from the table make 0.75 s, which is
        // the third frame.
        Frames(2);
        Assert.Null(sub.EffectObject);
        Frame();
        // Comparing exactly is fine because quarter seconds have no rounding error in a float.
        Assert.Equal(0.75f, Now);
        Assert.Same(obj, sub.EffectObject);
    }

    [Fact]
    public void A_standing_instance_stays_at_the_target_with_its_offset_added_once_per_frame()
    {
        Table($"<ID>1</ID><Instance><Path>{Bolt}</Path><OffsetLocalPos>0,0.5,0</OffsetLocalPos></Instance>");
        var obj = Pool(Bolt)[0];
        // The given target (3, 2, 0) is used, not the monster's own position at x = 5.
        Effects.PlayEffect(1, Hero, Monster, new Vector3(3, 2, 0), true);

        for (int i = 0; i < 4; i++)
        {
            Frame();
            // Were the offset added to the last position instead of the target, y would climb by
            // 0.5 a frame and reach 4 after four frames.
            AssertNear(new Vector3(3, 2.5f, 0), obj.Transform.Position);
        }
    }

    [Fact]
    public void A_standing_instance_with_an_offset_from_its_caster_moves_there_once()
    {
        Table($"<ID>1</ID><Instance><Path>{Bolt}</Path></Instance>");
        var obj = Pool(Bolt)[0];
        int handle = Effects.PlayEffect(1, Hero, Monster, new Vector3(3, 2, 0), true);
        Actors.All[Hero].Pos = new Vector3(1, 1, 0);

        Effects.SetEffectOffsetPos(handle, new Vector3(0, 2, 0));
        Frame();

        // The offset counts from where the caster stands now, (1, 1, 0), and not from its centre,
        // which would give y = 4. Clearing OffsetPosDirty is what makes this a single move.
        AssertNear(new Vector3(1, 3, 0), obj.Transform.Position);
        Assert.False(Effects.GetEffect(handle)!.OffsetPosDirty);
    }

    [Fact]
    public void An_instance_placed_by_offsets_alone_does_not_drift()
    {
        Table($"<ID>1</ID><Instance><Path>{Bolt}</Path><Type>follow</Type></Instance>");
        // The follow type read first and then replaced by hand: placement by offsets alone has no XML word.
        Effects.GetEffectData(1)!.SubEffectDatas[0].Type = ZTEffect.EffectInstanceType.EffectInstanceType_UIStand;
        Effects.GetEffectData(1)!.SubEffectDatas[0].OffsetLocalPos = new Vector3(1, 0, 0);
        var obj = Pool(Bolt)[0];
        // Set before the play, as this is the place the offset is added to: (2, 2, 0) plus (1, 0,
        // 0). Adding it again on each of the five frames would end at x = 7.
        obj.Transform.Position = new Vector3(2, 2, 0);
        Effects.PlayEffect(1, Hero, Monster);

        Frames(5);

        AssertNear(new Vector3(3, 2, 0), obj.Transform.Position);
    }

    [Fact]
    public void A_following_instance_moves_with_the_caster_centre()
    {
        Table($"<ID>1</ID><Instance><Path>{Bolt}</Path><Type>follow</Type><FollowDirection>0</FollowDirection></Instance>");
        var obj = Pool(Bolt)[0];
        Effects.PlayEffect(1, Hero, Monster, new Vector3(5, 1, 0), true);
        // Already in place before any frame has run: starting the effect also places it.
        AssertNear(new Vector3(0, 1, 0), obj.Transform.Position);

        foreach (float x in new[] { 0.5f, 1f, 2f })
        {
            Actors.All[Hero].Pos = new Vector3(x, 0, 0);
            Frame();
            // The height stays at 1 because the object follows the caster's centre, one unit above
            // Pos.
            AssertNear(new Vector3(x, 1, 0), obj.Transform.Position);
        }
    }

    [Fact]
    public void A_tangent_follower_keeps_the_turn_of_its_first_caster_to_target_direction()
    {
        Table($"<ID>1</ID><Instance><Path>{Bolt}</Path><Type>follow</Type><FollowDirection>3</FollowDirection></Instance>");
        var obj = Pool(Bolt)[0];
        // Target to the right of the caster's centre: the up axis turns onto +x.
        Effects.PlayEffect(1, Hero, Monster, new Vector3(4, 1, 0), true);

        // From the new centre (0, 4, 0) the target lies along (0.8, -0.6, 0). The up axis must
        // still be +x, so the turn is kept from the start while the position goes on following.
        Actors.All[Hero].Pos = new Vector3(0, 3, 0);
        Frames(2);

        AssertNear(Vector3.UnitX, obj.Transform.Up);
        AssertNear(new Vector3(0, 4, 0), obj.Transform.Position);
    }

    [Fact]
    public void A_flying_instance_waits_its_move_delay_eases_in_arrives_and_is_released_after_its_travel()
    {
        Table($"<ID>1</ID><Instance><Path>{Bolt}</Path><Type>spacelink</Type><MoveDelay>0.5</MoveDelay></Instance>");
        var obj = Pool(Bolt)[0];
        int handle = Effects.PlayEffect(1, Hero, Monster, Vector3.Zero, 1f, 0f, false, 2f, false);
        // From the caster's centre (0, 1) to (4, 1) at speed 2: two seconds of travel.
        Effects.SetEffectTargetPos(handle, new Vector3(4, 1, 0));
        Assert.Equal(2f, Effects.GetEffect(handle)!.MoveTime);

        // The flight starts at 0.5 s and covers 4 units in 2 s by the square of the time: at 1.5 s
        // half the travel time has passed, and 4 × 0.5² = 1.
        var expected = new Dictionary<float, float> { [0.25f] = 0f, [0.5f] = 0f, [1f] = 0.25f, [1.5f] = 1f, [2f] = 2.25f, [2.5f] = 4f };
        for (int frame = 1; frame <= 10; frame++)
        {
            Frame();
            if (expected.TryGetValue(Now, out float x))
                AssertNear(new Vector3(x, 1, 0), obj.Transform.Position);
        }
        Assert.True(obj.ActiveSelf);
        // The tenth frame, at 2.5 s, shows the object at its goal and still active; only the next
        // one marks the instance dead and gives the object back.
        Frame();
        Assert.True(Effects.GetEffect(handle)!.SubEffects[0].Dead);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void A_flying_instance_without_a_travel_time_stays_at_its_start()
    {
        Table($"<ID>1</ID><Instance><Path>{Bolt}</Path><Type>spacelink</Type></Instance>");
        var obj = Pool(Bolt)[0];
        // A speed of 0 must give a travel time of 0 and no movement, not a division by zero that
        // would put the object nowhere.
        int handle = Effects.PlayEffect(1, Hero, Monster, Vector3.Zero, 1f, 0f, false, 0f, false);
        Effects.SetEffectTargetPos(handle, new Vector3(4, 1, 0));

        Frames(8);

        Assert.Equal(0f, Effects.GetEffect(handle)!.MoveTime);
        AssertNear(new Vector3(0, 1, 0), obj.Transform.Position);
    }

    [Fact]
    public void A_pooled_object_is_shown_scaled_and_returns_with_its_first_placement_rotation_and_scales()
    {
        Table($"<ID>1</ID><Instance><Path>{Bolt}</Path><Scale>2</Scale><OffsetLocalRotation>0,0,30</OffsetLocalRotation></Instance>");
        var obj = Pool(Bolt)[0];
        Transform spark = obj.Transform.GetChild(0);
        // Root and child get uneven values before the play, so that a return to plain defaults
        // could not pass for restoring them.
        obj.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        obj.Transform.LocalPosition = new Vector3(-1, -2, 0);
        spark.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        Quaternion firstRotation = obj.Transform.LocalRotation;

        int handle = Effects.PlayEffect(1, Hero, Monster, new Vector3(3, 3, 0), 1.5f, 0f, false, 1f, false);
        Frame();
        // The table's scale of 2 times the call's 1.5 makes 3, applied to the root and to the
        // child's own scale: 0.7 becomes 2.1 and 0.3 becomes 0.9.
        AssertNear(new Vector3(2.1f, 2.1f, 3f), obj.Transform.LocalScale);
        AssertNear(new Vector3(0.9f, 0.9f, 0.9f), spark.LocalScale);

        Effects.StopEffect(handle);

        // These checks are exact, unlike the ones above: the first values have to be remembered
        // and put back, as dividing the scale out again could leave a rounding error that grows
        // with each reuse.
        Assert.Equal(new Vector3(0.7f, 0.7f, 1f), obj.Transform.LocalScale);
        Assert.Equal(new Vector3(0.3f, 0.3f, 0.3f), spark.LocalScale);
        Assert.Equal(new Vector3(-1, -2, 0), obj.Transform.LocalPosition);
        Assert.Equal(firstRotation, obj.Transform.LocalRotation);
        Assert.Same(obj, ZTSceneObjectPoolManager.Instance.GetSceneObject(Bolt));
    }
}
