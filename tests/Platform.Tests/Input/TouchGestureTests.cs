/*
 * Checks how TouchGestures, added to a headless engine as a system, turns pointers into finger
 * down, up and tap events and into a common centre of the touching fingers. The constructor wires
 * a scripted input poll, a fixed UI area and handlers that write each event as text. A test queues
 * frames, Run plays them all and returns the centre's movement in each, and the test then compares
 * the texts and movements.
 */
using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;

namespace Zantor.Platform.Tests.Input;

public sealed class TouchGestureTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScriptedInputPoll m_Script = new();
    private readonly TouchGestures m_Gestures;
    /// <summary>
    /// Filled by the handlers in the order the events are raised, so comparing the list also checks
    /// that order.
    /// </summary>
    private readonly List<string> m_Events = new();

    /// <summary>A UI panel over the bottom-left corner of the screen.</summary>
    private sealed class Panel : IUIHitTest
    {
        /// <summary>
        /// Both limits are exclusive, so a point at x = 100 is already over the world.
        /// </summary>
        public bool IsOverUI(Vector2 screen) => screen.X < 100 && screen.Y < 100;
    }

    public TouchGestureTests()
    {
        m_Host.Engine.InputPoll = m_Script;
        m_Gestures = m_Host.Engine.AddSystem(new TouchGestures { UIHitTest = new Panel() });
        m_Gestures.FingerDown += f => m_Events.Add(Describe("down", f));
        m_Gestures.FingerUp += f => m_Events.Add(Describe("up", f));
        m_Gestures.FingerTap += f => m_Events.Add(Describe("tap", f));
    }

    /// <summary>
    /// The sink is static and one test replaces it; clearing it keeps that handler from outliving
    /// the test.
    /// </summary>
    public void Dispose() => PlatformLog.Sink = null;

    /// <summary>
    /// Puts id, place and both UI flags in one string, so that a single comparison covers them all.
    /// </summary>
    private static string Describe(string what, Finger f) =>
        $"{what} {f.Id} ({f.ScreenPosition.X},{f.ScreenPosition.Y}) started {(f.StartedOverGui ? "ui" : "world")} over {(f.IsOverGui ? "ui" : "world")}";

    /// <summary>Runs the queued frames; the centre's movement in each.</summary>
    private List<Vector2> Run(float delta = 0.05f)
    {
        var moves = new List<Vector2>();
        // Steps once for each queued frame, so the returned list has one entry per frame and can
        // be indexed by script position.
        while (m_Script.PendingFrames > 0)
        {
            m_Host.Step(delta);
            // The difference of the two centres within the same step, which is how a caller gets
            // the drag of a frame.
            moves.Add(m_Gestures.GetScreenCenter() - m_Gestures.GetLastScreenCenter());
        }

        return moves;
    }

    public static TheoryData<string, Vector2, string[]> Taps => new()
    {
        { "on open screen", new(300, 200), ["down 1 (300,200) started world over world", "up 1 (300,200) started world over world", "tap 1 (300,200) started world over world"] },
        { "on the UI", new(50, 50), ["down 1 (50,50) started ui over ui", "up 1 (50,50) started ui over ui", "tap 1 (50,50) started ui over ui"] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_short_touch_is_down_up_and_tap_with_its_place_and_ui_flags(string where, Vector2 at, string[] events)
    {
        // Down and up lie one step of 0.05 s apart at the same place, short and still enough for a
        // tap.
        m_Script.Frame().TouchDown(0, at);
        m_Script.Frame().TouchUp(0, at);
        Run();
        Assert.True(events.SequenceEqual(m_Events), where + ": " + string.Join(" | ", m_Events));
    }

    [Fact]
    public void A_drag_moves_the_centre_step_by_step_and_is_no_tap()
    {
        m_Script.Frame().TouchDown(0, new(300, 300));
        // Gives (310,295), (320,290) and (330,285), so each step moves the centre by (10,-5).
        for (int i = 1; i <= 3; i++) m_Script.Frame().TouchMove(0, new(300 + 10 * i, 300 - 5 * i));
        m_Script.Frame();
        // Lifts where the finger already rests, so the lift adds no movement.
        m_Script.Frame().TouchUp(0, new(330, 285));
        m_Script.Frame();

        var moves = Run();
        Assert.Equal([Vector2.Zero, new(10, -5), new(10, -5), new(10, -5), Vector2.Zero, Vector2.Zero, Vector2.Zero], moves);
        Assert.Equal(["down 1 (300,300) started world over world", "up 1 (330,285) started world over world"], m_Events);
        Assert.Equal(0, m_Gestures.TouchingCount);
    }

    [Fact]
    public void A_drag_from_the_ui_onto_the_world_started_over_ui_and_is_not_over_it_at_the_end()
    {
        m_Script.Frame().TouchDown(0, new(50, 50));
        // Leaves the panel while touching: the start flag keeps its value from the touch-down, the
        // other follows the finger.
        m_Script.Frame().TouchMove(0, new(150, 50));
        m_Script.Frame().TouchUp(0, new(200, 50));
        Run();
        Assert.Equal(["down 1 (50,50) started ui over ui", "up 1 (200,50) started ui over world"], m_Events);
    }

    [Fact]
    public void A_finger_touching_or_lifting_during_a_drag_does_not_make_the_centre_jump()
    {
        m_Script.Frame().TouchDown(0, new(100, 100));
        // A second finger far away touches while the first moves on by 10.
        m_Script.Frame().TouchMove(0, new(110, 100)).TouchDown(1, new(500, 700));
        // Both move by (4, 2): the centre moves by as much.
        m_Script.Frame().TouchMove(0, new(114, 102)).TouchMove(1, new(504, 702));
        // The far finger lifts while the first moves by (0, 6).
        m_Script.Frame().TouchMove(0, new(114, 108)).TouchUp(1, new(504, 702));
        m_Script.Frame().TouchMove(0, new(120, 108));

        // In the lifting frame the movement is (0,6), not a shared (0,3), because the lifting
        // finger counts in neither centre.
        var moves = Run();
        // The new finger counts where it touched in both centres: the first finger's 10 is shared by two.
        Assert.Equal([Vector2.Zero, new(5, 0), new(4, 2), new(0, 6), new(6, 0)], moves);
        Assert.Equal(new Vector2(120, 108), m_Gestures.GetScreenCenter());
        Assert.Equal(1, m_Gestures.TouchingCount);
    }

    [Fact]
    public void A_long_press_lifts_without_a_tap_and_a_cancelled_touch_ends_without_one()
    {
        m_Script.Frame().TouchDown(0, new(300, 300));
        // Ten idle frames of 0.05 s with the finger at rest, so its duration alone rules out the
        // tap.
        m_Script.Idle(10);
        m_Script.Frame().TouchUp(0, new(300, 300));
        m_Script.Frame().TouchDown(1, new(400, 300));
        // This touch is short and still, yet the cancel gives it only an up event.
        m_Script.Frame().CancelAll();
        Run();
        Assert.Equal(["down 1 (300,300) started world over world", "up 1 (300,300) started world over world",
            "down 2 (400,300) started world over world", "up 2 (400,300) started world over world"], m_Events);
    }

    [Fact]
    public void The_mouse_is_a_finger_while_its_left_button_is_held()
    {
        // Moves with no button held, which makes no finger and no event.
        m_Script.Frame().Move(new(300, 300));
        m_Script.Frame().Press(new(300, 300));
        m_Script.Frame().Move(new(330, 300));
        m_Script.Frame().Release();
        // Pressed and released in place, so this click is a tap; the first one travelled 30 across
        // and is not.
        m_Script.Frame().Press(new(40, 40));
        m_Script.Frame().Release();
        // The right button makes no finger, so these two frames add nothing to the expected list.
        m_Script.Frame().Press(new(40, 40), PointerButtons.Right);
        m_Script.Frame().Release(PointerButtons.Right);
        var moves = Run();
        Assert.Equal(["down 0 (300,300) started world over world", "up 0 (330,300) started world over world",
            "down 0 (40,40) started ui over ui", "up 0 (40,40) started ui over ui", "tap 0 (40,40) started ui over ui"], m_Events);
        // Index 2 is the third queued frame, the drag from x = 300 to 330.
        Assert.Equal(new Vector2(30, 0), moves[2]);
    }

    [Fact]
    public void Without_the_mouse_as_a_finger_a_click_makes_no_events()
    {
        m_Gestures.MouseAsFinger = false;
        m_Script.Frame().Press(new(300, 300));
        m_Script.Frame().Release();
        Run();
        Assert.Empty(m_Events);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        var errors = new List<string>();
        PlatformLog.Sink = (level, text) => errors.Add(text);
        // Sits between the constructor's handler and the counting one below, so a count of 1 shows
        // that a handler behind the failing one is still called.
        m_Gestures.FingerDown += _ => throw new InvalidOperationException("bad handler");
        int heard = 0;
        m_Gestures.FingerDown += _ => heard++;
        m_Script.Frame().TouchDown(0, new(300, 300));
        m_Script.Frame().TouchUp(0, new(300, 300));
        Run();
        Assert.Equal(1, heard);
        Assert.Contains(errors, e => e.Contains("bad handler"));
        // The failure doesn't disturb the finger's tracking either: its lift still ends in a tap.
        Assert.Contains("tap 1 (300,300) started world over world", m_Events);
    }
}
