/*
 * Checks the delivery rules of the event queue: posted events wait for a pass, arrive in posting
 * order, and are neither lost nor repeated when a listener posts, unsubscribes, throws or asks for
 * another pass. No frame loop runs here; each test posts with PostEvent and then calls
 * DoEventUpdate itself, so one call stands for one pass. Record copies the type and host parameter
 * of what a listener hears into m_heard, which the tests compare with the expected order. The last
 * test covers SendEvent, which goes around the queue.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.Core;

public sealed class EventQueueTests : ClientTest
{
    /// <summary>
    /// One shared manager serves the whole test, so events and listeners left by an earlier step
    /// are still there in the next one.
    /// </summary>
    private readonly ZTEventManager m_events = ZTEventManager.Instance;
    private readonly List<(int Type, object? Param)> m_heard = new();

    private void Record(EventData e) => m_heard.Add((e.gameEventType, e.paramHostObj));

    [Fact]
    public void Events_wait_for_the_next_pass_and_arrive_in_posting_order()
    {
        m_events.onEvent += Record;
        m_events.PostEvent((int)GameEventType.Voice, "a");
        m_events.PostEvent((int)GameEventType.Voice, "b");
        m_events.PostEvent((int)GameEventType.Scene_LoadStart);
        Assert.Empty(m_heard);

        m_events.DoEventUpdate();

        // Voice has the value 7 and Scene_LoadStart the value 3; an event posted without a
        // parameter arrives with null.
        Assert.Equal(new (int, object?)[] { (7, "a"), (7, "b"), (3, null) }, m_heard);
    }

    [Fact]
    public void Events_posted_during_a_pass_are_delivered_in_the_next_pass()
    {
        m_events.onEvent += e =>
        {
            Record(e);
            // Type 2 is posted while the pass for type 1 is still running, so it has to stay out
            // of that pass and appear only after the second call.
            if (e.gameEventType == 1) m_events.PostEvent(2);
        };
        m_events.PostEvent(1);

        m_events.DoEventUpdate();
        Assert.Equal(new[] { 1 }, m_heard.Select(h => h.Type));

        m_events.DoEventUpdate();
        Assert.Equal(new[] { 1, 2 }, m_heard.Select(h => h.Type));
    }

    [Fact]
    public void Listeners_are_called_in_subscription_order()
    {
        var order = new List<string>();
        m_events.onEvent += _ => order.Add("first");
        m_events.onEvent += _ => order.Add("second");
        m_events.PostEvent(4);

        m_events.DoEventUpdate();

        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void Without_listeners_a_pass_drops_the_queue()
    {
        m_events.PostEvent(5);
        m_events.DoEventUpdate();
        // Record joins only after the first pass, so if that pass had kept event 5 for want of a
        // listener, the second pass would deliver it here.
        m_events.onEvent += Record;

        m_events.DoEventUpdate();

        Assert.Empty(m_heard);
        Assert.Equal(0, m_events.PendingCount);
    }

    [Fact]
    public void A_listener_that_unsubscribes_hears_the_current_event_and_none_after()
    {
        var other = new List<int>();
        // Declared before the lambda is assigned, because the lambda must name its own variable to
        // unsubscribe itself.
        Zantor.Client.Core.EventHandler.OnEvent? leaving = null;
        leaving = e =>
        {
            Record(e);
            // The listener list changes while event 1 is being delivered; the listener behind this
            // one must still hear event 1, and event 2 afterwards.
            m_events.onEvent -= leaving;
        };
        m_events.onEvent += leaving;
        m_events.onEvent += e => other.Add(e.gameEventType);
        m_events.PostEvent(1);
        m_events.PostEvent(2);

        m_events.DoEventUpdate();

        Assert.Equal(new[] { 1 }, m_heard.Select(h => h.Type));
        Assert.Equal(new[] { 1, 2 }, other);
    }

    [Fact]
    public void A_throwing_listener_delivers_no_event_twice_and_loses_none()
    {
        m_events.onEvent += e =>
        {
            Record(e);
            if (e.gameEventType == 2 && e.paramHostObj == null) throw new InvalidOperationException("listener failed");
        };
        m_events.PostEvent(1);
        m_events.PostEvent(2);
        m_events.PostEvent(3);

        Assert.Throws<InvalidOperationException>(() => m_events.DoEventUpdate());
        m_events.PostEvent(4);
        m_events.DoEventUpdate();
        // The extra pass has nothing left to deliver; it would expose an event that the failed
        // pass had both delivered and kept.
        m_events.DoEventUpdate();

        Assert.Equal(new[] { 1, 2, 3, 4 }, m_heard.Select(h => h.Type));
    }

    [Fact]
    public void When_a_listener_throws_the_listeners_after_it_still_hear_that_event_and_the_rest_wait()
    {
        var second = new List<int>();
        m_events.onEvent += e =>
        {
            Record(e);
            if (e.gameEventType == 2) throw new InvalidOperationException("first listener failed");
        };
        m_events.onEvent += e => second.Add(e.gameEventType);
        m_events.PostEvent(1);
        m_events.PostEvent(2);
        m_events.PostEvent(3);

        var error = Assert.Throws<InvalidOperationException>(() => m_events.DoEventUpdate());
        Assert.Equal("first listener failed", error.Message);
        // Event 2 reached the second listener although the first threw on it, and the exception
        // came out of DoEventUpdate only after that. Event 3 was not started and waits for the
        // next pass.
        Assert.Equal(new[] { 1, 2 }, second);
        m_events.DoEventUpdate();

        Assert.Equal(new[] { 1, 2, 3 }, m_heard.Select(h => h.Type));
        Assert.Equal(new[] { 1, 2, 3 }, second);
    }

    [Fact]
    public void A_pass_asked_for_by_a_listener_delivers_nothing_twice()
    {
        m_events.onEvent += e =>
        {
            Record(e);
            if (e.gameEventType == 1)
            {
                m_events.PostEvent(3);
                // The nested call comes while event 2 still waits and event 3 has just been
                // posted. Whichever pass delivers 2, it must be heard once, and 3 must wait until
                // the outer pass is over.
                m_events.DoEventUpdate();
            }
        };
        m_events.PostEvent(1);
        m_events.PostEvent(2);

        m_events.DoEventUpdate();
        Assert.Equal(new[] { 1, 2 }, m_heard.Select(h => h.Type));

        m_events.DoEventUpdate();
        m_events.DoEventUpdate();
        Assert.Equal(new[] { 1, 2, 3 }, m_heard.Select(h => h.Type));
    }

    [Fact]
    public void An_event_carries_the_one_parameter_of_the_form_it_was_posted_with()
    {
        _ = new HeadlessHost();
        var model = new SceneObject("model");
        var heard = new List<EventData>();
        m_events.onEvent += heard.Add;
        m_events.PostEvent((int)GameEventType.Character_Load, model);
        m_events.PostEvent((int)GameEventType.VoiceVolume, (object)"onVoiceVolume;3");
        m_events.PostEvent(GameEventType.Character_Load, model);
        m_events.PostEvent(GameEventType.Voice, "onVoiceEvent;1");

        m_events.DoEventUpdate();

        // Entries follow posting order: 0 and 2 were posted with the model, once by number and
        // once by enum value, and 1 and 3 with text. Each fills one parameter and leaves the other
        // null.
        foreach (var e in new[] { heard[0], heard[2] })
        {
            Assert.Same(model, e.paramEngineObj);
            Assert.Null(e.paramHostObj);
        }
        foreach (var (e, text) in new[] { (heard[1], "onVoiceVolume;3"), (heard[3], "onVoiceEvent;1") })
        {
            Assert.Null(e.paramEngineObj);
            Assert.Equal(text, e.paramHostObj);
        }
    }

    [Fact]
    public void Send_delivers_at_once_bypassing_the_queue()
    {
        m_events.onEvent += Record;
        m_events.PostEvent(1);

        m_events.SendEvent(9);

        Assert.Equal(new[] { 9 }, m_heard.Select(h => h.Type));
        // Event 1 is still queued, so sending 9 neither ran a pass nor took its place in the
        // queue.
        Assert.Equal(1, m_events.PendingCount);

        // A listener before it that throws does not keep the event from the others.
        m_events.onEvent = e => throw new InvalidOperationException("first listener failed");
        // The plain assignment above replaced the whole listener list, Record included, so Record
        // is added again, now behind the listener that throws.
        m_events.onEvent += Record;
        Assert.Throws<InvalidOperationException>(() => m_events.SendEvent(8));
        Assert.Equal(new[] { 9, 8 }, m_heard.Select(h => h.Type));
    }
}
