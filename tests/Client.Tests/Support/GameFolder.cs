using Zantor.Client.Core;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Tests.Support;

/// <summary>
/// A throw-away game folder laid out as the desktop player expects: the data folder two levels
/// under the root, so "pruxconfig/" and "tempdata/" sit in the root and shipped bundles in
/// "player/resource/". Runs a headless host with these facts and installs the platform bridge of
/// the platform given (for Android, set PlatformAndroid.Bridge first).
/// </summary>
public sealed class GameFolder : IDisposable
{
    /// <param name="streamingAssetsPath">The streaming-assets folder; by default one inside the data folder.</param>
    public GameFolder(RunningPlatform platform = RunningPlatform.WindowsPlayer, string? streamingAssetsPath = null)
    {
        // The root sits in a private parent, so a path that climbs out of it lands nowhere shared.
        Parent = Path.Combine(Path.GetTempPath(), "zantor-test-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Parent, "game");
        DataPath = Path.Combine(Root, "player", "data");
        StreamingAssetsPath = streamingAssetsPath ?? Path.Combine(DataPath, "StreamingAssets");
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new HostOptions
        {
            Platform = platform,
            DataPath = DataPath,
            StreamingAssetsPath = StreamingAssetsPath,
        });
        PlatformHelper.InitPlatformHelper();
    }

    public HeadlessHost Host { get; }

    public string Root { get; }

    /// <summary>The private folder the root lies in: what a path climbing out of the root reaches.</summary>
    public string Parent { get; }

    public string DataPath { get; }

    public string StreamingAssetsPath { get; }

    public string TempData => Path.Combine(Root, "tempdata");

    /// <summary>Writes a file under the root and returns its full path.</summary>
    public string Write(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Parent, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
