/*
 * Checks which pointer, drag, selection and key events the event system sends, to which objects
 * and in what order. Small receiver behaviours write "object:event" strings into the one list
 * m_Heard, so a single comparison covers events across several objects. A test places images,
 * usually runs one frame without input, queues one input frame per step and then runs as many
 * frames as it queued. Positions are given from the centre of the canvas and turned into pointer
 * positions by UIFixture.Screen.
 */
using System.Numerics;
using Zantor.Platform.Input;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Platform.Tests.UI;

public class EventSystemTests
{
    /// <summary>Writes "object:event" for every event its object hears into a shared list.</summary>
    private sealed class EventLog : Behaviour, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver,
        IPointerClickReceiver, IInitializePotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IDropReceiver,
        IScrollReceiver, ISelectReceiver, IDeselectReceiver, IMoveReceiver, ISubmitReceiver, ICancelReceiver
    {
        /// <summary>
        /// Must be set before the first event arrives, because Add uses it without a null check.
        /// Logged sets it right after adding the component.
        /// </summary>
        public List<string>? Heard { get; set; }

        public List<Vector2> DragDeltas { get; } = new();

        /// <summary>What the drop carried when it came: what was dragged, the press position and camera.</summary>
        public (SceneObject? Dragged, Vector2 PressPosition, Camera? PressCamera) Drop { get; private set; }

        /// <summary>
        /// The object's name is read when the event arrives, so the names given to the images are
        /// what the expected lists contain.
        /// </summary>
        private void Add(string e) => Heard!.Add($"{Name}:{e}");

        public void OnPointerEnter(PointerEventData data) => Add("enter");

        public void OnPointerExit(PointerEventData data) => Add("exit");

        public void OnPointerDown(PointerEventData data) => Add("down");

        public void OnPointerUp(PointerEventData data) => Add("up");

        public void OnPointerClick(PointerEventData data) => Add("click");

        public void OnInitializePotentialDrag(PointerEventData data) => Add("potential");

        public void OnBeginDrag(PointerEventData data) => Add("begin");

        public void OnDrag(PointerEventData data)
        {
            Add("drag");
            // Kept apart from the event text so that a test can compare the movement of each step
            // as numbers.
            DragDeltas.Add(data.Delta);
        }

        public void OnEndDrag(PointerEventData data) => Add("end");

        public void OnDrop(PointerEventData data)
        {
            Add("drop");
            // The values are copied out during the call, so the test sees what the event data held
            // at the moment of the drop.
            Drop = (data.PointerDrag, data.PressPosition, data.PressEventCamera);
        }

        public void OnScroll(PointerEventData data) => Add($"scroll {data.ScrollDelta.Y}");

        public void OnSelect(EventData data) => Add("select");

        public void OnDeselect(EventData data) => Add("deselect");

        public void OnMove(MoveEventData data) => Add($"move {data.Direction}");

        public void OnSubmit(EventData data) => Add("submit");

        public void OnCancel(EventData data) => Add("cancel");
    }

    /// <summary>Only hears clicks (what a plain button does).</summary>
    private sealed class ClickOnly : Behaviour, IPointerClickReceiver
    {
        /// <summary>
        /// Has to be set before a click arrives, as the handler does not check for null.
        /// </summary>
        public List<string>? Heard { get; set; }

        public void OnPointerClick(PointerEventData data) => Heard!.Add($"{Name}:click");
    }

    /// <summary>Hears the press and hover events but is no drag receiver.</summary>
    private sealed class PressLog : Behaviour, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
    {
        /// <summary>
        /// Has to be set before the first event, as the handlers do not check for null.
        /// </summary>
        public List<string>? Heard { get; set; }

        public void OnPointerEnter(PointerEventData data) => Heard!.Add($"{Name}:enter");

        public void OnPointerExit(PointerEventData data) => Heard!.Add($"{Name}:exit");

        public void OnPointerDown(PointerEventData data) => Heard!.Add($"{Name}:down");

        public void OnPointerUp(PointerEventData data) => Heard!.Add($"{Name}:up");

        public void OnPointerClick(PointerEventData data) => Heard!.Add($"{Name}:click");
    }

    /// <summary>
    /// xUnit builds a new test class instance per test, so neither the fixture nor the list of
    /// heard events carries over.
    /// </summary>
    private readonly UIFixture m_F = new();
    private readonly List<string> m_Heard = new();

    /// <summary>
    /// The image gives the pointer something to hit, and the log sits on the same object, so a hit
    /// on the image reaches it without bubbling. Position is the image's centre: x -40 with a width
    /// of 40 covers -60..-20.
    /// </summary>
    private EventLog Logged(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var image = m_F.AddImage(name, parent, position, size, Color.White);
        var log = image.SceneObject.AddComponent<EventLog>();
        log.Heard = m_Heard;
        return log;
    }

    /// <summary>
    /// One queued input frame is used up per step, so the count passed has to match the number of
    /// frames queued.
    /// </summary>
    private void Run(int frames) => m_F.Host.StepFrames(frames);

    [Fact]
    public void A_click_is_enter_down_up_and_click_on_the_element()
    {
        Logged("button", new Vector2(-40, 0), new Vector2(40, 20));
        m_F.Frame();
        m_F.Input.Frame().Move(UIFixture.Screen(-40, 0));
        m_F.Input.Frame().Press(UIFixture.Screen(-40, 0));
        m_F.Input.Frame().Release();
        m_F.Input.Frame().Move(UIFixture.Screen(90, 40));
        Run(4);
        // The press also brings "potential", because EventLog is a drag receiver too. The exit
        // belongs to the fourth frame, where the pointer has moved off to (90, 40).
        Assert.Equal(["button:enter", "button:down", "button:potential", "button:up", "button:click", "button:exit"], m_Heard);
    }

    [Fact]
    public void A_release_off_the_pressed_element_is_no_click()
    {
        var button = m_F.AddImage("button", null, new Vector2(-40, 0), new Vector2(40, 20), Color.White);
        // PressLog is used since it takes no drag events. With an EventLog the long move would
        // begin a drag, and the test would no longer be about the plain press.
        button.SceneObject.AddComponent<PressLog>().Heard = m_Heard;
        m_F.Frame();
        m_F.Input.Frame().Press(UIFixture.Screen(-40, 0));
        m_F.Input.Frame().Move(UIFixture.Screen(90, 40));
        m_F.Input.Frame().Release();
        Run(3);
        // The release is still sent to the element that was pressed, even though the pointer has
        // left it; only the click is dropped. The first frame holds just a press, yet the enter
        // comes before the down.
        Assert.Equal(["button:enter", "button:down", "button:exit", "button:up"], m_Heard);
    }

    [Fact]
    public void A_drag_waits_for_the_threshold_sends_its_steps_and_drops_on_the_element_released_over()
    {
        var source = Logged("source", new Vector2(-50, 0), new Vector2(40, 40));
        var target = Logged("target", new Vector2(50, 0), new Vector2(40, 40));
        m_F.Frame();
        m_F.Input.Frame().Press(UIFixture.Screen(-50, 0));
        m_F.Input.Frame().Move(UIFixture.Screen(-46, 0)); // 4 px: below the threshold of 10
        m_F.Input.Frame().Move(UIFixture.Screen(-35, 0)); // 15 px from the press: the drag begins
        // The step before, at -35, is still inside the source (-70..-30), so this is the move that
        // leaves it and enters the target (30..70).
        m_F.Input.Frame().Move(UIFixture.Screen(50, 0));
        m_F.Input.Frame().Release();
        Run(5);

        // Within one frame the hover events come before the drag step. On release the source hears
        // "up", then the target its drop, and the source's "end" comes last.
        Assert.Equal(
        [
            "source:enter", "source:down", "source:potential",
            "source:begin", "source:drag",
            "source:exit", "target:enter", "source:drag",
            "source:up", "target:drop", "source:end",
        ], m_Heard);
        // Deltas are measured from the previous pointer position, not from the press: -46 to -35
        // is 11 and -35 to 50 is 85. The 4 pixels moved below the threshold appear in no delta.
        Assert.Equal([new Vector2(11, 0), new Vector2(85, 0)], source.DragDeltas);
        // The drop still carries the position where the press happened, not the one where the
        // button was released.
        Assert.Equal((source.SceneObject, UIFixture.Screen(-50, 0), m_F.Camera), target.Drop);
    }

    [Fact]
    public void A_drag_released_over_nothing_ends_with_no_drop_and_no_click()
    {
        Logged("source", new Vector2(-50, 0), new Vector2(40, 40));
        m_F.Frame();
        m_F.Input.Frame().Press(UIFixture.Screen(-50, 0));
        // This one move both leaves the source and passes the threshold, which is why "exit" is
        // heard before "begin".
        m_F.Input.Frame().Move(UIFixture.Screen(80, 40));
        m_F.Input.Frame().Release();
        Run(3);
        Assert.Equal(["source:enter", "source:down", "source:potential", "source:exit", "source:begin", "source:drag", "source:up", "source:end"], m_Heard);
    }

    [Fact]
    public void Hover_enters_and_exits_each_element_crossed_and_the_parent_they_share_stays_entered()
    {
        // The panel spans -90..90 by -40..40, "a" spans -55..-25 and "b" 25..55. The point (0, 0)
        // therefore lies on the bare panel between them, and (99, 49) lies outside it.
        var panel = Logged("panel", Vector2.Zero, new Vector2(180, 80));
        Logged("a", new Vector2(-40, 0), new Vector2(30, 30), panel.Transform);
        Logged("b", new Vector2(40, 0), new Vector2(30, 30), panel.Transform);
        m_F.Frame();
        m_F.Input.Frame().Move(UIFixture.Screen(-40, 0));
        m_F.Input.Frame().Move(UIFixture.Screen(40, 0));
        m_F.Input.Frame().Move(UIFixture.Screen(0, 0));
        m_F.Input.Frame().Move(UIFixture.Screen(99, 49));
        Run(4);
        // Enter goes from the child up to its parent. Moving from "a" to "b" and then onto bare
        // panel gives the panel no further event, since it stays in the hovered chain until the
        // last move.
        Assert.Equal(["a:enter", "panel:enter", "a:exit", "b:enter", "b:exit", "panel:exit"], m_Heard);
        Assert.False(m_F.Events!.IsPointerOverUI());
    }

    [Fact]
    public void Events_bubble_to_the_nearest_receiver_up_the_hierarchy()
    {
        var button = m_F.AddImage("button", null, Vector2.Zero, new Vector2(60, 30), Color.White);
        button.SceneObject.AddComponent<ClickOnly>().Heard = m_Heard;
        // The label lies over the middle of the button and has no receiver, so the press hits the
        // label and the click has to climb to its parent.
        m_F.AddImage("label", button.Transform, Vector2.Zero, new Vector2(40, 10), Color.Black);
        m_F.Frame();
        m_F.Input.Frame().Press(UIFixture.Screen(0, 0));
        m_F.Input.Frame().Release();
        Run(2);
        Assert.Equal(["button:click"], m_Heard);
        // The pointer still rests on the label after the release, and that counts as being over
        // the UI although the label handles no events.
        Assert.True(m_F.Events!.IsPointerOverUI());
    }

    [Fact]
    public void A_canvas_group_that_lets_hits_through_uncovers_what_lies_under_it()
    {
        var under = m_F.AddImage("under", null, Vector2.Zero, new Vector2(60, 30), Color.White);
        var over = m_F.AddImage("over", null, Vector2.Zero, new Vector2(60, 30), Color.White);
        var notTarget = m_F.AddImage("decoration", null, Vector2.Zero, new Vector2(60, 30), Color.White);
        // The decoration is added after the other two on this canvas and would lie above them, so
        // its absence from the results comes from this flag alone.
        notTarget.RaycastTarget = false;
        var group = over.SceneObject.AddComponent<CanvasGroup>();
        var other = m_F.AddCanvas("Other", 3);
        var topmost = m_F.AddImage("topmost", other.Transform, Vector2.Zero, new Vector2(10, 10), Color.White);
        m_F.Frame();
        var hits = new List<RaycastResult>();

        m_F.Events!.RaycastAll(UIFixture.Screen(0, 0), hits);
        // Hits are listed front to back: the image on the other canvas first, then the later
        // sibling before the earlier one.
        Assert.Equal([topmost, over, under], hits.Select(h => h.Graphic));

        // No frame runs between this change and the next query, so the new value has to count at
        // once.
        group.BlocksRaycasts = false;
        m_F.Events.RaycastAll(UIFixture.Screen(0, 0), hits);
        // The same list is passed again and holds just the new hits, so RaycastAll replaces its
        // contents and does not append.
        Assert.Equal([topmost, under], hits.Select(h => h.Graphic));

        // At x 20 the point is outside topmost, which spans -5..5, but inside under, which spans
        // -30..30.
        m_F.Events.RaycastAll(UIFixture.Screen(20, 0), hits);
        Assert.Equal([under], hits.Select(h => h.Graphic));
    }

    [Fact]
    public void A_graphic_switched_off_and_on_again_leaves_the_drawing_and_the_hits_in_step()
    {
        var under = m_F.AddImage("under", null, Vector2.Zero, new Vector2(60, 30), Color.White);
        var over = m_F.AddImage("over", null, Vector2.Zero, new Vector2(60, 30), Color.White);
        m_F.Frame();
        var hits = new List<RaycastResult>();

        // Between two frames, so the hit table made for the first is asked again after the switch.
        m_F.Events!.RaycastAll(UIFixture.Screen(0, 0), hits);
        Assert.Equal([over, under], hits.Select(h => h.Graphic));
        over.SceneObject.SetActive(false);
        m_F.Events.RaycastAll(UIFixture.Screen(0, 0), hits);
        Assert.Equal([under], hits.Select(h => h.Graphic));
        m_F.Frame();
        // Drawn names run back to front, the reverse of the hit order. With both images active the
        // hits are over, under and the drawing is under, over.
        Assert.Equal(["under"], m_F.DrawnNames());

        over.SceneObject.SetActive(true);
        m_F.Events.RaycastAll(UIFixture.Screen(0, 0), hits);
        // The image returns to its old place above its sibling, again before a new frame has run.
        Assert.Equal([over, under], hits.Select(h => h.Graphic));
        m_F.Frame();
        Assert.Equal(["under", "over"], m_F.DrawnNames());
    }

    [Fact]
    public void The_wheel_scrolls_the_element_under_the_pointer_and_keys_reach_the_selection()
    {
        var list = Logged("list", Vector2.Zero, new Vector2(60, 30));
        m_F.Frame();
        // Both inputs fall in one frame, and the enter is still sent before the scroll.
        m_F.Input.Frame().Move(UIFixture.Screen(0, 0)).Wheel(0, -2);
        Run(1);
        // Keys go to the selected object and not to the one under the pointer, so the selection is
        // set by code here, without a click.
        m_F.Events!.SetSelected(list.SceneObject);
        m_F.Input.Frame().KeyDown(Key.Down).KeyDown(Key.Enter);
        m_F.Input.Frame().KeyUp(Key.Down).KeyUp(Key.Enter).KeyDown(Key.Escape);
        Run(2);
        m_F.Events.SetSelected(null);
        // Down and Enter are pressed in the same frame, and the move is sent before the submit.
        // Clearing the selection sends "deselect" straight away, since no frame runs after it.
        Assert.Equal(["list:enter", "list:scroll -2", "list:select", "list:move Down", "list:submit", "list:cancel", "list:deselect"], m_Heard);
    }

    [Fact]
    public void A_disabled_event_system_sends_nothing()
    {
        Logged("button", Vector2.Zero, new Vector2(40, 20));
        // Switched off before any frame has run, so the press on the button, which would otherwise
        // be heard, finds no active system.
        m_F.Events!.Enabled = false;
        m_F.Input.Frame().Press(UIFixture.Screen(0, 0));
        m_F.Input.Frame().Release();
        Run(2);
        Assert.Empty(m_Heard);
        Assert.Null(EventSystem.Current);
    }
}
