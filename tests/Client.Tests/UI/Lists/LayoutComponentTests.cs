/*
 * Tests components that size or place rectangles from their children, a preferred size, a scrolled
 * target or the device model. The sizing tests set a component up, call
 * ForceRebuildLayoutImmediate and compare sizes without stepping a frame. The follower test steps
 * the canvas once and then calls OnScrollChanged by hand, while the device test lets activation of
 * the object do the work.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Client.Tests.UI.Lists;

public sealed class LayoutComponentTests : LuaHostTest
{
    private readonly ListCanvas m_Canvas;

    public LayoutComponentTests() => m_Canvas = new ListCanvas(Host);

    private static UIRect TopLeft(string name, Transform parent, Vector2 at, Vector2 size)
    {
        // Anchors and pivot move before the position is set, because an anchored position is
        // measured from the anchors. With y pointing up, a child 30 below the top is at y -30.
        var rect = ListCanvas.Rect(name, parent, Vector2.Zero, size);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = at;
        return rect;
    }

    /// <summary>
    /// A max of 0 means no upper limit, so 300 passes unchanged, while a max of 250 cuts it. A
    /// preferred 50 is raised to the min of 100. The limits do not touch the height, which stays at
    /// 40.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 0, 300)]
    [InlineData(300, 100, 250, 250)]
    [InlineData(50, 100, 0, 100)]
    [InlineData(50, 100, 250, 100)]
    public void A_resized_rectangle_takes_its_preferred_width_within_its_limits(float preferred, float min, float max, float width)
    {
        var rect = ListCanvas.Rect("Label", m_Canvas.Root, Vector2.Zero, new Vector2(10, 10));
        rect.SceneObject.AddComponent<LayoutElement>().PreferredWidth = preferred;
        rect.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 40;
        var resize = rect.SceneObject.AddComponent<UIContentResize>();
        resize.minTextWidth = min;
        resize.maxTextWidth = max;

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        Assert.Equal(new Vector2(width, 40), rect.Size);
    }

    [Fact]
    public void A_content_group_measures_only_children_pinned_at_one_point()
    {
        var group = ListCanvas.Rect("Group", m_Canvas.Root, Vector2.Zero, new Vector2(10, 10));
        var content = group.SceneObject.AddComponent<UIContentGroup>();
        content.absoluteDistanceX = 7;
        content.absoluteDistanceY = 3;
        // Its right edge is at 20 + 100 = 120 and its bottom at 30 + 40 = 70. The distances
        // enlarge the rectangle to 127 by 73 but are not part of the preferred size.
        TopLeft("Pinned", group, new Vector2(20, -30), new Vector2(100, 40));
        // The anchors meet here but the pivot is elsewhere, so this child does not count either.
        var centred = ListCanvas.Rect("Centred", group, Vector2.Zero, new Vector2(900, 900));
        centred.AnchorMin = centred.AnchorMax = new Vector2(0.5f, 0.5f);
        centred.Pivot = new Vector2(0, 1);
        var stretched = ListCanvas.Rect("Stretched", group, Vector2.Zero, new Vector2(800, 800));
        stretched.AnchorMax = Vector2.One;

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        Assert.Equal(new Vector2(127, 73), group.Size);
        Assert.Equal(120, content.PreferredWidth);
        Assert.Equal(70, content.PreferredHeight);
        Assert.Equal(new Vector2(20, -30), ((UIRect)group.GetChild(0)).AnchoredPosition);
    }

    [Fact]
    public void A_height_group_sums_its_active_rectangles_and_stacks_them_with_the_spacing()
    {
        var group = ListCanvas.Rect("Group", m_Canvas.Root, Vector2.Zero, new Vector2(10, 10));
        var heights = group.SceneObject.AddComponent<UIHeightGroup>();
        var a = TopLeft("A", group, new Vector2(0, -500), new Vector2(120, 50));
        var hidden = TopLeft("Hidden", group, Vector2.Zero, new Vector2(300, 70));
        hidden.SceneObject.SetActive(false);
        var b = TopLeft("B", group, new Vector2(10, 0), new Vector2(90, 30));
        heights.dynamicRect.AddRange(new[] { a, hidden, b });
        heights.autoSetDynamicRectChildPosY = true;
        heights.dynamicRectChildSpacing = 5;

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        // The active heights give 50 + 30 = 80; the spacing of 5 is not included. The width is
        // that of the widest active rectangle.
        Assert.Equal(80, heights.PreferredHeight);
        Assert.Equal(new Vector2(120, 80), group.Size);
        Assert.Equal(new Vector2(0, 0), a.AnchoredPosition);
        // B lands at -(50 + 5) on y, as the hidden rectangle takes no place, and keeps its own x
        // of 10.
        Assert.Equal(new Vector2(10, -55), b.AnchoredPosition);
    }

    [Fact]
    public void A_follower_ignores_small_changes_until_they_add_up_and_never_shows_its_ends()
    {
        var scroll = ListCanvas.Rect("Scroll", m_Canvas.Root, Vector2.Zero, new Vector2(400, 300)).SceneObject.AddComponent<ScrollView>();
        var target = ListCanvas.Rect("Content", scroll.Transform, Vector2.Zero, new Vector2(3000, 300));
        var strip = ListCanvas.Rect("Strip", scroll.Transform, Vector2.Zero, new Vector2(2000, 300));
        var follower = strip.SceneObject.AddComponent<UIScrollFollower>();
        follower.followTarget = target;
        m_Canvas.Step();
        Assert.Equal(1280 - 2000, follower.minPosX);

        target.AnchoredPosition = new Vector2(-0.3f, 0);
        follower.OnScrollChanged();
        Assert.Equal(0, strip.AnchoredPosition.X);
        // The strip moves to 0.8 of the target's offset: -0.6 * 0.8 = -0.48. The change is
        // measured from the last position acted on, so the ignored -0.3 is not lost.
        target.AnchoredPosition = new Vector2(-0.6f, 0);
        follower.OnScrollChanged();
        Assert.Equal(-0.48f, strip.AnchoredPosition.X, 4);

        // Unclamped this would be -4000; the strip stops at minPosX, and at 0 the other way.
        target.AnchoredPosition = new Vector2(-5000, 0);
        follower.OnScrollChanged();
        Assert.Equal(-720, strip.AnchoredPosition.X);
        target.AnchoredPosition = new Vector2(5000, 0);
        follower.OnScrollChanged();
        Assert.Equal(0, strip.AnchoredPosition.X);
    }

    [Theory]
    [InlineData("", 2)]
    [InlineData("true", 3)]
    public void Device_records_apply_in_order_for_the_model_and_for_notched_devices(string notch, float expectedX)
    {
        Engine.Current.Preferences.SetString(UIDeviceOffset.NotchPreference, notch);
        string model = Engine.Current.Services.Device.Model;
        var rect = ListCanvas.Rect("Bar", m_Canvas.Root, Vector2.Zero, new Vector2(10, 10));
        // The object stays inactive until its records are set, so activation finds them complete.
        rect.SceneObject.SetActive(false);
        var offset = rect.SceneObject.AddComponent<UIDeviceOffset>();
        UIDeviceOffsetConfig At(float x, string[] names, bool notchWork) => new()
        {
            deviceModelName = names, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, sizeDelta = new Vector2(50, 20),
            position = new Vector3(x, 0, 0), left = x, bottom = 0, right = x + 50, top = 20, isNotchWork = notchWork,
        };
        // The last matching record wins, so the second overrides the first. The third does not
        // name the model, but it applies through isNotchWork once the notch preference is "true".
        offset.OffsetConfigs = new[]
        {
            At(1, new[] { model }, false),
            At(2, new[] { "other", model }, false),
            At(3, new[] { "other" }, true),
        };

        rect.SceneObject.SetActive(true);

        Assert.Equal(expectedX, rect.OffsetMin.X, 3);
        Assert.Equal(new Vector2(50, 20), rect.Size);
    }
}
