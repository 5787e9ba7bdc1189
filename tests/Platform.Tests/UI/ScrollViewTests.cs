/*
 * Checks how a vertical scroll view turns a scrollbar, a velocity, a drag, the wheel and direct
 * assignments into a content offset. Each test calls View to build the hierarchy in its scene,
 * steps frames by hand and reads the offset back through Y. With 1000 units of content in a view
 * 300 high, 700 are hidden, so the offset runs from 0 at the top to 700 at the bottom while the
 * normalized position runs from 1 down to 0.
 */
using System.Numerics;
using Zantor.Platform.UI;

namespace Zantor.Platform.Tests.UI;

public sealed class ScrollViewTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xunit makes a new instance of the class for each test, so no content position carries over
    /// between tests.
    /// </summary>
    private readonly UIScene m_Scene = new();

    // A 200 by 300 view at (100, 100) over a content 1000 high hanging from the view's top, scrolling
    // vertically, with a vertical bar beside it.
    private ScrollView View(MovementType movement = MovementType.Elastic, bool withBar = true)
    {
        var rect = UIScene.Panel("Scroll View", m_Scene.Root, new Vector2(100, 100), new Vector2(200, 300));
        var viewport = UIScene.Fill("Viewport", rect);
        var content = (UIRect)Zantor.Platform.Scene.SceneObject.WithTransform<UIRect>("Content", viewport).Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        var view = rect.SceneObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Viewport = viewport;
        view.Horizontal = false;
        view.MovementType = movement;
        if (withBar)
        {
            var barRect = UIScene.Panel("Scrollbar", m_Scene.Root, new Vector2(300, 100), new Vector2(20, 300));
            var handle = UIScene.Fill("Handle", UIScene.Fill("Sliding Area", barRect));
            var bar = barRect.SceneObject.AddComponent<Scrollbar>();
            // Value 1 is then at the top of the bar, matching the normalized position, which is
            // also 1 at the top.
            bar.Direction = SliderDirection.BottomToTop;
            bar.HandleRect = handle;
            view.VerticalScrollbar = bar;
        }

        // One frame lets the view size and place the bar before a test reads it.
        m_Scene.Step();
        return view;
    }

    private static float Y(ScrollView view) => view.Content!.AnchoredPosition.Y;

    [Fact]
    public void The_bar_shows_the_share_in_view_and_follows_the_position_both_ways()
    {
        var view = View();
        var bar = view.VerticalScrollbar!;
        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);
        Assert.Equal(0.3f, bar.Size, 4);
        Assert.Equal(1f, bar.Value, 4);

        // The bar moves the content at once: the offset is read with no step in between.
        bar.Value = 0;
        Assert.Equal(700f, Y(view), 3);

        view.VerticalNormalizedPosition = 0.5f;
        m_Scene.Step();
        Assert.Equal(350f, Y(view), 3);
        Assert.Equal(0.5f, bar.Value, 4);
        // The handle covers 0.3 of the track, leaving 0.7 to travel, and half of that is 0.35.
        Assert.Equal(0.35f, bar.HandleRect!.AnchorMin.Y, 4);
    }

    [Fact]
    public void A_flick_glides_losing_speed_by_the_deceleration_rate_and_stops_below_one_unit_a_second()
    {
        var view = View();
        view.VerticalNormalizedPosition = 0.5f;
        m_Scene.Step();
        view.Velocity = new Vector2(0, 300);

        m_Scene.Step(1, Dt);

        // The speed decays before it moves the content, so the first frame already travels at
        // about 290 a second, not 300.
        float v1 = 300 * MathF.Pow(0.135f, Dt);
        Assert.Equal(v1, view.Velocity.Y, 3);
        Assert.Equal(350 + v1 * Dt, Y(view), 3);

        // 300 * 0.135^t falls below 1 after about 2.85 s.
        m_Scene.Step(160, Dt);
        // After 161 frames the speed is still about 1.4, and 20 frames later it has passed below 1
        // and been set to exactly zero. The whole glide covers under 150 units from 350, so the
        // edge at 700 plays no part in the stop.
        Assert.NotEqual(0, view.Velocity.Y);
        m_Scene.Step(20, Dt);
        Assert.Equal(0, view.Velocity.Y);
        float stopped = Y(view);
        m_Scene.Step(5, Dt);
        Assert.Equal(stopped, Y(view));
    }

    [Fact]
    public void Stop_movement_ends_a_glide_where_it_is()
    {
        var view = View();
        view.VerticalNormalizedPosition = 0.5f;
        view.Velocity = new Vector2(0, 300);
        m_Scene.Step(3, Dt);
        float at = Y(view);

        view.StopMovement();
        m_Scene.Step(3, Dt);

        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.Equal(at, Y(view));
    }

    [Fact]
    public void An_elastic_content_past_the_edge_springs_back_in_about_its_elasticity()
    {
        var view = View();
        // A negative offset pulls the content below the view's top edge, leaving a gap of 100 for
        // the spring to close.
        view.Content!.AnchoredPosition = new Vector2(0, -100);
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            m_Scene.Step(1, Dt);
            seen.Add(Y(view));
        }

        // Back towards the top edge without overshooting, most of the way in a few frames.
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1] && seen[i] <= 0, $"frame {i}: {seen[i]} after {seen[i - 1]}");
        }

        // A critically damped spring of smooth time 0.1 s: -100 (1 + 20 t) e^(-20 t) at t = 0.2 s, about -9.2.
        float t = 12 * Dt;
        // Index 11 holds the offset after the twelfth step, hence t of 12 frames; zero decimals
        // allow for the error of stepping the spring frame by frame.
        Assert.Equal(-100 * (1 + 20 * t) * MathF.Exp(-20 * t), seen[11], 0);
        m_Scene.Step(60, Dt);
        Assert.Equal(0f, Y(view), 3);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void A_clamped_content_never_passes_an_edge()
    {
        var view = View(MovementType.Clamped);
        // The first frame alone covers about 80 units, so the content meets the edge after roughly
        // ten frames and the rest of the loop presses against it.
        view.Velocity = new Vector2(0, 5000);
        for (int i = 0; i < 60; i++)
        {
            m_Scene.Step(1, Dt);
            Assert.InRange(Y(view), 0f, 700f);
        }

        Assert.Equal(700f, Y(view), 3);
    }

    [Fact]
    public void Dragging_past_the_edge_stretches_a_rubber_band()
    {
        var view = View();
        // The drag begins at its first step (25 units from the press), so the content follows the last 100.
        m_Scene.Drag(new Vector2(200, 250), new Vector2(200, 125), steps: 5, release: false);

        // Pulled 100 down past the top edge of a view 300 high.
        float expected = -(1 - 1 / (100 * 0.55f / 300 + 1)) * 300;
        // The pull of 100 is damped to about 46.5 units, as 1 - 1 / 1.1833 is 0.155 of the view's
        // height. The pointer is still down here; once released, the spring would pull the offset
        // back.
        Assert.Equal(expected, Y(view), 2);
        Assert.True(view.IsDragging);
        m_Scene.Frame(f => f.Release());
        Assert.False(view.IsDragging);
    }

    [Fact]
    public void The_wheel_moves_the_content_by_the_sensitivity_a_notch()
    {
        var view = View();
        view.ScrollSensitivity = 40;
        // The pointer has to be over the view before the wheel turns, or the view would not
        // receive it.
        m_Scene.Frame(f => f.Move(new Vector2(200, 250)));

        m_Scene.Frame(f => f.Wheel(0, -2));

        // Two notches down at 40 each move the content up by 80.
        Assert.Equal(80f, Y(view), 3);
    }

    [Fact]
    public void Value_change_listeners_hear_the_position_and_can_be_removed_and_added()
    {
        var view = View();
        var first = new List<Vector2>();
        var second = new List<Vector2>();
        Action<Vector2> a = first.Add;
        view.OnValueChanged.AddListener(a);

        // Listeners are told during the step, even when the content was moved directly. Offset 350
        // of 700 reads as 0.5 and 700 as 0, and each list must hold exactly one entry.
        view.Content!.AnchoredPosition = new Vector2(0, 350);
        m_Scene.Step();
        view.OnValueChanged.RemoveListener(a);
        view.OnValueChanged.AddListener(second.Add);
        view.Content.AnchoredPosition = new Vector2(0, 700);
        m_Scene.Step();

        Assert.Equal(0.5f, Assert.Single(first).Y, 4);
        Assert.Equal(0f, Assert.Single(second).Y, 4);
    }

    [Fact]
    public void Without_content_it_does_nothing_and_without_a_viewport_its_own_rectangle_serves()
    {
        using var log = new LogCapture();
        var view = View(withBar: false);
        var content = view.Content!;
        view.Content = null;
        view.Velocity = new Vector2(0, 500);
        view.VerticalNormalizedPosition = 0.2f;
        m_Scene.Frame(f => f.Move(new Vector2(200, 250)));
        m_Scene.Frame(f => f.Wheel(0, 3));
        m_Scene.Step(5);
        // The 0.2 set above is not kept: with no content the position reads 0.
        Assert.Equal(0f, view.VerticalNormalizedPosition);

        // The view's own rectangle is also 300 high, so the bottom is still at 700.
        view.Viewport = null;
        view.Content = content;
        view.VerticalNormalizedPosition = 0f;
        Assert.Equal(700f, Y(view), 3);
        Assert.Empty(log.Errors);
    }
}
