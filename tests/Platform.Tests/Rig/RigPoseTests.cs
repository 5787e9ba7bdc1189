using Zantor.Platform.Rig;

namespace Zantor.Platform.Tests.Rig;

public sealed class RigPoseTests
{
    // Worked by hand from the keys of RigFiles.Arm: the arm's world origin is
    // (root scale x * (1 + arm offset)) turned by the root's angle.
    public static TheoryData<string, float, float, float, float, float> Samples => new()
    {
        // animation, time, root angle, arm local x, arm world x, arm world y
        { "swing", 0f, 0f, 1f, 1f, 0f },
        { "swing", 0.5f, 45f, 1.25f, 1.25f * MathF.Sqrt(0.5f), 1.25f * MathF.Sqrt(0.5f) },  // linear angle, curve at 1/8
        { "swing", 1f, 90f, 3f, 0f, 3f },
        { "swing", 1.5f, 90f, 3f, 0f, 3f },    // stepped: holds until the next key
        { "swing", 2f, 180f, 3f, -3f, 0f },
        { "swing", 5f, 180f, 3f, -3f, 0f },    // after the last key: its values
        { "grow", 0.5f, 0f, 1f, 2f, 0f },      // scale multiplies: root x scale 2
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_pose_sampled_at_a_time_matches_the_hand_worked_transforms(string animation, float time, float rootAngle,
        float armX, float worldX, float worldY)
    {
        var pose = new RigPose(RigFiles.Read());

        pose.Apply(pose.Rig.FindAnimation(animation)!, time);
        pose.UpdateWorld();

        Assert.Equal(rootAngle, pose.FindBone("root")!.Rotation, 3);
        Assert.Equal(armX, pose.FindBone("arm")!.X, 3);
        Assert.Equal(worldX, pose.FindBone("arm")!.WorldX, 3);
        Assert.Equal(worldY, pose.FindBone("arm")!.WorldY, 3);
    }

    [Fact]
    public void Parents_are_posed_before_children_whatever_order_the_file_gives()
    {
        var rig = RigFiles.Read();

        Assert.Equal(["root", "arm"], rig.Bones.Select(b => b.Name));
        Assert.Equal(0, rig.Bones[1].Parent);
    }

    [Fact]
    public void A_child_point_goes_through_every_parent_transform()
    {
        var pose = new RigPose(RigFiles.Read());
        var root = pose.FindBone("root")!;
        root.X = 2;
        root.Rotation = 90;
        root.ScaleY = 2;
        pose.UpdateWorld();

        // The arm sits one unit along the root's x: turned to +y, from (2, 0).
        var arm = pose.FindBone("arm")!;
        Assert.Equal(2f, arm.WorldX, 4);
        Assert.Equal(1f, arm.WorldY, 4);
        // A point one unit along the arm's y goes along the root's stretched y, which now points to -x.
        var p = arm.LocalToRig(0, 1);
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
    }

    [Theory]
    [InlineData(0.25f, 0.75f, "hand")]
    [InlineData(0.5f, 0.5f, "fist")]
    [InlineData(1f, 0f, "fist")]
    public void Slot_colour_goes_by_its_keys_and_the_attachment_holds_each_key(float time, float alpha, string attachment)
    {
        var pose = new RigPose(RigFiles.Read());

        pose.Apply(pose.Rig.FindAnimation("fade")!, time);

        Assert.Equal(alpha, pose.Slots[0].Color.A, 4);
        Assert.Equal(attachment, pose.Rig.Attachments[pose.Slots[0].Attachment].Name);
    }

    [Fact]
    public void An_animation_lasts_until_its_last_key_unless_it_gives_a_duration()
    {
        var rig = RigFiles.Read();

        Assert.Equal(2f, rig.FindAnimation("swing")!.Duration);
        Assert.Equal(1f, rig.FindAnimation("fade")!.Duration);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { """{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ] }""", "bone cycle" },
        { """{ "bones": [ { "name": "a", "parent": "a" } ] }""", "bone cycle" },
        { """{ "bones": [ { "name": "a", "parent": "ghost" } ] }""", "missing parent \"ghost\"" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "drawOrder": [ 0, 1 ] }""", "slot 1 is out of range" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "animations": [ { "name": "x", "slots": [ { "slot": 3, "color": [ { "time": 0 } ] } ] } ] }""", "slot 3 is out of range" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "b" } ] }""", "missing bone \"b\"" },
        { """{ "bones": [ { "name": "a" } ], "animations": [ { "name": "x", "bones": [ { "bone": "a", "rotate": [ { "time": 1 }, { "time": 0 } ] } ] } ] }""", "comes before" },
        { """{ "bones": [ { "name": "a" } ], "animations": [ { "name": "x", "bones": [ { "bone": "a", "rotate": [ { "time": 0, "curve": "wobbly" } ] } ] } ] }""", "unknown curve" },
        { """{ "bones": [] }""", "no bones" },
        { "{ \"bones\": [ ", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_rig_that_cannot_be_posed_is_refused_naming_its_fault(string json, string fragment)
    {
        var ex = Assert.Throws<InvalidDataException>(() => RigFiles.Read(json));

        Assert.Contains(fragment, ex.Message);
    }
}
