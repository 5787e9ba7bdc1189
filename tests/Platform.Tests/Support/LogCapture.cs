/*
 * Replaces the static log sink with one that appends to a list, so a test can assert on what was
 * logged until Dispose puts the earlier sink back.
 */
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Tests.Support;

/// <summary>Captures the platform log lines for one test and restores the previous sink.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<PlatformLog.Level, string>? m_Previous;

    public LogCapture()
    {
        m_Previous = PlatformLog.Sink;
        PlatformLog.Sink = (level, text) =>
        {
            // Keeps the list intact when several threads log at once.
            lock (Lines) Lines.Add((level, text));
        };
    }

    public List<(PlatformLog.Level Level, string Text)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == PlatformLog.Level.Error).Select(l => l.Text);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == PlatformLog.Level.Warning).Select(l => l.Text);

    public void Dispose() => PlatformLog.Sink = m_Previous;
}
