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
    // Pool threads log too (socket, HTTP and download completions).
    private readonly object m_gate = new();
    private string m_newFileTime = "";
    private string m_LogFile = "";
    private string m_folder = "";
    private ZTMappedLogWriter? m_Writer;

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

    public bool IsOpen
    {
        get { lock (m_gate) return m_Writer != null; }
    }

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
        DateTime start = m_clock();
        for (int attempt = 0; attempt < MaxNameAttempts; attempt++)
        {
            string stamp = FormatStamp(start.AddSeconds(attempt));
            string path = ZTArchiveManager.GetWritablePath(LogFileName + stamp + LogFileExtension);
            if (File.Exists(path)) continue;
            try
            {
                lock (m_gate) m_Writer = ZTMappedLogWriter.CreateNew(path);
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

    protected internal override void Log(string line)
    {
        lock (m_gate) m_Writer?.WriteLine(line);
    }

    /// <summary>"yyyyMMddHHmmss".</summary>
    public static string FormatStamp(DateTime time) => time.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>Deletes every log file of the folder but the three newest by the time in their names,
    /// and trims the unused tail that a run which died left in a kept file. Names without a number
    /// there are left alone; a failed delete is skipped.</summary>
    public static void CleanUpOldFiles(string folder, string? openFile = null)
    {
        if (!Directory.Exists(folder)) return;
        var matches = Directory.GetFiles(folder, LogFilePrefix + "*" + LogFileExtension, SearchOption.TopDirectoryOnly)
            .Where(p => p.EndsWith(LogFileExtension, StringComparison.Ordinal))
            .ToArray();

        var stamped = new List<(long Stamp, string Path)>();
        foreach (string path in matches)
            if (TryParseStamp(path, out long stamp)) stamped.Add((stamp, path));
        stamped.Sort((a, b) => a.Stamp.CompareTo(b.Stamp));

        int deleteCount = matches.Length < KeptFileCount ? 0 : Math.Max(0, stamped.Count - KeptFileCount);
        for (int i = 0; i < stamped.Count; i++)
        {
            string path = stamped[i].Path;
            try
            {
                if (i < deleteCount) File.Delete(path);
                else if (path != openFile) ZTMappedLogWriter.TrimUnusedTail(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still open in a running client, or not ours to change: left as it is.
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

    private void CloseWriter()
    {
        lock (m_gate)
        {
            m_Writer?.Dispose();
            m_Writer = null;
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => CloseWriter();
}
