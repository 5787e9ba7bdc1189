namespace Zantor.Platform.Hosting;

/// <summary>The screen (or window client area) the player draws on, kept up to date by the host.</summary>
public sealed class ScreenInfo
{
    /// <summary>Sleep time-out value for a screen that never dims.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep time-out value that leaves the device's own setting.</summary>
    public const int SystemSetting = -2;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Dots per inch; 96 on a desktop monitor without scaling.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Seconds of idleness before the screen sleeps, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;
}
