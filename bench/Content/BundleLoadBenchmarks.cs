/*
 * Packs 100 generated 32x32 PNGs into one bundle, then times two ways of reading it back. The
 * baseline opens the bundle as a zip and decodes each PNG entry itself; the other method asks the
 * shared asset manager for it and learns the result through a callback that stores a count. Both
 * return the number of textures, and both depend on the folder, path and callback prepared by the
 * setup.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using StbImageSharp;
using StbImageWriteSharp;
using Zantor.Client.Resources;
using Zantor.Pack;
using static Zantor.Client.Resources.ZTAssetsManager.AssetsLoadType;

namespace Zantor.Bench.Content;

/// <summary>
/// Loading a bundle of 100 small PNG textures through the asset manager against opening the same
/// zip file and decoding the same PNGs directly. Target: at most 1.3 times the direct way.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    private const int Textures = 100;
    /// <summary>
    /// Serves three times: as the name written to pack.json, as the bundle's path below the
    /// resource folder, and as the name requested from the manager.
    /// </summary>
    private const string Name = "texture/many.bundle";
    private BenchGameFolder? m_folder;
    private string m_path = "";
    private LoadMultiAction? m_action;
    private int m_count;

    [GlobalSetup]
    public void PackHundredTextures()
    {
        m_folder = new BenchGameFolder();
        string source = Path.Combine(m_folder.SourcePath, "many");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, "pack.json"), $$"""{ "name": "{{Name}}" }""");
        // The fixed seed gives the same pixels on every run, which keeps results comparable.
        var random = new Random(7);
        for (int i = 0; i < Textures; i++)
        {
            var pixels = new byte[32 * 32 * 4];
            random.NextBytes(pixels);
            using var file = File.Create(Path.Combine(source, $"t{i:D3}.png"));
            new ImageWriter().WritePng(pixels, 32, 32, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        }
        BundlePacker.PackTree(m_folder.SourcePath, m_folder.ResourcePath);
        m_path = Path.Combine(m_folder.ResourcePath, Name);
        // A null array is recorded as -1, so it fails the count check in the benchmark instead of
        // passing as an empty bundle.
        m_action = (assets, _, _) => m_count = assets?.Length ?? -1;
        // The benchmark reads m_count right after LoadAssets returns, so the callback has to have
        // run by then.
        ZTAssetsManager.Instance.LoadOnCallingThread = true;
    }

    [GlobalCleanup]
    public void DeleteFolder() => m_folder?.Dispose();

    [Benchmark(Baseline = true)]
    public int OpenZipAndDecodeDirectly()
    {
        int decoded = 0;
        using ZipArchive zip = ZipFile.OpenRead(m_path);
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            // Entries that are not PNGs are passed over, since the decoder takes only images.
            if (!entry.FullName.EndsWith(".png", StringComparison.Ordinal))
                continue;
            var bytes = new byte[entry.Length];
            using (Stream s = entry.Open())
                s.ReadExactly(bytes);
            decoded += ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Width > 0 ? 1 : 0;
        }
        return decoded;
    }

    [Benchmark]
    public int LoadThroughTheAssetManager()
    {
        ZTAssetsManager.Instance.LoadAssets(Name, null, m_action, LoadSync, AssetType.Other);
        if (m_count != Textures)
            throw new InvalidOperationException($"{m_count} textures delivered");
        return m_count;
    }
}
