/*
 * Checks the trailing image behind a slider's value: when it starts to move, how far it goes in
 * each frame and which way round. MakeBar builds slider, image and bar, and the tests then change
 * the slider and advance the scene in steps of 0.25 s, so each expected value can be worked out by
 * hand. A filled image is read through its fill amount, any other through its anchors.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

public sealed class HPBarTests : ClientTest
{
    private readonly UIScene m_Scene = new();

    /// <summary>
    /// The slider gets its value before the bar is added, and one step then lets the bar take it
    /// up, so tests begin with the trail level with the slider.
    /// </summary>
    private (Slider Slider, UIHPBar Bar, Image Trail) MakeBar(float start, bool filled = true, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var slider = m_Scene.Add<Slider>("HP", Vector2.Zero, new Vector2(200, 20));
        slider.Direction = direction;
        slider.Value = start;
        var trail = m_Scene.Add<Image>("Trail", Vector2.Zero, new Vector2(200, 20), parent: slider.Rect);
        if (filled)
        {
            trail.Type = ImageType.Filled;
        }

        var bar = slider.SceneObject.AddComponent<UIHPBar>();
        bar.m_animeImage = trail;
        m_Scene.Step(1, 0.25f);
        return (slider, bar, trail);
    }

    // Frames of 0.25 s after the change: the wait of 0.5 s, then the move over 1 s.
    [Theory]
    [InlineData(0.8f, 0.5f, false, new[] { 0.8f, 0.8f, 0.725f, 0.65f, 0.575f, 0.5f, 0.5f })]
    [InlineData(0.3f, 0.6f, false, new[] { 0.3f, 0.3f, 0.375f, 0.45f, 0.525f, 0.6f, 0.6f })]
    [InlineData(0.3f, 0.6f, true, new[] { 0.3f, 0.3f, 0.125f, 0.95f, 0.775f, 0.6f, 0.6f })]
    [InlineData(0.6f, 0.3f, true, new[] { 0.6f, 0.6f, 0.775f, 0.95f, 0.125f, 0.3f, 0.3f })]
    public void The_trailing_bar_waits_and_then_follows_the_value(float from, float to, bool reverse, float[] shown)
    {
        var (slider, bar, trail) = MakeBar(from);
        bar.AnimeAddReverse = reverse;
        bar.AnimeReduceReverse = reverse;
        slider.Value = to;

        // From 0.8 to 0.5 a quarter of the move is 0.075, so the third frame shows 0.725.
        // Reversed, 0.3 to 0.6 runs down through zero and re-enters at the top: the way is 0.7
        // long, 0.175 a frame, giving 0.125, then -0.05 shown as 0.95, then 0.775 and 0.6.
        foreach (float expected in shown)
        {
            m_Scene.Step(1, 0.25f);
            Assert.Equal(expected, trail.FillAmount, 4);
        }

        Assert.False(bar.IsAnimating);
    }

    [Fact]
    public void A_direction_that_is_not_animated_jumps_at_once()
    {
        var (slider, bar, trail) = MakeBar(0.3f);
        bar.AnimeWhenAdd = false;
        slider.Value = 0.9f;
        Assert.Equal(0.9f, trail.FillAmount, 4);
        Assert.False(bar.IsAnimating);

        slider.Value = 0.4f;
        m_Scene.Step(1, 0.25f);
        // One frame of 0.25 s lies inside the 0.5 s wait, so the trail still shows 0.9 although
        // the bar is already animating.
        Assert.Equal(0.9f, trail.FillAmount, 4);
        Assert.True(bar.IsAnimating);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 0f, 0.25f, 1f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f, 0f, 1f, 1f)]
    [InlineData(SliderDirection.BottomToTop, 0f, 0f, 1f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0f, 0.75f, 1f, 1f)]
    public void An_image_that_is_not_filled_follows_by_its_anchors(SliderDirection direction, float minX, float minY, float maxX, float maxY)
    {
        var (slider, _, trail) = MakeBar(1f, filled: false, direction);
        slider.Value = 0.25f;
        // Eight steps make 2 s, more than the 1.5 s of wait and move, so the anchors have reached
        // their end.
        m_Scene.Step(8, 0.25f);

        Assert.Equal(new Vector2(minX, minY), trail.Rect!.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), trail.Rect.AnchorMax);
    }

    [Fact]
    public void Destroying_the_bar_stops_listening_to_the_slider()
    {
        var (slider, bar, trail) = MakeBar(0.5f);
        // Counted while the bar is attached, so exactly one listener fewer is expected once it is
        // gone.
        int listeners = slider.OnValueChanged.ListenerCount;
        bar.Destroy();
        m_Scene.Step();

        Assert.Equal(listeners - 1, slider.OnValueChanged.ListenerCount);
        slider.Value = 0.1f;
        Assert.Equal(0.5f, trail.FillAmount, 4);
    }
}
