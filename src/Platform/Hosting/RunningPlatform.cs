namespace Zantor.Platform.Hosting;

/// <summary>The platform the player runs on, by the values the platform bridge switches on.</summary>
public enum RunningPlatform
{
    /// <summary>A platform with no bridge of its own.</summary>
    Other = 0,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
}
