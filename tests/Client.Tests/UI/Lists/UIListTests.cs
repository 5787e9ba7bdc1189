/*
 * Tests how UIList makes, pools, sorts and places cells, and how it scrolls to a cell edge when it
 * backs a loop view. ListCanvas.List runs a test's set-up while the list is inactive and then
 * wakes it; cells are 200 by 200 unless resized. Tests either call Reposition for an immediate
 * layout or step the canvas to let the list do it. Expected positions are anchored coordinates
 * with y pointing up, so lower rows are negative.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI.Lists;

public sealed class UIListTests : LuaHostTest
{
    private readonly ListCanvas m_Canvas;

    public UIListTests() => m_Canvas = new ListCanvas(Host);

    /// <summary>
    /// Adding 0f turns a negative zero into a plain one, which would otherwise print as "-0" and
    /// fail the comparison.
    /// </summary>
    private static string Positions(UIList list) =>
        string.Join(" ", list.listItem.Select(c => $"{c.AnchoredPosition.X + 0f:0.#},{c.AnchoredPosition.Y + 0f:0.#}"));

    /// <summary>
    /// Zero cells per line puts them in one line. Gaps count between cells, not after the last:
    /// five cells in columns of two with gaps of 10 take 3 * 200 + 2 * 10 = 620 by 2 * 200 + 10 =
    /// 410. A centred line with an odd count starts in the middle and alternates sides, an even one
    /// straddles it, and a short last line is centred by itself. Line reversal mirrors y and column
    /// reversal mirrors x.
    /// </summary>
    public static TheoryData<UIList.Arrangement, int, int, int, int, bool, bool, string, float, float> Layouts => new()
    {
        // A fresh list: one row of 200 by 200 cells without gaps.
        { UIList.Arrangement.Horizontal, 3, 0, 0, 0, false, false, "0,0 200,0 400,0", 600, 200 },
        { UIList.Arrangement.Horizontal, 7, 3, 0, 0, false, false, "0,0 200,0 400,0 0,-200 200,-200 400,-200 0,-400", 600, 600 },
        { UIList.Arrangement.Horizontal, 4, 0, 10, 20, false, false, "0,0 210,0 420,0 630,0", 830, 200 },
        { UIList.Arrangement.Vertical, 5, 2, 10, 10, false, false, "0,0 0,-210 210,0 210,-210 420,0", 620, 410 },
        { UIList.Arrangement.HorizontalCenter, 3, 0, 0, 0, false, false, "0,0 200,0 -200,0", 600, 200 },
        { UIList.Arrangement.HorizontalCenter, 2, 0, 0, 0, false, false, "-100,0 100,0", 400, 200 },
        { UIList.Arrangement.HorizontalCenter, 3, 2, 0, 0, false, false, "-100,0 100,0 0,-200", 400, 400 },
        { UIList.Arrangement.VerticalCenter, 3, 0, 0, 0, false, false, "0,0 0,-200 0,200", 200, 600 },
        { UIList.Arrangement.Horizontal, 4, 2, 0, 0, true, false, "0,-200 200,-200 0,0 200,0", 400, 400 },
        { UIList.Arrangement.Horizontal, 3, 0, 0, 0, false, true, "400,0 200,0 0,0", 600, 200 },
        { UIList.Arrangement.Vertical, 3, 2, 0, 0, true, true, "200,-200 200,0 0,-200", 400, 400 },
        { UIList.Arrangement.Horizontal, 0, 3, 0, 0, false, false, "", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Cells_are_placed_and_the_list_sized_as_the_arrangement_says(UIList.Arrangement arrangement, int count, int perLine,
        int spaceWidth, int spaceHeight, bool lineReverse, bool columnReverse, string positions, float width, float height)
    {
        var list = m_Canvas.List(l =>
        {
            l.arrangement = arrangement;
            l.maxPerLine = perLine;
            l.SpaceWidth = spaceWidth;
            l.SpaceHeight = spaceHeight;
            l.PerLineReverse = lineReverse;
            l.PerColReverse = columnReverse;
        });
        for (int i = 0; i < count; i++) list.AddListItem();

        list.Reposition();

        Assert.Equal(positions, Positions(list));
        Assert.Equal(new Vector2(width, height), list.rectTrans!.Size);
        Assert.Equal(width, list.preferredWidth);
        Assert.Equal(height, list.preferredHeight);
    }

    [Fact]
    public void Auto_sized_cells_run_in_rows_of_their_own_sizes()
    {
        var list = m_Canvas.List(l =>
        {
            l.arrangement = UIList.Arrangement.HorizontalAutoCellSize;
            l.maxPerLine = 2;
            l.SpaceWidth = 10;
            l.SpaceHeight = 10;
        });
        // The first row is 100 + 10 + 150 = 260 wide and 60 high, so the list is 60 + 10 + 30 =
        // 100 high.
        var sizes = new[] { new Vector2(100, 40), new Vector2(150, 60), new Vector2(50, 30) };
        foreach (var size in sizes) ((UIRect)list.AddListItem()!.Transform).SizeDelta = size;

        list.Reposition();

        // Second row starts below the first row's tallest cell.
        Assert.Equal("0,0 110,0 0,-70", Positions(list));
        Assert.Equal(new Vector2(260, 100), list.rectTrans!.Size);

        // In columns, the second cell starts at -(40 + 10) and the third at 150 + 10 = 160, past
        // the widest cell. The list becomes 160 + 50 wide and 40 + 10 + 60 high.
        list.arrangement = UIList.Arrangement.VerticalAutoCellSize;
        list.Reposition();
        Assert.Equal("0,0 0,-50 160,0", Positions(list));
        Assert.Equal(new Vector2(210, 110), list.rectTrans.Size);
    }

    [Fact]
    public void Cells_are_named_after_the_template_and_reused_from_the_idle_pool_first_in_first_out()
    {
        var list = m_Canvas.List();
        var first = list.AddListItem()!;
        var second = list.AddListItem()!;
        Assert.Equal(new[] { "item1001", "item1002" }, new[] { first.Name, second.Name });
        int children = list.Transform.ChildCount;

        list.IdleAll();
        Assert.False(first.ActiveSelf);
        var reused = list.AddListItem()!;
        var reusedToo = list.AddListItem()!;
        var fresh = list.AddListItem()!;

        Assert.Same(first, reused);
        Assert.Same(second, reusedToo);
        // Reuse renames a cell with the next running number: the two reuses take 1003 and 1004,
        // the new cell 1005. A name therefore does not identify a cell across idling.
        Assert.Equal("item1003", reused.Name);
        Assert.True(reused.ActiveSelf);
        Assert.Equal(children + 1, list.Transform.ChildCount);
        Assert.Equal("item1005", fresh.Name);
        Assert.Empty(list.IdleItems);
    }

    [Fact]
    public void Front_adds_go_before_the_first_cell_and_idling_by_index_takes_the_cell_out()
    {
        var list = m_Canvas.List();
        var a = list.AddListItem()!;
        var b = list.AddListItemFront()!;
        Assert.Same(b, list.GetItemByIndex(0));
        Assert.Same(a, list.GetItemByIndex(1));

        list.IdleItemByIndex(0);
        Assert.Equal(1, list.GetItemCount());
        Assert.Same(b, list.IdleItems[0]);
        list.Reposition();
        Assert.Equal("0,0", Positions(list));
    }

    [Fact]
    public void Out_of_range_indices_objects_not_in_the_list_and_missing_templates_change_nothing()
    {
        var list = m_Canvas.List();
        list.AddListItem();
        var stranger = new SceneObject("stranger");

        Assert.Null(list.GetItemByIndex(-1));
        Assert.Null(list.GetItemByIndex(1));
        list.RemoveItemByIndex(5);
        list.IdleItemByIndex(-1);
        // Removal destroys a cell, so an object that is not in the list must be turned away first;
        // the last assertion checks that it survived.
        list.RemoveItem(stranger);
        list.RemoveItem(null);
        Assert.Null(list.AddMultiItem("none"));
        Assert.Equal(1, list.GetItemCount());

        list.TemplateItem = null;
        Assert.Null(list.AddListItem());
        Assert.Equal(1, list.GetItemCount());
        Assert.False(stranger.IsDestroyed);
    }

    /// <summary>
    /// No frame is stepped between a removal and its check, so the cell must be destroyed within
    /// the call. Removed cells do not go to the idle pool.
    /// </summary>
    [Fact]
    public void Removing_destroys_the_cell_at_once()
    {
        var list = m_Canvas.List();
        var a = list.AddListItem()!;
        var b = list.AddListItem()!;
        var c = list.AddListItem()!;

        list.RemoveItem(b);
        Assert.True(b.IsDestroyed);
        Assert.Equal(2, list.GetItemCount());
        list.RemoveItemByIndex(0);
        Assert.True(a.IsDestroyed);
        list.RemoveAll();
        Assert.True(c.IsDestroyed);
        Assert.Equal(0, list.GetItemCount());
        Assert.Empty(list.IdleItems);
    }

    /// <summary>
    /// A pass walks the existing cells from the front and compares each with the template asked
    /// for. Over hero, hero, note, hero, the first two calls return h1 and h2, and the third meets
    /// the note and inserts a new hero before it. EndTryAddListItem destroys what lies beyond, so
    /// h3 goes too: the pass does not search ahead for a match.
    /// </summary>
    [Fact]
    public void A_try_add_pass_reuses_matching_cells_inserts_before_a_foreign_one_and_the_end_destroys_the_rest()
    {
        var list = m_Canvas.List(l =>
        {
            l.MultiTemplateItem = new[]
            {
                ListCanvas.Template("hero", l.Transform, new Vector2(200, 200)),
                ListCanvas.Template("note", l.Transform, new Vector2(200, 200)),
            };
        });
        var h1 = list.AddMultiItem("hero")!;
        var h2 = list.AddMultiItem("hero")!;
        var note = list.AddMultiItem("note")!;
        var h3 = list.AddMultiItem("hero")!;

        Assert.Same(h1, list.TryAddMultiItem("hero"));
        Assert.Same(h2, list.TryAddMultiItem("hero"));
        var inserted = list.TryAddMultiItem("hero")!;
        list.EndTryAddListItem();

        Assert.NotSame(note, inserted);
        Assert.StartsWith("hero", inserted.Name);
        Assert.Equal(new[] { h1, h2, inserted }, Enumerable.Range(0, list.GetItemCount()).Select(i => list.GetItemByIndex(i)));
        Assert.True(note.IsDestroyed);
        Assert.True(h3.IsDestroyed);
    }

    /// <summary>
    /// Children are added as c, b, a at (50, -10), (300, 40) and (10, -50). Horizontal sorts by
    /// ascending x and Vertical by descending y, from top to bottom. Custom follows Rank, which is
    /// set in the other cases too but has no effect there.
    /// </summary>
    public static TheoryData<UIList.Sorting, string> Sortings => new()
    {
        { UIList.Sorting.None, "c b a" },
        { UIList.Sorting.Alphabetic, "a b c" },
        { UIList.Sorting.Horizontal, "a c b" },
        { UIList.Sorting.Vertical, "b c a" },
        { UIList.Sorting.Custom, "c a b" },
    };

    [Theory]
    [MemberData(nameof(Sortings))]
    public void All_children_are_laid_out_in_the_sorted_order(UIList.Sorting sorting, string order)
    {
        var list = m_Canvas.List(l =>
        {
            l.RepositionAllChildren = true;
            l.sorting = sorting;
            l.onCustomSort = (x, y) => Rank(x.SceneObject.Name).CompareTo(Rank(y.SceneObject.Name));
        });
        static int Rank(string name) => name switch { "c" => 0, "a" => 1, _ => 2 };
        var placed = new (string Name, float X, float Y)[] { ("c", 50, -10), ("b", 300, 40), ("a", 10, -50) };
        foreach (var (name, x, y) in placed)
        {
            var rect = ListCanvas.Rect(name, list.Transform, Vector2.Zero, new Vector2(10, 10));
            rect.LocalPosition = new Vector3(x, y, 0);
        }

        list.Reposition();

        // The layout runs left to right, so ordering by x gives back the sorted order. The filter
        // keeps out inactive children such as the template.
        var byX = list.GetChildList().Where(c => c.SceneObject.ActiveSelf).OrderBy(c => c.AnchoredPosition.X).Select(c => c.SceneObject.Name);
        Assert.Equal(order, string.Join(" ", byX));
    }

    [Fact]
    public void A_cell_snap_list_leaves_its_cells_and_size_alone()
    {
        var list = m_Canvas.List(l => l.arrangement = UIList.Arrangement.CellSnap);
        var cell = (UIRect)list.AddListItem()!.Transform;
        cell.AnchoredPosition = new Vector2(33, 44);
        var size = list.rectTrans!.SizeDelta;

        list.Reposition();

        Assert.Equal(new Vector2(33, 44), cell.AnchoredPosition);
        Assert.Equal(size, list.rectTrans.SizeDelta);
    }

    /// <summary>
    /// The list is enabled while a layout is pending and disabled once a step has done it. Later
    /// changes need repositionNow, which enables it for another step, or a direct Reposition.
    /// </summary>
    [Fact]
    public void The_list_lays_out_in_its_next_step_and_then_switches_itself_off()
    {
        var list = m_Canvas.List();
        list.AddListItem();
        list.AddListItem();
        Assert.True(list.Enabled);

        m_Canvas.Step();

        Assert.Equal("0,0 200,0", Positions(list));
        Assert.False(list.Enabled);
        list.repositionNow = true;
        Assert.True(list.Enabled);
    }

    [Fact]
    public void A_fly_in_reveals_the_cells_one_by_one_at_its_interval()
    {
        var list = m_Canvas.List();
        for (int i = 0; i < 3; i++) list.AddListItem();
        m_Canvas.Step();

        list.FlyIn("show", "", 0.5f);
        Assert.All(list.listItem, c => Assert.False(c.SceneObject.ActiveSelf));
        // The first cell appears in the first step without waiting; five more steps of 0.1 make up
        // the 0.5 until the second.
        m_Canvas.Step(1, 0.1f);
        Assert.Equal(new[] { true, false, false }, list.listItem.Select(c => c.SceneObject.ActiveSelf));
        m_Canvas.Step(5, 0.1f);
        Assert.Equal(new[] { true, true, false }, list.listItem.Select(c => c.SceneObject.ActiveSelf));

        // Stopping early reveals the cells still hidden, so none is left inactive.
        list.StopFlyIn();
        Assert.All(list.listItem, c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.False(list.IsFlyingIn);
    }

    /// <summary>
    /// Direction 1 moves towards the first entry, so at the start there is nowhere to go and no
    /// scroll may begin.
    /// </summary>
    [Fact]
    public void Scrolling_to_the_next_cell_at_the_first_entry_of_a_loop_list_does_nothing()
    {
        var loop = m_Canvas.Loop(20, l => l.arrangement = UIList.Arrangement.Vertical, new Vector2(500, 200));
        m_Canvas.Step(10);
        var list = loop.uilist!;

        list.ScrollToNextItem(1);

        Assert.False(list.AutoScrolling);
        Assert.Equal(0, list.rectTrans!.AnchoredPosition.X);
    }

    /// <summary>
    /// From 450, the nearest edges of 200 wide cells are 400 and 600: direction 1 goes back to 400
    /// and -1 on to 600.
    /// </summary>
    [Theory]
    [InlineData(1, 400)]
    [InlineData(-1, 600)]
    public void Scrolling_to_the_next_cell_moves_a_sideways_loop_list_to_the_cell_edge_a_step_a_frame(int direction, float scrolledTo)
    {
        var loop = m_Canvas.Loop(20, l => l.arrangement = UIList.Arrangement.Vertical, new Vector2(500, 200));
        var list = loop.uilist!;
        m_Canvas.Step(10);
        // Recycling drops leading cells and shifts the content back, so its position alone does
        // not tell the distance; the cells before the window are added back at 200 each.
        float Scrolled() => -list.rectTrans!.AnchoredPosition.X + loop.itemTypeStart * 200;
        while (Scrolled() < 450)
        {
            // Moves at most 40 a frame so the window can recycle along the way, and shortens the
            // last move to stop at 450.
            list.rectTrans!.AnchoredPosition -= new Vector2(MathF.Min(40, 450 - Scrolled()), 0);
            m_Canvas.Step();
        }

        list.ScrollToNextItem(direction);
        Assert.True(list.AutoScrolling);
        m_Canvas.Step(30);

        Assert.False(list.AutoScrolling);
        Assert.Equal(scrolledTo, Scrolled(), 2);
    }
}
