/*
 * Checks how mouse, wheel and touch events become pointers with a phase, a delta and button flags
 * for each frame. Events are queued frame by frame in a ScriptedInputPoll, Step plays one batch
 * through the host, and the tests read the pointers from the engine's input state. One test
 * bypasses the host and feeds an InputState directly with the set of fingers that are down. A
 * recurring rule is that opposite changes of one contact are spread over several frames, so that
 * no phase is lost.
 */
using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;

namespace Zantor.Platform.Tests.Input;

public sealed class PointerModelTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScriptedInputPoll m_Script = new();

    public PointerModelTests() => m_Host.Engine.InputPoll = m_Script;

    private InputState Input => m_Host.Engine.Input;

    private Pointer Step()
    {
        // The first step ends at a real time of 0.25, the value the press time is compared with.
        m_Host.Step(0.25f);
        return Input.Mouse;
    }

    [Fact]
    public void A_press_move_and_release_report_their_phases_deltas_and_press_point()
    {
        m_Script.Frame().Press(new(10, 20));
        m_Script.Frame().Move(new(15, 26));
        m_Script.Frame().Move(new(15, 26));
        // Two moves in one frame merge into one delta, measured from the previous frame: (11,31)
        // minus (15,26) is (-4,5).
        m_Script.Frame().Move(new(12, 30)).Move(new(11, 31));
        // The move after the release still counts in the Up frame, giving position (13,31) and
        // delta (2,0).
        m_Script.Frame().Release().Move(new(13, 31));
        m_Script.Frame();

        var expected = new (PointerPhase Phase, Vector2 Position, Vector2 Delta, bool Pressed, PointerButtons Released)[]
        {
            (PointerPhase.Down, new(10, 20), Vector2.Zero, true, PointerButtons.None),
            (PointerPhase.Move, new(15, 26), new(5, 6), true, PointerButtons.None),
            (PointerPhase.Stationary, new(15, 26), Vector2.Zero, true, PointerButtons.None),
            (PointerPhase.Move, new(11, 31), new(-4, 5), true, PointerButtons.None),
            (PointerPhase.Up, new(13, 31), new(2, 0), false, PointerButtons.Left),
            (PointerPhase.Stationary, new(13, 31), Vector2.Zero, false, PointerButtons.None),
        };

        for (int frame = 0; frame < expected.Length; frame++)
        {
            Pointer mouse = Step();
            Assert.Equal((frame, expected[frame]), (frame, (mouse.Phase, mouse.Position, mouse.Delta, mouse.IsPressed, mouse.Released)));
            // Holds in all six frames: the press point and time outlive both the moves and the
            // release.
            Assert.Equal(new Vector2(10, 20), mouse.PressPosition);
            Assert.Equal(0.25, mouse.PressTime, 6); // real time of the first frame
            Assert.Equal(Pointer.MouseId, mouse.Id);
        }
    }

    [Fact]
    public void A_click_within_one_frame_is_seen_down_then_up_in_the_next_frame()
    {
        // The second and third changes of the button wait for later frames, though the script
        // holds only this one. No release follows the last press, so the pointer ends stationary
        // and still pressed.
        m_Script.Frame().Press(new(5, 5)).Release().Press(new(5, 5));

        var phases = new List<PointerPhase>();
        for (int i = 0; i < 4; i++) phases.Add(Step().Phase);

        Assert.Equal([PointerPhase.Down, PointerPhase.Up, PointerPhase.Down, PointerPhase.Stationary], phases);
        Assert.True(Input.Mouse.IsPressed);
    }

    [Fact]
    public void Other_buttons_are_flags_and_leave_the_contact_phase_alone()
    {
        // Different buttons don't wait for each other, so both flags appear in the first frame.
        // IsPressed and the phase ignore them.
        m_Script.Frame().Press(new(3, 4), PointerButtons.Right).Press(new(3, 4), PointerButtons.Middle);
        m_Script.Frame().Release(PointerButtons.Right);

        Pointer first = Step();
        Assert.Equal((PointerPhase.Stationary, false), (first.Phase, first.IsPressed));
        Assert.Equal(PointerButtons.Right | PointerButtons.Middle, first.Pressed);
        Assert.Equal(PointerButtons.Right | PointerButtons.Middle, first.Held);

        Pointer second = Step();
        Assert.Equal((PointerButtons.None, PointerButtons.Right, PointerButtons.Middle), (second.Pressed, second.Released, second.Held));
    }

    [Fact]
    public void Wheel_notches_add_up_within_a_frame_and_clear_at_the_next()
    {
        m_Script.Frame().Wheel(0, 1).Wheel(0.5f, 2);

        Step();
        // The sum of both events: 0 + 0.5 across and 1 + 2 along.
        Assert.Equal(new Vector2(0.5f, 3), Input.WheelDelta);
        Step();
        Assert.Equal(Vector2.Zero, Input.WheelDelta);
    }

    [Fact]
    public void Two_fingers_are_two_pointers_that_touch_move_and_lift_on_their_own()
    {
        // Finger n becomes pointer n + 1, so fingers 0 and 1 are read back as ids 1 and 2.
        m_Script.Frame().TouchDown(0, new(100, 100)).TouchDown(1, new(200, 50));
        m_Script.Frame().TouchMove(1, new(210, 40));
        m_Script.Frame().TouchUp(0, new(104, 100));
        m_Script.Frame();

        Step();
        Assert.Equal(
            [(1, PointerPhase.Down, new Vector2(100, 100)), (2, PointerPhase.Down, new Vector2(200, 50))],
            Snapshot().Select(p => (p.Id, p.Phase, p.Position)));
        Assert.Equal(2, Input.TouchCount);
        Assert.False(Input.HasMouse);

        Step();
        Assert.Equal(
            [(1, PointerPhase.Stationary, Vector2.Zero), (2, PointerPhase.Move, new Vector2(10, -10))],
            Snapshot().Select(p => (p.Id, p.Phase, p.Delta)));

        Step();
        // The lift position counts as movement: (104,100) minus (100,100) gives the (4,0) delta in
        // the Up frame.
        Assert.Equal(
            [(1, PointerPhase.Up, new Vector2(4, 0), PointerButtons.Left), (2, PointerPhase.Stationary, Vector2.Zero, PointerButtons.None)],
            Snapshot().Select(p => (p.Id, p.Phase, p.Delta, p.Released)));
        // The lifted finger is still listed for its Up frame but no longer counted as touching;
        // the next step removes it.
        Assert.Equal(1, Input.TouchCount);

        Step();
        Pointer left = Assert.Single(Snapshot());
        Assert.Equal((2, PointerKind.Touch, new Vector2(200, 50)), (left.Id, left.Kind, left.PressPosition));
    }

    [Fact]
    public void A_finger_lifted_and_touching_again_in_one_frame_ends_before_it_begins_anew()
    {
        m_Script.Frame().TouchDown(0, new(1, 1));
        // Up and Down of the same finger can't share a frame, so the new touch is held back and
        // arrives in the third step, for which nothing was scripted. It gets a new press point of
        // its own.
        m_Script.Frame().TouchUp(0, new(1, 1)).TouchDown(0, new(50, 60));

        Step();
        Step();
        Assert.Equal(PointerPhase.Up, Assert.Single(Snapshot()).Phase);
        Step();
        Pointer again = Assert.Single(Snapshot());
        Assert.Equal((PointerPhase.Down, new Vector2(50, 60), new Vector2(50, 60)), (again.Phase, again.Position, again.PressPosition));
    }

    [Fact]
    public void Touches_reported_as_the_fingers_down_now_become_down_move_and_up()
    {
        // Works without a host, so the test itself must call BeginFrame with the time before each
        // sync.
        var input = new InputState();
        input.BeginFrame(0);
        input.SyncTouches([new TouchPoint(3, new(10, 10))]);
        Assert.Equal((4, PointerPhase.Down), (input.Pointers[0].Id, input.Pointers[0].Phase));

        input.BeginFrame(0.1);
        // Each call passes the full set of fingers down. Finger 3 is known and has moved; finger 5
        // is new and goes down.
        input.SyncTouches([new TouchPoint(3, new(12, 10)), new TouchPoint(5, new(40, 40))]);
        Assert.Equal([(4, PointerPhase.Move), (6, PointerPhase.Down)], input.Pointers.ToArray().Select(p => (p.Id, p.Phase)));

        input.BeginFrame(0.2);
        // Finger 3 is missing from the set, which lifts it at its last known place, (12,10).
        input.SyncTouches([new TouchPoint(5, new(40, 40))]);
        Assert.Equal(
            [(4, PointerPhase.Up, new Vector2(12, 10)), (6, PointerPhase.Stationary, new Vector2(40, 40))],
            input.Pointers.ToArray().Select(p => (p.Id, p.Phase, p.Position)));
    }

    [Fact]
    public void A_frame_without_events_reports_every_pointer_still_and_nothing_new()
    {
        m_Script.Frame().Press(new(7, 8)).Wheel(0, 1).TouchDown(0, new(30, 30)).Type("a");
        m_Script.Frame().Move(new(9, 8)).TouchMove(0, new(31, 30));
        Step();
        Step();

        Step(); // nothing queued
        // Neither the left button nor the finger was released, so both pointers remain pressed
        // while deltas, wheel and text have gone back to empty.
        foreach (Pointer p in Snapshot())
        {
            Assert.Equal((p.Id, PointerPhase.Stationary, Vector2.Zero, PointerButtons.None, PointerButtons.None),
                (p.Id, p.Phase, p.Delta, p.Pressed, p.Released));
            Assert.True(p.IsPressed);
        }

        Assert.Equal(2, Snapshot().Length);
        Assert.Equal(Vector2.Zero, Input.WheelDelta);
        Assert.True(Input.Keyboard.Text.IsEmpty);
    }

    [Fact]
    public void Before_any_device_event_there_are_no_pointers()
    {
        Step();
        Assert.Empty(Snapshot());
        Assert.False(Input.HasMouse);
        // The mouse can be read before it has reported anything and is then still and unpressed;
        // HasMouse is what tells the difference.
        Assert.Equal((PointerPhase.Stationary, false), (Input.Mouse.Phase, Input.Mouse.IsPressed));
    }

    [Fact]
    public void Losing_the_focus_cancels_contacts_without_releasing_them()
    {
        m_Script.Frame().Press(new(1, 2)).TouchDown(0, new(5, 5)).KeyDown(Key.Shift);
        // The release after the cancel finds no held button, which is why Released stays None
        // below.
        m_Script.Frame().CancelAll().Release();
        Step();
        Step();

        Assert.Equal(
            [(PointerPhase.Cancel, PointerButtons.None, false), (PointerPhase.Cancel, PointerButtons.None, false)],
            Snapshot().Select(p => (p.Phase, p.Released, p.IsPressed)));
        // Keys behave differently from contacts: the held Shift does report a release.
        Assert.True(Input.Keyboard.WasReleased(Key.Shift));
        Step();
        // The cancelled touch is gone after its one Cancel frame, while the mouse pointer stays.
        Assert.Equal([PointerKind.Mouse], Snapshot().Select(p => p.Kind));
    }

    [Fact]
    public void A_bad_event_is_logged_and_the_rest_of_its_frame_still_plays()
    {
        using var log = new LogCapture();
        // Two bad events, a negative touch id and a press naming two buttons at once, come before
        // a good one. Each bad one costs one log line, and the good press at (4,4) still plays.
        m_Script.Frame().TouchDown(-1, new(1, 1)).Press(new(2, 2), PointerButtons.Left | PointerButtons.Right).Press(new(4, 4));

        Pointer mouse = Step();

        Assert.Equal(2, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("touch id"));
        Assert.Equal((PointerPhase.Down, new Vector2(4, 4)), (mouse.Phase, mouse.Position));
    }

    /// <summary>
    /// Copies the pointers of the latest step into an array that LINQ and the collection asserts
    /// can take, so call it again after each step.
    /// </summary>
    private Pointer[] Snapshot() => Input.Pointers.ToArray();
}
