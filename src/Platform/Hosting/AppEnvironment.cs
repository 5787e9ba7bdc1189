namespace Zantor.Platform.Hosting;

/// <summary>Facts about the running application, set by the host, and the quit request.</summary>
public sealed class AppEnvironment
{
    private volatile bool m_QuitRequested;

    public RunningPlatform Platform { get; set; } = RunningPlatform.WindowsPlayer;

    /// <summary>The player's data folder (no trailing "/"); on the desktop two levels under the game root.</summary>
    public string DataPath { get; set; } = "";

    /// <summary>The folder of files shipped as they are (no trailing "/").</summary>
    public string StreamingAssetsPath { get; set; } = "";

    /// <summary>A folder the application may write and that outlives the process (no trailing "/").</summary>
    public string PersistentDataPath { get; set; } = "";

    public bool IsDebugBuild { get; set; }

    public bool IsEditor { get; set; }

    public bool QuitRequested => m_QuitRequested;

    /// <summary>Asks the host to end: the current frame completes, then the quit path runs.</summary>
    public void Quit() => m_QuitRequested = true;
}
