/*
 * Checks where layout groups, grids and content fitters put their children and what sizes they
 * give them. The tests build a small tree of rects and mostly let one scene step run the layout,
 * then compare the results with numbers worked out by hand. The table-driven tests convert each
 * child with PlacedIn, which measures from the parent's top left corner, and compare through
 * AssertPlaced. Sizes and positions are stale until a step has run, except where a test calls the
 * layout pass itself.
 */
using System.Numerics;
using Zantor.Platform.Tests.Text;
using Zantor.Platform.Text;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.Tests.UI.Layout;

public sealed class LayoutGroupTests
{
    private readonly UIScene m_Scene = new();

    /// <summary>A child as the group sees it: preferred size and flexible height (-1: none), or its own size when the group does not control it.</summary>
    public readonly record struct Child(float Width, float Height, float FlexibleHeight = -1);

    /// <summary>Where a child ended up: x from the group's left edge, y from its top edge, and its size.</summary>
    public readonly record struct Placed(float X, float Top, float Width, float Height);

    public sealed record Case(string Name, bool Vertical, RectOffset Padding, float Spacing, TextAnchor Alignment, bool Control, bool Expand,
        Vector2 GroupSize, Child[] Children, Placed[] Expected)
    {
        /// <summary>
        /// xUnit uses this text in the test's display name, which would otherwise list the record's
        /// properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Padding is given as left, right, top, bottom. In the first row the second child starts at 10
    /// + 50 + 10 = 70. Centred, the children take 130 of 300, so the row starts at 170 / 2 = 85.
    /// With force expand the spare 170 is split evenly, making the widths 50 + 85 and 80 + 85, and
    /// the heights fill the group. The lower right column is 30 + 5 + 40 = 75 high and ends at 190,
    /// so it starts at 115. The flexible child adds the spare 130 to its own 40.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("row, padding and spacing, upper left", false, new RectOffset(10, 20, 5, 15), 10, TextAnchor.UpperLeft, true, false,
            new(300, 200), [new(50, 30), new(80, 40)], [new(10, 5, 50, 30), new(70, 5, 80, 40)]),
        new Case("row centred both ways", false, new RectOffset(), 0, TextAnchor.MiddleCenter, true, false,
            new(300, 200), [new(50, 30), new(80, 40)], [new(85, 85, 50, 30), new(135, 80, 80, 40)]),
        new Case("row, force expand shares the spare width", false, new RectOffset(), 0, TextAnchor.UpperLeft, true, true,
            new(300, 200), [new(50, 30), new(80, 40)], [new(0, 0, 135, 200), new(135, 0, 165, 200)]),
        new Case("column, lower right, padding and spacing", true, new RectOffset(10, 10, 10, 10), 5, TextAnchor.LowerRight, true, false,
            new(300, 200), [new(50, 30), new(80, 40)], [new(240, 115, 50, 30), new(210, 150, 80, 40)]),
        new Case("column, a flexible child takes the rest", true, new RectOffset(), 0, TextAnchor.UpperLeft, true, false,
            new(300, 200), [new(50, 30), new(80, 40, 1)], [new(0, 0, 50, 30), new(0, 30, 80, 170)]),
        new Case("row without child control keeps the children's sizes", false, new RectOffset(), 0, TextAnchor.UpperCenter, false, false,
            new(300, 200), [new(60, 20), new(40, 50)], [new(100, 0, 60, 20), new(160, 0, 40, 50)]),
    };

    /// <summary>
    /// Creates the group of the case with its children in array order, so that child i can later be
    /// compared with expected entry i. One flag sets the control of both axes and another the
    /// expansion of both, so a case cannot mix them. No layout has run when it returns; the caller
    /// has to step the scene.
    /// </summary>
    private LayoutGroup Build(Case c, UIRect parent)
    {
        var rect = UIScene.Rect("Group", parent, new Vector2(50, 50), c.GroupSize);
        HorizontalOrVerticalLayoutGroup group = c.Vertical
            ? rect.SceneObject.AddComponent<VerticalLayoutGroup>()
            : rect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = c.Padding;
        group.Spacing = c.Spacing;
        group.ChildAlignment = c.Alignment;
        group.ChildControlWidth = group.ChildControlHeight = c.Control;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = c.Expand;
        for (int i = 0; i < c.Children.Length; i++)
        {
            var child = UIScene.Rect("Child" + i, rect, Vector2.Zero, new Vector2(c.Children[i].Width, c.Children[i].Height), new Vector2(0.5f, 0.5f));
            // A controlled child reports its size through a layout element. Without control the
            // size of its own rect counts, and no element is added.
            if (c.Control)
            {
                var element = child.SceneObject.AddComponent<LayoutElement>();
                element.PreferredWidth = c.Children[i].Width;
                element.PreferredHeight = c.Children[i].Height;
                element.FlexibleHeight = c.Children[i].FlexibleHeight;
            }
        }

        return group;
    }

    /// <summary>
    /// Expects a direct child of the group, since the child's local position is read in the group's
    /// space. Both rects are relative to their own pivots, and y grows upwards, so the top offset
    /// is the group's upper edge minus the child's: edges at 100 and 95 give 5.
    /// </summary>
    private static Placed PlacedIn(UIRect group, UIRect child)
    {
        var g = group.Rect;
        var r = child.Rect;
        float minX = child.LocalPosition.X + r.X;
        float maxY = child.LocalPosition.Y + r.YMax;
        return new Placed(minX - g.X, g.YMax - maxY, r.Width, r.Height);
    }

    /// <summary>
    /// Allows less than 0.01 of difference in each value, so rounding in the float arithmetic does
    /// not fail a case; the message names the case and the child.
    /// </summary>
    private static void AssertPlaced(Placed expected, Placed actual, string what)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Top - actual.Top) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_line_group_places_its_children(Case c)
    {
        var group = Build(c, m_Scene.Root);

        m_Scene.Step();

        for (int i = 0; i < c.Expected.Length; i++)
        {
            var child = (UIRect)group.Rect!.GetChild(i);
            AssertPlaced(c.Expected[i], PlacedIn(group.Rect, child), $"{c.Name}, child {i}");
            // Besides placing the child, the group must be registered as the driver of its
            // vertical position.
            Assert.Same(group, DrivenRectTracker.DriverOf(child, DrivenRectProperties.AnchoredPositionY));
        }
    }

    [Fact]
    public void A_group_squeezes_its_children_between_their_minimum_and_preferred_sizes()
    {
        var rect = UIScene.Rect("Group", m_Scene.Root, Vector2.Zero, new Vector2(100, 50));
        var group = rect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Without expansion only the minimum and preferred widths decide. The minimums add up to
        // 40 and the preferred widths to 160, so a width of 100 lies halfway between them, and
        // each child gets 20 + 0.5 * 60 = 50. The second child therefore starts at 50.
        group.ChildForceExpandWidth = false;
        for (int i = 0; i < 2; i++)
        {
            var element = UIScene.Rect("Child" + i, rect, Vector2.Zero, Vector2.One).SceneObject.AddComponent<LayoutElement>();
            element.MinWidth = 20;
            element.PreferredWidth = 80;
        }

        m_Scene.Step();

        Assert.Equal(50f, ((UIRect)rect.GetChild(0)).Size.X, 3);
        Assert.Equal(50f, ((UIRect)rect.GetChild(1)).Size.X, 3);
        Assert.Equal(50f, ((UIRect)rect.GetChild(1)).LocalPosition.X - rect.Rect.X - ((UIRect)rect.GetChild(1)).Rect.X, 3);
    }

    [Fact]
    public void Inactive_and_ignoring_children_are_left_out_and_a_fitter_sizes_the_group_to_the_rest()
    {
        var rect = UIScene.Rect("Group", m_Scene.Root, Vector2.Zero, new Vector2(100, 10));
        var group = rect.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.Padding = new RectOffset(0, 0, 3, 7);
        var fitter = rect.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++)
        {
            var element = UIScene.Rect("Row" + i, rect, Vector2.Zero, Vector2.One).SceneObject.AddComponent<LayoutElement>();
            element.PreferredHeight = 20;
            // Row 2 opts out of the layout and row 3 is deactivated below, which leaves rows 0 and
            // 1. The expected height is top padding, two rows with one gap, and bottom padding:
            // 54.
            element.IgnoreLayout = i == 2;
        }

        rect.GetChild(3).SceneObject.SetActive(false);
        m_Scene.Step();

        Assert.Equal(2, group.RectChildren.Count);
        Assert.Equal(3 + 20 + 4 + 20 + 7, rect.Size.Y, 3);
        Assert.True(DrivenRectTracker.DrivenProperties(rect).HasFlag(DrivenRectProperties.SizeDeltaY));

        // Reactivating the row must by itself mark the group for layout; the next step adds one
        // row and one gap, giving 78.
        rect.GetChild(3).SceneObject.SetActive(true);
        m_Scene.Step();
        Assert.Equal(3 + 20 + 4 + 20 + 4 + 20 + 7, rect.Size.Y, 3);
    }

    [Fact]
    public void A_change_deep_in_nested_groups_lays_out_the_outer_group_again()
    {
        var outer = UIScene.Rect("Outer", m_Scene.Root, Vector2.Zero, new Vector2(200, 400));
        var outerGroup = outer.SceneObject.AddComponent<VerticalLayoutGroup>();
        outerGroup.ChildForceExpandHeight = false;
        var inner = UIScene.Rect("Inner", outer, Vector2.Zero, Vector2.One);
        inner.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var leaf = UIScene.Rect("Leaf", inner, Vector2.Zero, Vector2.One).SceneObject.AddComponent<LayoutElement>();
        leaf.PreferredHeight = 30;
        var below = UIScene.Rect("Below", outer, Vector2.Zero, Vector2.One).SceneObject.AddComponent<LayoutElement>();
        below.PreferredHeight = 10;
        // The first step settles the layout with the inner group 30 high, so the later check
        // measures only the effect of the change.
        m_Scene.Step();
        Assert.Equal(30f, PlacedIn(outer, below.Rect!).Top, 3);

        // The change has to travel from the leaf through the inner group to the outer one within a
        // single step: the inner group grows to 90, and the sibling below it moves down by the
        // same 60.
        leaf.PreferredHeight = 90;
        m_Scene.Step();

        Assert.Equal(90f, inner.Size.Y, 3);
        Assert.Equal(90f, PlacedIn(outer, below.Rect!).Top, 3);
    }

    [Fact]
    public void The_vertical_pass_of_a_fitter_called_directly_fits_a_text_at_once()
    {
        var rect = UIScene.Rect("Label", m_Scene.Root, Vector2.Zero, new Vector2(120, 10));
        var text = rect.SceneObject.AddComponent<Zantor.Platform.UI.Text>();
        text.Font = SystemFont.Font;
        text.FontSize = 16;
        var fitter = rect.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        m_Scene.Step();
        float oneLine = rect.Size.Y;

        text.Content = "a text long enough to need three lines or more at this width";
        // No scene step runs between the new content and this call, so the fitter has to measure
        // the text afresh and resize the rect on its own.
        fitter.SetLayoutVertical();

        Assert.True(oneLine > 10, $"one line: {oneLine}");
        Assert.Equal(text.PreferredHeight, rect.Size.Y, 3);
        Assert.True(rect.Size.Y > oneLine * 2.5f, $"{rect.Size.Y} against one line {oneLine}");
        // The width is overwritten with the rect's own, so this compares heights only.
        Assert.Equal(rect.Size, LayoutUtility.GetPreferredSize(rect) with { X = rect.Size.X });
    }

    /// <summary>
    /// Neighbouring cells are 60 apart across and 45 down, which gives x values of 5, 65 and 125
    /// and y values of 5, 50 and 95. In the flexible grid the inner width of 190 holds three
    /// columns, 170 wide in all. That block still begins at the left padding, so filling from the
    /// upper right starts at x 125, not at 145. The vertical axis fills both rows of a column
    /// before moving to the next.
    /// </summary>
    public static TheoryData<string, GridConstraint, GridCorner, GridAxis, Vector2[]> Grids => new()
    {
        // Five 50 by 40 cells, spacing (10, 5), padding 5, in a 200 by 200 group; positions from the top left.
        { "two fixed columns", GridConstraint.FixedColumnCount, GridCorner.UpperLeft, GridAxis.Horizontal,
            [new(5, 5), new(65, 5), new(5, 50), new(65, 50), new(5, 95)] },
        { "as many columns as fit, from the upper right", GridConstraint.Flexible, GridCorner.UpperRight, GridAxis.Horizontal,
            [new(125, 5), new(65, 5), new(5, 5), new(125, 50), new(65, 50)] },
        { "two fixed rows, filled down first", GridConstraint.FixedRowCount, GridCorner.UpperLeft, GridAxis.Vertical,
            [new(5, 5), new(5, 50), new(65, 5), new(65, 50), new(125, 5)] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_places_cells_by_its_constraint_corner_and_axis(string name, GridConstraint constraint, GridCorner corner, GridAxis axis, Vector2[] expected)
    {
        var rect = UIScene.Rect("Grid", m_Scene.Root, Vector2.Zero, new Vector2(200, 200));
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(5, 5, 5, 5);
        grid.Constraint = constraint;
        // Set for every grid, but the flexible one does not use it: its expected positions have
        // three columns.
        grid.ConstraintCount = 2;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        for (int i = 0; i < 5; i++)
        {
            UIScene.Rect("Cell" + i, rect, Vector2.Zero, Vector2.One);
        }

        m_Scene.Step();

        for (int i = 0; i < expected.Length; i++)
        {
            AssertPlaced(new Placed(expected[i].X, expected[i].Y, 50, 40), PlacedIn(rect, (UIRect)rect.GetChild(i)), $"{name}, cell {i}");
        }
    }

    /// <summary>
    /// A cell size of zero must not break the column arithmetic. The cells lose their own 30 by 30
    /// size and all end up at the top left corner, and a constraint count of 0 reads back as 1.
    /// </summary>
    [Fact]
    public void A_grid_with_zero_cell_size_puts_every_cell_at_the_start_with_no_size()
    {
        var rect = UIScene.Rect("Grid", m_Scene.Root, Vector2.Zero, new Vector2(200, 200));
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = Vector2.Zero;
        grid.ConstraintCount = 0;
        for (int i = 0; i < 3; i++)
        {
            UIScene.Rect("Cell" + i, rect, Vector2.Zero, new Vector2(30, 30));
        }

        m_Scene.Step();

        Assert.Equal(1, grid.ConstraintCount);
        for (int i = 0; i < 3; i++)
        {
            AssertPlaced(new Placed(0, 0, 0, 0), PlacedIn(rect, (UIRect)rect.GetChild(i)), $"cell {i}");
        }
    }
}
