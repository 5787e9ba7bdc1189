using System.Globalization;
using Zantor.Client.Resources;

namespace Zantor.Client.Core;

/// <summary>
/// The log file of this run, "tempdata/zantorx" + local start time + ".log" in the writable folder.
/// Opening a new file deletes the oldest ones so that three remain. Lines are whole even when
/// several threads log at once, and each is safe on disk as soon as it is written.
/// </summary>
public sealed class ZTFileLog : ZTLog
{
    public const string LogFileName = "tempdata/zantorx";
    public const string LogFolder = "tempdata";
    public const string LogFilePrefix = "zantorx";
    public const string LogFileExtension = ".log";
    public const int KeptFileCount = 3;

    // Two starts in the same second would share a name; the later one moves on to the next free second.
    private const int MaxNameAttempts = 60;

    private readonly Func<DateTime> m_clock;
    private string m_newFileTime = "";
    private string m_LogFile = "";
    private string m_folder = "";
    // Pool threads log too (socket, HTTP and download completions); the writer serialises them.
    private volatile ZTJournaledLogWriter? m_Writer;

    public ZTFileLog() : this(() => DateTime.Now) { }

    /// <summary>A sink that names its file after the time <paramref name="clock"/> gives.</summary>
    public ZTFileLog(Func<DateTime> clock)
    {
        m_clock = clock;
    }

    /// <summary>The 14-digit local start time in the file's name, "" before <see cref="Init"/>.</summary>
    public string NewFileTime => m_newFileTime;

    /// <summary>Full path of the open file, "" before <see cref="Init"/>.</summary>
    public string LogFile => m_LogFile;

    public bool IsOpen => m_Writer != null;

    public override bool Init()
    {
        m_folder = ZTArchiveManager.GetWritablePath(LogFolder + "/");
        try
        {
            Directory.CreateDirectory(m_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        ZTJournaledLogWriter.RecoverAbandoned(m_folder, LogFilePrefix + "*" + LogFileExtension);
        DateTime start = m_clock();
        for (int attempt = 0; attempt < MaxNameAttempts; attempt++)
        {
            string stamp = FormatStamp(start.AddSeconds(attempt));
            string path = ZTArchiveManager.GetWritablePath(LogFileName + stamp + LogFileExtension);
            if (File.Exists(path)) continue;
            try
            {
                m_Writer = ZTJournaledLogWriter.CreateNew(path);
            }
            catch (IOException) when (File.Exists(path))
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
            m_newFileTime = stamp;
            m_LogFile = path;
            break;
        }
        if (m_Writer == null) return false;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        CleanUpOldFiles(m_folder, m_LogFile);
        LogInfo("LogInit!");
        return true;
    }

    public override void Release()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        CloseWriter();
        if (m_folder.Length > 0) CleanUpOldFiles(m_folder);
    }

    protected internal override void Log(string line) => m_Writer?.WriteLine(line);

    /// <summary>Appends the lines still in the journal to the log file now (they are safe either way).</summary>
    public void Flush() => m_Writer?.Flush();

    /// <summary>"yyyyMMddHHmmss".</summary>
    public static string FormatStamp(DateTime time) => time.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>Deletes every log file of the folder but the three newest by the time in their names.
    /// Names without a number there are left alone; a failed delete is skipped. The open file
    /// (<paramref name="open"/>) is one of the three even when its time is not the newest: after the
    /// clock went back (the end of summer time) it would otherwise be deleted while it is written.</summary>
    public static void CleanUpOldFiles(string folder, string? open = null)
    {
        if (!Directory.Exists(folder)) return;
        var matches = Directory.GetFiles(folder, LogFilePrefix + "*" + LogFileExtension, SearchOption.TopDirectoryOnly)
            .Where(p => p.EndsWith(LogFileExtension, StringComparison.Ordinal))
            .ToArray();
        if (matches.Length < KeptFileCount) return;

        var stamped = new List<(long Stamp, string Path)>();
        foreach (string path in matches)
            if (TryParseStamp(path, out long stamp)) stamped.Add((stamp, path));
        int kept = KeptFileCount;
        if (open != null && stamped.RemoveAll(s => IsSameName(s.Path, open)) > 0) kept--;
        stamped.Sort((a, b) => a.Stamp.CompareTo(b.Stamp));
        for (int i = 0; i < stamped.Count - kept; i++)
        {
            try
            {
                File.Delete(stamped[i].Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>The number between the last "zantorx" and the last ".log" of a path.</summary>
    public static bool TryParseStamp(string path, out long stamp)
    {
        stamp = 0;
        int prefix = path.LastIndexOf(LogFilePrefix, StringComparison.Ordinal);
        int extension = path.LastIndexOf(LogFileExtension, StringComparison.Ordinal);
        if (prefix < 0 || extension < 0) return false;
        int start = prefix + LogFilePrefix.Length;
        if (extension <= start) return false;
        return long.TryParse(path.AsSpan(start, extension - start), NumberStyles.None, CultureInfo.InvariantCulture, out stamp);
    }

    private static bool IsSameName(string path, string other) =>
        string.Equals(Path.GetFileName(path), Path.GetFileName(other), StringComparison.Ordinal);

    private void CloseWriter()
    {
        var writer = m_Writer;
        m_Writer = null;
        writer?.Dispose();
    }

    private void OnProcessExit(object? sender, EventArgs e) => CloseWriter();
}
