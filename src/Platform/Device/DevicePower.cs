namespace Zantor.Platform.Device;

/// <summary>The device's battery as the host reports it; a desktop knows nothing.</summary>
public sealed class DevicePower
{
    public BatteryStatus Status { get; set; } = BatteryStatus.Unknown;

    /// <summary>Charge from 0 to 1, or -1 when unknown.</summary>
    public float Level { get; set; } = -1f;
}
