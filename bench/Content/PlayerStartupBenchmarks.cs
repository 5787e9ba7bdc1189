using BenchmarkDotNet.Attributes;
using Zantor.Player;

namespace Zantor.Bench.Content;

/// <summary>
/// The player's start before the window opens: assembling the demo's game folder (copying its
/// configuration, packing its bundles). The baseline packs every bundle at every start, as the player
/// did (here with its stamps dropped first, so it also pays for hashing the sources); ours finds every
/// bundle packed from the same sources and leaves it.
/// </summary>
[MemoryDiagnoser]
public class PlayerStartupBenchmarks
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "zantor-bench-start-" + Guid.NewGuid().ToString("N"));

    private string Stamps => Path.Combine(m_Root, "player", "resource", ".stamps");

    [GlobalSetup]
    public void Setup() => DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, m_Root);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_Root, recursive: true);

    [Benchmark(Baseline = true)]
    public string AssembleRepackingEveryBundle()
    {
        Directory.Delete(Stamps, recursive: true);
        return DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, m_Root).Root;
    }

    [Benchmark]
    public string AssembleWithUnchangedContent() => DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, m_Root).Root;
}
