/*
 * Runs the demo's main menu and checks its three list widgets against what the scripts put in
 * them. The constructor starts the menu and lets it run briefly; the tests then act through the
 * scripted pointer, or directly on a component, and run the menu again before looking. The hero
 * list is checked cell by cell against its window of entries, the item grid against an order
 * computed from the Lua data, and the gallery by its page, position and dots. The tests also
 * require an empty error log, so a failing script call does not go unnoticed.
 */
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>The demo main menu's hero list, item grid and paged gallery, from the demo's own content and
/// scripts, scrolled and paged through the scripted pointer.</summary>
public sealed class MainMenuListsTests : ClientTest
{
    private const string HeroList = "panel_heroes/hero_list";
    private const string Gallery = "panel_gallery/gallery";
    /// <summary>
    /// In the order the heroes use them: entry n has icon n % 4.
    /// </summary>
    private static readonly string[] s_Icons = ["dot_red", "dot_green", "dot_blue", "dot_yellow"];

    // Made after the base set-up has reset the client's singletons.
    private readonly DemoMainMenu m_Menu;

    public MainMenuListsTests()
    {
        m_Menu = new DemoMainMenu();
        m_Menu.Run(0.3f);
    }

    public override void Dispose()
    {
        // The menu was started after the base set-up, so it is taken down before the base is.
        m_Menu.Dispose();
        base.Dispose();
    }

    private static string TextOf(UIRect cell, string child) => ZTUIObject.GetZTUIObject(cell)!.FindChild(child)!.GetText();

    /// <summary>Every cell that exists shows the hero of its entry: name and icon follow the entry's index.</summary>
    private static void AssertCellsShowTheirHeroes(UILoopScrollRect loop)
    {
        var cells = loop.uilist!.listItem;
        // itemTypeEnd is exclusive, so the window's length is the plain difference and must match
        // the number of cells.
        Assert.Equal(loop.itemTypeEnd - loop.itemTypeStart, cells.Count);
        for (int i = 0; i < cells.Count; i++)
        {
            // Cell i belongs to entry itemTypeStart + i. Names count from 1 and icons repeat every
            // four: entry 5 is "Hero 6" with dot_green.
            int index = loop.itemTypeStart + i;
            Assert.Equal("Hero " + (index + 1), TextOf(cells[i], "hero_name"));
            var icon = ZTUIObject.GetZTUIObject(cells[i])!.FindChild("hero_icon")!.SceneObject.GetComponent<Image>()!;
            Assert.Equal(s_Icons[index % 4], icon.Sprite?.Name);
        }
    }

    [Fact]
    public void The_hero_list_shows_a_thousand_heroes_through_a_few_cells_that_follow_the_wheel_a_drag_and_the_position()
    {
        var loop = DemoMainMenu.Element<UILoopScrollRect>(HeroList);
        Assert.Equal(1000, loop.totalCount);
        Assert.Equal(0, loop.itemTypeStart);
        // A thousand entries must not mean a thousand cells; the view keeps only about what it can
        // show, here and again at the end of the list.
        Assert.InRange(loop.uilist!.GetItemCount(), 5, 20);
        AssertCellsShowTheirHeroes(loop);

        m_Menu.Wheel(DemoMainMenu.ScreenCentre(HeroList), -8);
        m_Menu.Run(0.5f);
        int wheeled = loop.itemTypeStart;
        Assert.True(wheeled > 0, "the wheel scrolls the list down");
        AssertCellsShowTheirHeroes(loop);

        // The content follows the pointer upwards, which brings later entries into view.
        m_Menu.Drag(DemoMainMenu.ScreenCentre(HeroList), new System.Numerics.Vector2(0, 200));
        m_Menu.Run(1f);
        Assert.True(loop.itemTypeStart > wheeled, $"a drag up goes on down the list, from entry {wheeled} to {loop.itemTypeStart}");
        AssertCellsShowTheirHeroes(loop);

        // Jumping to the end skips the entries between, so the few cells must be filled anew for
        // the last ones.
        loop.verticalNormalizedPosition = 1;
        m_Menu.Run(0.2f);
        Assert.Equal(1000, loop.itemTypeEnd);
        Assert.InRange(loop.uilist.GetItemCount(), 5, 20);
        AssertCellsShowTheirHeroes(loop);
        Assert.True(!Log.Errors.Any(), string.Join("\n", Log.Errors));
    }

    /// <summary>The labels of the grid's cells in reading order (rows from the top, left to right).</summary>
    private static List<string> GridInReadingOrder()
    {
        var grid = DemoMainMenu.Element<UIList>("panel_items/item_grid/viewport/grid");
        // Y grows upwards, so the highest row has the largest value and comes first. Rounding
        // gives the cells of one row the same key; otherwise tiny differences in Y would decide
        // the order before X does.
        return grid.listItem.OrderByDescending(c => MathF.Round(c.AnchoredPosition.Y)).ThenBy(c => c.AnchoredPosition.X)
            .Select(c => TextOf(c, "item_label")).ToList();
    }

    [Fact]
    public void The_item_grid_is_laid_out_in_the_script_comparators_order_and_the_sort_button_switches_it()
    {
        var items = new List<(string Name, int Power)>();
        var lua = DemoMainMenu.Lua;
        // The expected items are read from the script's own module, so the test follows the demo's
        // data. Lua tables start at 1, hence the loop from 1 to count.
        int count = Convert.ToInt32(lua.Evaluate("return #require('demo.itemgrid').ITEMS")[0]);
        for (int i = 1; i <= count; i++)
        {
            var item = lua.Evaluate($"local it = require('demo.itemgrid').ITEMS[{i}] return it[1], it[2]");
            items.Add(((string)item[0]!, Convert.ToInt32(item[1])));
        }
        Assert.True(items.Count > 8, "the grid holds more than two rows");

        // Highest power first, equal powers by ordinal name. The cells show the power in this
        // mode, so the sorted items are turned into power strings before comparing.
        var byPower = items.OrderByDescending(i => i.Power).ThenBy(i => i.Name, StringComparer.Ordinal).Select(i => i.Power.ToString()).ToList();
        Assert.Equal(byPower, GridInReadingOrder());
        Assert.Equal("Items by power", DemoMainMenu.Element<Text>("panel_items/items_title").Content);

        // The handler is invoked directly, without the pointer. After it the cells show names
        // instead of powers, so the next comparison is with names.
        DemoMainMenu.Element<Button>("panel_items/button_items_order").OnClick.Invoke();
        m_Menu.Run(0.1f);

        Assert.Equal(items.Select(i => i.Name).Order(StringComparer.Ordinal), GridInReadingOrder());
        Assert.Equal("Items by name", DemoMainMenu.Element<Text>("panel_items/items_title").Content);
        Assert.True(!Log.Errors.Any(), string.Join("\n", Log.Errors));
    }

    [Fact]
    public void The_gallery_turns_a_page_by_a_drag_and_by_the_wheel_and_its_dot_follows()
    {
        var pager = DemoMainMenu.Element<UIPageScrollView>(Gallery);
        var scroll = DemoMainMenu.Element<ScrollView>(Gallery);
        var dots = DemoMainMenu.Element<UIList>("panel_gallery/dots");
        // The index of the last of five pages, so the pages lie 1 / 4 apart: page 1 at 0.25 and
        // page 2 at 0.5.
        Assert.Equal(4, pager.pageMaxIndex);
        Assert.Equal(5, dots.GetItemCount());
        Assert.Equal(0, pager.nowIndex);

        // Dragging the page to the left shows the next one.
        m_Menu.Drag(DemoMainMenu.ScreenCentre(Gallery), new System.Numerics.Vector2(-120, 0));
        m_Menu.Run(1f);
        Assert.Equal(1, pager.nowIndex);
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 3);

        // One notch down turns one page, just as the drag did.
        m_Menu.Wheel(DemoMainMenu.ScreenCentre(Gallery), -1);
        m_Menu.Run(1f);
        Assert.Equal(2, pager.nowIndex);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(new[] { false, false, true, false, false }, pager.listPointToggle.Select(t => t!.IsOn));
        Assert.True(!Log.Errors.Any(), string.Join("\n", Log.Errors));
    }
}
