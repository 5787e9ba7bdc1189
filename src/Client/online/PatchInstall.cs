using Zantor.Client.Core;

namespace Zantor.Client.Online;

/// <summary>
/// The steps that put an unpacked patch into the update folder, ordered so that a process killed at any
/// moment leaves something the next start can finish without the network: the patch unpacks into a
/// staging folder beside the update folder; a marker file then records that the staging folder is
/// complete; the files move into place; the patch's local info becomes the live one (the version swap);
/// the patch file and, last, the marker are deleted. At start-up <see cref="Recover"/> finishes an
/// install whose marker is there, and drops a staging folder without one (nothing of it had moved).
/// </summary>
public static class PatchInstall
{
    public const string StagingSuffix = ".unzipping";
    public const string CompleteSuffix = ".unzipped";

    /// <summary>Test support: told 0 once the staging folder is marked complete and the count of moves
    /// after each move; throwing from it stops the install there, as a killed process would.</summary>
    internal static Action<int>? InstallStepForTests;

    static PatchInstall() => ZTSingletons.RegisterStaticReset(() => InstallStepForTests = null);

    public static string StagingFolder(string root) => TrimRoot(root) + StagingSuffix;

    /// <summary>The marker: it holds the path of the patch archive being installed.</summary>
    public static string CompleteMarker(string root) => TrimRoot(root) + CompleteSuffix;

    /// <summary>Drops what an earlier unpack left: the marker first, so a staging folder is never
    /// marked complete while it is being deleted.</summary>
    internal static void ClearStaging(string root)
    {
        string marker = CompleteMarker(root);
        if (File.Exists(marker)) File.Delete(marker);
        string staging = StagingFolder(root);
        if (Directory.Exists(staging)) Directory.Delete(staging, true);
    }

    /// <summary>Records that every file of the patch is in the staging folder; written whole or not at all.</summary>
    internal static void MarkComplete(string root, string patch)
    {
        string marker = CompleteMarker(root);
        string partial = marker + ".partial";
        using (var stream = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(ZipFile.NormalizePath(patch)));
            stream.Flush(flushToDisk: true);
        }
        File.Move(partial, marker, overwrite: true);
        InstallStepForTests?.Invoke(0);
    }

    /// <summary>Moves the staged files (paths relative to both folders) into place, then deletes the
    /// emptied staging folder; the marker stays until the version swap is done.</summary>
    internal static void MoveIntoPlace(string root, IEnumerable<string> files)
    {
        string staging = StagingFolder(root);
        var knownDirs = new HashSet<string>(StringComparer.Ordinal);
        int moves = 0;
        foreach (var relative in files)
        {
            string target = Path.Combine(root, relative);
            string? folder = Path.GetDirectoryName(target);
            if (folder != null && knownDirs.Add(folder) && !Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
                ZTLogManager.Instance.LogError("ZipFile.Decompress CreateDirectory: {0}", ZipFile.NormalizePath(folder));
            }
            File.Move(Path.Combine(staging, relative), target, overwrite: true);
            InstallStepForTests?.Invoke(++moves);
        }
        if (Directory.Exists(staging)) Directory.Delete(staging, true);
    }

    /// <summary>The version swap: the patch's local info, written beside the live one by the unzip,
    /// replaces it. Moved, not copied, so a later patch without local info cannot bring this one back.
    /// False when the patch brought none.</summary>
    public static bool SwapLocalInfo(string root)
    {
        string temp = Path.Combine(root, ZipFile.LocalInfoTemp);
        if (!File.Exists(temp)) return false;
        File.Move(temp, Path.Combine(root, ZipFile.LocalInfoEntry), overwrite: true);
        return true;
    }

    /// <summary>Ends an install whose version swap is done: deletes the patch archive, then the marker.</summary>
    public static void Finish(string root, string patch)
    {
        if (patch.Length > 0 && File.Exists(patch)) File.Delete(patch);
        string marker = CompleteMarker(root);
        if (File.Exists(marker)) File.Delete(marker);
        string staging = StagingFolder(root);
        if (Directory.Exists(staging)) Directory.Delete(staging, true);
    }

    /// <summary>
    /// At start-up, before anything reads the update folder: an install that a killed process left between
    /// its first move and its version swap is finished (remaining moves, swap, clean-up), so the update
    /// folder never holds a mix of two versions; a staging folder that was never marked complete is
    /// dropped, the installed content being as it was. Needs no network. Failures are logged, never thrown.
    /// </summary>
    public static void Recover(string updateRoot)
    {
        string root = TrimRoot(Path.GetFullPath(updateRoot.Length == 0 ? "." : updateRoot));
        string staging = StagingFolder(root);
        string marker = CompleteMarker(root);
        try
        {
            if (File.Exists(marker))
            {
                string patch = PatchOf(marker, root);
                ZTLogManager.Instance.LogError("PatchInstall: finishing the install of {0} that an earlier run left unfinished", patch);
                var files = Directory.Exists(staging)
                    ? Directory.EnumerateFiles(staging, "*", SearchOption.AllDirectories)
                        .Select(f => ZipFile.NormalizePath(Path.GetRelativePath(staging, f))).Order(StringComparer.Ordinal).ToList()
                    : new List<string>();
                MoveIntoPlace(root, files);
                SwapLocalInfo(root);
                Finish(root, patch);
                ZTLogManager.Instance.LogInfo("PatchInstall: the install of {0} is complete, {1} files moved at start-up", patch, files.Count);
            }
            else if (Directory.Exists(staging))
            {
                ZTLogManager.Instance.LogInfo("PatchInstall: dropping the unfinished staging folder {0}", ZipFile.NormalizePath(staging));
                Directory.Delete(staging, true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            ZTLogManager.Instance.LogError("PatchInstall: cant finish the interrupted install in {0}: {1}", ZipFile.NormalizePath(root), e.Message);
        }
    }

    /// <summary>The patch named by the marker, only when it lies in the update folder (the marker is a
    /// file like any other: nothing outside the folder is deleted on its word); empty otherwise.</summary>
    private static string PatchOf(string marker, string root)
    {
        string named = File.ReadAllText(marker).Trim();
        if (named.Length == 0) return "";
        string full = Path.GetFullPath(named);
        return Path.GetDirectoryName(full) == root ? full : "";
    }

    private static string TrimRoot(string root) => root.TrimEnd('/', '\\');
}
