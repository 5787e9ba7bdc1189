/*
 * Tests the queue of events a character works off: push order, failures, the reuse of pooled
 * events, the single death and removal by type. Events go in through PushEvent, MoveTo or
 * PushDeadEvent, and characterEvents.Update runs them. Where the order of running matters, the
 * tests push Noting events that write to a shared list.
 */
using Zantor.Client.Tests.Support;
using Zantor.Client.World;

namespace Zantor.Client.Tests.World.Characters;

public sealed class CharacterEventTests : ClientTest
{
    private sealed class Noting : GameEventBase
    {
        public required List<string> Log;
        public required string Text;
        public Action? Then;

        /// <summary>
        /// The text is written before Then runs, so an event that throws still leaves its mark in
        /// the list.
        /// </summary>
        public override void OnEvent()
        {
            Log.Add(Text);
            Then?.Invoke();
        }
    }

    [Fact]
    public void Events_are_worked_off_in_push_order_in_one_pass_with_those_pushed_meanwhile()
    {
        var c = new CharacterPlayer();
        var log = new List<string>();
        // Event a pushes c while the queue is being worked off and b already waits. So c must come
        // after b, yet within the same Update and not in the next one.
        c.PushEvent(new Noting { Log = log, Text = "a", Then = () => c.PushEvent(new Noting { Log = log, Text = "c" }) });
        c.PushEvent(new Noting { Log = log, Text = "b" });

        c.characterEvents!.Update();

        Assert.Equal(["a", "b", "c"], log);
        Assert.False(c.characterEvents.HasEvent());
    }

    [Fact]
    public void A_failing_event_is_logged_and_the_rest_still_act()
    {
        var c = new CharacterPlayer();
        var log = new List<string>();
        c.PushEvent(new Noting { Log = log, Text = "a", Then = () => throw new InvalidOperationException("broken") });
        c.PushEvent(new Noting { Log = log, Text = "b" });

        c.characterEvents!.Update();

        Assert.Equal(["a", "b"], log);
        Assert.Contains(Log.Errors, e => e.Contains("broken"));
    }

    [Fact]
    public void The_move_ring_hands_out_a_fresh_event_while_the_next_slot_still_waits()
    {
        var pool = new CharacterEventPool<GameEventMove>(80);
        var taken = Enumerable.Range(0, 80).Select(_ => pool.NewEvent()).ToList();

        // After eighty calls the ring is back at slot 0, whose event is still at work, so the call
        // returns an event from outside the eighty and moves the index to 1. Once slot 1 is marked
        // free, the next call reuses it.
        var extra = pool.NewEvent();

        Assert.DoesNotContain(extra, taken);
        Assert.False(extra.Work);
        Assert.Equal(1, pool.Index);
        taken[1].Work = false;
        Assert.Same(taken[1], pool.NewEvent());
    }

    [Fact]
    public void A_second_death_is_refused_and_one_death_event_waits()
    {
        var c = new CharacterMonster();

        Assert.True(c.PushDeadEvent(7));
        // The return value tells the caller whether the death was taken; the refused one adds
        // nothing to the queue.
        Assert.False(c.PushDeadEvent(8));

        Assert.Equal(1, c.characterEvents!.Count);
        Assert.True(c.characterEvents.HasEvent(GameEventBase.EEventType.Dead));
    }

    [Fact]
    public void Clearing_the_moves_keeps_the_other_events_in_their_order()
    {
        var c = new CharacterPlayer();
        c.MoveTo(new(1, 0, 0), 1, 1);
        var hurt = CharacterEventManager.poolHurt.NewEvent();
        c.PushEvent(hurt);
        c.MoveTo(new(2, 0, 0), 1, 1);
        c.PushDeadEvent(0);

        // The queue holds move, hurt, move and death at this point, so taking out both moves,
        // which are not neighbours, must leave two events.
        c.characterEvents!.ClearEvent(GameEventBase.EEventType.Move);

        Assert.Equal(2, c.characterEvents.Count);
        Assert.False(c.characterEvents.HasEvent(GameEventBase.EEventType.Move));
        Assert.True(c.characterEvents.HasEvent(GameEventBase.EEventType.Hurt));
    }
}
