/*
 * Drives a UIList through its script wrapper and checks the cells that result. The constructor
 * builds a list of 120 by 80 cells and publishes its wrapper as the Lua global heroes. Scripts
 * report back by appending to Calls, which TakeCalls hands to the assertions; the sorting tests
 * run Frames first, because a comparator takes effect at a layout.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.Tests.UI.Lists;
using Zantor.Client.UI;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>The UI object's list operations reach the list itself, from the scripts.</summary>
public sealed class UIObjectListTests : UITest
{
    private readonly UIList m_list;

    public UIObjectListTests()
    {
        var canvas = UI.GetCanvas(ZTUIManager.CanvasType.Windows)!;
        var obj = SceneObject.WithTransform<UIRect>("heroes", canvas.Transform);
        // The object stays inactive until the cell size and both kinds of template are set, so the
        // list becomes active fully configured.
        obj.SetActive(false);
        m_list = obj.AddComponent<UIList>();
        m_list.cellWidth = 120;
        m_list.cellHeight = 80;
        m_list.TemplateItem = ListCanvas.Template("item", obj.Transform, new Vector2(120, 80));
        m_list.MultiTemplateItem = new[] { ListCanvas.Template("hero", obj.Transform, new Vector2(120, 80)) };
        obj.SetActive(true);
        VM.WrappedClasses.Push(VM.State, ZTUIObject.GetZTUIObject(obj.Transform)!);
        VM.State.SetGlobal("heroes");
    }

    [Fact]
    public void Items_added_by_template_name_come_back_as_wrappers_of_the_list_cells_and_can_be_removed()
    {
        // The unknown name nobody yields nil and adds no cell, so the count is 2: hero and the
        // plain item. Removing hero moves the item to index 0 and leaves a count of 1.
        Script("""
            local hero = heroes:AddMultiItem('hero')
            Calls[#Calls + 1] = hero:GetName()
            Calls[#Calls + 1] = tostring(heroes:AddMultiItem('nobody'))
            heroes:AddListItem()
            Calls[#Calls + 1] = heroes:GetListItemByIndex(0):GetName() .. ' ' .. heroes:GetListItemCount()
            Calls[#Calls + 1] = heroes:GetListCellWidth() .. 'x' .. heroes:GetListCellHeight()
            heroes:RemoveListItem(hero)
            Calls[#Calls + 1] = heroes:GetListItemByIndex(0):GetName() .. ' ' .. heroes:GetListItemCount()
            """);
        var calls = TakeCalls();

        Assert.StartsWith("hero", calls[0]);
        Assert.Equal("nil", calls[1]);
        Assert.Equal($"{calls[0]} 2", calls[2]);
        Assert.Equal("120x80", calls[3]);
        Assert.StartsWith("item", calls[4]);
        Assert.EndsWith(" 1", calls[4]);
    }

    [Fact]
    public void A_registered_loop_fill_hears_the_cell_and_its_index()
    {
        Script("heroes:RegListener(27, function(obj, cell, index) Calls[#Calls + 1] = 'fill ' .. cell:GetName() .. ' ' .. index end)");
        var cell = m_list.AddListItem()!;

        // Index 3 is passed while the list holds a single cell, so the 3 in the record comes from
        // the argument, not from the cell's place.
        m_list.onLoopSetData!(cell, 3);

        Assert.Contains($"fill {cell.Name} 3", TakeCalls());
    }

    /// <summary>The stored numbers of the shown cells, left to right.</summary>
    private string CellsLeftToRight() => string.Join(",", m_list.listItem.OrderBy(c => c.AnchoredPosition.X)
        .Select(c => ZTUIObject.GetZTUIObject(c)!.GetUserDataNumber()));

    private void AddCellsWithNumbers() => Script("""
        for _, n in ipairs({ 30, 70, 10, 50 }) do heroes:AddListItem():SetUserDataNumber(n) end
        """);

    [Fact]
    public void A_script_comparator_orders_the_cells_from_the_next_layout_and_nil_gives_back_the_child_order()
    {
        AddCellsWithNumbers();
        // A positive result puts b first: for 30 and 70 it is 40, so 70 goes ahead and the order
        // falls.
        Script("heroes:SetListCustomSort(function(a, b) return b:GetUserDataNumber() - a:GetUserDataNumber() end)");
        Frames();
        Assert.Equal("70,50,30,10", CellsLeftToRight());

        Script("heroes:SetListCustomSort(nil)");
        Frames();
        Assert.Equal("30,70,10,50", CellsLeftToRight());
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// The third body says a comes after b whichever way round the pair is given; no error is
    /// expected for it, hence the null.
    /// </summary>
    [Theory]
    [InlineData("error('no order here')", "no order here")]
    [InlineData("return 'first'", "not a number")]
    [InlineData("return 1", null)]
    public void A_comparator_that_fails_or_contradicts_itself_still_lets_every_cell_be_laid_out(string body, string? logged)
    {
        AddCellsWithNumbers();
        Script($"heroes:SetListCustomSort(function(a, b) {body} end)");
        Frames();
        // A second layout is requested, so an error logged once per layout would show up twice.
        m_list.repositionNow = true;
        Frames();

        // Positions are sorted before comparing, so any cell order passes, but two cells sharing a
        // slot would not.
        Assert.Equal(new[] { 0f, 120f, 240f, 360f }, m_list.listItem.Select(c => c.AnchoredPosition.X).Order());
        if (logged == null)
        {
            Assert.Empty(Log.Errors);
        }
        else
        {
            // Told once for the list, not once a comparison.
            var error = Assert.Single(Log.Errors);
            Assert.Contains("heroes SetListCustomSort", error);
            Assert.Contains(logged, error);
        }
    }
}
