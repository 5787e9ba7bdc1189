using System.Text;
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Core;

public sealed class FileLogTests : ClientTest
{
    private static readonly DateTime s_start = new(2026, 5, 1, 12, 0, 0);
    private readonly GameFolder m_folder;
    private readonly List<ZTFileLog> m_open = new();

    public FileLogTests() => m_folder = new GameFolder();

    public override void Dispose()
    {
        foreach (var log in m_open) log.Release();
        base.Dispose();
        m_folder.Dispose();
    }

    private ZTFileLog Open(DateTime start)
    {
        var log = new ZTFileLog(() => start);
        Assert.True(log.Init());
        m_open.Add(log);
        return log;
    }

    private string EarlierFile(int minutesBefore)
    {
        string name = "zantorx" + ZTFileLog.FormatStamp(s_start.AddMinutes(-minutesBefore)) + ".log";
        return m_folder.Write("tempdata/" + name, "old\n");
    }

    private string[] LogFiles() =>
        Directory.GetFiles(m_folder.TempData, "zantorx*.log").Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>The text as a reader sees it; the file may be longer than its lines while it is open.</summary>
    private static string Text(string path) => Encoding.UTF8.GetString(File.ReadAllBytes(path)).TrimEnd('\0');

    [Fact]
    public void A_new_file_is_named_after_the_start_time_and_begins_with_log_init()
    {
        var log = Open(s_start);
        log.LogWarn("second {0}", "line");

        Assert.Equal("20260501120000", log.NewFileTime);
        Assert.Equal(Path.GetFullPath(Path.Combine(m_folder.TempData, "zantorx20260501120000.log")), Path.GetFullPath(log.LogFile));
        string[] lines = Text(log.LogFile).Split(Environment.NewLine);
        Assert.Matches(@"^\d{4}/\d{2}/\d{2} \d{2}:\d{2}:\d{2}: INFO: LogInit!$", lines[0]);
        Assert.EndsWith(": WARN: second line", lines[1]);
    }

    public static TheoryData<int, int[]> Rotations => new()
    {
        // earlier files (minutes before the start), the ones that remain
        { 5, new[] { 1, 2 } },
        { 2, new[] { 1, 2 } },
        { 1, new[] { 1 } },
        { 0, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_start_keeps_the_three_newest_files_its_own_included(int earlier, int[] remaining)
    {
        for (int i = 1; i <= earlier; i++) EarlierFile(i);

        var log = Open(s_start);

        var expected = remaining.Select(m => "zantorx" + ZTFileLog.FormatStamp(s_start.AddMinutes(-m)) + ".log")
            .Append(Path.GetFileName(log.LogFile)).Order().ToArray();
        Assert.Equal(expected, LogFiles());
    }

    [Theory]
    [InlineData("zantorx.log")]
    [InlineData("zantorxnotanumber.log")]
    [InlineData("zantorx-5.log")]
    public void Names_without_a_time_stamp_are_left_in_place(string odd)
    {
        m_folder.Write("tempdata/" + odd, "?");
        for (int i = 1; i <= 4; i++) EarlierFile(i);

        Open(s_start);

        Assert.Contains(odd, LogFiles());
        Assert.Equal(4, LogFiles().Length);
    }

    [Fact]
    public void Two_starts_in_the_same_second_get_two_files()
    {
        var first = Open(s_start);
        first.LogInfo("from the first run");
        var second = Open(s_start);

        Assert.NotEqual(first.LogFile, second.LogFile);
        Assert.Contains("from the first run", Text(first.LogFile));
        Assert.True(long.Parse(second.NewFileTime) > long.Parse(first.NewFileTime));
    }

    [Fact]
    public void Release_closes_the_file_at_the_length_of_its_lines()
    {
        var log = Open(s_start);
        log.LogInfo("last");
        log.Release();
        m_open.Remove(log);

        byte[] bytes = File.ReadAllBytes(log.LogFile);
        Assert.DoesNotContain((byte)0, bytes);
        Assert.EndsWith(": INFO: last" + Environment.NewLine, Encoding.UTF8.GetString(bytes));
        log.LogInfo("after release goes nowhere");
        Assert.Equal(bytes.Length, new FileInfo(log.LogFile).Length);
    }

    [Fact]
    public void Lines_are_on_disk_before_the_file_is_closed()
    {
        var log = Open(s_start);
        log.LogError("written {0}", 42);

        using var reader = new FileStream(log.LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[reader.Length];
        reader.ReadExactly(bytes);
        Assert.Contains(": ERROR: written 42", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void A_file_left_by_a_run_that_died_is_trimmed_at_the_next_start()
    {
        string crashed = EarlierFile(1);
        File.AppendAllText(crashed, new string('\0', 70000));

        Open(s_start);

        Assert.Equal("old\n", File.ReadAllText(crashed));
    }

    [Fact]
    public void A_file_that_another_running_client_still_writes_is_not_trimmed()
    {
        string other = Path.Combine(m_folder.TempData, "zantorx" + ZTFileLog.FormatStamp(s_start.AddMinutes(-1)) + ".log");
        Directory.CreateDirectory(m_folder.TempData);
        using var running = ZTMappedLogWriter.CreateNew(other);
        running.WriteLine("still running");
        long mapped = new FileInfo(other).Length;

        Open(s_start);
        running.WriteLine("and still writing");

        Assert.Equal(mapped, new FileInfo(other).Length);
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        var log = Open(s_start);
        const int threads = 8, lines = 2000;
        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < lines; i++) log.LogInfo("thread {0} line {1} {2}", t, i, new string('x', 40));
        });
        log.Release();
        m_open.Remove(log);

        var written = File.ReadAllLines(log.LogFile).Skip(1).ToArray();
        Assert.Equal(threads * lines, written.Length);
        Assert.All(written, l => Assert.Matches(@": INFO: thread \d line \d+ x{40}$", l));
        Assert.Equal(threads * lines, written.Distinct().Count());
    }

    [Fact]
    public void Long_runs_grow_the_file_past_its_first_window()
    {
        var log = Open(s_start);
        string line = new('y', 1000);
        for (int i = 0; i < 1000; i++) log.LogInfo("{0} {1}", i, line);
        log.Release();
        m_open.Remove(log);

        var written = File.ReadAllLines(log.LogFile);
        Assert.Equal(1001, written.Length);
        Assert.EndsWith(": INFO: 999 " + line, written[^1]);
    }

    [Fact]
    public void Without_a_writable_folder_the_file_sink_fails_and_the_console_stays()
    {
        m_folder.Write("tempdata", "a file where the folder should be");
        var manager = ZTLogManager.Instance;
        int before = manager.Logs.Count;

        Assert.False(manager.Init());

        Assert.Equal(before + 1, manager.Logs.Count);
        Assert.IsType<ZTDefaultLog>(manager.Logs[^1]);
    }

    [Fact]
    public void The_manager_opens_the_console_and_the_file()
    {
        var manager = ZTLogManager.Instance;
        Assert.True(manager.Init());

        manager.LogInfo("through the manager");

        Assert.NotNull(manager.FileLog);
        Assert.Contains(": INFO: through the manager", Text(manager.FileLog!.LogFile));
        Assert.Contains(Log.Lines, l => l.EndsWith(": INFO: through the manager"));
    }
}
