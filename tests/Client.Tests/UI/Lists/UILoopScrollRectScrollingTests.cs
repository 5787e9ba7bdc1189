/*
 * Drives a recycling scroll list by pointer handlers, scripted input, property writes and frame
 * steps, and checks where its content ends up. xUnit makes a new instance for each test, so the
 * constructor gives every test a fresh canvas and a list that has been stepped until laid out.
 * Lines that leave at the top are recycled and the content moves back by their height, so Y alone
 * jumps; tests that scroll far compare Scrolled, which adds those lines back. Pointer feeds the
 * drag handlers directly, while m_Canvas.Drag and m_Canvas.Frame go through the event system.
 * m_Fills supplies the fill callback and later checks the window of cells.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Input;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.Tests.UI.Lists;

/// <summary>A loop view on the screen's x 100 .. 300 and y 50 .. 550 over 100 entries 100 high.</summary>
public sealed class UILoopScrollRectScrollingTests : LuaHostTest
{
    private const float Dt = 1f / 60f;
    private readonly ListCanvas m_Canvas;
    private readonly CellFills m_Fills = new();
    private readonly UILoopScrollRect m_Loop;

    public UILoopScrollRectScrollingTests()
    {
        m_Canvas = new ListCanvas(Host);
        m_Loop = m_Canvas.Loop(100, fill: m_Fills.Fill);
        m_Canvas.Step(12);
    }

    private float Y => m_Loop.content!.AnchoredPosition.Y;

    // How far the view is from the data's top: each line recycled away at the top moved the content back by its height.
    private float Scrolled => Y + m_Loop.itemTypeStart * 100;

    /// <summary>
    /// X stays at 200, the middle of the view, so only y matters. Events made here go straight to
    /// the handlers and skip the event system's drag threshold, which is why tests using them can
    /// expect exact distances.
    /// </summary>
    private PointerEventData Pointer(float y, PointerButtons button = PointerButtons.Left) =>
        new(m_Canvas.Events) { Position = new Vector2(200, y), Button = button };

    // Scrolls down a little each frame, as a finger would, until the view is <paramref name="scrolled"/> from the top.
    private void ScrollTo(float scrolled)
    {
        // The last move is cut to what is left, so the view lands on the target: 950 takes 23
        // moves of 40 and one of 30. The loop ends only when the target is reached, so it must lie
        // within the data's scrollable range.
        while (Scrolled < scrolled)
        {
            m_Loop.content!.AnchoredPosition += new Vector2(0, MathF.Min(40, scrolled - Scrolled));
            m_Canvas.Step();
        }

        m_Canvas.Step(3);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_a_flick_glides_on_losing_speed_at_the_deceleration_rate()
    {
        // The pointer is kept down so that the dragging flag and the position can be read before
        // the release starts the glide.
        m_Canvas.Drag(new Vector2(200, 200), new Vector2(200, 400), steps: 10, release: false);
        Assert.True(m_Loop.dragging);
        // The pointer moved 200 up; the event system starts the drag once past its threshold.
        Assert.InRange(Scrolled, 170, 200.01f);
        float released = Scrolled;
        m_Canvas.Frame(f => f.Release());
        Assert.False(m_Loop.dragging);
        Assert.True(m_Loop.velocity.Y > 100);

        float speed = m_Loop.velocity.Y;
        m_Canvas.Step(1, Dt);
        // The speed is multiplied by 0.135 to the power of the frame time, so 13.5 % is left after
        // a second and about 96.7 % after one frame of 1/60 s.
        Assert.Equal(speed * MathF.Pow(0.135f, Dt), m_Loop.velocity.Y, 2);
        Assert.True(Scrolled > released);

        // Ten seconds of decay alone would leave a tiny remainder, so reading exactly 0 relies on
        // the list cutting very small speeds to zero.
        m_Canvas.Step(600, Dt);
        Assert.Equal(0, m_Loop.velocity.Y);
        m_Fills.AssertWindow(m_Loop);
        Assert.True(m_Loop.itemTypeStart > 0);
    }

    [Fact]
    public void Dragging_past_the_top_pulls_less_and_less_and_the_content_springs_back_when_let_go()
    {
        // The view is at the top and the pointer goes down 100, so the content leaves its edge and
        // Y turns negative. The pull is 100 * 0.55 / 500 = 0.11, and 1 - 1 / 1.11 = 0.0991 of the
        // view's height; however far the pointer goes, the offset stays under 500.
        m_Loop.OnBeginDrag(Pointer(300));
        m_Loop.OnDrag(Pointer(200));

        // 100 units past the edge of a 500 unit view show as about 49.55.
        Assert.Equal(-500 * (1 - 1 / (100 * 0.55f / 500 + 1)), Y, 2);
        m_Loop.OnEndDrag(Pointer(200));

        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            m_Canvas.Step(1, Dt);
            seen.Add(Y);
        }

        // The content must climb back towards 0 without a step backwards and without overshooting;
        // 0.001 only allows for rounding.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1] && seen[i] <= 0.001f, $"frame {i}: {seen[i]} after {seen[i - 1]}");
        Assert.InRange(seen[^1], -0.5f, 0.001f);
    }

    [Fact]
    public void The_rubber_scale_weakens_the_pull()
    {
        m_Loop.rubberScale = 0.5f;
        m_Loop.OnBeginDrag(Pointer(300));
        m_Loop.OnDrag(Pointer(200));

        // Half of the 49.55 that the same drag gives at full scale, so about -24.77.
        Assert.Equal(-0.5f * 500 * (1 - 1 / (100 * 0.55f / 500 + 1)), Y, 2);
    }

    [Fact]
    public void A_drag_across_recycled_lines_keeps_following_the_pointer()
    {
        m_Loop.OnBeginDrag(Pointer(100));
        // Forty moves of 10 from the start at 100 add up to 400. The frame after each move lets
        // lines be recycled in the middle of the drag, and the drag has to allow for the content's
        // shift, or Scrolled would drift away from 400.
        for (int y = 110; y <= 500; y += 10)
        {
            m_Loop.OnDrag(Pointer(y));
            m_Canvas.Step();
        }

        // Lines left at the top moved the content back by their height each; the cells stayed under the pointer.
        Assert.True(m_Loop.itemTypeStart > 0);
        Assert.Equal(400, Scrolled, 1);
        m_Fills.AssertWindow(m_Loop);
    }

    [Fact]
    public void The_wheel_moves_by_the_sensitivity_and_a_clamped_view_never_passes_its_edge()
    {
        m_Loop.scrollSensitivity = 40;
        // The pointer must be over the list first, since the wheel event goes to what lies under
        // it.
        m_Canvas.Frame(f => f.Move(new Vector2(200, 300)));
        m_Canvas.Frame(f => f.Wheel(0, -2));
        // Two notches down at 40 each; a negative wheel delta raises Y.
        Assert.Equal(80, Y, 2);

        m_Loop.movementType = UILoopScrollRect.MovementType.Clamped;
        // Five notches up would carry the content from 80 to -120, but a clamped view stops at 0.
        // The velocity set below pushes against the same edge.
        m_Canvas.Frame(f => f.Wheel(0, 5));
        Assert.Equal(0, Y, 2);
        m_Loop.velocity = new Vector2(0, -3000);
        m_Canvas.Step(5);
        Assert.Equal(0, Y, 2);
    }

    [Fact]
    public void A_locked_view_ignores_drags_and_the_wheel_while_a_running_flick_goes_on()
    {
        // Starting well away from the top leaves room in both directions, so a view that stands
        // still does so because of the lock and not because of an edge.
        ScrollTo(1000);
        float at = Scrolled;
        // Passing false is what locks the view, whatever the method's name suggests.
        m_Loop.SetScrollDisable(false);

        m_Canvas.Drag(new Vector2(200, 200), new Vector2(200, 400));
        m_Canvas.Frame(f => f.Wheel(0, -3));
        Assert.Equal(at, Scrolled, 2);

        // The lock holds back input only: a velocity that is already set still moves the content.
        m_Loop.velocity = new Vector2(0, 600);
        m_Canvas.Step(3);
        Assert.True(Scrolled > at);
    }

    [Fact]
    public void Only_the_primary_button_drags_and_a_touch_stops_a_flick()
    {
        m_Loop.OnBeginDrag(Pointer(300, PointerButtons.Right));
        Assert.False(m_Loop.dragging);

        m_Loop.velocity = new Vector2(0, 800);
        // This handler runs on the press, before any drag begins, so a touch alone is enough to
        // clear the velocity.
        m_Loop.OnInitializePotentialDrag(Pointer(300));
        Assert.Equal(Vector2.Zero, m_Loop.velocity);
    }

    [Fact]
    public void The_bar_shows_the_share_of_the_data_in_view_and_moves_the_content_both_ways()
    {
        var barRect = ListCanvas.Rect("Bar", m_Canvas.Root, new Vector2(300, 50), new Vector2(20, 500));
        var handle = ListCanvas.Rect("Handle", barRect, Vector2.Zero, new Vector2(20, 20));
        var bar = barRect.SceneObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.TopToBottom;
        bar.HandleRect = handle;
        m_Loop.verticalScrollbar = bar;
        var heard = new List<Vector2>();
        m_Loop.onValueChanged.AddListener(heard.Add);
        m_Canvas.Step();

        // Six cells of 100 entries, the content 600 high in a 500 view.
        Assert.Equal(500f / 600 * 6 / 100, bar.Size, 4);
        Assert.Equal(0, bar.Value, 4);

        // The data is 100 * 100 high in a view of 500, which leaves 9500 to scroll, and 950 is a
        // tenth of that.
        ScrollTo(950);
        Assert.Equal(0.1f, m_Loop.verticalNormalizedPosition, 2);
        Assert.Equal(0.1f, bar.Value, 2);
        Assert.Equal(0.1f, heard[^1].Y, 2);

        // Now the bar is the source and the content follows. Halfway is 4750, inside entry 47; the
        // range below leaves room for cells kept above the view.
        bar.Value = 0.5f;
        m_Canvas.Step(5);
        Assert.Equal(0.5f, m_Loop.verticalNormalizedPosition, 2);
        Assert.InRange(m_Loop.itemTypeStart, 44, 50);
        m_Fills.AssertWindow(m_Loop);

        bar.Value = 1f;
        m_Canvas.Step(5);
        // itemTypeEnd is exclusive, so at the bottom it equals the entry count.
        Assert.Equal(100, m_Loop.itemTypeEnd);
        Assert.Equal(1f, m_Loop.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void An_auto_hidden_bar_shows_only_while_the_data_is_larger_than_the_view()
    {
        var bar = ListCanvas.Rect("Bar", m_Canvas.Root, new Vector2(300, 50), new Vector2(20, 500)).SceneObject.AddComponent<Scrollbar>();
        m_Loop.verticalScrollbar = bar;
        m_Loop.verticalScrollbarVisibility = UILoopScrollRect.ScrollbarVisibility.AutoHide;
        m_Canvas.Step(2);
        Assert.True(bar.SceneObject.ActiveSelf);

        // Three entries are 300 high and fit the 500 view. The new count is followed by
        // RefreshCells so that the cells are rebuilt from it.
        m_Loop.uilist!.LoopModeCount = 3;
        m_Loop.RefreshCells();
        m_Canvas.Step(3);
        Assert.False(bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_position_of_an_empty_window_reads_a_half_and_setting_it_does_nothing()
    {
        // With no cells and no entries there is no range to measure a position against, so the
        // getter answers 0.5 and the setter leaves the content where it is.
        m_Loop.uilist!.IdleAll();
        m_Loop.uilist.LoopModeCount = 0;
        m_Loop.ClearCells();

        Assert.Equal(new Vector2(0.5f), m_Loop.normalizedPosition);
        float y = Y;
        m_Loop.verticalNormalizedPosition = 0.7f;
        Assert.Equal(y, Y);
        Assert.Equal(0.5f, m_Loop.verticalNormalizedPosition);
    }

    /// <summary>
    /// With 100 entries the bar shows and the view gives up its width of 14 and the spacing of 2,
    /// leaving 184. Three entries fit, so the bar hides and the view keeps its 200.
    /// </summary>
    [Theory]
    [InlineData(100, true, 200 - 14 - 2)]
    [InlineData(3, false, 200)]
    public void An_expanding_bar_takes_room_from_the_view_only_while_it_shows(int count, bool shown, float viewWidth)
    {
        // The bar is a child of the loop view here, anchored to its right edge and stretched over
        // its height, unlike the bars beside the view in the tests above.
        var barRect = ListCanvas.Rect("Bar", m_Loop.Transform, Vector2.Zero, new Vector2(14, 500));
        barRect.AnchorMin = new Vector2(1, 0);
        barRect.AnchorMax = Vector2.One;
        barRect.Pivot = new Vector2(1, 0.5f);
        barRect.SizeDelta = new Vector2(14, 0);
        var bar = barRect.SceneObject.AddComponent<Scrollbar>();
        m_Loop.uilist!.LoopModeCount = count;
        m_Loop.RefreshCells();
        m_Loop.verticalScrollbar = bar;
        m_Loop.verticalScrollbarSpacing = 2;
        m_Loop.verticalScrollbarVisibility = UILoopScrollRect.ScrollbarVisibility.AutoHideAndExpandViewport;

        m_Canvas.Step(4);

        Assert.Equal(shown, bar.SceneObject.ActiveSelf);
        Assert.Equal(viewWidth, m_Loop.viewport!.Size.X, 2);
    }
}
