/*
 * Tests how an event on a UI object reaches Lua. A dispatch first calls the global relay
 * UIManager.onUIObjectEvent with the object's path and the event type, then the handler that
 * RegListener stored for that type. The constructor puts one button under the windows canvas and
 * publishes it to Lua as ok; relay and handlers write to the Calls table, which TakeCalls hands
 * back in order. Tests move time with Frame, because the dispatch drops clicks that follow too
 * soon after another click or a long press.
 */
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>Registering handlers, the two calls of a dispatch, repeat-click suppression and the long press.</summary>
public sealed class UIObjectEventTests : UITest
{
    private readonly ZTUIObject m_button;

    public UIObjectEventTests()
    {
        var canvas = UI.GetCanvas(ZTUIManager.CanvasType.Windows)!;
        var obj = SceneObject.WithTransform<UIRect>("ok", canvas.Transform);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        m_button = ZTUIObject.GetZTUIObject(obj.Transform)!;
        VM.WrappedClasses.Push(VM.State, m_button);
        VM.State.SetGlobal("ok");
    }

    /// <summary>
    /// The number recorded last is the count of arguments after the object, so "handler ok 0" means
    /// that the handler got the object alone.
    /// </summary>
    private void Register(int type) =>
        Script($"ok:RegListener({type}, function(obj, ...) Calls[#Calls + 1] = 'handler ' .. obj:GetName() .. ' ' .. select('#', ...) end)");

    private void Click() => m_button.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void A_click_tells_the_relay_with_the_path_and_type_then_the_handler_with_the_object()
    {
        Register(24);
        Click();
        Assert.Equal(new[] { "event ok 24", "handler ok 0" }, TakeCalls());
    }

    /// <summary>
    /// Without a handler even the relay stays silent. Registering again swaps the script function
    /// but leaves one listener on the button, otherwise a click would be dispatched twice.
    /// </summary>
    [Fact]
    public void An_event_without_a_handler_calls_no_script_and_a_second_registration_replaces_the_first()
    {
        Click();
        Assert.Empty(TakeCalls());

        Register(24);
        Script("ok:RegListener(24, function() Calls[#Calls + 1] = 'second' end)");
        Click();
        Assert.Equal(new[] { "event ok 24", "second" }, TakeCalls());
        Assert.Equal(1, m_button.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    /// <summary>
    /// The window ends somewhere between the two gaps: a second click after 0.2 seconds is dropped,
    /// one after 0.35 arrives. With avoidance off, the short gap delivers both.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2f, 1)]
    [InlineData(true, 0.35f, 2)]
    [InlineData(false, 0.2f, 2)]
    public void Repeated_clicks_within_the_window_are_dropped_unless_avoidance_is_off(bool avoid, float gap, int delivered)
    {
        Register(24);
        m_button.EventRepeatAvoid = avoid;
        Click();
        Frame(gap);
        Click();
        Assert.Equal(delivered, TakeCalls().Count(c => c.StartsWith("handler", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_repeat_window_runs_while_the_game_is_paused()
    {
        Register(24);
        // Scaled time now stands still, so the half second between the clicks only counts if the
        // window is measured in unscaled time.
        Host.Clock.TimeScale = 0;
        Click();
        Frame(0.5f);
        Click();
        Assert.Equal(2, TakeCalls().Count(c => c.StartsWith("handler", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.0f, 1)]
    public void A_press_held_past_the_threshold_fires_one_long_press(float held, int fired)
    {
        Register(28);
        var press = m_button.LongPressHandler!;
        press.OnPointerDown(null!);
        for (float t = 0; t < held; t += 0.1f) Frame(0.1f);
        press.OnPointerUp(null!);
        // Time runs on after the release. If letting go did not cancel the press, the 0.5 second
        // case would reach a full second here and fire.
        Frame(0.5f);
        Assert.Equal(fired, TakeCalls().Count(c => c == "handler ok 0"));
    }

    [Theory]
    [InlineData(0.05f, 0)]
    [InlineData(0.15f, 1)]
    public void The_click_that_ends_a_long_press_is_dropped_and_a_later_one_is_delivered(float after, int clicks)
    {
        Register(28);
        Register(24);
        var press = m_button.LongPressHandler!;
        press.OnPointerDown(null!);
        for (int i = 0; i < 10; i++) Frame(0.1f);
        press.OnPointerUp(null!);
        // Drops what the long press itself recorded, so that only the click is counted below.
        TakeCalls();
        Frame(after);
        Click();
        // Counts the relay's entry, because the handlers for both types write the same "handler ok
        // 0".
        Assert.Equal(clicks, TakeCalls().Count(c => c == "event ok 24"));
    }

    /// <summary>
    /// Half a second before the exit and half a second after it add up to the time that fires when
    /// held, so an empty list proves that the exit stopped the timing.
    /// </summary>
    [Fact]
    public void Sliding_off_before_the_threshold_cancels_the_long_press()
    {
        Register(28);
        var press = m_button.LongPressHandler!;
        press.OnPointerDown(null!);
        Frame(0.5f);
        press.OnPointerExit(null!);
        Frame(0.5f);
        Assert.Empty(TakeCalls());
    }

    /// <summary>
    /// A message used as a format string would trip over the braces. The two recorded calls are the
    /// relay's, since the handler throws before it writes anything.
    /// </summary>
    [Fact]
    public void A_handler_error_with_braces_is_logged_as_text_and_later_events_still_arrive()
    {
        Script("ok:RegListener(24, function() error('bad {0} {x}') end)");
        m_button.EventRepeatAvoid = false;
        Click();
        Click();
        Assert.Equal(2, Log.Errors.Count(e => e.Contains("bad {0} {x}")));
        Assert.Equal(2, TakeCalls().Count);
    }

    [Fact]
    public void A_relay_on_an_object_without_a_UI_object_removes_itself()
    {
        var plain = new SceneObject("plain");
        plain.AddComponent<ZTUIPointerClickHandler>();
        Frames(1);
        Assert.Null(plain.GetComponent<ZTUIPointerClickHandler>());
    }

    [Fact]
    public void A_pointer_relay_is_attached_once_however_often_its_type_is_registered()
    {
        Register(4);
        Register(4);
        Assert.Single(m_button.SceneObject.GetComponents<ZTUIPointerClickHandler>());
    }

    /// <summary>
    /// The relay and the handler fail separately: an error in the first is logged and does not stop
    /// the second.
    /// </summary>
    [Fact]
    public void A_failing_relay_is_logged_and_the_handler_still_runs()
    {
        Register(24);
        Script("function UIManager.onUIObjectEvent() error('relay broke') end");
        Click();
        Assert.Equal(new[] { "handler ok 0" }, TakeCalls());
        Assert.Contains(Log.Errors, e => e.Contains("relay broke"));
    }

    [Fact]
    public void The_path_told_with_an_event_follows_the_object_when_it_moves_or_an_ancestor_is_renamed()
    {
        Register(24);
        // The three clicks come with no time between them, so avoidance must be off or the later
        // ones would be dropped.
        m_button.EventRepeatAvoid = false;
        Click();
        var group = SceneObject.WithTransform<UIRect>("group", UI.GetCanvas(ZTUIManager.CanvasType.Windows)!.Transform);
        m_button.Transform.SetParent(group.Transform);
        Click();
        group.Name = "renamed";
        Click();
        // The path starts below the canvas. Both a new parent and a renamed ancestor must show in
        // the next event, so a path kept from an earlier click would fail.
        Assert.Equal(new[] { "event ok 24", "event group/ok 24", "event renamed/ok 24" }, TakeCalls().Where(c => c.StartsWith("event", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Type 5 passes on the pointer's Delta and type 7 its ScrollDelta. Each row leaves the other
    /// vector at zero, so reading the wrong one would show.
    /// </summary>
    [Theory]
    [InlineData(5, 3f, -4f, 0f, 0f, "3 -4")]
    [InlineData(7, 0f, 0f, 0f, -1f, "0 -1")]
    public void A_drag_tells_the_handler_its_move_and_a_wheel_its_turn(int type, float dx, float dy, float wheelX, float wheelY, string told)
    {
        Script($"ok:RegListener({type}, function(obj, x, y) Calls[#Calls + 1] = x .. ' ' .. y end)");
        var data = new Zantor.Platform.UI.Events.PointerEventData(Zantor.Platform.UI.Events.EventSystem.Current!)
        {
            Delta = new System.Numerics.Vector2(dx, dy),
            ScrollDelta = new System.Numerics.Vector2(wheelX, wheelY),
        };

        m_button.Execute(type, [data]);

        Assert.Equal(new[] { $"event ok {type}", told }, TakeCalls());
    }
}
