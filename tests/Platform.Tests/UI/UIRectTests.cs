/*
 * Checks the arithmetic that places a UI rectangle from its anchors, pivot, anchored position and
 * size delta, and the notices sent when it changes. Most tests start from Parent, a rectangle of
 * 200 by 100 centred on the world origin, so expected corners can be worked out from edges at x
 * -100 and 100 and y -50 and 50. The size is the distance between the anchors plus the size delta,
 * and the anchored position runs from the anchor to the pivot.
 */
using System.Numerics;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Platform.Tests.UI;

public class UIRectTests
{
    public UIRectTests()
    {
        // The host is made for its effect alone and then dropped; the scene objects below are
        // created without being handed one.
        _ = new Zantor.Platform.Hosting.HeadlessHost();
    }

    private static UIRect Parent()
    {
        var parent = (UIRect)SceneObject.WithTransform<UIRect>("parent").Transform;
        parent.SizeDelta = new Vector2(200, 100);
        return parent;
    }

    // anchor min, anchor max, pivot, anchored position, size delta -> rect (x, y, w, h), world bottom left, world top right.
    public static TheoryData<float[], float[], float[]> Layouts => new()
    {
        // Centred on the parent's centre.
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 20, 10], [-10, -5, 20, 10], [-10, -5, 10, 5] },
        // Hung on the lower left corner by its own lower left.
        { [0, 0, 0, 0, 0, 0, 5, 5, 20, 10], [0, 0, 20, 10], [-95, -45, -75, -35] },
        // Stretched over the whole parent.
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [-100, -50, 200, 100], [-100, -50, 100, 50] },
        // Stretched with insets of 10 and 5 on each side.
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -10], [-90, -45, 180, 90], [-90, -45, 90, 45] },
        // Hung on the upper right corner by its own upper right.
        { [1, 1, 1, 1, 1, 1, -5, -5, 30, 20], [-30, -20, 30, 20], [65, 25, 95, 45] },
        // A bar along the bottom edge, stretched across less 20 a side.
        { [0, 0, 1, 0, 0.5f, 0, 0, 10, -40, 20], [-80, 0, 160, 20], [-80, -40, 80, -20] },
        // Pivot off centre on a centred anchor.
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.25f, 0.75f, 10, 0, 40, 20], [-10, -15, 40, 20], [0, -15, 40, 5] },
        // A size delta below minus the anchors' distance: a negative width, kept as it is.
        { [0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, 0, -300, 10], [50, -5, -100, 10], [50, -5, -50, 5] },
    };

    /// <summary>
    /// The pivot is the origin of the local rectangle. For pivot (0.25, 0.75) and size 40 by 20 it
    /// starts at (-10, -15); with the pivot 10 right of the parent's centre, the world corners are
    /// (0, -15) and (40, 5).
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_rectangle_lies_where_its_anchors_pivot_and_offsets_put_it(float[] setup, float[] rect, float[] corners)
    {
        var parent = Parent();
        var child = UIFixture.NewRect("child", parent, Vector2.Zero, Vector2.Zero);
        child.AnchorMin = new Vector2(setup[0], setup[1]);
        child.AnchorMax = new Vector2(setup[2], setup[3]);
        child.Pivot = new Vector2(setup[4], setup[5]);
        child.AnchoredPosition = new Vector2(setup[6], setup[7]);
        child.SizeDelta = new Vector2(setup[8], setup[9]);

        Assert.Equal(new Zantor.Platform.Rendering.RectF(rect[0], rect[1], rect[2], rect[3]), child.Rect);
        Span<Vector3> world = stackalloc Vector3[4];
        child.GetWorldCorners(world);
        // Corners run clockwise from the bottom left: bottom left, top left, top right, bottom
        // right.
        Assert.Equal(new Vector3(corners[0], corners[1], 0), world[0]);
        Assert.Equal(new Vector3(corners[0], corners[3], 0), world[1]);
        Assert.Equal(new Vector3(corners[2], corners[3], 0), world[2]);
        Assert.Equal(new Vector3(corners[2], corners[1], 0), world[3]);
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_when_the_parent_grows_and_keeps_its_anchored_position()
    {
        var parent = Parent();
        var child = UIFixture.NewRect("child", parent, new Vector2(3, 0), new Vector2(-20, -20));
        // Changing the anchors leaves the size delta and the anchored position as they were, so
        // the rectangle itself changes size.
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        var grandchild = UIFixture.NewRect("grandchild", child, Vector2.Zero, Vector2.Zero);
        grandchild.AnchorMin = new Vector2(1, 1);
        grandchild.AnchorMax = new Vector2(1, 1);

        // The parent grows after the whole chain is built, so the change has to reach the
        // grandchild two levels down.
        parent.SizeDelta = new Vector2(400, 300);

        Assert.Equal(new Vector2(380, 280), child.Size);
        Assert.Equal(new Vector2(3, 0), child.AnchoredPosition);
        // The child's centre is at x 3 and its half size is 190 by 140, which puts its upper right
        // corner at (193, 140).
        Assert.Equal(new Vector3(3 + 190, 140, 0), grandchild.Position);
    }

    [Fact]
    public void Offsets_and_a_size_along_one_axis_change_the_size_delta_and_keep_the_anchors()
    {
        var parent = Parent();
        var child = UIFixture.NewRect("child", parent, Vector2.Zero, Vector2.Zero);
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 1);

        child.OffsetMin = new Vector2(10, 5);
        child.OffsetMax = new Vector2(-30, -15);
        // The offsets are the distances from the anchored corners: 200 - 10 - 30 is 160 and 100 -
        // 5 - 15 is 80.
        Assert.Equal(new Vector2(160, 80), child.Size);
        Assert.Equal(new Vector2(10, 5), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -15), child.OffsetMax);

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 50);
        Assert.Equal(new Vector2(50, 80), child.Size);
        Assert.Equal(new Vector2(0, 0), child.AnchorMin);
        Assert.Equal(new Vector2(1, 1), child.AnchorMax);
        // The anchors stay 200 apart, so a width of 50 needs a size delta of 50 - 200.
        Assert.Equal(-150, child.SizeDelta.X);
    }

    [Fact]
    public void Moving_a_rectangle_by_its_world_position_moves_its_anchored_position_and_a_new_parent_keeps_the_world_place()
    {
        var parent = Parent();
        var child = UIFixture.NewRect("child", parent, Vector2.Zero, new Vector2(10, 10));
        child.AnchorMin = child.AnchorMax = Vector2.Zero;

        child.Position = new Vector3(-90, -40, 0);
        // The anchor is the parent's lower left corner at (-100, -50), and the pivot now lies 10
        // right of it and 10 above.
        Assert.Equal(new Vector2(10, 10), child.AnchoredPosition);

        var other = UIFixture.NewRect("other", parent, new Vector2(50, 0), new Vector2(20, 20));
        child.SetParent(other, keepWorldPlacement: true);
        Assert.Equal(new Vector3(-90, -40, 0), child.Position);
        // The new parent's lower left corner is at (40, -10). Keeping the world place therefore
        // changes the anchored position to (-130, -30).
        Assert.Equal(new Vector2(-90 - 50 + 10, -40 + 10), child.AnchoredPosition);
    }

    [Fact]
    public void Ui_behaviours_hear_size_parent_and_canvas_changes()
    {
        var parent = Parent();
        var child = UIFixture.NewRect("child", parent, Vector2.Zero, new Vector2(10, 10));
        var listener = child.SceneObject.AddComponent<ChangeListener>();

        child.SizeDelta = new Vector2(20, 10);
        // Setting the same size again must not raise a second notice.
        child.SizeDelta = new Vector2(20, 10);
        Assert.Equal(["size"], listener.Heard);

        var other = UIFixture.NewRect("other", parent, Vector2.Zero, new Vector2(10, 10));
        child.SetParent(other);
        // The new parent has another size, but the child is not stretched, so no further size
        // notice comes; the parent notice precedes the canvas one.
        Assert.Equal(["size", "parent", "canvas"], listener.Heard);
    }

    /// <summary>
    /// Writes each notice to one list, so that a test can check their order as well as their
    /// number.
    /// </summary>
    private sealed class ChangeListener : UIBehaviour
    {
        public List<string> Heard { get; } = new();

        protected override void OnRectSizeChanged() => Heard.Add("size");

        protected override void OnParentChanged() => Heard.Add("parent");

        protected override void OnCanvasChanged() => Heard.Add("canvas");
    }
}
