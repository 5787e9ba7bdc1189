namespace Zantor.Client.Core;

/// <summary>The one logging facade: every line goes to each installed sink in order.</summary>
public sealed class ZTLogManager : ZTSingleton<ZTLogManager>
{
    // Replaced whole when a sink is added, so pool threads that log never see a list being changed.
    private volatile ZTLog[] m_Logs = Array.Empty<ZTLog>();

    public IReadOnlyList<ZTLog> Logs => m_Logs;

    /// <summary>Installs the console sink. The file sink joins when the writable folder is known.</summary>
    public bool Init()
    {
        var console = new ZTDefaultLog();
        if (!console.Init()) return false;
        AddSink(console);
        return true;
    }

    public void LogInfo(string strFormat, params object?[]? args)
    {
        foreach (var log in m_Logs) log.Log(ZTLog.ZTLogLevel.Info, strFormat, args);
    }

    public void LogWarn(string strFormat, params object?[]? args)
    {
        foreach (var log in m_Logs) log.Log(ZTLog.ZTLogLevel.Warning, strFormat, args);
    }

    public void LogError(string strFormat, params object?[]? args)
    {
        foreach (var log in m_Logs) log.Log(ZTLog.ZTLogLevel.Error, strFormat, args);
    }

    public void UploadLog(bool all) { }

    public void Release()
    {
        var logs = m_Logs;
        m_Logs = Array.Empty<ZTLog>();
        foreach (var log in logs) log.Release();
    }

    /// <summary>Adds a sink at the end of the list (start-up, and tests that capture lines).</summary>
    internal void AddSink(ZTLog log)
    {
        lock (this) m_Logs = m_Logs.Append(log).ToArray();
    }

    protected override void OnResetForTests() => Release();
}
