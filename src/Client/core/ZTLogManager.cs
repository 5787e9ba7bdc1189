using Zantor.Platform.Diagnostics;

namespace Zantor.Client.Core;

/// <summary>The one logging facade: every line goes to each installed sink in order.</summary>
public sealed class ZTLogManager : ZTSingleton<ZTLogManager>
{
    // Replaced whole when a sink is added, so pool threads that log never see a list being changed.
    private volatile ZTLog[] m_Logs = Array.Empty<ZTLog>();
    private ZTUILog? uilog;

    // Platform lines are finished text: passed with no arguments, so braces in them stay as they are.
    private static readonly Action<PlatformLog.Level, string> s_platformSink = (level, text) =>
    {
        var manager = Instance;
        switch (level)
        {
            case PlatformLog.Level.Error: manager.LogError(text); break;
            case PlatformLog.Level.Warning: manager.LogWarn(text); break;
            default: manager.LogInfo(text); break;
        }
    };

    public IReadOnlyList<ZTLog> Logs => m_Logs;

    /// <summary>The file sink once <see cref="Init"/> has opened it.</summary>
    public ZTFileLog? FileLog => m_Logs.OfType<ZTFileLog>().FirstOrDefault();

    /// <summary>Installs the console sink, then the log file in the writable folder. False when either
    /// cannot be used; the console stays when only the file fails. The platform layer's lines join
    /// the same sinks from here on.</summary>
    public bool Init()
    {
        var console = new ZTDefaultLog();
        if (!console.Init()) return false;
        AddSink(console);
        PlatformLog.Sink = s_platformSink;
        var file = new ZTFileLog();
        if (!file.Init()) return false;
        AddSink(file);
        return true;
    }

    /// <summary>Adds the on-screen sink once.</summary>
    public void InitUILog()
    {
        if (uilog != null) return;
        var log = new ZTUILog();
        if (!log.Init()) return;
        uilog = log;
        AddSink(log);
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

    /// <summary>Releases every sink in list order and empties the list.</summary>
    public void Release()
    {
        var logs = m_Logs;
        m_Logs = Array.Empty<ZTLog>();
        uilog = null;
        foreach (var log in logs) log.Release();
    }

    /// <summary>Adds a sink at the end of the list (start-up, and tests that capture lines).</summary>
    internal void AddSink(ZTLog log)
    {
        lock (this) m_Logs = m_Logs.Append(log).ToArray();
    }

    protected override void OnResetForTests()
    {
        if (PlatformLog.Sink == s_platformSink) PlatformLog.Sink = null;
        Release();
    }
}
