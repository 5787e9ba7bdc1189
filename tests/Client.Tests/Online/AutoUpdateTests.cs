/*
 * Runs the client's patch update against a local HTTP server and a temporary game folder.
 * InitializeAsync starts the server and installs a version 1 localinfo.xml pointing at it. A test
 * then publishes solutions and patches with ServePatch and ServeLatest, may make the server
 * misbehave, and usually steps ZTAutoUpdate with RunToFinish. That helper answers errors with
 * force enter, so US_Finished also ends a failed update; the outcome is read from CurError, the
 * version, the files, the log and the recorded requests. The managers are singletons, so a second
 * run of the client within a test needs RestartClient first.
 */
using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Servers;
using static Zantor.Client.Online.ZTAutoUpdate;

namespace Zantor.Client.Tests.Online;

public sealed class AutoUpdateTests : ClientTest, IAsyncLifetime
{
    /// <summary>
    /// Holds StateFinish but no StatePatch; the test of the strings reads the first as a text and
    /// the second as a missing key.
    /// </summary>
    private const string Strings = "<strings><Platform>desktop</Platform><StateFinish>done</StateFinish></strings>";

    private readonly GameFolder m_game;
    private UpdateServer m_server = null!;

    // Made after the base has reset the singletons, since it installs the platform bridge.
    public AutoUpdateTests() => m_game = new GameFolder();

    /// <summary>
    /// Looked up on each access instead of being stored, because RestartClient resets the
    /// singletons in the middle of a test.
    /// </summary>
    private ZTAutoUpdate Update => ZTAutoUpdate.Instance;

    /// <summary>The update folder of the desktop player: "pruxconfig/" under the game root.</summary>
    private string UpdateFolder(string relative) => Path.Combine(m_game.Root, "pruxconfig", relative);

    public async Task InitializeAsync()
    {
        // The server has to run before ShipLocalInfo, which writes its address into the installed
        // file.
        m_server = await UpdateServer.StartAsync();
        m_game.Write("pruxconfig/localstr.text", Strings);
        ShipLocalInfo(1);
    }

    public async Task DisposeAsync()
    {
        // An unzip may still be writing into the game folder when a test ends, so it gets up to 30
        // seconds to stop before the folder is deleted.
        ZipFile.WaitForUnzip(TimeSpan.FromSeconds(30));
        await m_server.DisposeAsync();
        m_game.Dispose();
    }

    /// <summary>
    /// Writes the installed local info, from which the client takes its version and the solution
    /// address. The tag is the platform element the client looks for, and extra goes in front of
    /// it, so a test can add a second platform element as a decoy.
    /// </summary>
    private void ShipLocalInfo(int version, string tag = "local", string extra = "") =>
        m_game.Write("pruxconfig/localinfo.xml",
            $"<localinfo>{extra}<{tag}><solutionurl>{m_server.Url("/game")}</solutionurl><version>{version}</version></{tag}></localinfo>");

    /// <summary>
    /// Builds an archive of the given files plus a local info for toVersion, which is what raises
    /// the client's version. Entry paths are relative to the update folder, so this local info
    /// lands in pruxconfig/pruxconfig/localinfo.xml and does not overwrite the shipped
    /// pruxconfig/localinfo.xml.
    /// </summary>
    private static byte[] Patch(int toVersion, string url, params (string, string)[] files) =>
        PatchArchive.Build(files.Append(("pruxconfig/localinfo.xml",
            $"<localinfo><local><solutionurl>{url}</solutionurl><version>{toVersion}</version></local></localinfo>")).ToArray());

    /// <summary>Serves the solution for clients at <paramref name="from"/> and the patch to the next version.</summary>
    private byte[] ServePatch(int from, byte[] patch, string? md5 = null, string? name = null)
    {
        // The client stores the patch under the name in the solution, not under the last part of
        // its address. From version 1 the file is patch_1_2.zip while the request goes to
        // /patches/1.zip, so tests look for the first on disk and the second among the requests.
        string file = name ?? $"patch_{from}_{from + 1}.zip";
        m_server.Serve($"/patches/{from}.zip", patch);
        m_server.Serve(UpdateSolution.SolutionPath("/game", from),
            UpdateSolution.Xml(from + 1, file, m_server.Url($"/patches/{from}.zip"), md5 ?? UpdateSolution.Md5Upper(patch)));
        return patch;
    }

    /// <summary>
    /// A solution that names the client's own version, with no file or address, ends the update. A
    /// chain needs one for its last version, since after each applied patch the client asks for the
    /// solution of the version it has reached.
    /// </summary>
    private void ServeLatest(int version) =>
        m_server.Serve(UpdateSolution.SolutionPath("/game", version), UpdateSolution.Xml(version, "", "", ""));

    /// <summary>Steps the update as the start-up and its dialog do: every frame, and force enter on an error.</summary>
    private List<UpdateState> RunToFinish(Func<bool>? stop = null)
    {
        // Holds the states in order with repeats folded together. It samples once a step, so a
        // state that begins and ends within one CheckUpdated call does not show up.
        var seen = new List<UpdateState>();
        Eventually.Pump(() =>
        {
            void Note(UpdateState state)
            {
                if (seen.Count == 0 || seen[^1] != state) seen.Add(state);
            }
            Note((UpdateState)Update.CheckUpdated());
            if (Update.CurState == UpdateState.US_WaitForErrorComfirm)
            {
                Update.ComfirmError(true);
                // If the answer itself ends the update, the pump stops without another
                // CheckUpdated, and the new state would be missing from the list unless it is
                // noted here.
                Note(Update.CurState);
            }
        }, () => Update.CurState == UpdateState.US_Finished || (stop?.Invoke() ?? false), "the update to finish");
        return seen;
    }

    /// <summary>
    /// Retries and resumed downloads count as further requests, so this number shows how many
    /// attempts a path took.
    /// </summary>
    private int Gets(string path) => m_server.Requests.Count(r => r.Method == "GET" && r.Path == path);

    /// <summary>
    /// The update asks for the patch size with HEAD, so zero means that it ended, or found the
    /// patch on disk, before that query.
    /// </summary>
    private int Heads() => m_server.Requests.Count(r => r.Method == "HEAD");

    [Fact]
    public void Equal_versions_finish_after_the_solution_download_without_a_size_query()
    {
        ServeLatest(1);

        var states = RunToFinish();

        Assert.Equal(new[] { UpdateState.US_Start, UpdateState.US_DownloadingUpdateInfo, UpdateState.US_Finished }, states);
        Assert.Equal(0, Heads());
        Assert.Equal(1, Update.GetCurVersion());
        Assert.Equal(UpdateError.UE_None, Update.CurError);
    }

    [Fact]
    public void A_chain_of_two_patches_is_applied_in_turn()
    {
        // ui/both.bundle is in both patches with different texts, so the text found at the end
        // tells which patch was applied last.
        ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/one.bundle", "one"), ("ui/both.bundle", "from 2")));
        ServePatch(2, Patch(3, m_server.Url("/game"), ("ui/two.bundle", "two"), ("ui/both.bundle", "from 3")));
        ServeLatest(3);

        RunToFinish();

        Assert.Equal(3, Update.GetCurVersion());
        Assert.Equal(UpdateError.UE_None, Update.CurError);
        Assert.Equal("one", File.ReadAllText(UpdateFolder("ui/one.bundle")));
        Assert.Equal("two", File.ReadAllText(UpdateFolder("ui/two.bundle")));
        Assert.Equal("from 3", File.ReadAllText(UpdateFolder("ui/both.bundle")));
        Assert.Contains("<version>3</version>", File.ReadAllText(UpdateFolder("pruxconfig/localinfo.xml")));
        Assert.False(File.Exists(UpdateFolder("pruxconfig/localinfo.tmp")));
        Assert.False(File.Exists(UpdateFolder("patch_1_2.zip")));
        Assert.False(File.Exists(UpdateFolder("patch_2_3.zip")));
        Assert.Equal(new[] { 1, 1 }, new[] { Gets("/patches/1.zip"), Gets("/patches/2.zip") });
        // The client reports success through the same log list as its failures, so a line in
        // Log.Errors does not by itself mean that something went wrong.
        Assert.Contains(Log.Errors, l => l.Contains("ZTAutoUpdate.CheckUpdated UnzipFile Success!"));
    }

    [Fact]
    public void A_patch_already_on_disk_with_the_right_md5_is_unzipped_without_a_download()
    {
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a")));
        ServeLatest(2);
        // Stored under the name the solution gives and with the announced MD5, so both the size
        // query and the download are skipped.
        m_game.Write("pruxconfig/patch_1_2.zip", patch);

        var states = RunToFinish();

        // The unzip may begin and end within one step, so the outcome shows it, not the sampled states.
        Assert.DoesNotContain(UpdateState.US_DownloadingPatch, states);
        Assert.Equal(0, Gets("/patches/1.zip") + Heads());
        Assert.Equal("a", File.ReadAllText(UpdateFolder("ui/a.bundle")));
        Assert.Equal(2, Update.GetCurVersion());
    }

    [Fact]
    public void A_patch_on_disk_that_cannot_be_read_ends_the_update_with_an_error_instead_of_waiting_forever()
    {
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a")));
        m_game.Write("pruxconfig/patch_1_2.zip", patch);
        // Opened without sharing, so the client's own attempt to read the patch fails while it is
        // still in US_DownloadingUpdateInfo. The update has to turn that into an error state; if
        // it stayed where it was, RunToFinish would never reach US_Finished.
        using var held = new FileStream(UpdateFolder("patch_1_2.zip"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        var states = RunToFinish();

        Assert.Equal(new[] { UpdateState.US_WaitForErrorComfirm, UpdateState.US_Finished }, states[^2..]);
        Assert.Equal(UpdateError.UE_Unknown, Update.CurError);
        Assert.Contains(Log.Errors, l => l.Contains("ZTAutoUpdate.ChangeState failed in state: US_DownloadingUpdateInfo"));
    }

    [Fact]
    public void A_patch_cut_off_is_resumed_after_what_reached_the_disk()
    {
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/big.bundle", new string('z', 1000) + string.Concat(Enumerable.Range(0, 3000)))));
        ServeLatest(2);
        // The first answer stops at half of the body, and the retry is then served normally.
        m_server.Misbehave("/patches/1.zip", UpdateMisbehaviour.CutShort, atByte: patch.Length / 2);

        RunToFinish();

        Assert.Equal(2, Update.GetCurVersion());
        var gets = m_server.Requests.Where(r => r.Path == "/patches/1.zip" && r.Method == "GET").ToList();
        Assert.Equal(2, gets.Count);
        Assert.Null(gets[0].Range);
        // The offset must not be zero, but its exact value is left open, because it depends on how
        // much of the cut body had reached the disk.
        Assert.Matches(@"^bytes=[1-9]\d*-$", gets[1].Range);
    }

    [Fact]
    public void A_server_ignoring_the_range_gets_the_partial_patch_rewritten()
    {
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a")));
        ServeLatest(2);
        m_game.Write("pruxconfig/patch_1_2.zip", patch[..100]);
        // The client asks for bytes=100- but gets the whole patch from its first byte. Appending
        // that to the 100 bytes on disk would give a file 100 bytes too long and a failed MD5
        // check, so the file has to be written from the start.
        m_server.Misbehave("/patches/1.zip", UpdateMisbehaviour.IgnoreRange);

        RunToFinish();

        Assert.Equal(2, Update.GetCurVersion());
        Assert.Equal(1, Gets("/patches/1.zip"));
        Assert.Equal("bytes=100-", m_server.Requests.Single(r => r.Path == "/patches/1.zip" && r.Method == "GET").Range);
    }

    /// <summary>
    /// The file holds 100 bytes and one part of 1000 arrives. A server that honours the range adds
    /// to them, so 100 + 1000 = 1100 are reported; one that starts from the first byte has the old
    /// 100 overwritten, so the report is 1000.
    /// </summary>
    [Theory]
    [InlineData(UpdateMisbehaviour.Paced, 1100)]
    [InlineData(UpdateMisbehaviour.PacedIgnoringRange, 1000)]
    public void The_downloaded_bytes_count_what_the_file_kept_only_when_the_server_resumes_it(UpdateMisbehaviour answer, long afterOnePart)
    {
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/big.bundle", string.Concat(Enumerable.Range(0, 3000)))));
        ServeLatest(2);
        Assert.True(patch.Length > 2000);
        m_game.Write("pruxconfig/patch_1_2.zip", patch[..100]);
        m_server.Misbehave("/patches/1.zip", answer, atByte: 1000);
        Eventually.Pump(() => Update.CheckUpdated(), () => Update.CurState == UpdateState.US_DownloadingPatch && ZTDownloadManager.Instance.IsReadingBody, "the patch body to begin");

        m_server.SendNextPart();
        // The download manager counts what came over the wire, 1000 in both cases, and goes on
        // receiving without CheckUpdated being called. GetDownloaded is the figure that adds the
        // bytes kept from before.
        Eventually.Until(() => ZTDownloadManager.Instance.GetDownloadedSize() == 1000, "the first part");
        Assert.Equal(afterOnePart, Update.GetDownloaded());
        Assert.Equal(patch.Length, Update.GetPatchSize());

        // Releases the rest of the body. For a patch of 2500 bytes this sends parts 2 and 3, which
        // completes a body sent from the start as well as a resumed one of 2400.
        for (int part = 1; part * 1000 < patch.Length; part++) m_server.SendNextPart();
        RunToFinish();
        Assert.Equal(2, Update.GetCurVersion());
    }

    [Fact]
    public void The_downloaded_bytes_never_exceed_the_announced_patch_size()
    {
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a")));
        // Makes the update stop at US_WaitForComfirm once the size is known, which leaves time to
        // replace the served patch before its download begins.
        Update.SetComfirmDownload(false);
        RunToFinish(() => Update.CurState == UpdateState.US_WaitForComfirm);
        Assert.Equal(patch.Length, Update.GetPatchSize());
        // The server now sends more than its size answer declared.
        m_server.Serve("/patches/1.zip", [.. patch, .. patch, .. patch]);
        // One part is as long as the announced patch, so the tripled body goes out in three parts
        // and two of them already exceed the size.
        m_server.Misbehave("/patches/1.zip", UpdateMisbehaviour.Paced, atByte: patch.Length);
        Update.ComfirmDownload();
        Eventually.Pump(() => Update.CheckUpdated(), () => ZTDownloadManager.Instance.IsReadingBody, "the patch body to begin");

        m_server.SendNextPart();
        m_server.SendNextPart();
        Eventually.Until(() => ZTDownloadManager.Instance.GetDownloadedSize() == 2L * patch.Length, "two sizes of the patch");
        // Twice the patch has arrived, yet the figure stays at the announced size, so a progress
        // display built on it cannot pass 100 percent.
        Assert.Equal(patch.Length, Update.GetDownloaded());

        m_server.SendNextPart();
        RunToFinish();
        // The tripled body cannot match the announced MD5, so the surplus ends as a failed
        // download, not as a patch to unzip.
        Assert.Equal(UpdateError.UE_DownloadPatchFailed, Update.CurError);
    }

    [Fact]
    public void A_wrong_md5_deletes_the_patch_and_downloads_it_afresh_then_gives_up()
    {
        ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a")), md5: new string('0', 32));

        RunToFinish();

        var gets = m_server.Requests.Where(r => r.Path == "/patches/1.zip" && r.Method == "GET").ToList();
        // Three downloads are the first try and two retries. None of them carries a range, because
        // the file is deleted after each failed check and there is nothing left to resume.
        Assert.Equal(3, gets.Count);
        Assert.All(gets, g => Assert.Null(g.Range));
        Assert.Equal(UpdateError.UE_DownloadPatchFailed, Update.CurError);
        Assert.Equal(1, Update.GetCurVersion());
        Assert.False(File.Exists(UpdateFolder("ui/a.bundle")));
        Assert.Contains(Log.Errors, l => l.Contains("compare md5 failed!"));
    }

    [Fact]
    public void An_md5_in_lowercase_never_matches()
    {
        var patch = Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a"));
        // The digits are the right ones and differ only in case, so the failure shows that the
        // client compares the text exactly and that a solution must give its MD5 in capitals.
        ServePatch(1, patch, md5: UpdateSolution.Md5Upper(patch).ToLowerInvariant());

        RunToFinish();

        Assert.Equal(UpdateError.UE_DownloadPatchFailed, Update.CurError);
    }

    [Fact]
    public void A_complete_patch_on_disk_that_fails_its_check_is_downloaded_afresh_not_resumed()
    {
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a")));
        ServeLatest(2);
        // The length is right and the content is wrong. Resuming would ask for bytes after the end
        // of the patch, so the client has to drop the file and send a request without a range.
        m_game.Write("pruxconfig/patch_1_2.zip", new byte[patch.Length]);

        RunToFinish();

        Assert.Equal(2, Update.GetCurVersion());
        Assert.Null(m_server.Requests.Single(r => r.Path == "/patches/1.zip" && r.Method == "GET").Range);
    }

    [Fact]
    public void A_stale_solution_file_never_stands_in_for_one_not_received()
    {
        // The old file says that version 1 is the latest. If the client read it after the empty
        // answer below, the update would end with UE_None and the failed download would go
        // unnoticed.
        m_game.Write("pruxconfig/updatesolution.xml", UpdateSolution.Xml(1, "", "", ""));
        m_server.Serve(UpdateSolution.SolutionPath("/game", 1), Array.Empty<byte>());

        RunToFinish();

        Assert.Equal(UpdateError.UE_CheckFileFailed, Update.CurError);
    }

    [Fact]
    public void Each_patch_of_a_chain_has_its_own_solution_retries()
    {
        ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a")));
        ServePatch(2, Patch(3, m_server.Url("/game"), ("ui/b.bundle", "b")));
        ServeLatest(3);
        // Two failures for each of three solutions make six in all. A pass allows a first try and
        // two retries, so each one succeeds at its third request; a counter kept across the chain
        // would run out in the second pass.
        for (int version = 1; version <= 3; version++)
            m_server.Misbehave(UpdateSolution.SolutionPath("/game", version), UpdateMisbehaviour.ServerError, times: 2);

        RunToFinish();

        Assert.Equal(3, Update.GetCurVersion());
        Assert.Equal(UpdateError.UE_None, Update.CurError);
    }

    [Fact]
    public void A_page_without_the_server_marker_fails_with_error_9()
    {
        // Well formed and announcing a newer version, so the missing marker is the one thing that
        // can stop it. No size query may follow.
        m_server.Serve(UpdateSolution.SolutionPath("/game", 1), UpdateSolution.Xml(2, "p.zip", m_server.Url("/p.zip"), "AB", withMarker: false));

        RunToFinish();

        Assert.Equal(UpdateError.UE_CheckFileFailed, Update.CurError);
        Assert.Contains(Log.Errors, l => l.Contains("Parse Update Info failed, update stopped!"));
        Assert.Equal(0, Heads());
    }

    /// <summary>
    /// A byte order mark before the marker is skipped and its case is ignored, while a missing
    /// marker or one that lacks a letter is refused. The solution names the installed version 1, so
    /// an accepted file leads straight to UE_None.
    /// </summary>
    [Theory]
    [InlineData(true, "<!--fromserver-->", UpdateError.UE_None)]
    [InlineData(false, "<!--FromServer-->", UpdateError.UE_None)]
    [InlineData(true, "", UpdateError.UE_CheckFileFailed)]
    [InlineData(true, "<!--fromserve-->", UpdateError.UE_CheckFileFailed)]
    public void The_solution_file_is_the_servers_when_its_text_begins_with_the_marker(bool byteOrderMark, string marker, UpdateError error)
    {
        byte[] text = System.Text.Encoding.UTF8.GetBytes(marker + UpdateSolution.Xml(1, "", "", "", withMarker: false));
        m_server.Serve(UpdateSolution.SolutionPath("/game", 1), byteOrderMark ? [0xEF, 0xBB, 0xBF, .. text] : text);

        RunToFinish();

        Assert.Equal(error, Update.CurError);
    }

    [Fact]
    public void A_solution_that_cannot_be_downloaded_is_retried_twice_then_fails_with_error_5()
    {
        // Nothing is served for version 1, so the first request and both retries fail.
        var states = RunToFinish();

        Assert.Equal(3, Gets(UpdateSolution.SolutionPath("/game", 1)));
        Assert.Equal(UpdateError.UE_DownloadUpdateInfoFailed, Update.CurError);
        Assert.Equal(UpdateState.US_WaitForErrorComfirm, states[^2]);
    }

    [Fact]
    public void No_network_holds_at_error_10_until_the_network_is_back_then_starts_over()
    {
        bool reachable = false;
        ZTNetworkReachability.Probe = () => reachable;
        ServeLatest(1);

        // Force enter normally ends the update after an error, but not after this one: without a
        // network the client is back at the same error however often it is answered, and sends no
        // request.
        for (int frame = 0; frame < 5; frame++)
        {
            Update.CheckUpdated();
            if (Update.CurState == UpdateState.US_WaitForErrorComfirm) Update.ComfirmError(true);
        }
        Assert.Equal(UpdateState.US_WaitForErrorComfirm, Update.CurState);
        Assert.Equal(UpdateError.UE_InitNetworkFailed, Update.CurError);
        Assert.Empty(m_server.Requests);

        reachable = true;
        var states = RunToFinish();

        // The first sample is still the error state; the answer to it now leads back to US_Start,
        // because the probe reports a network again.
        Assert.Equal(new[] { UpdateState.US_WaitForErrorComfirm, UpdateState.US_Start }, states.Take(2));
        Assert.Equal(UpdateError.UE_None, Update.CurError);
        Assert.Single(m_server.Requests);
    }

    [Fact]
    public void A_user_config_override_selects_the_platform_element()
    {
        // The plain local element is a decoy with version 9 and an address where nothing answers.
        // Choosing it would end in a download error, so UE_None and version 4 show that local7 was
        // read.
        ShipLocalInfo(4, tag: "local7", extra: "<local><solutionurl>http://127.0.0.1:1/none</solutionurl><version>9</version></local>");
        m_game.Write("tempdata/user.cfg", "# device overrides\nLocalInfoPlatform \"3\"\nLocalInfoPlatform \"7\"\n");
        ServeLatest(4);

        RunToFinish();

        Assert.Equal(4, Update.GetCurVersion());
        Assert.Equal(UpdateError.UE_None, Update.CurError);
    }

    /// <summary>
    /// Quotes around a value are dropped and a later line replaces an earlier one. A key without a
    /// value ends the reading, so in the third row 3 stays and 5 is not reached. An empty value in
    /// quotes still counts as a value, so the fourth row replaces 3 with an empty text.
    /// </summary>
    [Theory]
    [InlineData("LocalInfoPlatform \"7\"", "7")]
    [InlineData("LocalInfoPlatform 3\nLocalInfoPlatform 5", "5")]
    [InlineData("LocalInfoPlatform 3\nLocalInfoPlatform\nLocalInfoPlatform 5", "3")]
    [InlineData("LocalInfoPlatform 3\nLocalInfoPlatform \"\"", "")]
    [InlineData("Other 3", "")]
    [InlineData("", "")]
    public void The_user_config_takes_the_last_override_before_a_bare_key(string text, string platform)
    {
        m_game.Write("tempdata/user.cfg", text);

        Assert.Equal(platform, ZAUserConfig.Instance.GetLocalInfoPlatform());
    }

    [Fact]
    public void A_patch_without_local_info_fails_once_instead_of_looping()
    {
        var patch = PatchArchive.Build(("ui/a.bundle", "a"));
        ServePatch(1, patch);

        RunToFinish();

        Assert.Equal(UpdateError.UE_ProcessPatchFailed, Update.CurError);
        // A patch that fails while being processed is not fetched again. With no new local info
        // the version would stay at 1, and another pass would find the same solution and the same
        // patch.
        Assert.Equal(1, Gets("/patches/1.zip"));
        Assert.Contains(Log.Errors, l => l.Contains("the patch carries no pruxconfig/localinfo.xml"));
    }

    [Theory]
    [InlineData("<version>1</version>")]
    [InlineData("<version>0</version>")]
    [InlineData("")]
    public void A_patch_that_does_not_raise_the_version_fails_once_instead_of_looping(string version)
    {
        var patch = PatchArchive.Build(("ui/a.bundle", "a"),
            ("pruxconfig/localinfo.xml", $"<localinfo><local><solutionurl>{m_server.Url("/game")}</solutionurl>{version}</local></localinfo>"));
        ServePatch(1, patch);
        // The rows give the same version, a lower one and none at all. A client that accepted the
        // lower one would ask for the solution of version 0 next, so that is served too, and the
        // sum of both downloads below reveals a loop through either.
        ServePatch(0, patch);

        RunToFinish();

        Assert.Equal(UpdateError.UE_ProcessPatchFailed, Update.CurError);
        Assert.Equal(1, Gets("/patches/1.zip") + Gets("/patches/0.zip"));
        Assert.Contains(Log.Errors, l => l.Contains("the patch did not raise the version!"));
    }

    [Fact]
    public void A_patch_with_an_entry_leaving_the_update_folder_is_refused_whole()
    {
        // From the update folder, ../../escaped.txt points beside the game root, inside
        // m_game.Parent, which is why the search below covers that whole folder. The good entry
        // comes first in the archive, and its absence shows that nothing is installed before all
        // entries have passed.
        ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a"), ("../../escaped.txt", "x")));

        RunToFinish();

        Assert.Equal(UpdateError.UE_ProcessPatchFailed, Update.CurError);
        Assert.False(File.Exists(UpdateFolder("ui/a.bundle")));
        Assert.Empty(Directory.EnumerateFiles(m_game.Parent, "escaped.txt", SearchOption.AllDirectories));
        Assert.Contains(Log.Errors, l => l.Contains("UnzipFile Failed!"));
    }

    [Theory]
    [InlineData(EntryDamage.WrongCrc)]
    [InlineData(EntryDamage.InflatesShort)]
    [InlineData(EntryDamage.InflatesLong)]
    [InlineData(EntryDamage.InflatesLongWithItsPrefixCrc)]
    public void A_patch_with_a_damaged_entry_is_not_applied_and_the_installed_content_stays(EntryDamage damage)
    {
        m_game.Write("pruxconfig/ui/a.bundle", "old a");
        // The server's own archive is damaged and announced with its MD5, so only the entry check can see it.
        ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", string.Concat(Enumerable.Range(0, 500))), ("ui/b.bundle", "new b"))
            .Damage("ui/a.bundle", damage));
        // With this in place a damaged patch that was applied would end at version 2 without an
        // error, so the failure has to come from the check of the entries.
        ServeLatest(2);

        RunToFinish();

        Assert.Equal(UpdateError.UE_ProcessPatchFailed, Update.CurError);
        Assert.Equal(1, Update.GetCurVersion());
        Assert.Equal("old a", File.ReadAllText(UpdateFolder("ui/a.bundle")));
        // This entry is intact, but it must stay out as well: a patch is installed completely or
        // not at all.
        Assert.False(File.Exists(UpdateFolder("ui/b.bundle")));
        Assert.False(File.Exists(UpdateFolder("pruxconfig/localinfo.xml")));
        Assert.False(File.Exists(UpdateFolder("pruxconfig/localinfo.tmp")));
        Assert.Contains(Log.Errors, l => l.Contains("ZTAutoUpdate.CheckUpdated UnzipFile Failed!"));
        Assert.DoesNotContain(Log.Errors, l => l.Contains("UnzipFile Success!"));
    }

    /// <summary>
    /// The patch has three entries, two bundles and the local info that Patch adds, so the rows run
    /// from a stop before the first move to a stop after the third.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_install_stopped_after_some_moves_is_finished_at_the_next_start_with_the_server_down(int moves)
    {
        m_game.Write("pruxconfig/ui/a.bundle", "old a");
        m_game.Write("pruxconfig/ui/b.bundle", "old b");
        // The new local info names a server that no longer answers.
        ServePatch(1, Patch(2, "http://127.0.0.1:1/game", ("ui/a.bundle", "new a"), ("ui/b.bundle", "new b")));
        // Called by the install with the number of moves done so far. The exception ends the
        // install at that point and leaves the files on disk as they are, which stands for the
        // killed process.
        PatchInstall.InstallStepForTests = done =>
        {
            if (done == moves) throw new IOException("the process is killed here");
        };
        RunToFinish();
        // What the stopped run left: some files moved, the old version, the patch and the marked staging folder.
        Assert.Equal(1, Update.GetCurVersion());
        Assert.True(File.Exists(PatchInstall.CompleteMarker(UpdateFolder(""))));
        Assert.True(File.Exists(UpdateFolder("patch_1_2.zip")));

        RestartClient();
        // Runs before the first step of the new run, so the update reads its version from files
        // that are already complete.
        PatchInstall.Recover(ZTArchiveManager.GetUpdatePath(""));
        RunToFinish();

        // This error is expected. The local info now in place names an address where nothing
        // answers, so the solution download fails, while version 2 and the new files show that the
        // install was finished from the disk alone.
        Assert.Equal(UpdateError.UE_DownloadUpdateInfoFailed, Update.CurError);
        Assert.Equal(2, Update.GetCurVersion());
        Assert.Equal(new[] { "new a", "new b" }, new[] { "ui/a.bundle", "ui/b.bundle" }.Select(f => File.ReadAllText(UpdateFolder(f))));
        Assert.False(File.Exists(UpdateFolder("pruxconfig/localinfo.tmp")));
        Assert.False(File.Exists(UpdateFolder("patch_1_2.zip")));
        Assert.False(Directory.Exists(PatchInstall.StagingFolder(UpdateFolder(""))));
        Assert.False(File.Exists(PatchInstall.CompleteMarker(UpdateFolder(""))));
        Assert.Contains(RunLog.Errors, l => l.Contains("PatchInstall: finishing the install of ") && l.Contains("/pruxconfig/patch_1_2.zip that an earlier run"));
    }

    [Fact]
    public void A_patch_name_with_folders_is_stored_by_its_bare_name_in_the_update_folder()
    {
        // Taken literally from the update folder, this name would put the patch in a folder
        // outside beside the game root. The client keeps p.zip only, and the log line below shows
        // it stored directly in pruxconfig.
        ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a")), name: "../../outside/p.zip");
        ServeLatest(2);

        RunToFinish();

        Assert.Equal(2, Update.GetCurVersion());
        Assert.False(Directory.Exists(Path.Combine(m_game.Root, "..", "outside")));
        Assert.Contains(Log.Errors, l => l.Contains("UnzipFile Success! File: ") && l.EndsWith("/pruxconfig/p.zip"));
    }

    /// <summary>
    /// Slashes, backslashes and a drive colon all end a folder part, whatever system the client
    /// runs on. A name that leaves nothing, or only the parent folder, gives null instead of a file
    /// name.
    /// </summary>
    [Theory]
    [InlineData("p.zip", "p.zip")]
    [InlineData("../../x/p.zip", "p.zip")]
    [InlineData("C:\\win\\p.zip", "p.zip")]
    [InlineData("C:p.zip", "p.zip")]
    [InlineData("dir/", null)]
    [InlineData("..", null)]
    [InlineData("", null)]
    public void A_patch_name_is_taken_as_a_bare_file_name(string name, string? bare)
    {
        Assert.Equal(bare, BarePatchName(name));
    }

    /// <summary>
    /// The rows are a missing file, an empty one, XML that is cut off and XML without a platform
    /// element. The first two share one log line, and all four give the same error.
    /// </summary>
    [Theory]
    [InlineData(null, "ParseLocalInfo Failed! LocalInfoFile doesn't exist or file is empty!")]
    [InlineData("", "ParseLocalInfo Failed! LocalInfoFile doesn't exist or file is empty!")]
    [InlineData("<localinfo><local>", "ParseLocalInfo Failed! LoadInfoFile Has no node!")]
    [InlineData("<localinfo/>", "ParseLocalInfo Failed! Can not find platform in localinfo.xml. Platform: 0")]
    public void A_local_info_that_cannot_be_read_fails_with_error_4_and_the_client_goes_on(string? text, string line)
    {
        string path = Path.Combine(m_game.Root, "pruxconfig/localinfo.xml");
        if (text == null) File.Delete(path);
        else File.WriteAllText(path, text);

        var states = RunToFinish();

        Assert.Equal(UpdateError.UE_ParseLocalInfoFailed, Update.CurError);
        // The error follows directly on US_Start, so no download is tried, and force enter still
        // takes the client to US_Finished.
        Assert.Equal(new[] { UpdateState.US_Start, UpdateState.US_WaitForErrorComfirm, UpdateState.US_Finished }, states);
        Assert.Contains(Log.Errors, l => l.EndsWith(line, StringComparison.Ordinal));
        Assert.Contains(Log.Errors, l => l.EndsWith("Parse local info failed, update stopped!", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first three rows the marker is whole and the fault lies in the XML after it: cut off,
    /// a root element other than solution, or nothing. In the last row the marker itself is cut
    /// short, which gives another log line that ends with the file's path. That path depends on the
    /// test's folder, so it is added at run time.
    /// </summary>
    [Theory]
    [InlineData("<!--fromserver-->  <solution><version>", "ParseUpdateInfo Failed! LoadInfoFile Has no node!", false)]
    [InlineData("<!--fromserver--><update><version>2</version></update>", "ParseUpdateInfo Failed! LoadInfoFile Has no node!", false)]
    [InlineData("<!--fromserver-->", "ParseUpdateInfo Failed! LoadInfoFile Has no node!", false)]
    [InlineData("<!--fromserver--", "ParseUpdateInfo failded! Check update info file error! File: ", true)]
    public void A_solution_file_that_cannot_be_read_fails_with_error_9(string text, string line, bool namesFile)
    {
        m_server.Serve(UpdateSolution.SolutionPath("/game", 1), text);

        RunToFinish();

        Assert.Equal(UpdateError.UE_CheckFileFailed, Update.CurError);
        string expected = namesFile ? line + ZTArchiveManager.GetUpdatePath(UpdateInfoFile) : line;
        Assert.Contains(Log.Errors, l => l.EndsWith(expected, StringComparison.Ordinal));
        Assert.Equal(0, Heads());
    }

    [Fact]
    public void Missing_strings_fail_with_error_2()
    {
        File.Delete(Path.Combine(m_game.Root, "pruxconfig/localstr.text"));

        RunToFinish();

        Assert.Equal(UpdateError.UE_InitFailed, Update.CurError);
    }

    [Fact]
    public void The_strings_give_their_texts_and_mark_missing_keys()
    {
        Assert.True(ZTAutoUpdateString.Instance.Init());

        Assert.Equal("done", ZTAutoUpdateString.Instance.GetString("StateFinish"));
        // A missing key gives a visible text that names the key, not an exception or null, so a
        // gap in localstr.text shows up on screen.
        Assert.Equal("NULL = StatePatch", ZTAutoUpdateString.Instance.GetString("StatePatch"));
        Assert.Equal("Key is Null or Empty!", ZTAutoUpdateString.Instance.GetString(""));
    }

    [Fact]
    public void Answering_an_error_with_quit_asks_the_application_to_quit()
    {
        int quits = 0;
        // Replaced by a counter, so that the test can see the request to quit and the test process
        // goes on.
        Update.QuitApplication = () => quits++;
        File.Delete(Path.Combine(m_game.Root, "pruxconfig/localinfo.xml"));
        Eventually.Pump(() => Update.CheckUpdated(), () => Update.CurState == UpdateState.US_WaitForErrorComfirm, "the error");

        Update.ComfirmError(false);

        Assert.Equal(1, quits);
        // Quitting hands the decision to the application and leaves the update in its error state;
        // unlike force enter, it does not lead to US_Finished.
        Assert.Equal(UpdateState.US_WaitForErrorComfirm, Update.CurState);
        Assert.Contains(Log.Errors, l => l.Contains("ZTAutoUpdate.ComfirmError user quit with error: UE_ParseLocalInfoFailed in state: US_WaitForErrorComfirm"));
    }

    [Fact]
    public void A_download_waiting_for_confirmation_starts_when_confirmed()
    {
        ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "a")));
        ServeLatest(2);
        Update.SetComfirmDownload(false);

        RunToFinish(() => Update.CurState == UpdateState.US_WaitForComfirm);
        Assert.Equal(0, Gets("/patches/1.zip"));
        // The size query is made before the client waits, so a dialog can show the size while no
        // byte of the patch has been requested.
        Assert.True(Update.GetPatchSize() > 0);
        // A second press of the button, before the next frame, queues nothing more.
        Update.ComfirmDownload();
        Update.ComfirmDownload();
        RunToFinish();

        Assert.Equal(2, Update.GetCurVersion());
        Assert.Equal(1, Gets("/patches/1.zip"));
        Assert.DoesNotContain(Log.Errors, l => l.Contains("Error State:"));
    }

    [Fact]
    public void Without_a_server_the_shown_dialog_lets_the_client_start_with_its_content()
    {
        // Nothing answers on this address, so the solution download fails through all its retries.
        m_game.Write("pruxconfig/localinfo.xml", UpdateSolution.LocalInfo("http://127.0.0.1:1/game", 1));
        TestBundles.WriteStartUpBundles(m_game);
        ZTTimerManager.Instance.Init();
        ZTUIAutoUpdate.Instance.SetShow(true);

        // One round does the work of a frame. RunToFinish is not used because it would answer the
        // error itself; here the answer has to come from the dialog, which is stepped through the
        // host, the assets and the timers.
        Eventually.Pump(() =>
        {
            m_game.Host.Step(0.05f);
            Zantor.Client.Resources.ZTAssetsManager.Instance.Update();
            if (ZTUIAutoUpdate.Instance.IsShow()) Update.CheckUpdated();
            ZTTimerManager.Instance.DoUpdate(0.05f);
        }, () => Update.CurState == UpdateState.US_Finished, "the update to give up");

        Assert.Equal(UpdateError.UE_DownloadUpdateInfoFailed, Update.CurError);
        Assert.Contains(Log.Errors, l => l.Contains("ZTAutoUpdate.ComfirmError user force enter with error: UE_DownloadUpdateInfoFailed"));
        Assert.Equal(1, Update.GetCurVersion());
    }

    /// <summary>The client ends and starts again: every manager and its state are gone, only the files stay.
    /// A task still in flight is dropped with what it had written, as a killed process leaves it.</summary>
    private void RestartClient()
    {
        ZTSingletons.ResetAllForTests();
        // From here on RunLog returns this log. A test that restarts the client must use RunLog to
        // see the lines of the second run.
        m_log = MemoryLog.Install();
        PlatformHelper.InitPlatformHelper();
    }

    private MemoryLog? m_log;

    /// <summary>The lines of the current run of the client.</summary>
    private MemoryLog RunLog => m_log ?? Log;

    /// <summary>
    /// Two patches that lead from version 1 to 3. Both carry ui/both.bundle, so its text tells how
    /// far a broken chain got.
    /// </summary>
    private void ServeChain()
    {
        ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/one.bundle", "one"), ("ui/both.bundle", "from 2")));
        ServePatch(2, Patch(3, m_server.Url("/game"), ("ui/two.bundle", "two"), ("ui/both.bundle", "from 3")));
        ServeLatest(3);
    }

    /// <summary>
    /// The faults strike in successive stages of a pass: the solution download, the size query, the
    /// patch download and the unzip.
    /// </summary>
    public enum SecondPassFault
    {
        SolutionMissing,
        SizeQueryFails,
        PatchRefused,
        PatchDamaged,
    }

    /// <summary>Makes the second patch of the chain (2 to 3) fail in one state; the returned action mends the server.</summary>
    private Action BreakSecondPass(SecondPassFault fault)
    {
        string solution = UpdateSolution.SolutionPath("/game", 2);
        switch (fault)
        {
            case SecondPassFault.SolutionMissing:
                // Three refusals use up the first try and its two retries. After them the server
                // answers normally, so the next start needs no mending and the returned action is
                // empty.
                m_server.Misbehave(solution, UpdateMisbehaviour.NotFound, times: 3);
                return () => { };
            case SecondPassFault.SizeQueryFails:
                m_server.Misbehave("/patches/2.zip", UpdateMisbehaviour.ServerError);
                return () => { };
            case SecondPassFault.PatchRefused:
                m_server.Misbehave("/patches/2.zip", UpdateMisbehaviour.RangeNotSatisfiable, times: 3);
                return () => { };
            default:
                // The server's own archive is broken, its MD5 announced with it; a fixed one comes later.
                var good = Patch(3, m_server.Url("/game"), ("ui/two.bundle", "two"), ("ui/both.bundle", "from 3"));
                // A copy, so the damage below leaves the good archive intact for the mending
                // action to serve.
                var damaged = good.ToArray();
                Array.Fill(damaged, (byte)0x5A, 0, damaged.Length / 2);
                ServePatch(2, damaged);
                return () => ServePatch(2, good);
        }
    }

    [Theory]
    [InlineData(SecondPassFault.SolutionMissing, UpdateError.UE_DownloadUpdateInfoFailed)]
    [InlineData(SecondPassFault.SizeQueryFails, UpdateError.UE_QueryPatchSizeFailed)]
    [InlineData(SecondPassFault.PatchRefused, UpdateError.UE_DownloadPatchFailed)]
    [InlineData(SecondPassFault.PatchDamaged, UpdateError.UE_ProcessPatchFailed)]
    public void A_chain_that_fails_in_its_second_pass_keeps_the_first_patch_and_the_next_start_carries_on(SecondPassFault fault, UpdateError error)
    {
        ServeChain();
        var mend = BreakSecondPass(fault);

        RunToFinish();

        // The error and the version belong to different passes: the failure of the second does not
        // take back what the first has installed, and the local info on disk says 2, which is
        // where the next start begins.
        Assert.Equal(error, Update.CurError);
        Assert.Equal(2, Update.GetCurVersion());
        Assert.Equal("one", File.ReadAllText(UpdateFolder("ui/one.bundle")));
        Assert.Equal("from 2", File.ReadAllText(UpdateFolder("ui/both.bundle")));
        Assert.False(File.Exists(UpdateFolder("ui/two.bundle")));
        Assert.Contains("<version>2</version>", File.ReadAllText(UpdateFolder("pruxconfig/localinfo.xml")));

        mend();
        RestartClient();
        RunToFinish();

        Assert.Equal(UpdateError.UE_None, Update.CurError);
        Assert.Equal(3, Update.GetCurVersion());
        Assert.Equal("two", File.ReadAllText(UpdateFolder("ui/two.bundle")));
        Assert.Equal("from 3", File.ReadAllText(UpdateFolder("ui/both.bundle")));
        Assert.False(File.Exists(UpdateFolder("patch_2_3.zip")));
        // The server keeps its list of requests across the restart, so a single download shows
        // that the second run did not fetch the first patch again.
        Assert.Equal(1, Gets("/patches/1.zip"));
    }

    [Fact]
    public void Each_patch_of_a_chain_has_its_own_download_retries()
    {
        ServeChain();
        // Each patch breaks off twice and comes through at its third request. With one counter for
        // the whole chain, the four failures together would exceed the two retries.
        m_server.Misbehave("/patches/1.zip", UpdateMisbehaviour.CutShort, times: 2, atByte: 40);
        m_server.Misbehave("/patches/2.zip", UpdateMisbehaviour.CutShort, times: 2, atByte: 40);

        RunToFinish();

        Assert.Equal(UpdateError.UE_None, Update.CurError);
        Assert.Equal(3, Update.GetCurVersion());
        Assert.Equal(new[] { 3, 3 }, new[] { Gets("/patches/1.zip"), Gets("/patches/2.zip") });
    }

    [Fact]
    public void A_client_restarted_in_the_middle_of_the_patch_download_resumes_after_what_reached_the_disk()
    {
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/big.bundle", string.Concat(Enumerable.Range(0, 3000)))));
        ServeLatest(2);
        // Parts of 1000 bytes are sent and the client is stopped after two, so the patch must be
        // longer than that for the download to be unfinished.
        Assert.True(patch.Length > 3000);
        m_server.Misbehave("/patches/1.zip", UpdateMisbehaviour.Paced, atByte: 1000);
        Eventually.Pump(() => Update.CheckUpdated(), () => Update.CurState == UpdateState.US_DownloadingPatch && ZTDownloadManager.Instance.IsReadingBody, "the patch body to begin");
        m_server.SendNextPart();
        m_server.SendNextPart();
        Eventually.Until(() => ZTDownloadManager.Instance.GetDownloadedSize() == 2000, "two parts of the patch");

        RestartClient();
        // The received bytes have to be in the file already when the client goes away, since the
        // next run knows nothing but the length it finds there and asks for bytes=2000-.
        Assert.Equal(2000, new FileInfo(UpdateFolder("patch_1_2.zip")).Length);
        RunToFinish();

        Assert.Equal(UpdateError.UE_None, Update.CurError);
        Assert.Equal(2, Update.GetCurVersion());
        Assert.Equal(string.Concat(Enumerable.Range(0, 3000)), File.ReadAllText(UpdateFolder("ui/big.bundle")));
        var gets = m_server.Requests.Where(r => r.Path == "/patches/1.zip" && r.Method == "GET").Select(r => r.Range).ToList();
        Assert.Equal(new string?[] { null, "bytes=2000-" }, gets);
    }

    [Fact]
    public void A_partial_patch_of_an_older_solution_is_resumed_then_fails_its_check_and_is_downloaded_afresh()
    {
        var old = Patch(2, m_server.Url("/game"), ("ui/a.bundle", "old"));
        ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", new string('n', 500) + string.Concat(Enumerable.Range(0, 500)))));
        ServeLatest(2);
        // These 100 bytes come from a different archive under the same name. The client cannot
        // tell from the length, so it resumes at 100 and gets a file of the right size with a
        // wrong beginning. Only the MD5 check finds out; the file is then deleted and the next
        // request has no range.
        m_game.Write("pruxconfig/patch_1_2.zip", old[..100]);

        RunToFinish();

        Assert.Equal(UpdateError.UE_None, Update.CurError);
        Assert.Equal(2, Update.GetCurVersion());
        var gets = m_server.Requests.Where(r => r.Path == "/patches/1.zip" && r.Method == "GET").Select(r => r.Range).ToList();
        Assert.Equal(new string?[] { "bytes=100-", null }, gets);
        Assert.Contains(RunLog.Errors, l => l.Contains("compare md5 failed!"));
    }

    [Fact]
    public void A_patch_body_that_stalls_fails_at_the_watchdog_and_the_retry_resumes_after_what_arrived()
    {
        var clock = new ManualClock();
        // Set before the first step, so the time limits of the downloads run on this clock and
        // pass only when the test advances it.
        ZTDownloadManager.Instance.Clock = clock;
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/big.bundle", string.Concat(Enumerable.Range(0, 3000)))));
        ServeLatest(2);
        m_server.Misbehave("/patches/1.zip", UpdateMisbehaviour.StallMidBody, atByte: 1500);
        Eventually.Pump(() => Update.CheckUpdated(),
            () => Update.CurState == UpdateState.US_DownloadingPatch && ZTDownloadManager.Instance.GetDownloadedSize() == 1500, "the first bytes of the patch");

        // Goes one millisecond past the 60000 the watchdog allows without new data. The 1500 bytes
        // received before the stall stay in the file, so the retry asks for bytes=1500- and not
        // for the whole patch.
        clock.AdvanceMs(60000 + 1);
        RunToFinish();

        Assert.Equal(UpdateError.UE_None, Update.CurError);
        Assert.Equal(2, Update.GetCurVersion());
        var gets = m_server.Requests.Where(r => r.Path == "/patches/1.zip" && r.Method == "GET").Select(r => r.Range).ToList();
        Assert.Equal(new string?[] { null, "bytes=1500-" }, gets);
        Assert.Contains(Log.Errors, l => l.Contains("Some error in State: US_DownloadingPatch, Update Stopped!"));
        Assert.True(patch.Length > 1500);
    }

    [Fact]
    public void A_solution_request_that_never_answers_ends_at_the_time_out_and_is_retried()
    {
        var clock = new ManualClock();
        ZTDownloadManager.Instance.Clock = clock;
        ServeLatest(1);
        string solution = UpdateSolution.SolutionPath("/game", 1);
        m_server.Misbehave(solution, UpdateMisbehaviour.NoAnswer);
        // Both conditions are needed before the clock moves: the request has reached the server,
        // and its timer is set. Time advanced before the timer existed would not end the request.
        Eventually.Pump(() => Update.CheckUpdated(), () => clock.PendingTimers == 1 && Gets(solution) == 1, "the solution request to wait");

        clock.AdvanceMs(5000);
        RunToFinish();

        Assert.Equal(UpdateError.UE_None, Update.CurError);
        // The request that timed out and the one retry, which the server answers normally.
        Assert.Equal(2, Gets(solution));
        Assert.Contains(Log.Errors, l => l.Contains("ZTDownloadManager.TimeoutCallback deal request timeout."));
        Assert.Contains(Log.Errors, l => l.Contains("retry 1 US_DownloadingUpdateInfo "));
    }

    [Fact]
    public void A_size_answer_without_a_length_still_lets_a_partial_patch_resume_and_apply()
    {
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", string.Concat(Enumerable.Range(0, 2000)))));
        ServeLatest(2);
        m_game.Write("pruxconfig/patch_1_2.zip", patch[..300]);
        m_server.Misbehave("/patches/1.zip", UpdateMisbehaviour.HeadWithoutLength);

        RunToFinish();

        Assert.Equal(UpdateError.UE_None, Update.CurError);
        Assert.Equal(2, Update.GetCurVersion());
        // A size the server does not tell is reported as -1. The resume does not depend on it: the
        // offset comes from the 300 bytes on disk, and the MD5 decides whether the patch is
        // complete.
        Assert.Equal(-1, Update.GetPatchSize());
        Assert.Equal("bytes=300-", m_server.Requests.Single(r => r.Path == "/patches/1.zip" && r.Method == "GET").Range);
    }

    [Fact]
    public void A_client_restarted_in_the_middle_of_an_unzip_applies_the_whole_patch_on_the_next_start()
    {
        var patch = ServePatch(1, Patch(2, m_server.Url("/game"), ("ui/a.bundle", "new a"), ("ui/b.bundle", "new b")));
        ServeLatest(2);
        // What the killed run left: the whole patch, a staging folder half full, one file already moved into place.
        m_game.Write("pruxconfig/patch_1_2.zip", patch);
        // Only the beginning of the text "new b" had been written, and no marker says that the
        // staging folder is complete. The client has to discard the folder and unzip the patch
        // again; moving this file into place would install a cut text.
        m_game.Write("pruxconfig.unzipping/ui/b.bundle", "new");
        m_game.Write("pruxconfig/ui/a.bundle", "new a");
        m_game.Write("pruxconfig/ui/b.bundle", "old b");

        RunToFinish();

        Assert.Equal(UpdateError.UE_None, Update.CurError);
        Assert.Equal(2, Update.GetCurVersion());
        Assert.Equal("new b", File.ReadAllText(UpdateFolder("ui/b.bundle")));
        Assert.False(Directory.Exists(Path.Combine(m_game.Root, "pruxconfig.unzipping")));
        Assert.False(File.Exists(UpdateFolder("pruxconfig/localinfo.tmp")));
        Assert.False(File.Exists(UpdateFolder("patch_1_2.zip")));
        Assert.Equal(0, Gets("/patches/1.zip"));
    }

    [Fact]
    public void A_local_info_copy_left_by_an_interrupted_run_never_stands_in_for_the_one_a_patch_lacks()
    {
        // The leftover claims version 5, and the patch below has no local info of its own. A
        // client that picked up this file would report a successful update to a version it never
        // received, so the run has to fail and stay at 1.
        m_game.Write("pruxconfig/pruxconfig/localinfo.tmp", UpdateSolution.LocalInfo(m_server.Url("/game"), 5));
        ServePatch(1, PatchArchive.Build(("ui/a.bundle", "a")));

        RunToFinish();

        Assert.Equal(UpdateError.UE_ProcessPatchFailed, Update.CurError);
        Assert.Equal(1, Update.GetCurVersion());
        Assert.Contains("<version>1</version>", File.ReadAllText(Path.Combine(m_game.Root, "pruxconfig/localinfo.xml")));
        Assert.False(File.Exists(UpdateFolder("pruxconfig/localinfo.xml")));
    }

    [Fact]
    public void The_demo_configuration_takes_the_sample_site_from_version_1_to_2()
    {
        string demo = RepositoryFolders.DemoConfig;
        string localInfo = File.ReadAllText(Path.Combine(demo, "localinfo.xml"));
        string sampleAddress = $"http://127.0.0.1:{DemoUpdateSite.Port}";
        // Makes sure that the demo names the sample site's own port and root. Otherwise the
        // Replace below would change nothing, and the test would ask an address other than its own
        // server.
        Assert.Contains($"<solutionurl>{sampleAddress}{DemoUpdateSite.Root}</solutionurl>", localInfo);
        // The same configuration, pointed at this test's server on its own port.
        m_game.Write("pruxconfig/localinfo.xml", localInfo.Replace(sampleAddress, m_server.BaseUrl));
        m_game.Write("pruxconfig/localstr.text", File.ReadAllText(Path.Combine(demo, "localstr.text")));
        DemoUpdateSite.ServeOn(m_server);

        RunToFinish();

        Assert.Equal(UpdateError.UE_None, Update.CurError);
        Assert.Equal(2, Update.GetCurVersion());
        Assert.True(File.Exists(UpdateFolder(DemoUpdateSite.PatchNote)));
        Assert.Equal("Ready.", ZTAutoUpdateString.Instance.GetString("StateFinish"));
    }
}
