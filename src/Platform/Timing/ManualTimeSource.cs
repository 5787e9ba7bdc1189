namespace Zantor.Platform.Timing;

/// <summary>Real time that moves only when told to: tests and the headless host drive it.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Time only moves forward.");
        Seconds += seconds;
    }
}
