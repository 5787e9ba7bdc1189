using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Player;

namespace Zantor.Bench.Content;

/// <summary>
/// The start-up time of the demo in the headless host: from assembling its game folder to the first
/// "GameClient.update" of its scripts (the mean is the time itself). The baseline repacks every
/// bundle first, as every start did before bundles were packed only when their sources changed.
/// One start per iteration: a start is long enough to measure alone.
/// </summary>
[IterationCount(5)]
[WarmupCount(1)]
[InvocationCount(1)]
public class FirstUpdateBenchmarks
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "zantor-bench-first-update-" + Guid.NewGuid().ToString("N"));

    private string Stamps => Path.Combine(m_Root, "player", "resource", ".stamps");

    [GlobalSetup]
    public void Setup() => DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, m_Root);

    [GlobalCleanup]
    public void Cleanup()
    {
        ZTSingletons.ResetAllForTests();
        Directory.Delete(m_Root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int StartRepackingEveryBundle()
    {
        Directory.Delete(Stamps, recursive: true);
        return StartToFirstUpdate();
    }

    [Benchmark]
    public int StartWithUnchangedContent() => StartToFirstUpdate();

    private int StartToFirstUpdate()
    {
        ZTSingletons.ResetAllForTests();
        var folder = DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, m_Root);
        var host = new HeadlessHost(new HostOptions { Platform = RunningPlatform.WindowsPlayer, DataPath = folder.DataPath });
        StartScene.Load(host.World, folder.ResourcePath);
        GameInterface.Create();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        int frames = 0;
        while (ZTLuaScriptManager.Instance.UpdateCalls == 0)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException("the demo made no GameClient.update call within 30 s");
            }

            host.Step();
            frames++;
        }

        return frames;
    }
}
