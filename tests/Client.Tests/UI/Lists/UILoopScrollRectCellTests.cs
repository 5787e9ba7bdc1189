/*
 * Tests the window of cells that UILoopScrollRect keeps over a larger data set: entries from
 * itemTypeStart up to but not including itemTypeEnd, where cell i of the list shows entry
 * itemTypeStart + i. Frames add or drop lines as the content moves, RefillCells jumps to an index,
 * and RefreshCells fits the window to a changed LoopModeCount. Tests drive this by stepping frames
 * or by passing made-up bounds to UpdateItems, and check the result through the window's ends and
 * the fills recorded in m_Fills.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.UI;
using Bounds = Zantor.Platform.UI.ScrollView.Bounds;

namespace Zantor.Client.Tests.UI.Lists;

/// <summary>A view 500 high over cells 100 high (one a line unless a test says otherwise): five lines fill it.</summary>
public sealed class UILoopScrollRectCellTests : LuaHostTest
{
    private readonly ListCanvas m_Canvas;
    private readonly CellFills m_Fills = new();

    public UILoopScrollRectCellTests() => m_Canvas = new ListCanvas(Host);

    /// <summary>
    /// Steps 12 frames, enough for six lines at one a frame, so tests start from a settled window.
    /// </summary>
    private UILoopScrollRect Loop(int count, Action<UIList>? setUp = null, Vector2? viewSize = null)
    {
        var loop = m_Canvas.Loop(count, setUp, viewSize, m_Fills.Fill);
        m_Canvas.Step(12);
        return loop;
    }

    private static UIRect Content(UILoopScrollRect loop) => loop.content!;

    // Moves the content by dy a frame until the condition holds.
    private void ScrollUntil(UILoopScrollRect loop, float dy, Func<bool> done)
    {
        // The cap turns a stalled scroll into a failure in place of an endless loop. A positive dy
        // moves the content up and brings in later entries.
        for (int frame = 0; !done(); frame++)
        {
            Assert.True(frame < 2000, "the scroll never got there");
            Content(loop).AnchoredPosition += new Vector2(0, dy);
            m_Canvas.Step();
            m_Fills.AssertWindow(loop);
        }
    }

    [Fact]
    public void The_first_fill_adds_a_line_a_frame_until_the_view_is_covered()
    {
        var loop = Loop(100);

        Assert.Equal(0, loop.itemTypeStart);
        Assert.Equal(6, loop.itemTypeEnd);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, m_Fills.Calls.Select(c => c.Index));
        m_Fills.AssertWindow(loop);
        // Raised past the line so the line just added at an end is not taken away again.
        Assert.Equal(110f, loop.threshold, 3);
    }

    [Fact]
    public void Scrolling_through_the_data_recycles_lines_at_both_ends_filling_each_reuse_once()
    {
        var loop = Loop(100);
        int children = loop.uilist!.Transform.ChildCount;

        ScrollUntil(loop, 40, () => loop.itemTypeEnd == 100 && loop.verticalNormalizedPosition >= 1);
        Assert.All(Enumerable.Range(0, 100), i => Assert.Equal(1, m_Fills.CountOf(i)));
        Assert.True(loop.itemTypeStart > 90);

        ScrollUntil(loop, -40, () => loop.itemTypeStart == 0 && loop.verticalNormalizedPosition <= 0);
        // Every entry that left the window at the bottom came back with exactly one fill.
        Assert.All(Enumerable.Range(0, 90), i => Assert.Equal(2, m_Fills.CountOf(i)));
        // At least 190 fills are served by at most nine cells, which needs lines leaving one end
        // to be reused at the other.
        Assert.True(m_Fills.CellsMade <= 9, $"{m_Fills.CellsMade} cells were made");
        Assert.True(loop.uilist.Transform.ChildCount - children <= 3);
    }

    /// <summary>
    /// The columns are count, index asked for, window start and returned place, which is the
    /// index's line within the window. Index 500 is clamped to 99 and the start held at 95, so that
    /// five lines remain to fill the view; the place is 99 - 95 = 4.
    /// </summary>
    public static TheoryData<int, int, int, int> Refills => new()
    {
        { 100, 95, 95, 0 },
        { 100, 500, 95, 4 },
        { 100, 50, 50, 0 },
        { 100, -3, 0, 0 },
        { 3, 2, 0, 2 },
        { 0, 5, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void Refilling_jumps_the_window_to_an_index_clamped_to_the_data(int count, int index, int start, int place)
    {
        var loop = Loop(100);
        loop.uilist!.LoopModeCount = count;

        // No frame is stepped after this, so the window must be right when the call returns.
        int result = loop.RefillCells(index);

        Assert.Equal(place, result);
        Assert.Equal(start, loop.itemTypeStart);
        // The six cells there were are refilled from the new start.
        Assert.Equal(Math.Min(start + 6, count), loop.itemTypeEnd);
        m_Fills.AssertWindow(loop);
        Assert.Equal(0, Content(loop).AnchoredPosition.X);
    }

    [Fact]
    public void After_a_jump_the_entry_stands_at_the_top_of_the_view()
    {
        var loop = Loop(100);
        Content(loop).AnchoredPosition = new Vector2(0, 3000);
        m_Canvas.Step(5);

        int place = loop.RefillCells(50);
        // RefillCells sets the window; the caller scrolls by the place times the line height to
        // bring the entry to the top.
        Content(loop).AnchoredPosition = new Vector2(0, place * 100);
        m_Canvas.Step(10);

        m_Fills.AssertWindow(loop);
        // The frames may have added lines before entry 50, so its cell is looked up relative to
        // the current start.
        var cell = (UIRect)loop.uilist!.GetItemByIndex(50 - loop.itemTypeStart)!.Transform;
        var corners = new Vector3[4];
        cell.GetWorldCorners(corners);
        // Corner 1 is the top left. The view's bottom is at 50 and it is 500 high, so its top is
        // at 550.
        Assert.Equal(550f, corners[1].Y, 2);
    }

    [Fact]
    public void Refreshing_after_the_count_changes_idles_the_surplus_or_only_completes_the_last_line()
    {
        var loop = Loop(8, l => l.maxPerLine = 3);
        Assert.Equal(8, loop.itemTypeEnd);

        // Eight entries leave two cells in the third line. The refresh adds the one that completes
        // it and starts no further line.
        loop.uilist!.LoopModeCount = 20;
        loop.RefreshCells();
        Assert.Equal(9, loop.itemTypeEnd);
        m_Fills.AssertWindow(loop);

        // Entries 5 to 8 have no data any more, so their four cells go to the idle pool.
        loop.uilist.LoopModeCount = 5;
        loop.RefreshCells();
        Assert.Equal(5, loop.itemTypeEnd);
        Assert.Equal(4, loop.uilist.IdleItems.Count);
        m_Fills.AssertWindow(loop);
    }

    [Fact]
    public void A_count_shrunk_below_a_scrolled_window_empties_it_and_the_view_refills_from_the_data()
    {
        var loop = Loop(100);
        ScrollUntil(loop, 40, () => loop.itemTypeStart >= 40);

        // The window starts at 40 or later but the data now ends at 20, so no cell has an entry
        // left. The frames below must bring the window back within the data.
        loop.uilist!.LoopModeCount = 20;
        loop.RefreshCells();
        Assert.Equal(0, loop.uilist.GetItemCount());

        for (int frame = 0; frame < 400; frame++)
        {
            m_Canvas.Step();
            m_Fills.AssertWindow(loop);
        }

        Assert.True(loop.itemTypeEnd <= 20);
        Assert.True(loop.uilist.GetItemCount() > 0);
    }

    /// <summary>
    /// 150 * 1.1 = 165 and 100 * 1.1 = 110, while a line of 90 leaves the threshold at 100. A line
    /// of exactly 100 raises it too.
    /// </summary>
    public static TheoryData<float, float> Thresholds => new()
    {
        { 150, 165 },
        { 100, 110 },
        { 90, 100 },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void A_line_larger_than_the_threshold_raises_it_by_a_tenth_over_its_size(float lineHeight, float threshold)
    {
        var loop = Loop(100, l => l.cellHeight = lineHeight);

        Assert.Equal(threshold, loop.threshold, 3);
    }

    /// <summary>
    /// With y pointing up, minY is the bottom and maxY the top. The x range is the same for view
    /// and content, so it plays no part.
    /// </summary>
    private static Bounds Box(float minY, float maxY) => new(new Vector2(-100, minY), new Vector2(100, maxY));

    [Fact]
    public void Adding_at_the_end_completes_a_partial_line_and_removing_stops_at_a_line_boundary()
    {
        var loop = Loop(8, l => l.maxPerLine = 3);
        loop.uilist!.LoopModeCount = 20;
        // The content's bottom at -500 is above the view's at -1000, so a line is missing below.
        // Its top is 50 past the view, less than the threshold of 110, so the start stays.
        var needsMoreBelow = (View: Box(-1000, 0), Content: Box(-500, 50));

        loop.UpdateItems(needsMoreBelow.View, needsMoreBelow.Content);
        Assert.Equal(9, loop.itemTypeEnd);
        loop.UpdateItems(needsMoreBelow.View, needsMoreBelow.Content);
        Assert.Equal(12, loop.itemTypeEnd);

        // A window of 3 .. 10, over 20 entries.
        loop.RefillCells(3);
        Assert.Equal(3, loop.itemTypeStart);
        // The refresh cuts the window to lines of 3, 3 and 2; raising the count again without a
        // refresh keeps that partial last line.
        loop.uilist.LoopModeCount = 11;
        loop.RefreshCells();
        loop.uilist.LoopModeCount = 20;
        Assert.Equal(11, loop.itemTypeEnd);
        m_Fills.Calls.Clear();

        // Far past the bottom, and the top just inside the view: one line goes, one comes.
        loop.UpdateItems(Box(-100, 0), Box(-1000, 0));

        // Only entries 9 and 10 go, since taking three cells would end the window inside a line.
        // The line added in front is filled backwards.
        Assert.Equal(9, loop.itemTypeEnd);
        Assert.Equal(0, loop.itemTypeStart);
        Assert.Equal(new[] { 2, 1, 0 }, m_Fills.Calls.Select(c => c.Index));
        m_Fills.AssertWindow(loop);
    }

    [Fact]
    public void Nothing_goes_at_the_end_while_the_first_line_is_shown_nor_at_the_start_while_the_last_entries_are()
    {
        var loop = Loop(100);
        loop.UpdateItems(Box(-100, 0), Box(-5000, 0));
        Assert.Equal(6, loop.itemTypeEnd);

        loop.uilist!.LoopModeCount = 7;
        // The top is 5000 past the view, yet with 7 entries and a window reaching 6 the first line
        // is kept.
        loop.UpdateItems(Box(-100, 0), Box(-5000, 5000));
        Assert.Equal(0, loop.itemTypeStart);
    }

    /// <summary>
    /// The shifts are for a line of 100 added at the end and then at the start. Normally the end
    /// line moves nothing and the start line moves the content up by 100, so the cells already
    /// shown stay in place; reversed, the end line moves it by -100 and the start line by nothing.
    /// </summary>
    public static TheoryData<bool, float, float> Shifts => new()
    {
        { false, 0, 100 },
        { true, -100, 0 },
    };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void One_end_of_the_content_stays_put_as_lines_change(bool reverse, float endShift, float startShift)
    {
        var loop = Loop(100);
        loop.reverseDirection = reverse;
        // Starts in the middle of the data so there are entries to add on both sides.
        loop.RefillCells(50);
        var content = Content(loop);

        float before = content.AnchoredPosition.Y;
        loop.UpdateItems(Box(-1000, 0), Box(-500, 50));
        Assert.Equal(endShift, content.AnchoredPosition.Y - before, 3);

        before = content.AnchoredPosition.Y;
        // The top at -10 is inside the view, so a line comes in front; the bottom is 50 past,
        // below the threshold, so none goes.
        loop.UpdateItems(Box(-100, 0), Box(-150, -10));
        Assert.Equal(startShift, content.AnchoredPosition.Y - before, 3);
    }

    /// <summary>
    /// A negative count is treated as zero, and the scroll position reads 0.5 when there is nothing
    /// to scroll.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void No_data_makes_no_cells(int count)
    {
        var loop = Loop(count);

        Assert.Equal(0, loop.uilist!.GetItemCount());
        Assert.Equal(0, loop.totalCount);
        Assert.Equal(0, loop.RefillCells(3));
        Assert.Equal(0.5f, loop.verticalNormalizedPosition);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// The view stays uncovered through 22 frames, yet the error may be logged once and not again
    /// on each attempt.
    /// </summary>
    [Fact]
    public void A_list_without_a_template_makes_no_cells_and_says_so_once()
    {
        var loop = Loop(100, l => l.TemplateItem = null);
        m_Canvas.Step(10);

        Assert.Equal(0, loop.itemTypeEnd);
        Assert.Single(Log.Errors, e => e.Contains("no template item"));
    }

    /// <summary>
    /// A cell whose fill throws still counts in the window, so the end reaches 6 and filling goes
    /// on with the next entry.
    /// </summary>
    [Fact]
    public void A_fill_that_raises_is_logged_once_and_the_other_cells_are_filled()
    {
        var fills = new List<int>();
        var loop = m_Canvas.Loop(100, fill: (cell, index) =>
        {
            if (index % 2 == 1) throw new InvalidOperationException("no hero " + index);
            fills.Add(index);
        });
        m_Canvas.Step(12);

        Assert.Equal(6, loop.itemTypeEnd);
        Assert.Equal(new[] { 0, 2, 4 }, fills);
        Assert.Single(Log.Errors, e => e.Contains("no hero 1"));
    }

    [Fact]
    public void Cells_removed_by_a_fill_during_a_refresh_leave_the_window_in_step_with_the_cells()
    {
        var loop = Loop(100);
        var list = loop.uilist!;
        bool removed = false;
        // The first fill removes the last cell while the refresh is still going through the
        // window. The flag limits this to one removal; the window's end must drop with the cell
        // count, and later frames add the line back.
        list.onLoopSetData = (cell, index) =>
        {
            m_Fills.Fill(cell, index);
            if (removed) return;
            removed = true;
            list.RemoveItemByIndex(list.GetItemCount() - 1);
        };

        loop.RefreshCells();

        Assert.Equal(loop.itemTypeEnd - loop.itemTypeStart, list.GetItemCount());
        m_Canvas.Step(10);
        m_Fills.AssertWindow(loop);
        Assert.Equal(6, loop.itemTypeEnd);
    }

    [Fact]
    public void Scripts_fill_the_cells_through_their_callback()
    {
        // The table must exist before the view is built, as its first frames already call
        // onSetData.
        StartWith("""
            HeroList = { filled = {} }
            function HeroList.onSetData(name, index)
              if index == 2 then error("bad hero") end
              table.insert(HeroList.filled, name .. "=" .. index)
            end
            """);
        var loop = m_Canvas.Loop(100, fill: (cell, index) => Lua.CallLuaFunction("HeroList.onSetData", cell.Name, index));
        m_Canvas.Step(12);

        Assert.Equal(6, loop.itemTypeEnd);
        // Index 2 raises before its insert, so item1003 is missing while the later cells are
        // filled.
        Assert.Equal("item1001=0,item1002=1,item1004=3,item1005=4,item1006=5", Eval("table.concat(HeroList.filled, ',')"));
        Assert.Single(Log.Errors, e => e.Contains("bad hero"));
    }
}
