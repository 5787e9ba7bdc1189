namespace Zantor.Platform.Hosting;

/// <summary>How a host sets up the application facts and the first scene.</summary>
public sealed record HostOptions
{
    public RunningPlatform Platform { get; init; } = RunningPlatform.WindowsPlayer;

    /// <summary>The data folder; by default a folder "data" next to the program.</summary>
    public string? DataPath { get; init; }

    /// <summary>By default DataPath + "/StreamingAssets".</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>By default DataPath + "/../../tempdata" (the writable folder of the desktop layout).</summary>
    public string? PersistentDataPath { get; init; }

#if DEBUG
    public bool IsDebugBuild { get; init; } = true;
#else
    public bool IsDebugBuild { get; init; }
#endif

    public bool IsEditor { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public float Dpi { get; init; } = 96f;

    public string FirstSceneName { get; init; } = "Main";
}
