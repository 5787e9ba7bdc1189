/*
 * Checks that a slider maps pointer positions to values and values to the anchors of its fill and
 * handle, in four directions. The Slider helper builds a square track from 100 to 300 on both axes
 * and steps one frame, after which a test clicks, drags or assigns the value. A reversed direction
 * uses one minus the share along the track, so 30 % from the left reads as 70 % from right to
 * left.
 */
using System.Numerics;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.Tests.UI;

public sealed class SliderTests
{
    private readonly UIScene m_Scene = new();

    // A 200 by 200 slider at (100, 100) with a fill area and a handle area filling it; the handle is 20 wide along the track.
    private Slider Slider(SliderDirection direction, float min, float max, bool whole)
    {
        var rect = UIScene.Panel("Slider", m_Scene.Root, new Vector2(100, 100), new Vector2(200, 200));
        var fillArea = UIScene.Fill("Fill Area", rect);
        var fill = UIScene.Fill("Fill", fillArea);
        var handleArea = UIScene.Fill("Handle Area", rect);
        // Across the track the handle spans the area; along it the slider sets its anchors to the value.
        var handle = UIScene.Fill("Handle", handleArea);
        // Along the track the two anchors coincide, so the size delta is the handle's whole length
        // there.
        handle.SizeDelta = new Vector2(20, 20);
        handle.SceneObject.AddComponent<Image>();
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The handle has to be laid out at its value before a pointer can press or grab it.
        m_Scene.Step();
        return slider;
    }

    /// <summary>
    /// The track has the same extent on both axes, so one coordinate serves for horizontal and
    /// vertical presses.
    /// </summary>
    public static TheoryData<SliderDirection, float, float> Presses => new()
    {
        // Pressing 30 % along the track from the bottom left; the value runs 0..10 in whole numbers.
        { SliderDirection.LeftToRight, 160, 3 },
        { SliderDirection.RightToLeft, 160, 7 },
        { SliderDirection.BottomToTop, 160, 3 },
        { SliderDirection.TopToBottom, 160, 7 },
        // 34 % rounds to 3, 36 % to 4.
        { SliderDirection.LeftToRight, 168, 3 },
        { SliderDirection.LeftToRight, 172, 4 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_the_track_sets_a_whole_value_in_each_direction(SliderDirection direction, float at, float expected)
    {
        var slider = Slider(direction, 0, 10, whole: true);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var point = horizontal ? new Vector2(at, 200) : new Vector2(200, at);

        m_Scene.Click(point);

        Assert.Equal(expected, slider.Value);
        // One click must report the value once, already rounded: 34 % gives 3.4 and is heard as 3.
        Assert.Equal(new[] { expected }, heard);
        Assert.Equal(expected / 10, slider.NormalizedValue, 4);
    }

    /// <summary>
    /// Value 1 of 0 to 4 is a quarter of the track. The fill grows from the end where the minimum
    /// lies, so it covers 0 to 0.25, or 0.75 to 1 when reversed, while both handle anchors sit on
    /// its moving edge.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 0.25f, 0.25f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f, 1f, 0.75f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0f, 0.25f, 0.25f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0.75f, 1f, 0.75f, 0.75f)]
    public void The_fill_and_the_handle_follow_the_value(SliderDirection direction, float fillMin, float fillMax, float handleMin, float handleMax)
    {
        var slider = Slider(direction, 0, 4, whole: false);

        slider.Value = 1;

        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float Axis(Vector2 v) => horizontal ? v.X : v.Y;
        Assert.Equal(fillMin, Axis(slider.FillRect!.AnchorMin), 4);
        Assert.Equal(fillMax, Axis(slider.FillRect.AnchorMax), 4);
        Assert.Equal(handleMin, Axis(slider.HandleRect!.AnchorMin), 4);
        Assert.Equal(handleMax, Axis(slider.HandleRect.AnchorMax), 4);
        // The slider claims the anchors it sets, and the tracker names it as their driver.
        Assert.True(DrivenRectTracker.DrivenProperties(slider.HandleRect).HasFlag(horizontal ? DrivenRectProperties.AnchorMinX : DrivenRectProperties.AnchorMinY));
        Assert.Same(slider, DrivenRectTracker.DriverOf(slider.FillRect, horizontal ? DrivenRectProperties.AnchorMaxX : DrivenRectProperties.AnchorMaxY));
    }

    [Fact]
    public void Dragging_the_handle_keeps_its_grip_and_follows_the_pointer()
    {
        var slider = Slider(SliderDirection.LeftToRight, 0, 1, whole: false);
        slider.Value = 0.5f;
        // The handle's centre is at x 200; grab it 5 units to its right.
        m_Scene.Drag(new Vector2(205, 200), new Vector2(255, 200));

        // The pointer moves 50 of 200 units, adding 0.25. Centring the handle on the pointer would
        // give 0.775 instead.
        Assert.Equal(0.75f, slider.Value, 3);
    }

    /// <summary>
    /// The limits work in either order, and the share is still measured from the minimum: (4 - 10)
    /// / (0 - 10) is 0.6. Equal limits give 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 20f, 10f, 0f)]
    [InlineData(10f, 0f, -5f, 0f, 1f)]
    [InlineData(10f, 0f, 4f, 4f, 0.6f)]
    [InlineData(3f, 3f, 8f, 3f, 0f)]
    public void A_minimum_above_the_maximum_keeps_the_value_between_them(float min, float max, float set, float value, float normalized)
    {
        var slider = Slider(SliderDirection.LeftToRight, 0, 1, whole: false);
        slider.MinValue = min;
        slider.MaxValue = max;

        slider.Value = set;

        Assert.Equal(value, slider.Value, 4);
        Assert.Equal(normalized, slider.NormalizedValue, 4);
    }
}
