using System.Collections.Concurrent;
using Zantor.Client.Core;

namespace Zantor.Client.Tests.Support;

/// <summary>A log sink that keeps its lines, so tests can assert on what was logged.</summary>
public sealed class MemoryLog : ZTLog
{
    private readonly ConcurrentQueue<string> m_lines = new();

    public IReadOnlyList<string> Lines => m_lines.ToArray();

    public IEnumerable<string> Errors => Lines.Where(l => l.Contains(": ERROR: "));

    public IEnumerable<string> Warnings => Lines.Where(l => l.Contains(": WARN: "));

    public override bool Init() => true;

    public override void Release() { }

    protected internal override void Log(string line) => m_lines.Enqueue(line);

    /// <summary>Installs a fresh capturing sink on the log manager.</summary>
    public static MemoryLog Install()
    {
        var log = new MemoryLog();
        ZTLogManager.Instance.AddSink(log);
        return log;
    }
}
