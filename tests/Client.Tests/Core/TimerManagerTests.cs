/*
 * Checks how ZTTimerManager counts timers down and what it does when handlers change the timers
 * during a walk. DoUpdate advances the GameLogic, UI and User channels in that order, while
 * DoFixedUpdate serves FixUpdate. A timer fires when its left time is zero or less; a one-shot
 * then leaves its channel, and a repeating one gets its duration added to what is left, which
 * keeps its phase. The manager is a shared singleton that has to be initialised before updates
 * have an effect.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Channel = Zantor.Client.Core.ZTTimerManager.ETimerChannel;

namespace Zantor.Client.Tests.Core;

public sealed class TimerManagerTests : ClientTest
{
    private readonly ZTTimerManager m_timers = ZTTimerManager.Instance;

    /// <summary>
    /// Init empties the channels and restarts the uids at 0, which the tests with exact uids rely
    /// on.
    /// </summary>
    public TimerManagerTests() => m_timers.Init();

    /// <summary>
    /// Left time falls by the step and, for a repeating timer, rises by the duration per firing.
    /// Row 2: 0.05 - 0.16 = -0.11, raised three times to 0.04, so three fires. Row 3: 0.3, then
    /// -0.4 fires and becomes 0.6, then -0.1 fires and becomes 0.9. Row 4: a one-shot fires once
    /// however long the step is, and stays at -4.5. Row 5: a left time of exactly zero fires.
    /// </summary>
    public static TheoryData<float, bool, float[], int[], float> Countdowns => new()
    {
        // duration, once, deltas, fires after each step (cumulative), left time at the end
        { 1.0f, true, new[] { 0.4f, 0.4f, 0.4f }, new[] { 0, 0, 1 }, -0.2f },
        { 0.05f, false, new[] { 0.16f }, new[] { 3 }, 0.04f },
        { 1.0f, false, new[] { 0.7f, 0.7f, 0.7f }, new[] { 0, 1, 2 }, 0.9f },
        { 0.5f, true, new[] { 5.0f }, new[] { 1 }, -4.5f },
        { 0.25f, false, new[] { 0.25f, 0.0f, 0.5f }, new[] { 1, 1, 3 }, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void Timers_fire_once_per_whole_period_and_keep_their_phase(float duration, bool once, float[] deltas, int[] firesAfter, float left)
    {
        int fired = 0;
        var timer = new ZTGameTimer(m_timers.GetTimerUID(), duration, () => fired++, once);
        m_timers.AddTimer(Channel.GameLogic, timer);

        for (int i = 0; i < deltas.Length; i++)
        {
            m_timers.DoUpdate(deltas[i]);
            Assert.Equal(firesAfter[i], fired);
        }
        // Float steps do not add up exactly, hence the comparison to four decimals.
        Assert.Equal(left, timer.LeftTime, 4);
        Assert.Equal(!once, m_timers.GetTimers(Channel.GameLogic).Contains(timer));
    }

    /// <summary>
    /// DoUpdate with ten periods leaves the timer untouched, and the single fire after the fixed
    /// step shows that none of that time was credited to it.
    /// </summary>
    [Fact]
    public void The_fixed_update_channel_runs_only_in_the_fixed_step()
    {
        int fired = 0;
        m_timers.StartTimer(Channel.FixUpdate, 0.1f, () => fired++, once: false);

        m_timers.DoUpdate(1.0f);
        Assert.Equal(0, fired);

        m_timers.DoFixedUpdate(0.1f);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// The timers are started in the reverse of the expected order, so the result cannot come from
    /// the order of starting.
    /// </summary>
    [Fact]
    public void Channels_run_in_order_game_logic_ui_user_within_one_frame()
    {
        var order = new List<string>();
        m_timers.StartTimer(Channel.User, 0.1f, () => order.Add("user"), once: true);
        m_timers.StartTimer(Channel.UI, 0.1f, () => order.Add("ui"), once: true);
        m_timers.StartTimer(Channel.GameLogic, 0.1f, () => order.Add("logic"), once: true);

        m_timers.DoUpdate(0.1f);

        Assert.Equal(new[] { "logic", "ui", "user" }, order);
    }

    /// <summary>
    /// StartTimer draws from the same counter as GetTimerUID, so uids from both can be mixed
    /// without a clash. No update follows, so the null handler is not called.
    /// </summary>
    [Fact]
    public void Uids_count_up_from_zero_after_init_and_start_timer_takes_the_next()
    {
        Assert.Equal(0, m_timers.GetTimerUID());
        Assert.Equal(1, m_timers.GetTimerUID());
        Assert.Equal(2, m_timers.StartTimer(Channel.User, 1f, null, once: true));
        Assert.Equal(3, m_timers.GetTimerUID());
    }

    /// <summary>
    /// AddTimer takes the uid from its caller and lets two timers share one. StopTimer(7) searches
    /// UI before User and ends at the first hit, so the User timer still fires.
    /// </summary>
    [Fact]
    public void Stop_removes_the_first_timer_with_the_uid_searching_channels_in_order()
    {
        int ui = 0, user = 0;
        m_timers.AddTimer(Channel.UI, new ZTGameTimer(7, 0.1f, () => ui++, false));
        m_timers.AddTimer(Channel.User, new ZTGameTimer(7, 0.1f, () => user++, false));

        m_timers.StopTimer(7);
        m_timers.DoUpdate(0.1f);

        Assert.Equal((0, 1), (ui, user));
    }

    [Fact]
    public void Stop_with_an_unknown_uid_changes_nothing()
    {
        int fired = 0;
        int uid = m_timers.StartTimer(Channel.UI, 0.1f, () => fired++, once: false);

        m_timers.StopTimer(uid + 100);
        m_timers.DoUpdate(0.1f);

        Assert.Equal(1, fired);
        Assert.Single(m_timers.GetTimers(Channel.UI));
    }

    /// <summary>
    /// The exception leaves DoUpdate and ends the walk, so the timer behind the failing one misses
    /// the whole step. The failing one-shot must be gone all the same, or the next call would throw
    /// again.
    /// </summary>
    [Fact]
    public void A_one_shot_timer_whose_handler_throws_is_removed_and_the_rest_wait_for_the_next_frame()
    {
        int later = 0;
        m_timers.StartTimer(Channel.GameLogic, 0.1f, () => throw new InvalidOperationException("boom"), once: true);
        m_timers.StartTimer(Channel.GameLogic, 0.1f, () => later++, once: true);

        Assert.Throws<InvalidOperationException>(() => m_timers.DoUpdate(0.1f));
        Assert.Equal(0, later);

        // Not advanced in the failed frame: it still has its whole period left.
        m_timers.DoUpdate(0.05f);
        Assert.Equal(0, later);
        m_timers.DoUpdate(0.05f);
        Assert.Equal(1, later);
        Assert.Empty(m_timers.GetTimers(Channel.GameLogic));
    }

    /// <summary>
    /// The step of 0.1 would be enough for the inner timer of 0.05, so inner staying at 0 shows
    /// that the running walk does not reach timers appended during it.
    /// </summary>
    [Fact]
    public void A_timer_added_by_a_handler_is_first_advanced_in_the_next_call()
    {
        int inner = 0;
        m_timers.StartTimer(Channel.UI, 0.1f,
            () => m_timers.StartTimer(Channel.UI, 0.05f, () => inner++, once: true), once: true);

        m_timers.DoUpdate(0.1f);
        Assert.Equal(0, inner);

        m_timers.DoUpdate(0.05f);
        Assert.Equal(1, inner);
    }

    /// <summary>
    /// First call: "first" fires and stops the second timer before its turn, then "third" fires and
    /// stops the first. Second call: "third" is alone, and its StopTimer finds nothing to remove.
    /// Removing entries in front of or behind the current one must neither skip a timer nor repeat
    /// one.
    /// </summary>
    [Fact]
    public void A_handler_that_stops_timers_of_its_own_channel_keeps_the_walk_valid()
    {
        var fired = new List<string>();
        // The first handler captures this variable before the second timer exists and reads it
        // when it fires, by which time the real uid is set.
        int second = -1;
        int first = m_timers.StartTimer(Channel.UI, 0.1f, () =>
        {
            fired.Add("first");
            m_timers.StopTimer(second);
        }, once: false);
        second = m_timers.StartTimer(Channel.UI, 0.1f, () => fired.Add("second"), once: false);
        m_timers.StartTimer(Channel.UI, 0.1f, () =>
        {
            fired.Add("third");
            m_timers.StopTimer(first);
        }, once: false);

        m_timers.DoUpdate(0.1f);
        m_timers.DoUpdate(0.1f);

        Assert.Equal(new[] { "first", "third", "third" }, fired);
        Assert.Single(m_timers.GetTimers(Channel.UI));
    }

    /// <summary>
    /// The nested DoUpdate fires "after" and "ui". It must pass over the one-shot whose handler is
    /// still running, which would otherwise recurse, and the outer walk must then pass over the two
    /// that have fired already.
    /// </summary>
    [Fact]
    public void A_handler_that_advances_the_timers_again_fires_nothing_twice()
    {
        var fired = new List<string>();
        m_timers.StartTimer(Channel.GameLogic, 0.1f, () =>
        {
            fired.Add("reentrant");
            m_timers.DoUpdate(0.1f);
        }, once: true);
        m_timers.StartTimer(Channel.GameLogic, 0.1f, () => fired.Add("after"), once: true);
        m_timers.StartTimer(Channel.UI, 0.1f, () => fired.Add("ui"), once: true);

        m_timers.DoUpdate(0.1f);

        Assert.Equal(new[] { "reentrant", "after", "ui" }, fired);
        Assert.Empty(m_timers.GetTimers(Channel.GameLogic));
        Assert.Empty(m_timers.GetTimers(Channel.UI));
    }

    /// <summary>
    /// A step of 0.16 holds three periods of 0.05. The timer stops itself in the first, so the
    /// catching up has to check after each firing whether the timer is still active.
    /// </summary>
    [Fact]
    public void A_repeating_timer_that_stops_itself_fires_no_more_periods_of_that_step()
    {
        int fired = 0;
        int uid = -1;
        uid = m_timers.StartTimer(Channel.GameLogic, 0.05f, () =>
        {
            fired++;
            m_timers.StopTimer(uid);
        }, once: false);

        m_timers.DoUpdate(0.16f);
        m_timers.DoUpdate(0.16f);

        Assert.Equal(1, fired);
        Assert.Empty(m_timers.GetTimers(Channel.GameLogic));
    }

    /// <summary>
    /// Adding a duration of 0 cannot lift the left time above zero, so catching up period by period
    /// would not end. Such a timer fires once per call instead.
    /// </summary>
    [Fact]
    public void A_repeating_timer_without_a_period_fires_once_per_step()
    {
        int fired = 0;
        m_timers.StartTimer(Channel.User, 0f, () => fired++, once: false);

        m_timers.DoUpdate(0.5f);
        m_timers.DoUpdate(0.5f);

        Assert.Equal(2, fired);
    }

    [Fact]
    public void Before_init_update_does_nothing_and_add_initialises()
    {
        // Drops the instance that the constructor initialised, so that Instance yields one on
        // which Init has not run.
        ZTSingletons.ResetAllForTests();
        var timers = ZTTimerManager.Instance;
        timers.DoUpdate(1f);
        Assert.False(timers.IsInitialised);

        int fired = 0;
        timers.AddTimer(Channel.User, new ZTGameTimer(0, 0.5f, () => fired++, true));
        timers.DoUpdate(1f);

        Assert.True(timers.IsInitialised);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Init clears the channels while DoUpdate is still walking them. The step of 1 is long enough
    /// for all three timers, yet "second" and "user" are gone before their turn, and the next uid
    /// is 0 again.
    /// </summary>
    [Fact]
    public void Init_from_a_handler_drops_the_timers_after_it_in_the_walk_too()
    {
        var fired = new List<string>();
        m_timers.StartTimer(Channel.GameLogic, 0.1f, () => { fired.Add("first"); m_timers.Init(); }, once: true);
        m_timers.StartTimer(Channel.GameLogic, 0.1f, () => fired.Add("second"), once: true);
        m_timers.StartTimer(Channel.User, 0.1f, () => fired.Add("user"), once: true);

        m_timers.DoUpdate(1f);
        int again = m_timers.StartTimer(Channel.GameLogic, 0.1f, () => fired.Add("after init"), once: true);
        m_timers.DoUpdate(1f);

        Assert.Equal(0, again);
        Assert.Equal(new[] { "first", "after init" }, fired);
    }

    /// <summary>
    /// Two uids were taken before the second Init, so a 0 afterwards proves the restart.
    /// </summary>
    [Fact]
    public void Init_again_drops_every_timer_and_restarts_uids()
    {
        int fired = 0;
        m_timers.StartTimer(Channel.User, 0.1f, () => fired++, once: false);
        m_timers.GetTimerUID();

        m_timers.Init();
        m_timers.DoUpdate(1f);

        Assert.Equal(0, fired);
        Assert.Equal(0, m_timers.GetTimerUID());
    }
    /// <summary>
    /// Stopping and adding keeps the left time. The repeating timer has 1.0 - 0.6 = 0.4 left when
    /// it is moved; 0.4 - 0.5 = -0.1 fires and leaves 0.9; 0.9 - 1.0 fires again. Had AddTimer
    /// restored the full 1.0, the step of 0.5 would not fire.
    /// </summary>
    [Fact]
    public void A_timer_stopped_and_added_again_runs_on_whether_that_happens_in_a_handler_or_between_frames()
    {
        var fired = new List<string>();
        var repeating = new ZTGameTimer(m_timers.GetTimerUID(), 1.0f, () => fired.Add("repeating"), false);
        bool restarted = false;
        m_timers.AddTimer(Channel.GameLogic, repeating);
        m_timers.StartTimer(Channel.UI, 0.5f, () =>
        {
            if (restarted) return;
            restarted = true;
            m_timers.StopTimer(repeating.Uid);
            m_timers.AddTimer(Channel.UI, repeating);
        }, once: true);

        // Frame 1: the UI handler moves the repeating timer from the game logic channel to its own.
        m_timers.DoUpdate(0.6f);
        // Having been advanced in the game logic channel, the timer must not be advanced again by
        // the UI walk of the same frame: 0.4 - 0.6 would fire it too early.
        Assert.Equal(new[] { repeating }, m_timers.GetTimers(Channel.UI));
        Assert.Empty(m_timers.GetTimers(Channel.GameLogic));

        // Restarted from a handler of the channel it is in: the same object is stopped and appended.
        m_timers.AddTimer(Channel.User, new ZTGameTimer(m_timers.GetTimerUID(), 0.1f, () => { }, true));
        var restarter = new ZTGameTimer(m_timers.GetTimerUID(), 0.1f, () =>
        {
            m_timers.StopTimer(repeating.Uid);
            m_timers.AddTimer(Channel.UI, repeating);
        }, true);
        m_timers.AddTimer(Channel.UI, restarter);
        m_timers.DoUpdate(0.5f);
        Assert.Equal(new[] { "repeating" }, fired);
        Assert.Equal(new[] { repeating }, m_timers.GetTimers(Channel.UI));

        m_timers.DoUpdate(1.0f);
        Assert.Equal(new[] { "repeating", "repeating" }, fired);
    }

    /// <summary>
    /// AddTimer does not refill a one-shot that has fired. After the step of 1 it stands at 0.5 - 1
    /// = -0.5, so once it is back in a channel even a step of 0 fires it.
    /// </summary>
    [Fact]
    public void A_one_shot_timer_that_fired_can_be_added_again_between_frames_or_by_its_own_handler()
    {
        int fired = 0;
        var once = new ZTGameTimer(m_timers.GetTimerUID(), 0.5f, () => fired++, true);
        m_timers.AddTimer(Channel.GameLogic, once);
        m_timers.DoUpdate(1f);
        Assert.Empty(m_timers.GetTimers(Channel.GameLogic));
        m_timers.AddTimer(Channel.GameLogic, once);
        m_timers.DoUpdate(0f);
        Assert.Equal(2, fired);

        ZTGameTimer? rearming = null;
        rearming = new ZTGameTimer(m_timers.GetTimerUID(), 0.5f, () =>
        {
            fired++;
            // The count goes from 2 to 3 in the step of 1, then to 4 and 5 in two steps of 0. At 5
            // the timer is not added again, so the last step finds the channel empty.
            if (fired < 5) m_timers.AddTimer(Channel.GameLogic, rearming!);
        }, true);
        m_timers.AddTimer(Channel.GameLogic, rearming);
        m_timers.DoUpdate(1f);
        Assert.Equal(3, fired);
        // The removal of a fired one-shot must not undo the adding done by its own handler.
        Assert.Equal(new[] { rearming }, m_timers.GetTimers(Channel.GameLogic));
        m_timers.DoUpdate(0f);
        m_timers.DoUpdate(0f);
        m_timers.DoUpdate(0f);
        Assert.Equal(5, fired);
        Assert.Empty(m_timers.GetTimers(Channel.GameLogic));
    }
}
