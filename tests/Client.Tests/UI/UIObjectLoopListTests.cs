/*
 * Checks three ways of moving a list from scripts: jumping a loop list to an entry, centring an
 * item of a plain list in its mask, and scrolling a named child to the middle of a scroll view.
 * MaskedView builds a view with a clipping viewport, List hangs a one-cell-per-line list under
 * that viewport, and Global publishes a wrapper under a Lua name. The scroll component goes on the
 * view, which the tests reach as the viewport's parent.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.Tests.UI.Lists;
using Zantor.Client.UI;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>The UI object's loop list and centring operations, driven from the scripts.</summary>
public sealed class UIObjectLoopListTests : UITest
{
    private readonly UIRect m_Canvas;

    public UIObjectLoopListTests() => m_Canvas = (UIRect)UI.GetCanvas(ZTUIManager.CanvasType.Windows)!.Transform;

    // A view of the given size whose viewport clips; the viewport is returned.
    private UIRect MaskedView(string name, Vector2 size)
    {
        var view = ListCanvas.Rect(name, m_Canvas, new Vector2(100, 50), size);
        view.SceneObject.AddComponent<Image>();
        var viewport = (UIRect)SceneObject.WithTransform<UIRect>(name + "Viewport", view).Transform;
        // Full-stretch anchors with a zero SizeDelta make the viewport exactly as large as its
        // view, so the size given to the view is also the mask size.
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = Vector2.Zero;
        viewport.AnchoredPosition = Vector2.Zero;
        viewport.SceneObject.AddComponent<RectMask>();
        return viewport;
    }

    private UIList List(string name, Transform parent, Action<UIList> setUp)
    {
        var obj = SceneObject.WithTransform<UIRect>(name, parent);
        var rect = (UIRect)obj.Transform;
        // Anchors and pivot sit at the top left, so a zero position is the viewport's top left
        // corner. Scrolling down then shows as a positive Y and scrolling right as a negative X,
        // the signs used in Centrings.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = Vector2.Zero;
        obj.SetActive(false);
        var list = obj.AddComponent<UIList>();
        list.maxPerLine = 1;
        // setUp has to come before the template, whose size is read from the cell width and height
        // it sets. The object is activated only after both.
        setUp(list);
        list.TemplateItem = ListCanvas.Template("item", obj.Transform, new Vector2(list.cellWidth, list.cellHeight));
        obj.SetActive(true);
        return list;
    }

    private void Global(string name, Transform t)
    {
        VM.WrappedClasses.Push(VM.State, ZTUIObject.GetZTUIObject(t)!);
        VM.State.SetGlobal(name);
    }

    [Fact]
    public void A_loop_list_counts_jumps_to_an_entry_reports_its_window_and_empties_from_the_scripts()
    {
        // A view 500 high over cells 100 high: five lines show.
        var viewport = MaskedView("HeroView", new Vector2(200, 500));
        var loop = viewport.ParentRect!.SceneObject.AddComponent<UILoopScrollRect>();
        loop.viewport = viewport;
        var list = List("heroes", viewport, l =>
        {
            l.IsLoopMode = true;
            l.cellWidth = 200;
            l.cellHeight = 100;
        });
        Global("heroes", list.Transform);
        Global("heroView", loop.Transform);
        Script("heroes:RegListener(27, function(obj, cell, index) Calls[#Calls + 1] = 'fill ' .. index end)");

        Script("heroes:SetListLoopModeCount(20, true)");
        Frames(12);
        // The fills of the first layout are thrown away, so the fill records checked below come
        // from the jump alone.
        TakeCalls();
        Script("""
            Calls[#Calls + 1] = heroes:GetListLoopStartIndex() .. '-' .. heroes:GetListLoopEndIndex() .. ' ' .. tostring(heroView:IsListLoopAtEnd())
            Calls[#Calls + 1] = 'cell ' .. heroes:SetListItemInMaskCenter(18)
            Calls[#Calls + 1] = heroes:GetListLoopStartIndex() .. '-' .. heroes:GetListLoopEndIndex() .. ' ' .. tostring(heroView:IsListLoopAtEnd())
            """);
        var jumped = TakeCalls();

        Assert.Equal("0-6 false", jumped[0]);
        // The window is pulled back so that it stays full: entries 15 to 19, entry 18 in the fourth cell.
        Assert.Equal(new[] { "fill 15", "fill 16", "fill 17", "fill 18", "fill 19" }, jumped.Where(c => c.StartsWith("fill")));
        // The returned number is the zero-based cell within the window: 18 - 15 = 3.
        Assert.Contains("cell 3", jumped);
        // The end index is one past the last entry shown: 19 is the last one filled and 20 equals
        // the count, so the list is at its end.
        Assert.Equal("15-20 true", jumped[^1]);
        Assert.Equal(Vector2.Zero, loop.velocity);

        // A count of -5 is read back as 0. The count is set to 40 again before RemoveListLoopMode
        // so that there is something to empty; otherwise the zeros that follow would already hold.
        Script("""
            heroes:SetListLoopModeCount(40, false)
            Calls[#Calls + 1] = heroes:GetListLoopStartIndex() .. '-' .. heroes:GetListLoopEndIndex() .. ' ' .. tostring(heroView:IsListLoopAtEnd())
            heroes:SetListLoopModeCount(-5, false)
            Calls[#Calls + 1] = 'count ' .. heroes:GetListLoopModeCount()
            heroes:SetListLoopModeCount(40, false)
            heroes:RemoveListLoopMode()
            Calls[#Calls + 1] = heroes:GetListLoopStartIndex() .. '-' .. heroes:GetListLoopEndIndex() .. ' ' .. heroes:GetListLoopModeCount() .. ' ' .. heroes:GetListItemCount()
            """);
        // The dispatcher's own event records of the fills are left out.
        var changed = TakeCalls().Where(c => !c.StartsWith("fill") && !c.StartsWith("event")).ToList();

        // More data behind the window: the same entries show, but the end is no longer reached.
        Assert.Equal(new[] { "15-20 false", "count 0", "0-0 0 0" }, changed);
    }

    /// <summary>
    /// Each row gives the method, whether the list scrolls sideways, the item count, the index and
    /// the expected position. SetListItemInMaskCenter brings the item's leading edge to the mask's:
    /// 3 * 80 = 240, while 9 * 80 = 720 is held at 600. The Horizontal variant aligns the middles:
    /// item 3 has its middle at 3 * 120 + 60 = 420, less half the mask is 270. Item 0 would give
    /// -90 and is held at 0. Two items fit inside the mask, so the list stays at 0.
    /// </summary>
    public static TheoryData<string, bool, int, int, float, float> Centrings => new()
    {
        // A list scrolling down, cells 80 high, ten of them (800) under a mask 200 high: offsets 0 .. 600.
        { "SetListItemInMaskCenter", false, 10, 0, 0, 0 },
        { "SetListItemInMaskCenter", false, 10, 3, 0, 240 },
        { "SetListItemInMaskCenter", false, 10, 9, 0, 600 },
        { "SetListItemInMaskCenter", false, 2, 1, 0, 0 },
        // A list scrolling right, cells 120 wide, ten of them (1200) under a mask 300 wide: offsets 0 .. 900.
        { "SetListItemInMaskCenter", true, 10, 3, -360, 0 },
        { "SetListItemInMaskCenter", true, 10, 9, -900, 0 },
        { "SetListItemInMaskCenterHorizontal", true, 10, 0, 0, 0 },
        { "SetListItemInMaskCenterHorizontal", true, 10, 3, -270, 0 },
        { "SetListItemInMaskCenterHorizontal", true, 10, 9, -900, 0 },
        { "SetListItemInMaskCenterHorizontal", true, 2, 1, 0, 0 },
        // No such item: the list stays.
        { "SetListItemInMaskCenter", false, 10, 12, 0, 0 },
        { "SetListItemInMaskCenterHorizontal", true, 10, -1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Centrings))]
    public void Centring_an_item_moves_the_list_within_its_mask_and_stops_the_scroll(string method, bool horizontal, int count, int index, float x, float y)
    {
        var viewport = MaskedView("Bag", new Vector2(300, 200));
        var scroll = viewport.ParentRect!.SceneObject.AddComponent<ScrollView>();
        var list = List("bag", viewport, l =>
        {
            // With one cell per line, the Horizontal arrangement stacks its lines downwards and
            // the Vertical one sets them side by side, so the arrangement is the opposite of the
            // scroll direction.
            l.arrangement = horizontal ? UIList.Arrangement.Vertical : UIList.Arrangement.Horizontal;
            l.cellWidth = 120;
            l.cellHeight = 80;
        });
        Global("bag", list.Transform);
        // The cells are laid out within the script, since no frame runs between adding them and
        // centring one.
        Script($"for i = 1, {count} do bag:AddListItem() end bag:SetListReposition(true)");
        // A non-zero speed is set beforehand, so that finding zero afterwards shows the call
        // stopped the scroll.
        scroll.Velocity = new Vector2(300, 300);

        Script($"bag:{method}({index})");

        var at = ((UIRect)list.Transform).AnchoredPosition;
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
        // For an index outside the list only the position is checked; the speed is left open.
        if (index >= 0 && index < count) Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Scrolling_a_child_to_the_centre_brings_it_to_the_middle_of_the_viewport_as_far_as_the_content_reaches()
    {
        var viewport = MaskedView("Shop", new Vector2(300, 200));
        var scroll = viewport.ParentRect!.SceneObject.AddComponent<ScrollView>();
        var content = (UIRect)SceneObject.WithTransform<UIRect>("Goods", viewport).Transform;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(300, 1000);
        content.AnchoredPosition = Vector2.Zero;
        // The content is 1000 high in a viewport of 200, so it can scroll by 800. The middle child
        // spans 600 to 700, and centring it needs 650 - 100 = 550, which is in range. The last
        // child would need 850 and stops at the bottom; the first would need -50 and stops at the
        // top.
        foreach (var (name, top) in new[] { ("first", 0f), ("middle", -600f), ("last", -900f) })
        {
            var child = (UIRect)SceneObject.WithTransform<UIRect>(name, content).Transform;
            child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0, 1);
            child.SizeDelta = new Vector2(300, 100);
            child.AnchoredPosition = new Vector2(0, top);
        }
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        Global("shop", scroll.Transform);
        Frames();

        Script("shop:ScrollrectToCenter('middle', 1)");
        Span<Vector3> corners = stackalloc Vector3[4];
        var middle = ScrollGeometry.ContentBounds(viewport, (UIRect)content.Find("middle")!, corners);
        Assert.Equal(ScrollGeometry.ViewBounds(viewport).Center.Y, middle.Center.Y, 2);

        Script("shop:ScrollrectToCenter('last', 1)");
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        // Axis 2 leaves the vertical position alone: the view stays at the bottom although the
        // child named is the topmost one. Axis 1 then moves it to the top.
        Script("shop:ScrollrectToCenter('first', 2)");
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Script("shop:ScrollrectToCenter('first', 1)");
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // An axis other than these raises an error that reaches the caller of the script and names
        // the value.
        var error = Assert.ThrowsAny<Exception>(() => Script("shop:ScrollrectToCenter('first', 3)"));
        Assert.Contains("axis 3", error.Message);
    }
}
