namespace Zantor.Platform.Timing;

/// <summary>A monotonic source of real seconds since some fixed start.</summary>
public interface ITimeSource
{
    double Seconds { get; }
}
