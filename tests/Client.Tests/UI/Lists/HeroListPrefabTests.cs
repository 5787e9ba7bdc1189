/*
 * Runs a loop-mode list end to end: a JSON prefab is read and instantiated on a canvas, its cells
 * are filled through a callback that also calls into Lua, and scripted wheel and drag input
 * scrolls it. The list keeps cells for the visible entries and reuses them, so the checks compare
 * the number of cells and their labels with the window the scroll view reports.
 */
using System.Numerics;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Content;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI.Lists;

/// <summary>A hero list of 1,000 entries authored as a prefab, its cells filled by the scripts, scrolled by the wheel and a drag.</summary>
public sealed class HeroListPrefabTests : LuaHostTest
{
    /// <summary>
    /// Paths in the fields, such as Viewport/List/hero, start at the prefab's root. One cell a line
    /// at a height of 40 makes 1,000 entries 40,000 units tall against a view of 400; the cell
    /// itself is 36 high, which leaves a gap of 4. The template is inactive, so it is not drawn as
    /// an entry.
    /// </summary>
    private const string HeroList = """
        { "name": "HeroList", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [100, 50], "sizeDelta": [240, 400] },
          "components": [ { "type": "Image", "fields": { "color": "1C2B44E6" } },
                          { "type": "UILoopScrollRect", "fields": { "viewport": "Viewport", "m_ScrollSensitivity": 30, "verticalScrollbar": "Bar" } } ],
          "children": [
            { "name": "Viewport", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "RectMask" } ],
              "children": [
                { "name": "List", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1] },
                  "components": [ { "type": "UIList", "fields": { "TemplateItem": "Viewport/List/hero", "IsLoopMode": true,
                    "arrangement": "Horizontal", "maxPerLine": 1, "cellWidth": 240, "cellHeight": 40, "LoopModeCount": 1000 } } ],
                  "children": [
                    { "name": "hero", "active": false, "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [240, 36] },
                      "components": [ { "type": "Image", "fields": { "color": "2A3E5EFF" } } ],
                      "children": [ { "name": "Label", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                        "components": [ { "type": "Text", "fields": { "content": "", "fontSize": 18 } } ] } ] } ] } ] },
            { "name": "Bar", "rect": { "anchorMin": [1, 0], "anchorMax": [1, 1], "pivot": [1, 0.5], "sizeDelta": [12, 0] },
              "components": [ { "type": "Scrollbar", "fields": { "direction": "TopToBottom" } } ] } ] }
        """;

    [Fact]
    public void A_thousand_heroes_show_through_a_view_of_cells_filled_by_the_scripts()
    {
        // The asset manager registers the client's component types for prefabs.
        _ = ZTAssetsManager.Instance;
        // The table has to exist before the first fill, since the callback below calls into it for
        // each entry.
        StartWith("""
            HeroList = { shown = {} }
            function HeroList.onSetData(cell, index) HeroList.shown[index] = cell end
            """);
        var canvas = new ListCanvas(Host);
        var prefab = new Prefab("herolist", PrefabReader.Read(System.Text.Encoding.UTF8.GetBytes(HeroList), "hero list"));
        var root = PrefabInstantiator.Instantiate(prefab, canvas.Root);
        var loop = root.GetComponent<UILoopScrollRect>()!;
        var list = loop.uilist!;
        // Set before the first step, so the opening fill already passes through it. The label is
        // written here and the Lua function records the cell's name under its entry. Indexes count
        // from zero and labels from one, so entry 10 reads "Hero 11".
        list.onLoopSetData = (cell, index) =>
        {
            cell.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Content = "Hero " + (index + 1);
            Lua.CallLuaFunction("HeroList.onSetData", cell.Name, index);
        };
        canvas.Step(20);

        // Ten lines fill the 400 high view, one more reaches past its bottom.
        Assert.Equal(11, list.GetItemCount());
        Assert.Equal("Hero 11", list.GetItemByIndex(10)!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Content);
        Assert.Equal("hero1001", Eval("HeroList.shown[0]"));
        // Zero is the top of the list here, as the view still starts at the first entry.
        Assert.Equal(0, loop.verticalNormalizedPosition, 3);

        // The list spans 100 to 340 across and 50 to 450 up, so this point is its centre. The
        // pointer has to be over the list before the wheel turns.
        canvas.Frame(f => f.Move(new Vector2(220, 250)));
        // With a sensitivity of 30, forty notches come to 1,200 units or 30 lines, and the drag
        // below adds up to 400 units or 10 more, which is why the view is expected beyond entry
        // 30.
        for (int i = 0; i < 10; i++) canvas.Frame(f => f.Wheel(0, -4));
        canvas.Drag(new Vector2(220, 100), new Vector2(220, 500), steps: 8);
        // Gives the view time to come to rest, so the window and the labels are read in a settled
        // state.
        canvas.Step(120);

        Assert.True(loop.itemTypeStart > 30, $"the view stands at entry {loop.itemTypeStart}");
        // A range is used because the view may stop between two lines, with cells cut off at both
        // edges.
        Assert.InRange(list.GetItemCount(), 10, 13);
        Assert.InRange(loop.verticalScrollbar!.Value, 0.01f, 0.99f);
        var first = list.GetItemByIndex(0)!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        // The first cell has to carry the label of the window's first entry, for example "Hero 41"
        // at a start of 40, which proves that it was filled again after the scrolling.
        Assert.Equal("Hero " + (loop.itemTypeStart + 1), first.Content);
    }
}
