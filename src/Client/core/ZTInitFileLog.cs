using System.Text;
using Zantor.Client.Resources;

namespace Zantor.Client.Core;

/// <summary>
/// "tempdata/initloadfiles.log": the name of every file the loaders read between the creation of
/// the entry component and the start of the client, each name once. Main thread only.
/// </summary>
public sealed class ZTInitFileLog : ZTSingleton<ZTInitFileLog>
{
    public const string FileName = "tempdata/initloadfiles.log";

    private string m_LogFile = "";
    private StreamWriter? m_Writer;
    private HashSet<string> m_loggedFileName = new(StringComparer.Ordinal);

    public string LogFile => m_LogFile;

    public bool IsOpen => m_Writer != null;

    /// <summary>Creates the file afresh, replacing the previous run's. False when it cannot be made.</summary>
    public bool Init()
    {
        CloseWriter();
        m_loggedFileName = new HashSet<string>(StringComparer.Ordinal);
        m_LogFile = ZTArchiveManager.GetWritablePath(FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(m_LogFile))!);
            m_Writer = new StreamWriter(new FileStream(m_LogFile, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Writer = null;
            return false;
        }
    }

    /// <summary>Writes the file name of <paramref name="strFileName"/> (what follows the last
    /// separator) unless that name was written before.</summary>
    public void Log(string strFileName)
    {
        if (m_Writer == null) return;
        string name = FileNameOf(strFileName);
        if (!m_loggedFileName.Add(name)) return;
        try
        {
            m_Writer.Write(name);
            m_Writer.Write("\r\n");
            m_Writer.Flush();
        }
        catch (IOException e)
        {
            // A diagnostic file must not fail the load that reports to it: the log stops here.
            ZTLogManager.Instance.LogError("ZTInitFileLog: writing {0} failed, the initial-load log stops: {1}", m_LogFile, e.Message);
            CloseWriter();
        }
    }

    /// <summary>Closes the file for the rest of the run.</summary>
    public void End()
    {
        if (m_Writer == null) return;
        CloseWriter();
        m_loggedFileName.Clear();
    }

    private void CloseWriter()
    {
        var writer = m_Writer;
        m_Writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // Its last bytes could not be written either; the failure that stopped it was logged.
        }
    }

    private static string FileNameOf(string path)
    {
        int separator = path.LastIndexOfAny(new[] { '/', '\\' });
        return separator < 0 ? path : path.Substring(separator + 1);
    }

    protected override void OnResetForTests() => CloseWriter();
}
