/*
 * Times three ways of writing 100,000 formatted lines to a file and reports the cost of one line.
 * Global setup creates a temporary game folder; after that each iteration opens its own sink or
 * writer, runs one benchmark and closes it again. The setups are bound to their benchmarks by
 * name, so a new benchmark must be added to a target list or it will find no open writer.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Zantor.Platform.Hosting;

namespace Zantor.Bench.Core;

/// <summary>
/// 100,000 INFO lines through the log manager to the file sink, against the same lines formatted
/// the same way and written with a buffered writer (the floor), and with a writer flushed after
/// every line (the simple way to keep lines when the process dies).
/// </summary>
[MemoryDiagnoser]
public class LogFileBenchmarks
{
    private const int Lines = 100_000;
    /// <summary>
    /// With i = 7 the message reads "frame 7 step update done".
    /// </summary>
    private const string Format = "frame {0} step {1} done";

    private string m_root = "";
    private ZTFileLog? m_sink;
    private StreamWriter? m_writer;

    [GlobalSetup]
    public void CreateGameFolder()
    {
        m_root = Path.Combine(Path.GetTempPath(), "zantor-bench-" + Guid.NewGuid().ToString("N"));
        string dataPath = Path.Combine(m_root, "player", "data");
        Directory.CreateDirectory(dataPath);
        _ = new HeadlessHost(new HostOptions { DataPath = dataPath });
        PlatformHelper.InitPlatformHelper();
    }

    [GlobalCleanup]
    public void DeleteGameFolder() => Directory.Delete(m_root, recursive: true);

    /// <summary>
    /// Opening the file happens here so that it stays out of the measured time.
    /// </summary>
    [IterationSetup(Target = nameof(LogManagerToFileSink))]
    public void OpenFileSink()
    {
        ZTLogManager.Instance.Release();
        m_sink = new ZTFileLog();
        if (!m_sink.Init()) throw new InvalidOperationException("the log file could not be opened");
        ZTLogManager.Instance.AddSink(m_sink);
    }

    [IterationCleanup(Target = nameof(LogManagerToFileSink))]
    public void CloseFileSink()
    {
        ZTLogManager.Instance.Release();
        File.Delete(m_sink!.LogFile);
    }

    /// <summary>
    /// Append is false, so each iteration starts from an empty file, and the 64 K character buffer
    /// keeps writes to the file rare.
    /// </summary>
    [IterationSetup(Targets = new[] { nameof(BufferedStreamWriter), nameof(StreamWriterFlushedPerLine) })]
    public void OpenWriter() =>
        m_writer = new StreamWriter(Path.Combine(m_root, "baseline.log"), false, new UTF8Encoding(false), 64 * 1024);

    /// <summary>
    /// Dispose writes out whatever is still buffered, and that last write falls outside the
    /// measured time.
    /// </summary>
    [IterationCleanup(Targets = new[] { nameof(BufferedStreamWriter), nameof(StreamWriterFlushedPerLine) })]
    public void CloseWriter() => m_writer!.Dispose();

    /// <summary>
    /// BenchmarkDotNet divides by OperationsPerInvoke: a run of 50 ms is reported as 500 ns per
    /// line.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Lines)]
    public void BufferedStreamWriter()
    {
        var writer = m_writer!;
        // The argument array and the boxed i are allocated for each line, so the baseline's memory
        // figure includes them.
        for (int i = 0; i < Lines; i++)
            writer.WriteLine(ZTLog.BuildLine(ZTLog.ZTLogLevel.Info, Format, new object?[] { i, "update" }, DateTime.Now));
    }

    [Benchmark(OperationsPerInvoke = Lines)]
    public void LogManagerToFileSink()
    {
        var manager = ZTLogManager.Instance;
        for (int i = 0; i < Lines; i++) manager.LogInfo(Format, i, "update");
    }

    [Benchmark(OperationsPerInvoke = Lines)]
    public void StreamWriterFlushedPerLine()
    {
        var writer = m_writer!;
        for (int i = 0; i < Lines; i++)
        {
            writer.WriteLine(ZTLog.BuildLine(ZTLog.ZTLogLevel.Info, Format, new object?[] { i, "update" }, DateTime.Now));
            // Flush hands the line to the operating system, where it outlives the process; it does
            // not force it onto the disk.
            writer.Flush();
        }
    }
}
