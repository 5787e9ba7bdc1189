/*
 * Checks how Transform relates local to world placement, and how the hierarchy around it is
 * changed and ordered. Make builds objects from local values, and the tests then read world values
 * that were worked out by hand or noted before a change. Its turns are about z only, which keeps
 * most of the arithmetic in the xy plane. The later tests cover reparenting, refused parents,
 * sibling order, rotation spaces, Euler angles and a zero scale.
 */
using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Scene;

public sealed class TransformTests
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Callers widen the tolerance for angles, which are in degrees. Angles are compared as plain
    /// numbers, so 0 and 360 would count as different.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent is given at construction, so the values set afterwards are local to it and are
    /// not converted. Without a parent the object becomes a root of the active scene.
    /// </summary>
    private static Transform Make(string name, Vector3 position, float zDegrees, Vector3 scale, Transform? parent = null)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = position;
        t.LocalEulerAngles = new Vector3(0, 0, zDegrees);
        t.LocalScale = scale;
        return t;
    }

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        var parent = Make("p", new Vector3(10, 5, -50), 90, new Vector3(2, 2, 1));
        var child = Make("c", new Vector3(1, 0, 0), 0, Vector3.One, parent);

        // (1,0) scaled by 2 is (2,0), a quarter turn makes it (0,2), then moved by (10,5).
        Near(new Vector3(10, 7, -50), child.Position);
        // Scales multiply axis by axis, here (2, 2, 1) by one.
        Near(new Vector3(2, 2, 1), child.LossyScale);
        Near(new Vector3(0, 0, 90), child.EulerAnglesWorld, 1e-3f);
        // A child that neither turns nor scales still carries its parent's turn and scale into its own space.
        Near(parent.TransformPoint(new Vector3(1, 0.5f, 0) + new Vector3(1, 0, 0)), child.TransformPoint(new Vector3(1, 0.5f, 0)));
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(30f, 1f, 1f)]
    [InlineData(135f, 2f, 0.5f)]
    [InlineData(-90f, -1f, 3f)]
    public void World_and_local_points_round_trip(float zDegrees, float scaleX, float scaleY)
    {
        // The parent is turned and scaled as well, so the round trip has to undo two levels. The
        // rows add an uneven scale and a mirrored x axis.
        var parent = Make("p", new Vector3(-3, 4, 2), 20, new Vector3(1.5f, 1.5f, 1));
        var t = Make("t", new Vector3(2, -1, 0), zDegrees, new Vector3(scaleX, scaleY, 1), parent);
        var local = new Vector3(0.7f, -2.5f, 1.25f);

        var world = t.TransformPoint(local);
        Near(local, t.InverseTransformPoint(world));
        // The matrix must agree with TransformPoint, so that code using either one gets the same
        // place.
        Near(world, Vector3.Transform(local, t.LocalToWorld));
    }

    [Fact]
    public void Setting_the_world_position_under_a_turned_parent_gives_the_matching_local_position()
    {
        var parent = Make("p", new Vector3(1, 1, 0), 90, Vector3.One);
        var child = Make("c", Vector3.Zero, 0, Vector3.One, parent);
        // The world offset from the parent is (0, 2, 0). Undoing the parent's quarter turn gives
        // (2, 0, 0) as the local position.
        child.Position = new Vector3(1, 3, 0);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
        Near(new Vector3(1, 3, 0), child.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_the_cached_world_position_of_its_grandchildren()
    {
        var a = Make("a", Vector3.Zero, 0, Vector3.One);
        var b = Make("b", new Vector3(1, 0, 0), 0, Vector3.One, a);
        var c = Make("c", new Vector3(1, 0, 0), 0, Vector3.One, b);
        // This read comes before the moves on purpose: it lets the world position be cached, so a
        // change that failed to invalidate the cache two levels down would show below.
        Near(new Vector3(2, 0, 0), c.Position);

        a.LocalPosition = new Vector3(0, 10, 0);
        Near(new Vector3(2, 10, 0), c.Position);
        // "b" stands at (1, 10, 0) and its scale stretches c's local offset from 1 to 3, so "c"
        // lands at x = 4.
        b.LocalScale = new Vector3(3, 3, 3);
        Near(new Vector3(4, 10, 0), c.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_when_asked()
    {
        var from = Make("from", new Vector3(5, 5, 0), 45, new Vector3(2, 2, 1));
        var to = Make("to", new Vector3(-4, 2, 0), -30, new Vector3(0.5f, 0.5f, 1));
        var t = Make("t", new Vector3(1, 2, 0), 10, Vector3.One, from);
        // World values are noted before the move. The turn is 45 + 10 = 55 degrees and the scale
        // 2, so under "to" the local values must become 55 + 30 = 85 degrees and 2 / 0.5 = 4 in x
        // and y.
        var position = t.Position;
        var rotation = t.EulerAnglesWorld;
        var scale = t.LossyScale;

        Assert.True(t.SetParent(to, keepWorldPlacement: true));

        Assert.Same(to, t.Parent);
        Near(position, t.Position);
        Near(rotation, t.EulerAnglesWorld, 1e-3f);
        Near(scale, t.LossyScale);
    }

    [Fact]
    public void Reparenting_without_keeping_the_placement_keeps_the_local_values()
    {
        var to = Make("to", new Vector3(100, 0, 0), 0, new Vector3(2, 2, 2));
        var t = Make("t", new Vector3(1, 2, 3), 0, Vector3.One);

        // The local numbers stay and the world placement jumps: x = 100 + 2 * 1 = 102, y = 2 * 2 =
        // 4 and z = 2 * 3 = 6.
        t.SetParent(to, keepWorldPlacement: false);

        Near(new Vector3(1, 2, 3), t.LocalPosition);
        Near(new Vector3(102, 4, 6), t.Position);
    }

    [Fact]
    public void Unparenting_makes_a_root_of_the_same_scene()
    {
        var parent = Make("p", new Vector3(3, 0, 0), 0, Vector3.One);
        var t = Make("t", new Vector3(1, 0, 0), 0, Vector3.One, parent);
        // Marking the root covers its child, which must keep that state when it becomes a root
        // itself.
        parent.SceneObject.SurviveSceneChange();

        // Without the second argument the world placement is kept, so the local x becomes 3 + 1 =
        // 4.
        t.SetParent(null);

        Assert.Null(t.Parent);
        Near(new Vector3(4, 0, 0), t.LocalPosition);
        Assert.True(t.SceneObject.SurvivesSceneChange);
        Assert.Contains(t.SceneObject, m_Host.World.SurvivorScene.GetRootObjects());
    }

    [Fact]
    public void A_cycle_or_a_destroyed_parent_is_refused_and_logged()
    {
        using var log = new LogCapture();
        var a = Make("a", Vector3.Zero, 0, Vector3.One);
        var b = Make("b", Vector3.Zero, 0, Vector3.One, a);
        var dead = Make("dead", Vector3.Zero, 0, Vector3.One);
        dead.SceneObject.DestroyImmediate();

        // "b" is a child of "a", so the first call would close a loop; the second is the shortest
        // loop, and the third names a destroyed parent. Each call returns false, leaves the
        // hierarchy alone and logs one error, three in all.
        Assert.False(a.SetParent(b));
        Assert.False(a.SetParent(a));
        Assert.False(b.SetParent(dead));
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void Sibling_index_orders_children_and_roots()
    {
        var p = Make("p", Vector3.Zero, 0, Vector3.One);
        var c0 = Make("c0", Vector3.Zero, 0, Vector3.One, p);
        var c1 = Make("c1", Vector3.Zero, 0, Vector3.One, p);
        var c2 = Make("c2", Vector3.Zero, 0, Vector3.One, p);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { c0.SiblingIndex, c1.SiblingIndex, c2.SiblingIndex });

        // Moving a child shifts the others along and keeps their order among themselves.
        c2.SiblingIndex = 0;
        Assert.Equal(new[] { "c2", "c0", "c1" }, p.Children.Select(c => c.Name));
        c2.SetAsLastSibling();
        Assert.Equal(new[] { "c0", "c1", "c2" }, p.Children.Select(c => c.Name));
        // An index past the end is taken as the last place instead of throwing.
        c1.SiblingIndex = 99;
        Assert.Equal(new[] { "c0", "c2", "c1" }, p.Children.Select(c => c.Name));
        c1.SetAsFirstSibling();
        Assert.Same(c1, p.GetChild(0));

        var other = Make("other", Vector3.Zero, 0, Vector3.One);
        // "p" was the first root made, so "other" gets index 1. Roots are ordered within their
        // scene by the same calls as children.
        Assert.Equal(1, other.SiblingIndex);
        other.SetAsFirstSibling();
        Assert.Same(other.SceneObject, m_Host.World.ActiveScene.GetRoot(0));
    }

    [Fact]
    public void Rotating_about_local_and_world_axes_differ_under_a_turned_parent()
    {
        var p = Make("p", Vector3.Zero, 0, Vector3.One);
        // Tips the parent's z axis away from world z. Without this the two spaces would share that
        // axis and both calls would give the same turn.
        p.LocalEulerAngles = new Vector3(90, 0, 0);
        var local = Make("l", Vector3.Zero, 0, Vector3.One, p);
        var world = Make("w", Vector3.Zero, 0, Vector3.One, p);

        local.Rotate(Vector3.UnitZ, 90, Space.Local);
        world.Rotate(Vector3.UnitZ, 90, Space.World);

        Near(new Vector3(0, 0, 90), local.LocalEulerAngles, 1e-3f);
        // About world z: the child's own x axis swings from world x to world y.
        Near(Vector3.UnitY, world.Right);
        Near(Vector3.UnitY, world.TransformDirection(Vector3.UnitX));
    }

    [Theory]
    [InlineData(0f, 0f, 45f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(300f, 45f, 270f)]
    public void Euler_angles_read_back_what_was_set(float x, float y, float z)
    {
        var t = Make("t", Vector3.Zero, 0, Vector3.One);
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = EulerAngles.ToRotation(t.LocalEulerAngles);
        // Compare rotations, not numbers: (0,180,0) may read back as an equal rotation with other angles.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.LocalRotation)) > 0.99999f);
        // For these rows the numbers have to come back too: 300 reads as 300, not as -60.
        Near(new Vector3(x, y, z), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void A_zero_scale_gives_zero_on_that_axis_when_converting_back()
    {
        var t = Make("t", new Vector3(1, 1, 0), 0, new Vector3(0, 2, 1));
        // The offset from the position is (4, 1, 0). On y that gives 1 / 2 = 0.5; on x it would be
        // 4 / 0, which must come out as 0 and not as infinity.
        Near(new Vector3(0, 0.5f, 0), t.InverseTransformPoint(new Vector3(5, 2, 0)));
    }
}
