/*
 * Gives code that takes a TimeProvider a time under the test's control. Timestamps and UTC time
 * both derive from one tick counter, which Advance moves. CreateTimer arms a timer through Change,
 * which puts it in the shared list; Advance takes the due ones out and fires them. The clock's
 * lock guards the counter and the list.
 */
namespace Zantor.Client.Tests.Support;

/// <summary>
/// A clock that moves only when the test says so. Timers made from it fire, on the calling thread,
/// when <see cref="Advance"/> passes their due time, so time-outs of 5, 30 or 60 s cost no real time.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private readonly object m_gate = new();
    private readonly List<ManualTimer> m_timers = new();
    private long m_ticks = TimeSpan.FromHours(1).Ticks;
    private DateTimeOffset m_utcStart = new(2026, 12, 31, 3, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// One timestamp unit is one TimeSpan tick, so elapsed times computed from GetTimestamp match
    /// what Advance added.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (m_gate) return m_ticks;
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (m_gate) return m_utcStart + TimeSpan.FromTicks(m_ticks);
    }

    /// <summary>Timers that are waiting to fire.</summary>
    public int PendingTimers
    {
        get
        {
            lock (m_gate) return m_timers.Count;
        }
    }

    public void Advance(TimeSpan by)
    {
        List<ManualTimer> due;
        lock (m_gate)
        {
            m_ticks += by.Ticks;
            due = m_timers.Where(t => t.DueTicks <= m_ticks).ToList();
            // Due timers leave the list before firing, so only a new Change can make them fire
            // again.
            foreach (var t in due) m_timers.Remove(t);
        }
        // Callbacks run outside the lock, in the order the timers were armed, not by due time.
        // Each sees the clock already at its final time, and a timer armed by a callback waits for
        // a later Advance.
        foreach (var timer in due) timer.Fire();
    }

    public void AdvanceMs(int ms) => Advance(TimeSpan.FromMilliseconds(ms));

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class ManualTimer : ITimer
    {
        private readonly ManualClock m_clock;
        private readonly TimerCallback m_callback;
        private readonly object? m_state;
        private TimeSpan m_period = Timeout.InfiniteTimeSpan;

        public ManualTimer(ManualClock clock, TimerCallback callback, object? state)
        {
            m_clock = clock;
            m_callback = callback;
            m_state = state;
        }

        public long DueTicks { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (m_clock.m_gate)
            {
                m_clock.m_timers.Remove(this);
                m_period = period;
                // An infinite due time leaves the timer unarmed until the next Change. A zero due
                // time still waits for an Advance, even one of zero length.
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                DueTicks = m_clock.m_ticks + dueTime.Ticks;
                m_clock.m_timers.Add(this);
            }
            return true;
        }

        public void Fire()
        {
            m_callback(m_state);
            // The next due time counts from the current clock, so missed periods are not made up:
            // with a period of 1 s, Advance(5 s) fires once and the next is due at 6 s. A zero
            // period means one shot.
            if (m_period != Timeout.InfiniteTimeSpan && m_period > TimeSpan.Zero) Change(m_period, m_period);
        }

        public void Dispose()
        {
            lock (m_clock.m_gate) m_clock.m_timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
