using BenchmarkDotNet.Attributes;
using Zantor.Client.Resources;
using Zantor.Pack;
using Zantor.Platform.Content;
using static Zantor.Client.Resources.ZTAssetsManager.AssetsLoadType;

namespace Zantor.Bench.Content;

/// <summary>
/// A request answered from the cache (the everyday path of UI sprites and sounds) against the
/// same work done by hand: normalising the name, one table lookup and the callback.
/// Target: under a microsecond, no allocation beyond what the callback itself needs.
/// </summary>
[MemoryDiagnoser]
public class CachedRequestBenchmarks
{
    private const string FileName = "UI\\Icons\\Common.bundle";
    private BenchGameFolder? m_folder;
    private LoadAction? m_action;
    private Dictionary<string, Asset[]> m_table = [];
    private int m_delivered;

    [GlobalSetup]
    public void LoadIntoTheCache()
    {
        m_folder = new BenchGameFolder();
        string source = Path.Combine(m_folder.SourcePath, "icons");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, "pack.json"),
            """{ "name": "ui/icons/common.bundle", "assets": [ { "name": "UI/Default", "kind": "shader" } ] }""");
        BundlePacker.PackTree(m_folder.SourcePath, m_folder.ResourcePath);

        m_action = (asset, _, _) => m_delivered++;
        ZTAssetsManager.Instance.LoadOnCallingThread = true;
        ZTAssetsManager.Instance.LoadAssets(FileName, m_action, null, CacheObject | NoAutoRelease, AssetType.UI);
        if (m_delivered != 1 || !ZTAssetsManager.Instance.NormalCachedObjects.ContainsKey("ui/icons/common.bundle"))
            throw new InvalidOperationException("the bundle did not reach the cache");
        m_table["ui/icons/common.bundle"] = ZTAssetsManager.Instance.NormalCachedObjects["ui/icons/common.bundle"].CacheObject!;
    }

    [GlobalCleanup]
    public void DeleteFolder() => m_folder?.Dispose();

    [Benchmark(Baseline = true)]
    public void LookupByHand()
    {
        Asset[] assets = m_table[FileName.Replace('\\', '/').ToLowerInvariant()];
        m_action!(assets[0], FileName, AssetType.UI);
    }

    [Benchmark]
    public uint RequestServedFromCache() =>
        ZTAssetsManager.Instance.LoadAssets(FileName, m_action, null, CacheObject, AssetType.UI);
}
