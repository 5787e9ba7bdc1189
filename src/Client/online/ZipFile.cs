using System.IO.Compression;
using System.Text;
using Zantor.Client.Core;

namespace Zantor.Client.Online;

/// <summary>
/// Unpacks a downloaded patch archive into the update folder on a worker thread and publishes its
/// progress in static values that the updater polls each frame; also packs a folder into an archive.
/// A patch is outside input: every entry must stay inside the destination, the unpacked total is capped,
/// every entry must match its CRC and declared size, and nothing reaches the destination before the whole
/// archive has unpacked into a staging folder (the install steps are <see cref="PatchInstall"/>'s).
/// </summary>
public static class ZipFile
{
    /// <summary>The patch's own local info is written beside the live one and swapped in by the updater.</summary>
    public const string LocalInfoEntry = "pruxconfig/localinfo.xml";
    public const string LocalInfoTemp = "pruxconfig/localinfo.tmp";

    private const int CopyBlockSize = 4096;
    private const string PackingSuffix = ".packing";

    private static volatile bool s_unzipping;
    private static volatile bool s_unzipSuccess;
    private static long s_unzippedSize;
    private static long s_needUnzippedSize;
    private static volatile string s_srcFile = "";
    private static volatile string s_dstDir = "";
    private static volatile string s_lastError = "";
    private static Thread? s_worker;

    static ZipFile() => ZTSingletons.RegisterStaticReset(ResetForTests);

    /// <summary>An unzip is running; cleared by the worker as its last action.</summary>
    public static bool Unzipping => s_unzipping;

    /// <summary>The last unzip ended well.</summary>
    public static bool UnzipSuccess => s_unzipSuccess;

    /// <summary>Uncompressed bytes written so far.</summary>
    public static long UnzippedSize => Interlocked.Read(ref s_unzippedSize);

    /// <summary>The progress denominator: the archive's size until the worker has read its directory,
    /// then the declared uncompressed total, so the fraction ends at exactly 1.</summary>
    public static long NeedUnzippedSize => Interlocked.Read(ref s_needUnzippedSize);

    public static string SrcFile => s_srcFile;

    public static string DstDir => s_dstDir;

    /// <summary>Why the last unzip failed, empty after a success.</summary>
    public static string LastError => s_lastError;

    /// <summary>Starts unpacking <paramref name="szSrcFile"/> into <paramref name="szDstDir"/> on a new worker
    /// thread and returns at once; the status values tell when it ends.</summary>
    public static bool UnZip(string szSrcFile, string szDstDir)
    {
        if (s_unzipping) return false;
        string src = NormalizePath(szSrcFile);
        string dst = NormalizePath(szDstDir);
        Interlocked.Exchange(ref s_unzippedSize, 0);
        Interlocked.Exchange(ref s_needUnzippedSize, File.Exists(src) ? new FileInfo(src).Length : 0);
        s_unzipSuccess = false;
        s_lastError = "";
        s_srcFile = src;
        s_dstDir = dst;
        s_unzipping = true;
        var worker = new Thread(() => RunUnzip(src, dst, ZTOnlineSettings.Instance.MaxPatchUnpackedBytes))
        {
            IsBackground = true,
            Name = "Patch unzip",
        };
        s_worker = worker;
        worker.Start();
        return true;
    }

    /// <summary>Waits for a running unzip to end (shut-down and tests); true when none is left running.</summary>
    public static bool WaitForUnzip(TimeSpan timeout) => s_worker?.Join(timeout) ?? true;

    private static void RunUnzip(string src, string dst, long maxUnpackedBytes)
    {
        bool success = false;
        try
        {
            var progress = new Progress();
            Extract(src, dst, maxUnpackedBytes, progress);
            success = true;
        }
        catch (Exception e)
        {
            // The worker is the outermost frame of its thread: nothing may escape it.
            s_lastError = e.Message;
            ZTLogManager.Instance.LogError("ZipFile.UnZip failed! File: {0}, Error: {1}", src, e.Message);
        }
        finally
        {
            s_unzipSuccess = success;
            s_unzipping = false;
        }
    }

    private sealed class Progress : IUnzipProgress
    {
        public void SetTotal(long total) => Interlocked.Exchange(ref s_needUnzippedSize, total);

        public void Add(long count) => Interlocked.Add(ref s_unzippedSize, count);
    }

    /// <summary>Receives the progress of <see cref="Extract"/>.</summary>
    internal interface IUnzipProgress
    {
        void SetTotal(long total);

        void Add(long count);
    }

    /// <summary>
    /// Unpacks the whole archive into a staging folder beside <paramref name="dst"/>, checking every entry's
    /// data against its CRC and declared size, marks the staging folder complete and moves its files into
    /// place. Throws <see cref="InvalidDataException"/> for an unsafe, damaged or oversized archive, before
    /// anything reaches the destination. The marker stays until the updater has swapped the version
    /// (<see cref="PatchInstall"/>), so a run killed during the moves is finished at the next start.
    /// </summary>
    internal static void Extract(string src, string dst, long maxUnpackedBytes, IUnzipProgress progress)
    {
        if (!File.Exists(src)) throw new FileNotFoundException("The patch archive does not exist.", src);
        string root = Path.GetFullPath(dst.Length == 0 ? "." : dst);
        Directory.CreateDirectory(root);
        PatchInstall.ClearStaging(root);
        string staging = PatchInstall.StagingFolder(root);

        var files = new List<string>();
        try
        {
            // Patches are packed with UTF-8 entry names, also where the archive does not flag them so.
            using (var archive = System.IO.Compression.ZipFile.Open(src, ZipArchiveMode.Read, Encoding.UTF8))
            using (var reader = new ZipEntryReader(src, archive.Entries.Count))
            {
                var plan = PlanEntries(archive, maxUnpackedBytes);
                progress.SetTotal(plan.DeclaredTotal);
                long written = 0;
                var buffer = new byte[CopyBlockSize];
                var createdDirs = new HashSet<string>(StringComparer.Ordinal);
                void Count(int n)
                {
                    written += n;
                    // Declared sizes can lie; the cap holds for what is really unpacked.
                    if (written > maxUnpackedBytes)
                        throw new InvalidDataException($"The archive unpacks to more than the cap of {maxUnpackedBytes} bytes.");
                    progress.Add(n);
                }
                foreach (var (index, entry, relative) in plan.Files)
                {
                    string target = Path.Combine(staging, relative);
                    string? folder = Path.GetDirectoryName(target);
                    if (folder != null && createdDirs.Add(folder)) Directory.CreateDirectory(folder);
                    using (var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, CopyBlockSize, FileOptions.None))
                        reader.CopyTo(index, entry, output, buffer, Count);
                    files.Add(relative);
                }
            }
            CheckTargets(root, files);
        }
        catch
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
            throw;
        }
        // From here on the staging folder is kept until its files are in place, whatever happens.
        PatchInstall.MarkComplete(root, Path.GetFullPath(src));
        PatchInstall.MoveIntoPlace(root, files);
    }

    private sealed record EntryPlan(List<(int Index, ZipArchiveEntry Entry, string Relative)> Files, long DeclaredTotal);

    /// <summary>Checks every entry before anything is written: paths that leave the destination and
    /// declared sizes above the cap fail the whole archive.</summary>
    private static EntryPlan PlanEntries(ZipArchive archive, long maxUnpackedBytes)
    {
        var files = new List<(int, ZipArchiveEntry, string)>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        long total = 0;
        var entries = archive.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            string relative = SafeRelativePath(entry.FullName);
            if (relative.Length == 0 || entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\')) continue;
            // Every path holding the local info's name is renamed, as the updater swaps the one at the root.
            relative = relative.Replace(LocalInfoEntry, LocalInfoTemp, StringComparison.Ordinal);
            total += entry.Length;
            // A name that comes twice is written once, from its last entry, as an overwrite would leave it.
            if (seen.TryGetValue(relative, out int index))
            {
                total -= files[index].Item2.Length;
                files[index] = (i, entry, relative);
            }
            else
            {
                seen[relative] = files.Count;
                files.Add((i, entry, relative));
            }
            if (total > maxUnpackedBytes)
                throw new InvalidDataException($"The archive unpacks to more than the cap of {maxUnpackedBytes} bytes.");
        }
        return new EntryPlan(files, total);
    }

    /// <summary>The entry's path relative to the destination, with forward slashes; an entry that is rooted,
    /// names a drive or climbs with ".." is refused.</summary>
    internal static string SafeRelativePath(string entryName)
    {
        string name = NormalizePath(entryName);
        if (name.StartsWith('/') || (name.Length >= 2 && name[1] == ':') || name.Contains('\0'))
            throw new InvalidDataException($"The archive entry \"{entryName}\" has a rooted path.");
        var parts = new List<string>();
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == ".." || part.Contains(':'))
                throw new InvalidDataException($"The archive entry \"{entryName}\" leaves the update folder.");
            parts.Add(part);
        }
        return string.Join('/', parts);
    }

    /// <summary>A file that would replace a folder, or a folder that would replace a file, fails the move
    /// before its first step, so a patch that cannot be moved whole leaves the destination untouched.</summary>
    private static void CheckTargets(string root, List<string> files)
    {
        var checkedDirs = new HashSet<string>(StringComparer.Ordinal);
        foreach (var relative in files)
        {
            if (Directory.Exists(Path.Combine(root, relative)))
                throw new InvalidDataException($"The archive entry \"{relative}\" would replace a folder.");
            for (string folder = GetDirPath(relative); folder.Length > 0 && checkedDirs.Add(folder); folder = GetDirPath(folder))
            {
                if (File.Exists(Path.Combine(root, folder)))
                    throw new InvalidDataException($"The archive entry \"{relative}\" needs a folder where the file \"{folder}\" is.");
            }
        }
    }

    /// <summary>Packs every file under <paramref name="szDir"/> into <paramref name="szDstFile"/>, each entry
    /// named by its path relative to the folder with forward slashes. Level 0 stores, 9 packs smallest.</summary>
    public static bool Zip(string szDir, string szDstFile, int compressLevel)
    {
        string? partial = null;
        try
        {
            string dir = Path.GetFullPath(szDir);
            string dstFile = Path.GetFullPath(szDstFile);
            string? dstFolder = Path.GetDirectoryName(dstFile);
            if (!string.IsNullOrEmpty(dstFolder)) Directory.CreateDirectory(dstFolder);
            var level = compressLevel switch
            {
                <= 0 => CompressionLevel.NoCompression,
                <= 5 => CompressionLevel.Fastest,
                <= 8 => CompressionLevel.Optimal,
                _ => CompressionLevel.SmallestSize,
            };
            // Packed beside the destination and moved over it at the end: a failure half-way must neither
            // leave a broken archive under its name nor destroy the archive that was there.
            partial = dstFile + PackingSuffix;
            using (var output = new FileStream(partial, FileMode.Create, FileAccess.Write))
            using (var archive = new ZipArchive(output, ZipArchiveMode.Create))
            {
                var buffer = new byte[CopyBlockSize];
                var now = DateTimeOffset.Now;
                foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                {
                    string full = Path.GetFullPath(file);
                    if (full == dstFile || full == partial) continue;
                    var entry = archive.CreateEntry(NormalizePath(Path.GetRelativePath(dir, file)), level);
                    entry.LastWriteTime = now;
                    using var input = File.OpenRead(file);
                    using var stream = entry.Open();
                    int n;
                    while ((n = input.Read(buffer, 0, buffer.Length)) > 0) stream.Write(buffer, 0, n);
                }
            }
            File.Move(partial, dstFile, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("ZipFile.Zip failed! Dir: {0}, File: {1}, Error: {2}", szDir, szDstFile, e.Message);
            try
            {
                if (partial != null && File.Exists(partial)) File.Delete(partial);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                ZTLogManager.Instance.LogError("ZipFile.Zip cant delete {0}: {1}", partial, cleanup.Message);
            }
            return false;
        }
    }

    public static string NormalizePath(string path) => path.Replace('\\', '/');

    /// <summary>The part before the last "/", empty for an empty path or one without a folder.</summary>
    public static string GetDirPath(string path)
    {
        string p = NormalizePath(path);
        int slash = p.LastIndexOf('/');
        return slash < 0 ? "" : p[..slash];
    }

    private static void ResetForTests()
    {
        WaitForUnzip(TimeSpan.FromSeconds(30));
        s_worker = null;
        s_unzipping = false;
        s_unzipSuccess = false;
        Interlocked.Exchange(ref s_unzippedSize, 0);
        Interlocked.Exchange(ref s_needUnzippedSize, 0);
        s_srcFile = "";
        s_dstDir = "";
        s_lastError = "";
    }
}
