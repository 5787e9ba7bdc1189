/*
 * Builds one zip archive in a fresh temporary folder, then times two ways of unpacking it. The
 * archive and both output folders lie under the same root, so cleanup has one tree to delete. Each
 * benchmark unpacks to a fixed folder, so from its second call on it meets its own earlier output.
 */
using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Archive = System.IO.Compression;
using Patch = Zantor.Client.Online.ZipFile;

namespace Zantor.Bench.Online;

/// <summary>
/// A patch of 1,000 small files: the patch extraction (entry checks, staging folder, move into place,
/// on its worker thread) against the framework's plain extraction of the same archive.
/// </summary>
public class PatchExtractBenchmarks
{
    private const int Files = 1000;

    private string m_root = "";
    private string m_archive = "";

    [GlobalSetup]
    public void BuildArchive()
    {
        m_root = Path.Combine(Path.GetTempPath(), "zantor-bench-unzip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_root);
        m_archive = Path.Combine(m_root, "patch.zip");
        var random = new Random(11);
        using var archive = Archive.ZipFile.Open(m_archive, Archive.ZipArchiveMode.Create);
        for (int i = 0; i < Files; i++)
        {
            // Sizes run from 512 to 4095 bytes. Only the first half is random and the rest stays
            // zero, so an entry has a part that compresses badly and a part that compresses well.
            var bytes = new byte[512 + random.Next(3584)];
            random.NextBytes(bytes.AsSpan(0, bytes.Length / 2));
            using var stream = archive.CreateEntry($"ui/folder{i % 20}/asset{i}.bundle").Open();
            stream.Write(bytes);
        }
    }

    [GlobalCleanup]
    public void DeleteFolder()
    {
        ZTSingletons.ResetAllForTests();
        Directory.Delete(m_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void FrameworkExtractToDirectory() =>
        Archive.ZipFile.ExtractToDirectory(m_archive, Path.Combine(m_root, "baseline"), overwriteFiles: true);

    [Benchmark]
    public void PatchUnzip()
    {
        Patch.UnZip(m_archive, Path.Combine(m_root, "patch"));
        // The work runs on another thread, so the result can be read only after this wait.
        Patch.WaitForUnzip(Timeout.InfiniteTimeSpan);
        if (!Patch.UnzipSuccess) throw new InvalidOperationException("the unzip failed: " + Patch.LastError);
    }
}
