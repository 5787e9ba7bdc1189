/*
 * Checks the log file that a client run writes: its name, the removal of older files, and the
 * journal beside it (the same name plus ".tail") that saves lines not yet flushed. Open starts a
 * log at a chosen time and lists it in m_open, so that Dispose can release it before the folder
 * goes; Close releases one early. A crash is imitated by copying log and journal from disk with
 * CopyAsIfDied, putting them back under the old name and opening a later log, which does the
 * recovery. The last tests go through ZTLogManager to cover the file and console sinks together.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Core;

public sealed class FileLogTests : ClientTest
{
    /// <summary>
    /// Fixed so that file names can be predicted: its stamp is 20260501120000.
    /// </summary>
    private static readonly DateTime s_start = new(2026, 5, 1, 12, 0, 0);
    private readonly GameFolder m_folder;
    private readonly List<ZTFileLog> m_open = new();

    public FileLogTests() => m_folder = new GameFolder();

    public override void Dispose()
    {
        // Logs are released before the folder is disposed, since files still held open can keep a
        // folder from being deleted.
        foreach (var log in m_open) log.Release();
        base.Dispose();
        m_folder.Dispose();
    }

    private ZTFileLog Open(DateTime start)
    {
        // The clock handed in returns the same time at each call, so the test decides the stamp in
        // the file name.
        var log = new ZTFileLog(() => start);
        Assert.True(log.Init());
        m_open.Add(log);
        return log;
    }

    private void Close(ZTFileLog log)
    {
        log.Release();
        // Taken off the list so that Dispose does not release the same log a second time.
        m_open.Remove(log);
    }

    private string EarlierFile(int minutesBefore)
    {
        // A negative argument gives a name later than s_start: -10 yields the stamp
        // 20260501121000.
        string name = "zantorx" + ZTFileLog.FormatStamp(s_start.AddMinutes(-minutesBefore)) + ".log";
        return m_folder.Write("tempdata/" + name, "old\n");
    }

    /// <summary>
    /// Journals end in ".log.tail" and do not match the pattern, so only logs are listed. Sorting
    /// makes the result independent of the order in which the directory returns them.
    /// </summary>
    private string[] LogFiles() =>
        Directory.GetFiles(m_folder.TempData, "zantorx*.log").Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>The text of a log, its pending lines flushed first.</summary>
    private static string Text(ZTFileLog log)
    {
        log.Flush();
        // The log may still have the file open for writing, so the reader has to share reading,
        // writing and deletion or the open could be refused.
        using var reader = new FileStream(log.LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(reader).ReadToEnd();
    }

    /// <summary>Copies a log and its journal as they are on disk now, as a process that died at this
    /// moment would leave them, into another folder.</summary>
    private static string CopyAsIfDied(string log, string folder)
    {
        Directory.CreateDirectory(folder);
        // Nothing is flushed first: lines still pending must be found in the copied journal and
        // not in the copied log.
        foreach (string path in new[] { log, log + ".tail" })
        {
            using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var target = File.Create(Path.Combine(folder, Path.GetFileName(path)));
            source.CopyTo(target);
        }
        return Path.Combine(folder, Path.GetFileName(log));
    }

    [Fact]
    public void A_new_file_is_named_after_the_start_time_and_begins_with_log_init()
    {
        var log = Open(s_start);
        log.LogWarn("second {0}", "line");

        Assert.Equal("20260501120000", log.NewFileTime);
        Assert.Equal(Path.GetFullPath(Path.Combine(m_folder.TempData, "zantorx20260501120000.log")), Path.GetFullPath(log.LogFile));
        string[] lines = Text(log).Split(Environment.NewLine);
        Assert.Matches(@"^\d{4}/\d{2}/\d{2} \d{2}:\d{2}:\d{2}: INFO: LogInit!$", lines[0]);
        Assert.EndsWith(": WARN: second line", lines[1]);
    }

    /// <summary>
    /// The new log counts as one of the three, so with five earlier files only those from 1 and 2
    /// minutes before remain, and with one or two earlier files nothing is removed.
    /// </summary>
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

    [Fact]
    public void A_start_after_the_clock_went_back_keeps_its_own_file_and_its_lines()
    {
        // Three runs in the hour that the end of summer time repeats: their names are "later" than this start.
        for (int i = 1; i <= 3; i++) EarlierFile(-10 * i);

        var log = Open(s_start);
        log.LogInfo("after the clock went back");

        // The earlier files are stamped 10, 20 and 30 minutes after this start, so by name the new
        // log is the oldest of four. The one at 10 minutes must go instead of the file in use.
        var expected = new[] { 20, 30 }.Select(m => "zantorx" + ZTFileLog.FormatStamp(s_start.AddMinutes(m)) + ".log")
            .Append(Path.GetFileName(log.LogFile)).Order().ToArray();
        Assert.Equal(expected, LogFiles());
        Assert.Contains(": INFO: after the clock went back", Text(log));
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
        // Four stamped files shrink to two beside the new log, and the odd name is neither removed
        // nor counted among the three: 3 + 1 = 4.
        Assert.Equal(4, LogFiles().Length);
    }

    [Fact]
    public void Two_starts_in_the_same_second_get_two_files()
    {
        var first = Open(s_start);
        first.LogInfo("from the first run");
        var second = Open(s_start);

        Assert.NotEqual(first.LogFile, second.LogFile);
        Assert.Contains("from the first run", Text(first));
        // The second stamp is moved past the first and still reads as a number, so the later run
        // also counts as the newer one.
        Assert.True(long.Parse(second.NewFileTime) > long.Parse(first.NewFileTime));
    }

    [Fact]
    public void Release_writes_every_line_and_removes_the_journal()
    {
        var log = Open(s_start);
        log.LogInfo("last");
        Close(log);

        Assert.False(File.Exists(log.LogFile + ".tail"));
        string text = File.ReadAllText(log.LogFile);
        Assert.EndsWith(": INFO: last" + Environment.NewLine, text);
        // A line logged after Release is dropped without an exception, and the closed file keeps
        // its exact text.
        log.LogInfo("after release goes nowhere");
        Assert.Equal(text, File.ReadAllText(log.LogFile));
    }

    [Fact]
    public void A_run_that_dies_loses_no_line_its_journal_is_appended_at_the_next_start()
    {
        var log = Open(s_start);
        for (int i = 0; i < 3; i++) log.LogInfo("line {0}", i);
        // Copied before Close, because Close writes the pending lines and deletes the journal,
        // which a dying process would not do.
        string died = CopyAsIfDied(log.LogFile, Path.Combine(m_folder.Root, "elsewhere"));
        Close(log);
        File.Delete(log.LogFile);
        // Puts the log back as it was at the moment of death; with its journal beside it, the next
        // start sees an interrupted run.
        File.Move(died, log.LogFile);
        File.Move(died + ".tail", log.LogFile + ".tail");

        Open(s_start.AddHours(1));

        string[] lines = File.ReadAllLines(log.LogFile);
        Assert.Equal(4, lines.Length);
        Assert.EndsWith(": INFO: line 2", lines[^1]);
        Assert.False(File.Exists(log.LogFile + ".tail"));
    }

    [Fact]
    public void A_run_that_dies_during_a_flush_gets_no_line_twice()
    {
        var log = Open(s_start);
        log.LogInfo("before the flush");
        // Only the journal of this copy is used. The log itself stays as Close completed it, so
        // the same line is then present in both files.
        string died = CopyAsIfDied(log.LogFile, Path.Combine(m_folder.Root, "elsewhere"));
        Close(log);
        // The log as the flush wrote it, with the journal from just before the flush still counting its lines.
        File.Move(died + ".tail", log.LogFile + ".tail");

        Open(s_start.AddHours(1));

        string[] lines = File.ReadAllLines(log.LogFile);
        // LogInit and the one message: recovery must notice that the journal's lines are already
        // in the log and not append them again.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(": INFO: before the flush", lines[1]);
    }

    [Fact]
    public void The_journal_of_a_client_still_running_is_left_alone()
    {
        var running = Open(s_start.AddMinutes(-1));
        running.LogInfo("still running");

        // This start finds the other log's journal on disk, but its owner is still open. Taking
        // the journal over would lose or repeat lines that the owner writes later.
        Open(s_start);
        running.LogInfo("and still writing");
        Close(running);

        string[] lines = File.ReadAllLines(running.LogFile);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(": INFO: and still writing", lines[^1]);
    }

    [Fact]
    public void A_journal_without_its_log_is_removed()
    {
        // There is a journal but no log of that name, so there is nothing to append its text to.
        string orphan = m_folder.Write("tempdata/zantorx20200101000000.log.tail", "stale");

        Open(s_start);

        Assert.False(File.Exists(orphan));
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
        Close(log);

        // Skips the LogInit line, which leaves 8 * 2000 = 16000 messages.
        var written = File.ReadAllLines(log.LogFile).Skip(1).ToArray();
        Assert.Equal(threads * lines, written.Length);
        Assert.All(written, l => Assert.Matches(@": INFO: thread \d line \d+ x{40}$", l));
        // Thread and line number make each message unique, so an equal distinct count shows that
        // no line was written twice in place of another.
        Assert.Equal(threads * lines, written.Distinct().Count());
    }

    [Fact]
    public void Runs_longer_than_the_journal_and_lines_longer_than_it_keep_their_order()
    {
        var log = Open(s_start);
        string line = new('y', 1000);
        // Ten characters more than the journal's capacity, so this line cannot fit even into an
        // empty journal.
        string huge = new('z', ZTJournaledLogWriter.Capacity + 10);
        for (int i = 0; i < 1000; i++) log.LogInfo("{0} {1}", i, i == 500 ? huge : line);
        Close(log);

        var written = File.ReadAllLines(log.LogFile);
        Assert.Equal(1001, written.Length);
        // LogInit takes index 0, so message i stands at index i + 1. The lines around the huge one
        // show that it did not overtake those pending before it.
        Assert.EndsWith(": INFO: 499 " + line, written[500]);
        Assert.EndsWith(": INFO: 500 " + huge, written[501]);
        Assert.EndsWith(": INFO: 999 " + line, written[^1]);
    }

    [Fact]
    public void Without_a_writable_folder_the_file_sink_fails_and_the_console_stays()
    {
        // A plain file takes the name of the folder, so the folder cannot be created and the file
        // sink cannot start.
        m_folder.Write("tempdata", "a file where the folder should be");
        var manager = ZTLogManager.Instance;
        int before = manager.Logs.Count;

        Assert.False(manager.Init());

        // Init reports failure yet adds exactly one sink, the console, so logging goes on without
        // a file.
        Assert.Equal(before + 1, manager.Logs.Count);
        Assert.IsType<ZTDefaultLog>(manager.Logs[^1]);
    }

    [Fact]
    public void A_log_whose_journal_cannot_be_made_is_not_left_behind()
    {
        // A directory occupies the path of the journal that a start at s_start would create, so
        // making that file fails.
        Directory.CreateDirectory(Path.Combine(m_folder.TempData, "zantorx20260501120000.log.tail"));

        // Built directly because Open asserts that Init succeeds. The log must not remain on disk
        // when only its journal failed.
        Assert.False(new ZTFileLog(() => s_start).Init());

        Assert.Empty(LogFiles());
    }

    [Fact]
    public void The_manager_opens_the_console_and_the_file()
    {
        var manager = ZTLogManager.Instance;
        Assert.True(manager.Init());

        manager.LogInfo("through the manager");

        Assert.NotNull(manager.FileLog);
        Assert.Contains(": INFO: through the manager", Text(manager.FileLog!));
        Assert.Contains(Log.Lines, l => l.EndsWith(": INFO: through the manager"));
    }
}
