using Zantor.Client.Core;
using Zantor.Platform.Hosting;

namespace Zantor.Bench.Content;

/// <summary>A throw-away desktop game folder with a headless engine, for benchmarks that load bundles.</summary>
internal sealed class BenchGameFolder : IDisposable
{
    public BenchGameFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "zantor-bench-" + Guid.NewGuid().ToString("N"));
        string dataPath = Path.Combine(Root, "player", "data");
        Directory.CreateDirectory(dataPath);
        Host = new HeadlessHost(new HostOptions { Platform = RunningPlatform.WindowsPlayer, DataPath = dataPath });
        PlatformHelper.InitPlatformHelper();
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    /// <summary>Shipped bundles: where the desktop player finds them.</summary>
    public string ResourcePath => Path.Combine(Root, "player", "resource");

    public string SourcePath => Path.Combine(Root, "content");

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
