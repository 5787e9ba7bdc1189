using System.Diagnostics;

namespace Zantor.Platform.Timing;

/// <summary>Real time from the monotonic high-resolution counter; wall-clock changes do not move it.</summary>
public sealed class StopwatchTimeSource : ITimeSource
{
    private readonly long m_Start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(m_Start).TotalSeconds;
}
