namespace Zantor.Platform.Hosting;

/// <summary>
/// The screen (or window client area) the player draws on, and the display settings the game may change.
/// The host keeps the size up to date and carries out the requests (frame rate, resolution, sync).
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>Sleep time-out value for a screen that never dims.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep time-out value that leaves the device's own setting.</summary>
    public const int SystemSetting = -2;

    /// <summary>The highest of the quality levels 0 to 5.</summary>
    public const int HighestQuality = 5;

    private int m_QualityLevel = HighestQuality;
    private float m_Brightness = 1f;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Dots per inch; 96 on a desktop monitor without scaling.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Seconds of idleness before the screen sleeps, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Frames per second the host paces to; 0 or less runs unpaced.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>0 presents without waiting for the display; 1 waits for each vertical blank.</summary>
    public int VSyncCount { get; set; }

    public bool IsFullScreen { get; set; }

    /// <summary>Rendering quality, <see cref="HighestQuality"/> down to 0; values outside are clamped.</summary>
    public int QualityLevel
    {
        get => m_QualityLevel;
        set => m_QualityLevel = Math.Clamp(value, 0, HighestQuality);
    }

    /// <summary>Screen brightness 0 to 1 (kept only where the host cannot set the device's).</summary>
    public float Brightness
    {
        get => m_Brightness;
        set => m_Brightness = float.IsNaN(value) ? m_Brightness : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A resolution asked for and not yet carried out by the host.</summary>
    public (int Width, int Height, bool FullScreen)? PendingResolution { get; private set; }

    /// <summary>Asks the host for a window (or screen mode) of this size; a headless host takes it at the next frame.</summary>
    public void RequestResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a screen size.");
        PendingResolution = (width, height, fullScreen);
    }

    /// <summary>Hands the pending request to the host, which carries it out.</summary>
    public (int Width, int Height, bool FullScreen)? TakePendingResolution()
    {
        var pending = PendingResolution;
        PendingResolution = null;
        return pending;
    }
}
