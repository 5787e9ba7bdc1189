/*
 * Drives ZTDownloadManager.Instance against a local update server and checks the outcome by
 * callbacks, log lines, recorded requests and bytes on disk. A test queues downloads or size
 * queries, then calls Update repeatedly until a condition holds, because tasks start, fail by
 * watchdog and deliver their callbacks through Update, while body bytes arrive between updates.
 * Time-outs, the stall watchdog and the speed follow a manual clock, so a test first waits until
 * the request or body has reached the wanted state and only then advances time. The manager is
 * shared state: expected task ids begin at 1, so each test needs one whose queue is empty and
 * whose numbering is new.
 */
using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Servers;

namespace Zantor.Client.Tests.Online;

/// <summary>
/// xUnit builds a new instance for each test case and awaits InitializeAsync before the test body
/// and DisposeAsync after it, so the folder, clock and server below are not shared between cases.
/// </summary>
public sealed class DownloadManagerTests : ClientTest, IAsyncLifetime
{
    /// <summary>
    /// Multiplying by 7 alone would repeat every 256 bytes; adding i / 256 shifts each block, so
    /// Body[0] is 0 while Body[256] is 1793 mod 256 = 1. Data written at an offset wrong by a
    /// multiple of 256 therefore still fails the comparison.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7 + i / 256)).ToArray();

    /// <summary>
    /// Only the path is made here. The folder stays absent until a test or a download creates it,
    /// which lets tests prove that the manager creates missing folders.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "zt-download-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock m_clock = new();
    private UpdateServer m_server = null!;

    /// <summary>
    /// Read from Instance at each use rather than kept in a field, so that after a singleton reset
    /// the calls go to the instance that is then current.
    /// </summary>
    private ZTDownloadManager Manager => ZTDownloadManager.Instance;

    public async Task InitializeAsync()
    {
        m_server = await UpdateServer.StartAsync();
        m_server.Serve("/file.bin", Body);
        m_server.Serve("/empty.bin", Array.Empty<byte>());
        // Must precede the first queued task, since the deadlines the tests step over are measured
        // on this clock.
        Manager.Clock = m_clock;
    }

    public async Task DisposeAsync()
    {
        ZTDownloadManager.Instance.Update();
        await m_server.DisposeAsync();
        // Some tests, such as the size queries, never create the folder, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    /// <summary>
    /// The default name lies in a subfolder that does not exist yet, so a test that writes there
    /// beforehand has to create "sub" itself.
    /// </summary>
    private string Target(string name = "sub/file.bin") => Path.Combine(m_dir, name);

    /// <summary>
    /// The queue empties only as tasks are delivered, so once this returns their callbacks have
    /// run. It does not move the manual clock: a task waiting for a time-out needs the test to
    /// advance time first.
    /// </summary>
    private void RunUntilIdle() => Eventually.Pump(Manager.Update, () => Manager.TaskCount == 0, "the download queue to empty");

    /// <summary>
    /// Runs one download to its end. The result is null if the queue emptied without a callback,
    /// which is why callers compare Success with true or false explicitly: a missing delivery then
    /// matches neither.
    /// </summary>
    private (bool Success, int TaskId)? Download(string path, string target, bool resume)
    {
        (bool, int)? outcome = null;
        Manager.AddDownloadFile(m_server.Url(path), target, resume, (ok, id) => outcome = (ok, id));
        RunUntilIdle();
        return outcome;
    }

    [Fact]
    public void A_download_creates_the_folder_and_the_file()
    {
        var outcome = Download("/file.bin", Target(), resume: false);

        Assert.Equal((true, 1), outcome);
        Assert.Equal(Body, File.ReadAllBytes(Target()));
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// The old file holds 20,000 zero bytes and the body 10,000, so overwriting without truncation
    /// would leave 10,000 zeros at the end.
    /// </summary>
    [Fact]
    public void A_larger_file_already_there_is_truncated_when_not_resumed()
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllBytes(Target("f.bin"), new byte[20_000]);

        var outcome = Download("/file.bin", Target("f.bin"), resume: false);

        Assert.Equal(true, outcome?.Success);
        // Single also proves that just one request was made; a null Range means the whole file was
        // asked for.
        Assert.Null(m_server.Requests.Single().Range);
        Assert.Equal(Body, File.ReadAllBytes(Target("f.bin")));
    }

    [Fact]
    public void A_resume_without_a_file_is_a_plain_request_that_creates_file_and_folder()
    {
        var outcome = Download("/file.bin", Target("new/deeper/f.bin"), resume: true);

        Assert.Equal(true, outcome?.Success);
        Assert.Null(m_server.Requests.Single().Range);
        Assert.Equal(Body, File.ReadAllBytes(Target("new/deeper/f.bin")));
    }

    [Fact]
    public void A_resumed_download_asks_for_the_rest_and_counts_only_the_new_bytes()
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllBytes(Target("part.bin"), Body[..1000]);
        // Starts at a value no download reports, so a callback that never ran cannot pass for a
        // count.
        long counted = -1;
        // The size is read inside the callback because the finished task still heads the queue
        // there; afterwards the queue is empty and the size is 0.
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("part.bin"), true, (ok, _) => counted = Manager.GetDownloadedSize());
        RunUntilIdle();

        Assert.Equal("bytes=1000-", m_server.Requests.Single().Range);
        // 10,000 bytes in all less the 1,000 already on disk gives 9,000; the resumed part is not
        // counted as downloaded.
        Assert.Equal(Body.Length - 1000, counted);
        Assert.Equal(Body, File.ReadAllBytes(Target("part.bin")));
        Assert.Contains(Log.Lines, l => l.Contains("special http status") && l.Contains("206"));
    }

    /// <summary>
    /// The client asks for the bytes from 1000 on but is sent the body from byte 0. Appending it
    /// would give 11,000 bytes with the first 1,000 doubled.
    /// </summary>
    [Fact]
    public void A_server_that_ignores_the_range_gets_the_file_rewritten_not_appended()
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllBytes(Target("part.bin"), Body[..1000]);
        m_server.Misbehave("/file.bin", UpdateMisbehaviour.IgnoreRange);

        var outcome = Download("/file.bin", Target("part.bin"), resume: true);

        Assert.Equal(true, outcome?.Success);
        Assert.Equal(Body, File.ReadAllBytes(Target("part.bin")));
    }

    [Fact]
    public void A_body_cut_short_fails_and_a_resumed_download_completes_the_file()
    {
        m_server.Misbehave("/file.bin", UpdateMisbehaviour.CutShort, atByte: 3000);

        var first = Download("/file.bin", Target(), resume: true);
        // Read between the two downloads, as the second one changes the file; it is the offset the
        // second request has to name.
        long kept = new FileInfo(Target()).Length;
        var second = Download("/file.bin", Target(), resume: true);

        Assert.Equal(false, first?.Success);
        // The connection may break before the client has stored all 3,000 bytes, so the exact
        // length is open. At least one byte must remain, or the second try would have nothing to
        // resume.
        Assert.InRange(kept, 1, 3000);
        Assert.Equal(true, second?.Success);
        Assert.Equal($"bytes={kept}-", m_server.Requests[1].Range);
        Assert.Equal(Body, File.ReadAllBytes(Target()));
    }

    [Fact]
    public void A_stalled_body_fails_at_the_watchdog_without_a_log_line_and_finishes_once()
    {
        m_server.Misbehave("/file.bin", UpdateMisbehaviour.StallMidBody, atByte: 2048);
        (bool, int)? outcome = null;
        int deliveries = 0;
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target(), false, (ok, id) => { outcome = (ok, id); deliveries++; });
        // The bytes must be in before time moves, because the watchdog measures the silence since
        // the last chunk.
        Eventually.Pump(Manager.Update, () => Manager.GetDownloadedSize() == 2048, "the first bytes of the body");

        // The limit is exclusive: a silence of exactly 60,000 ms is still allowed, and the next
        // millisecond fails the task.
        m_clock.AdvanceMs(60000);
        Manager.Update();
        Assert.Null(outcome);
        m_clock.AdvanceMs(1);
        Manager.Update();
        RunUntilIdle();

        Assert.Equal((false, 1), outcome);
        Assert.Equal(1, deliveries);
        Assert.Empty(Log.Errors);
        // A failed download keeps what it received, which is what a later resume builds on.
        Assert.Equal(Body[..2048], File.ReadAllBytes(Target()));
    }

    [Fact]
    public void No_response_within_the_time_out_aborts_the_request_and_fails()
    {
        m_server.Misbehave("/file.bin", UpdateMisbehaviour.NoAnswer);
        (bool, int)? outcome = null;
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target(), false, (ok, id) => outcome = (ok, id));
        // Both conditions are needed: without the pending timer the advance below would not count
        // towards the time-out, and without the recorded request the server would not yet have
        // been reached.
        Eventually.Pump(Manager.Update, () => m_clock.PendingTimers > 0 && m_server.Requests.Count > 0, "the request in flight");

        // Unlike the stall watchdog, this limit is inclusive: nothing happens at 4,999 ms and the
        // time-out fires at 5,000.
        m_clock.AdvanceMs(5000 - 1);
        Manager.Update();
        Assert.Empty(Log.Errors);
        m_clock.AdvanceMs(1);
        RunUntilIdle();

        Assert.Equal(false, outcome?.Item1);
        Assert.Contains(Log.Errors, l => l.Contains("ZTDownloadManager.TimeoutCallback deal request timeout. Url: " + m_server.Url("/file.bin")));
        // The time-out aborts the request, and the abort then surfaces as a WebException in the
        // response callback, so one failure leaves two log lines.
        Assert.Contains(Log.Errors, l => l.Contains("DownloadRespCallback WebException raised!"));
        Assert.False(File.Exists(Target()));
    }

    /// <summary>
    /// The target is not created for an error status, so an error page never ends up on disk as the
    /// downloaded file.
    /// </summary>
    [Theory]
    [InlineData(UpdateMisbehaviour.NotFound, 404)]
    [InlineData(UpdateMisbehaviour.ServerError, 500)]
    [InlineData(UpdateMisbehaviour.RangeNotSatisfiable, 416)]
    public void An_error_status_fails_the_download_and_names_the_status(UpdateMisbehaviour fault, int status)
    {
        m_server.Misbehave("/file.bin", fault);

        var outcome = Download("/file.bin", Target(), resume: false);

        Assert.Equal(false, outcome?.Success);
        Assert.Contains(Log.Errors, l => l.Contains("Get Response with http error!") && l.Contains("HttpStatusCode: " + status));
        Assert.False(File.Exists(Target()));
    }

    [Fact]
    public void A_file_on_disk_too_long_to_resume_is_deleted_so_the_next_try_downloads_it_whole()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target())!);
        // With 10,005 bytes on disk the resume asks for an offset past the end of the 10,000-byte
        // file, which the server answers with 416.
        File.WriteAllBytes(Target(), new byte[Body.Length + 5]);

        Assert.Equal(false, Download("/file.bin", Target(), resume: true)?.Success);
        Assert.Contains(Log.Errors, l => l.Contains("HttpStatusCode: 416"));
        // Without the deletion each further resume would ask for the same impossible offset and
        // fail again.
        Assert.False(File.Exists(Target()));

        Assert.Equal(true, Download("/file.bin", Target(), resume: true)?.Success);
        Assert.Equal(Body, File.ReadAllBytes(Target()));
    }

    /// <summary>
    /// The file is opened only once body bytes arrive, so an empty body neither creates a file nor
    /// truncates an old one, even though resume is off: the 10 old bytes stay.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_body_succeeds_without_touching_the_file(bool fileThere)
    {
        if (fileThere)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Target())!);
            File.WriteAllBytes(Target(), Body[..10]);
        }

        var outcome = Download("/empty.bin", Target(), resume: false);

        Assert.Equal(true, outcome?.Success);
        Assert.Equal(fileThere, File.Exists(Target()));
        if (fileThere) Assert.Equal(Body[..10], File.ReadAllBytes(Target()));
    }

    /// <summary>
    /// Two results look alike but differ: -1 with success means the server answered without
    /// declaring a length, while 0 with failure means there was no usable answer.
    /// </summary>
    [Theory]
    [InlineData(UpdateMisbehaviour.None, 10_000L, true)]
    [InlineData(UpdateMisbehaviour.HeadWithoutLength, -1L, true)]
    [InlineData(UpdateMisbehaviour.NotFound, 0L, false)]
    [InlineData(UpdateMisbehaviour.ServerError, 0L, false)]
    public void A_size_query_reports_the_declared_length(UpdateMisbehaviour fault, long size, bool success)
    {
        m_server.Misbehave("/file.bin", fault);
        (long, bool)? outcome = null;
        Manager.QueryFileSize(m_server.Url("/file.bin"), (s, ok) => outcome = (s, ok));
        RunUntilIdle();

        Assert.Equal((size, success), outcome);
        Assert.Equal("HEAD", m_server.Requests.Single().Method);
    }

    [Fact]
    public void Tasks_run_one_at_a_time_in_order_and_a_query_takes_a_task_id()
    {
        var seenAtDelivery = new List<int>();
        // Each callback notes how many requests the server has seen by then. The counts 1, 2, 3
        // show that no task sends its request before the one ahead of it is delivered.
        int first = Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("a.bin"), false, (_, _) => seenAtDelivery.Add(m_server.Requests.Count));
        Manager.QueryFileSize(m_server.Url("/file.bin"), (_, _) => seenAtDelivery.Add(m_server.Requests.Count));
        int second = Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("b.bin"), false, (_, _) => seenAtDelivery.Add(m_server.Requests.Count));
        var headAfterDelivery = new List<ZTDownloadManager.TaskState?>();
        Eventually.Pump(() =>
        {
            int delivered = seenAtDelivery.Count;
            Manager.Update();
            // The update that delivers a task starts none: the next one waits for the next update.
            if (seenAtDelivery.Count > delivered) headAfterDelivery.Add(Manager.HeadState);
        }, () => Manager.TaskCount == 0, "the download queue to empty");

        // The query between the two downloads uses up one id, so the downloads get 1 and 3.
        Assert.Equal(2, second - first);
        Assert.Equal(new[] { 1, 2, 3 }, seenAtDelivery);
        Assert.Equal(new ZTDownloadManager.TaskState?[] { ZTDownloadManager.TaskState.WaitForStart, ZTDownloadManager.TaskState.WaitForStart, null }, headAfterDelivery);
        Assert.Equal(new[] { "GET", "HEAD", "GET" }, m_server.Requests.Select(r => r.Method));
    }

    /// <summary>
    /// The task leaves the queue although its callback threw. Were it kept, the callback would run
    /// again at the next update and the download behind it would never start.
    /// </summary>
    [Fact]
    public void A_callback_that_throws_is_logged_and_the_queue_goes_on()
    {
        int calls = 0;
        bool secondDone = false;
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("a.bin"), false, (_, _) => { calls++; throw new InvalidOperationException("boom"); });
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("b.bin"), false, (ok, _) => secondDone = ok);
        RunUntilIdle();

        Assert.Equal(1, calls);
        Assert.True(secondDone);
        Assert.Contains(Log.Errors, l => l.Contains("boom"));
    }

    [Fact]
    public void A_target_that_cannot_be_created_fails_the_download()
    {
        // A folder already occupies the target path, so creating a file of that name fails
        // although the server answers normally.
        Directory.CreateDirectory(Target("taken"));

        var outcome = Download("/file.bin", Target("taken"), resume: false);

        Assert.Equal(false, outcome?.Success);
        Assert.Contains(Log.Errors, l => l.Contains("cant create file!"));
    }

    [Fact]
    public void An_unreachable_server_fails_the_download()
    {
        (bool, int)? refused = null;
        // Relies on nothing listening on loopback port 1, so that the connection is refused.
        Manager.AddDownloadFile("http://127.0.0.1:1/file.bin", Target(), false, (ok, id) => refused = (ok, id));
        RunUntilIdle();

        Assert.Equal(false, refused?.Item1);
        Assert.Contains(Log.Errors, l => l.Contains("DownloadRespCallback WebException raised!"));
    }

    [Fact]
    public void An_empty_queue_reports_no_size_and_no_speed()
    {
        Assert.Equal(0, Manager.GetDownloadedSize());
        Assert.Equal(0f, Manager.GetDownloadSpeed());
    }

    /// <summary>
    /// The speed is the bytes received since the window opened divided by the time since then. The
    /// paced server sends 1,000 bytes for each SendNextPart, so the body takes ten parts: 2, then
    /// 1, then 7.
    /// </summary>
    [Fact]
    public void The_download_speed_counts_the_bytes_of_the_current_one_second_window()
    {
        m_server.Misbehave("/file.bin", UpdateMisbehaviour.Paced, atByte: 1000);
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target(), false, (_, _) => { });
        Eventually.Pump(Manager.Update, () => Manager.IsReadingBody, "the body read to begin");
        // The window starts with the first update that sees the body read, before any byte arrived.
        Manager.Update();
        Assert.Equal(0f, Manager.GetDownloadSpeed());

        // Waits without calling Update, so the byte count must grow from the body read alone and
        // no new window can open meanwhile. expectedTotal counts from the start of the body, not
        // from this call.
        void ReceiveParts(int parts, long expectedTotal)
        {
            for (int i = 0; i < parts; i++) m_server.SendNextPart();
            Eventually.Until(() => Manager.GetDownloadedSize() == expectedTotal, $"{expectedTotal} bytes");
        }

        ReceiveParts(2, 2000);
        m_clock.AdvanceMs(500);
        // 2,000 bytes in 0.5 s give 4,000 bytes per second.
        Assert.Equal(4000f, Manager.GetDownloadSpeed());

        // Past a second the next update opens a new window: the earlier bytes no longer count.
        m_clock.AdvanceMs(501);
        Manager.Update();
        Assert.Equal(0f, Manager.GetDownloadSpeed());
        ReceiveParts(1, 3000);
        m_clock.AdvanceMs(250);
        // Only the 1,000 bytes of the new window count: over 0.25 s they give 4,000. The total of
        // 3,000 would give 12,000.
        Assert.Equal(4000f, Manager.GetDownloadSpeed());

        // A finished download no longer has a speed, even before it is delivered.
        ReceiveParts(7, Body.Length);
        Eventually.Until(() => Manager.GetDownloadSpeed() == 0f, "the download to finish");
        RunUntilIdle();
        Assert.Equal(Body, File.ReadAllBytes(Target()));
    }

    [Fact]
    public void A_partial_file_past_2_GiB_resumes_at_its_64_bit_length()
    {
        Directory.CreateDirectory(m_dir);
        // 3,221,225,477 bytes, above the 32-bit maximum of 2,147,483,647; squeezed into an int it
        // would become -1,073,741,819 and spoil the Range header.
        long length = (3L << 30) + 5;
        // SetLength gives the file its size without writing the content, and the using closes the
        // stream before the manager opens the file.
        using (var sparse = new FileStream(Target("huge.bin"), FileMode.Create)) sparse.SetLength(length);

        var outcome = Download("/file.bin", Target("huge.bin"), resume: true);

        Assert.Equal($"bytes={length}-", m_server.Requests.Single().Range);
        // The loopback file is small, so the server refuses that offset, and the file, longer than the
        // server's, is no start of it.
        Assert.Equal(false, outcome?.Success);
        Assert.False(File.Exists(Target("huge.bin")));
    }

    /// <summary>
    /// The first address is no URI at all; the file address is a valid URI but not an HTTP one.
    /// Either way the failure reaches the caller through the callback and the log, not as an
    /// exception from the queueing call.
    /// </summary>
    [Theory]
    [InlineData(false, "not an address", "DownloadTask Exception raised!")]
    [InlineData(true, "not an address", "QueryTask Exception raised!")]
    [InlineData(false, "file:///etc/hostname", "DownloadTask Exception raised!")]
    public void An_address_that_cannot_be_requested_fails_its_task_and_the_queue_goes_on(bool query, string address, string line)
    {
        var outcomes = new List<bool>();
        if (query) Manager.QueryFileSize(address, (_, ok) => outcomes.Add(ok));
        else Manager.AddDownloadFile(address, Target(), false, (ok, _) => outcomes.Add(ok));
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("after.bin"), false, (ok, _) => outcomes.Add(ok));
        RunUntilIdle();

        Assert.Equal(new[] { false, true }, outcomes);
        Assert.Contains(Log.Errors, l => l.Contains(line) && l.Contains("Url: " + address));
        Assert.False(File.Exists(Target()));
    }

    [Fact]
    public void Three_downloads_with_a_stall_in_the_second_each_get_their_own_outcome_in_turn()
    {
        foreach (var name in new[] { "/a.bin", "/b.bin", "/c.bin" }) m_server.Serve(name, Body);
        m_server.Misbehave("/b.bin", UpdateMisbehaviour.StallMidBody, atByte: 2048);
        var delivered = new List<(bool Success, int TaskId, long Size, long OnDisk)>();
        // The size and the length on disk are taken at the moment of delivery, while the task is
        // still the head. A missing file would make FileInfo.Length throw, which the manager logs,
        // so the final check for an empty error log would fail too.
        ZTDownloadManager.DownloadCallback Record(string name) =>
            (ok, id) => delivered.Add((ok, id, Manager.GetDownloadedSize(), new FileInfo(Target(name)).Length));
        int a = Manager.AddDownloadFile(m_server.Url("/a.bin"), Target("a.bin"), false, Record("a.bin"));
        int b = Manager.AddDownloadFile(m_server.Url("/b.bin"), Target("b.bin"), false, Record("b.bin"));
        int c = Manager.AddDownloadFile(m_server.Url("/c.bin"), Target("c.bin"), false, Record("c.bin"));

        // Both conditions are needed, since the first download may also pass through 2,048 bytes
        // on its way to 10,000.
        Eventually.Pump(Manager.Update, () => delivered.Count == 1 && Manager.GetDownloadedSize() == 2048, "the second body to stall");
        // The third waits untouched behind the stalled one, however many frames pass.
        for (int i = 0; i < 5; i++) Manager.Update();
        Assert.Equal(2, m_server.Requests.Count);
        m_clock.AdvanceMs(60000 + 1);
        Manager.Update();
        // The watchdog and the delivery take separate updates: this one only marks the task as
        // failed, and the callback runs at a later one.
        Assert.Equal(ZTDownloadManager.TaskState.Error, Manager.HeadState);
        Assert.Single(delivered);
        RunUntilIdle();

        Assert.Equal(new[] { 1, 2, 3 }, new[] { a, b, c });
        Assert.Equal(new[] { (true, a, 10_000L, 10_000L), (false, b, 2048L, 2048L), (true, c, 10_000L, 10_000L) }, delivered);
        Assert.Equal(new[] { "/a.bin", "/b.bin", "/c.bin" }, m_server.Requests.Select(r => r.Path));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_size_query_that_times_out_fails_once_and_the_download_behind_it_succeeds()
    {
        m_server.Serve("/slow.bin", Body);
        m_server.Misbehave("/slow.bin", UpdateMisbehaviour.NoAnswer);
        var delivered = new List<string>();
        Manager.QueryFileSize(m_server.Url("/slow.bin"), (size, ok) => delivered.Add($"query {size} {ok}"));
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target(), false, (ok, id) => delivered.Add($"download {ok} {id}"));
        Eventually.Pump(Manager.Update, () => m_clock.PendingTimers > 0 && m_server.Requests.Count > 0, "the query in flight");

        m_clock.AdvanceMs(5000);
        Eventually.Pump(Manager.Update, () => delivered.Count == 1, "the query to fail");
        // The update that delivered the failed query did not start the download, so the download's
        // own time-out cannot have begun before the clock moved.
        Assert.Equal(ZTDownloadManager.TaskState.WaitForStart, Manager.HeadState);
        RunUntilIdle();
        // Time that passes after the success wakes no stale time-out.
        m_clock.AdvanceMs(5000 * 2);
        Manager.Update();

        // The download has id 2 because the query ahead of it took 1.
        Assert.Equal(new[] { "query 0 False", "download True 2" }, delivered);
        Assert.Single(Log.Errors, l => l.Contains("TimeoutCallback deal request timeout"));
        Assert.Single(Log.Errors, l => l.Contains("QueryRespCallback Exception raised!"));
        Assert.Equal(Body, File.ReadAllBytes(Target()));
    }

    /// <summary>
    /// A task added during delivery must survive the removal of the finished one: one task remains,
    /// still waiting and with a size of 0, not the finished download's 10,000.
    /// </summary>
    [Fact]
    public void A_callback_that_queues_the_next_download_has_it_start_at_a_later_update()
    {
        var delivered = new List<(bool, int)>();
        int queued = 0;
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("a.bin"), false, (ok, id) =>
        {
            delivered.Add((ok, id));
            queued = Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("b.bin"), false, (ok2, id2) => delivered.Add((ok2, id2)));
        });
        Eventually.Pump(Manager.Update, () => delivered.Count == 1, "the first download");
        Assert.Equal(1, Manager.TaskCount);
        Assert.Equal(ZTDownloadManager.TaskState.WaitForStart, Manager.HeadState);
        Assert.Equal(0, Manager.GetDownloadedSize());
        RunUntilIdle();

        Assert.Equal(new[] { (true, 1), (true, queued) }, delivered);
        Assert.Equal(2, queued);
        Assert.Equal(Body, File.ReadAllBytes(Target("b.bin")));
    }

    /// <summary>
    /// The nested Update runs while the first task is being delivered. Delivering that task again
    /// would call this same callback, which would call Update again without end; the ids 1, 2 show
    /// one delivery each.
    /// </summary>
    [Fact]
    public void A_callback_that_runs_a_frame_of_its_own_is_delivered_once()
    {
        var delivered = new List<int>();
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("a.bin"), false, (_, id) =>
        {
            delivered.Add(id);
            Manager.Update();
        });
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("b.bin"), false, (_, id) => delivered.Add(id));
        RunUntilIdle();

        Assert.Equal(new[] { 1, 2 }, delivered);
        Assert.Equal(Body, File.ReadAllBytes(Target("b.bin")));
    }

    [Theory]
    [InlineData(60000, false)]
    [InlineData(60000 + 1, true)]
    public void The_stall_watchdog_measures_silence_across_the_wrap_of_the_millisecond_tick(int silenceMs, bool fails)
    {
        // The tick of the last chunk sits just below the largest 32-bit value, so the silence wraps it.
        m_clock.Advance(TimeSpan.FromMilliseconds(int.MaxValue - 100) - m_clock.GetElapsedTime(0));
        m_server.Misbehave("/file.bin", UpdateMisbehaviour.StallMidBody, atByte: 2048);
        bool? outcome = null;
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target(), false, (ok, _) => outcome = ok);
        Eventually.Pump(Manager.Update, () => Manager.GetDownloadedSize() == 2048, "the first bytes of the body");

        m_clock.AdvanceMs(silenceMs);
        Manager.Update();
        // The first update can only mark the task as failed; this second one delivers it and
        // empties the queue, hence the null head state in the failing case.
        Manager.Update();

        Assert.Equal(fails ? false : null, outcome);
        Assert.Equal(fails ? null : ZTDownloadManager.TaskState.Downloading, Manager.HeadState);
    }

    [Fact]
    public void A_queue_cleared_while_a_body_flows_writes_nothing_more_and_delivers_nothing()
    {
        m_server.Misbehave("/file.bin", UpdateMisbehaviour.Paced, atByte: 1000);
        int deliveries = 0;
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target(), false, (_, _) => deliveries++);
        Manager.AddDownloadFile(m_server.Url("/file.bin"), Target("b.bin"), false, (_, _) => deliveries++);
        Eventually.Pump(Manager.Update, () => Manager.IsReadingBody, "the body read to begin");
        m_server.SendNextPart();
        // Exactly one part must be on disk before the reset, so that a later write would show as a
        // file longer than 1,000 bytes.
        Eventually.Until(() => Manager.GetDownloadedSize() == 1000, "the first part");

        ZTSingletons.ResetAllForTests();
        for (int i = 0; i < 9; i++) m_server.SendNextPart();
        // The clock is assigned again because the reset also affects the manager that held it.
        Manager.Clock = m_clock;
        for (int i = 0; i < 20; i++)
        {
            Manager.Update();
            // Sleeps in real time, as the body read does not follow the manual clock: a late write
            // or delivery gets the chance to happen before the checks.
            Thread.Sleep(1);
        }

        Assert.Equal(0, deliveries);
        Assert.Equal(0, Manager.TaskCount);
        Assert.Equal(Body[..1000], File.ReadAllBytes(Target()));
        Assert.False(File.Exists(Target("b.bin")));
    }
}
