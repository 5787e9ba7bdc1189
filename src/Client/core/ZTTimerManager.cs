namespace Zantor.Client.Core;

/// <summary>Runs the game's countdown timers in four channels, advanced by the frame step.</summary>
public sealed class ZTTimerManager : ZTSingleton<ZTTimerManager>
{
    public enum ETimerChannel
    {
        FixUpdate = 0,
        GameLogic = 1,
        UI = 2,
        User = 3,
        MAX = 4,
    }

    private const int ChannelCount = (int)ETimerChannel.MAX;

    private float[] m_timerScale = new float[ChannelCount];
    private List<Entry>[]? m_timerDic;
    private int m_uid;
    private float tmpDelta;

    // Channels being walked right now: a stop inside a handler only marks the timer's place in the
    // list, and the walk drops marked places when it ends, so the walk's indexes stay valid. The mark
    // is on the place, not the timer: a timer stopped and added again by a handler lives on in its
    // new place.
    private readonly bool[] m_walking = new bool[ChannelCount];

    // A handler that calls DoUpdate again would advance the channels of this step twice; the running
    // call covers the step.
    private bool m_updating;

    public bool IsInitialised => m_timerDic != null;

    /// <summary>Makes the four empty channels; calling it again drops every timer.</summary>
    public void Init()
    {
        m_timerDic = new List<Entry>[ChannelCount];
        for (int i = 0; i < ChannelCount; i++)
        {
            m_timerDic[i] = new List<Entry>();
            m_timerScale[i] = 1.0f;
        }
        m_uid = 0;
    }

    /// <summary>Advances the game logic, UI and user channels, in this order.</summary>
    public void DoUpdate(float deltaTime)
    {
        if (m_timerDic == null || m_updating) return;
        m_updating = true;
        try
        {
            for (int channel = (int)ETimerChannel.GameLogic; channel < ChannelCount; channel++)
                AdvanceChannel(channel, deltaTime);
        }
        finally
        {
            m_updating = false;
        }
    }

    /// <summary>Advances the fixed-update channel only.</summary>
    public void DoFixedUpdate(float deltaTime)
    {
        if (m_timerDic == null) return;
        AdvanceChannel((int)ETimerChannel.FixUpdate, deltaTime);
    }

    public int GetTimerUID() => m_uid++;

    public void AddTimer(ETimerChannel channel, ZTGameTimer timer)
    {
        if (m_timerDic == null) Init();
        var timers = m_timerDic![ChannelIndex(channel)];
        // A timer that fired or was stopped before is in the running again.
        timer.IsFinished = false;
        timers.Add(new Entry(timer));
    }

    /// <summary>Starts a plain timer and returns its uid.</summary>
    public int StartTimer(ETimerChannel channel, float duration, ZTGameTimer.EventHandler? handler, bool once)
    {
        if (m_timerDic == null) Init();
        var timer = new ZTGameTimer(GetTimerUID(), duration, handler, once);
        AddTimer(channel, timer);
        return timer.Uid;
    }

    /// <summary>Removes the first timer with this uid, searching channels 0 to 3 in order.</summary>
    public void StopTimer(int uid)
    {
        if (m_timerDic == null) return;
        for (int channel = 0; channel < ChannelCount; channel++)
        {
            var timers = m_timerDic[channel];
            for (int i = 0; i < timers.Count; i++)
            {
                var entry = timers[i];
                if (entry.Removed || entry.Timer.Uid != uid) continue;
                entry.Timer.IsFinished = true;
                if (m_walking[channel]) entry.Removed = true;
                else timers.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The timers of one channel in their run order (finished ones excluded).</summary>
    internal IReadOnlyList<ZTGameTimer> GetTimers(ETimerChannel channel)
    {
        if (m_timerDic == null) return Array.Empty<ZTGameTimer>();
        return m_timerDic[ChannelIndex(channel)].Where(e => !e.Removed).Select(e => e.Timer).ToArray();
    }

    private void AdvanceChannel(int channel, float deltaTime)
    {
        // Advancing a channel from one of its own handlers would fire the timers under the walk a
        // second time and pull removed entries from under it.
        if (m_walking[channel]) return;
        var timers = m_timerDic![channel];
        tmpDelta = m_timerScale[channel] * deltaTime;
        // Timers that handlers append during the walk lie beyond this count and wait for the next call.
        int count = timers.Count;
        m_walking[channel] = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // A handler that ran Init dropped every timer: the rest of this walk is gone with them.
                if (!ReferenceEquals(m_timerDic[channel], timers)) break;
                var entry = timers[i];
                if (entry.Removed) continue;
                try
                {
                    if (!entry.Timer.Update(tmpDelta)) entry.Removed = true;
                }
                catch when (entry.Timer.IsOnce)
                {
                    // A one-shot timer whose handler threw has fired: it is gone, the rest stay.
                    entry.Removed = true;
                    throw;
                }
            }
        }
        finally
        {
            m_walking[channel] = false;
            timers.RemoveAll(static e => e.Removed);
        }
    }

    private sealed class Entry
    {
        public Entry(ZTGameTimer timer) => Timer = timer;

        public ZTGameTimer Timer { get; }

        public bool Removed;
    }

    private static int ChannelIndex(ETimerChannel channel)
    {
        int index = (int)channel;
        if (index < 0 || index >= ChannelCount)
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "no such timer channel");
        return index;
    }
}
