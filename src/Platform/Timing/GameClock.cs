namespace Zantor.Platform.Timing;

/// <summary>
/// The clocks of the frame loop. The host begins each frame with the real seconds that passed
/// (the unscaled delta); game time advances by that delta times <see cref="TimeScale"/>.
/// Sums are kept in double so long sessions keep their precision; values are read as float.
/// During a fixed step <see cref="Delta"/> reads the fixed step length.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one fixed step in game seconds.</summary>
    public const float FixedStepSeconds = 0.02f;

    private readonly ITimeSource m_RealTime;
    private readonly double m_RealStart;
    private double m_Time;
    private double m_UnscaledTime;
    private double m_FixedTime;
    private long m_FixedStepsDone;
    private float m_TimeScale = 1f;
    private float m_Delta;
    private float m_UnscaledDelta;
    private float m_SmoothDelta;

    /// <summary>Weight of the newest frame in <see cref="SmoothDelta"/>: about the last ten frames count.</summary>
    private const float SmoothingWeight = 0.2f;

    public GameClock(ITimeSource realTime)
    {
        m_RealTime = realTime;
        m_RealStart = realTime.Seconds;
    }

    /// <summary>Game seconds since start, scaled by the time scale.</summary>
    public float Time => (float)(InFixedStep ? m_FixedTime : m_Time);

    public double TimeAsDouble => m_Time;

    /// <summary>Seconds since start, ignoring the time scale (sum of the frames' unscaled deltas).</summary>
    public float UnscaledTime => (float)m_UnscaledTime;

    /// <summary>Real seconds since the clock was made, read from the time source now (also mid-frame).</summary>
    public float RealTimeSinceStart => (float)RealTimeSinceStartAsDouble;

    /// <summary>Real seconds since the clock was made, in full precision: a float loses milliseconds after hours.</summary>
    public double RealTimeSinceStartAsDouble => m_RealTime.Seconds - m_RealStart;

    /// <summary>Scaled seconds of this frame (the fixed step length inside a fixed step).</summary>
    public float Delta => InFixedStep ? FixedStepSeconds : m_Delta;

    public float UnscaledDelta => m_UnscaledDelta;

    /// <summary>Scaled frame seconds averaged over the last frames, so one hitch does not jerk what
    /// moves by it; the first frame reads its own delta.</summary>
    public float SmoothDelta => m_SmoothDelta;

    /// <summary>Frames begun so far: 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Game time of the last fixed step run.</summary>
    public float FixedTime => (float)m_FixedTime;

    public bool InFixedStep { get; private set; }

    /// <summary>Factor from real to game seconds; 0 stops game time (and fixed steps), 1 is normal.</summary>
    public float TimeScale
    {
        get => m_TimeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite value of 0 or more.");
            m_TimeScale = value;
        }
    }

    /// <summary>Starts a frame that covers <paramref name="unscaledDelta"/> real seconds.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta) || float.IsInfinity(unscaledDelta))
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "A frame lasts a finite time of 0 or more.");
        FrameCount++;
        m_UnscaledDelta = unscaledDelta;
        m_Delta = unscaledDelta * m_TimeScale;
        m_SmoothDelta = FrameCount == 1 ? m_Delta : m_SmoothDelta + (m_Delta - m_SmoothDelta) * SmoothingWeight;
        m_UnscaledTime += unscaledDelta;
        m_Time += m_Delta;
    }

    /// <summary>How many fixed steps game time now owes: steps run so the fixed time never passes game time.</summary>
    public int PendingFixedSteps()
    {
        // The small epsilon absorbs the binary error of 0.02 so that 0.1 s gives 5 steps, not 4.
        long due = (long)Math.Floor(m_Time / FixedStepSeconds + 1e-6);
        long pending = due - m_FixedStepsDone;
        return pending <= 0 ? 0 : (int)Math.Min(pending, int.MaxValue);
    }

    public void EnterFixedStep()
    {
        m_FixedStepsDone++;
        m_FixedTime = m_FixedStepsDone * (double)FixedStepSeconds;
        InFixedStep = true;
    }

    public void ExitFixedStep() => InFixedStep = false;
}
