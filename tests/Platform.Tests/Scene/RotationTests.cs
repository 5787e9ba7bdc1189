/*
 * Checks the turns made by LookAt, by setting Forward and by Rotations.FromTo, by comparing the
 * axes or probe vectors they produce with hand-worked ones. The theories pass vectors as float
 * arrays, which V turns into Vector3, and Near compares within a small distance. Degenerate input
 * is covered too: a target straight up, a target at the object's own position, opposite directions
 * and a zero vector.
 */
using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Scene;

public sealed class RotationTests
{
    /// <summary>
    /// Not read by the tests; it provides the world that objects made by name alone belong to.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// The tolerance is an absolute distance. A NaN component fails as well, because the comparison
    /// is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static Vector3 V(float[] f) => new(f[0], f[1], f[2]);

    // target, expected forward, up and right, worked by hand for x right, y up, z forward.
    public static TheoryData<float[], float[], float[], float[]> LookCases => new()
    {
        { [0, 0, 5], [0, 0, 1], [0, 1, 0], [1, 0, 0] },
        { [4, 0, 0], [1, 0, 0], [0, 1, 0], [0, 0, -1] },
        { [-2, 0, 0], [-1, 0, 0], [0, 1, 0], [0, 0, 1] },
        { [0, 0, -1], [0, 0, -1], [0, 1, 0], [-1, 0, 0] },
        { [3, 3, 0], [0.70710677f, 0.70710677f, 0], [-0.70710677f, 0.70710677f, 0], [0, 0, -1] },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookAt_points_the_forward_axis_at_the_target_with_up_kept_upright(float[] target, float[] forward, float[] up, float[] right)
    {
        // The object stands at the origin, so the target is also the direction. In the diagonal
        // row up has to lean back to (-0.707, 0.707, 0) to stay at a right angle to forward.
        var t = new SceneObject("looker").Transform;
        t.LookAt(V(target));
        Near(V(forward), t.Forward);
        Near(V(up), t.Up);
        Near(V(right), t.Right);
    }

    [Fact]
    public void LookAt_straight_up_still_points_the_forward_axis_at_the_target()
    {
        // The direction is (0, 8, 0), parallel to the up axis, so up cannot settle the roll. Only
        // forward is checked, since up and right are open here.
        var t = new SceneObject("looker").Transform;
        t.Position = new Vector3(1, 1, 0);
        t.LookAt(new Vector3(1, 9, 0));
        Near(Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void LookAt_under_a_turned_parent_works_in_world_space_and_at_its_own_position_changes_nothing()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Position = new Vector3(5, 0, 0);
        var child = new SceneObject("child", parent).Transform;
        // The child sits at its parent's position (5, 0, 0), so the target lies 7 along world z,
        // whatever the parent's turn.
        child.LookAt(new Vector3(5, 0, 7));
        Near(Vector3.UnitZ, child.Forward);

        var before = child.Rotation;
        // The direction has zero length and cannot be normalized. The rotation must be left
        // untouched, hence the exact comparison.
        child.LookAt(child.Position);
        Assert.Equal(before, child.Rotation);
    }

    [Fact]
    public void Setting_the_forward_axis_turns_the_object_to_face_that_way()
    {
        var t = new SceneObject("f").Transform;
        // The vector has length 3, so the setter must accept directions that are not normalized.
        t.Forward = new Vector3(0, 0, -3);
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    // from, to, a probe vector and where the turn takes it.
    public static TheoryData<float[], float[], float[], float[]> FromToCases => new()
    {
        { [1, 0, 0], [0, 1, 0], [0, 1, 0], [-1, 0, 0] },
        { [0, 0, 1], [1, 0, 0], [0, 0, 1], [1, 0, 0] },
        { [2, 0, 0], [0, 0, 5], [0, 1, 0], [0, 1, 0] },
        { [1, 0, 0], [1, 0, 0], [0, 1, 0], [0, 1, 0] },
        { [1, 0, 0], [-1, 0, 0], [1, 0, 0], [-1, 0, 0] },
        { [0, 0, 0], [0, 1, 0], [1, 0, 0], [1, 0, 0] },
    };

    /// <summary>
    /// Lengths must not matter, as in the row from (2, 0, 0) to (0, 0, 5). Opposite directions have
    /// many shortest turns, so that row probes only along the start direction, where all of them
    /// agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromTo_takes_one_direction_onto_the_other_by_the_shortest_turn(float[] from, float[] to, float[] probe, float[] expected)
    {
        var q = Rotations.FromTo(V(from), V(to));
        // Normalizing a zero vector gives NaN, so this check is skipped for it. The probe below
        // then shows that the turn leaves vectors as they are.
        if (V(from) != Vector3.Zero)
        {
            Near(Vector3.Normalize(V(to)), Vector3.Transform(Vector3.Normalize(V(from)), q));
        }

        Near(V(expected), Vector3.Transform(V(probe), q));
    }
}
