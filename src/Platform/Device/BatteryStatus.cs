namespace Zantor.Platform.Device;

public enum BatteryStatus
{
    /// <summary>No battery, or the host cannot tell (a desktop).</summary>
    Unknown,
    Discharging,
    Charging,

    /// <summary>Plugged in but not charging.</summary>
    NotCharging,
    Full,
}
