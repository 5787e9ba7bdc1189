using Zantor.Platform.Diagnostics;

namespace Zantor.TestSupport;

/// <summary>Captures the platform log lines for one test and restores the previous sink.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<PlatformLog.Level, string>? m_Previous;

    public LogCapture()
    {
        m_Previous = PlatformLog.Sink;
        PlatformLog.Sink = (level, text) =>
        {
            lock (Lines)
            {
                Lines.Add((level, text));
            }
        };
    }

    public List<(PlatformLog.Level Level, string Text)> Lines { get; } = new();

    /// <summary>The error texts logged so far, in order.</summary>
    public List<string> Errors => Of(PlatformLog.Level.Error);

    /// <summary>The warning texts logged so far, in order.</summary>
    public List<string> Warnings => Of(PlatformLog.Level.Warning);

    public void Dispose() => PlatformLog.Sink = m_Previous;

    private List<string> Of(PlatformLog.Level level)
    {
        lock (Lines)
        {
            return Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
        }
    }
}
