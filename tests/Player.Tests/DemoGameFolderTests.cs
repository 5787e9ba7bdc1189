/*
 * Checks how the demo's game folder is put together from a source folder and that the client can
 * start in it. Small cases write their own source files with Source, assemble them into Root and
 * look at paths, file times and errors; the larger ones assemble the real demo source. The last
 * test runs the whole chain: assemble, write the server addresses into the configuration, create a
 * host, create the game, then step frames until the client is in its game state and has reached
 * the server. Client singletons are process-wide, so they are reset before and after each test.
 */
using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Servers;
using Zantor.Servers.Game;

namespace Zantor.Player.Tests;

public sealed class DemoGameFolderTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, so nothing assembled by one test is found by
    /// another.
    /// </summary>
    private readonly string m_scratch = Path.Combine(Path.GetTempPath(), "zantor-player-" + Guid.NewGuid().ToString("N"));

    public DemoGameFolderTests() => ZTSingletons.ResetAllForTests();

    public void Dispose()
    {
        // Reset first: the client's log lies inside the folder that is deleted next.
        ZTSingletons.ResetAllForTests();
        if (Directory.Exists(m_scratch)) Directory.Delete(m_scratch, recursive: true);
    }

    /// <summary>
    /// Writes the given texts under the scratch source folder, with paths relative to it, and
    /// returns that folder.
    /// </summary>
    private string Source(params (string Path, string Text)[] files)
    {
        string source = Path.Combine(m_scratch, "source");
        foreach (var (path, text) in files)
        {
            string full = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // Does nothing when files were written above; with no files it still leaves an empty
        // source folder, so the returned path exists.
        Directory.CreateDirectory(source);
        return source;
    }

    private string Root => Path.Combine(m_scratch, "game");

    [Fact]
    public void The_layout_is_the_one_the_desktop_path_rules_resolve()
    {
        var folder = DemoGameFolder.Assemble(Source(("pruxconfig/lua/gameclient.lua", "-- entry")), Root);
        // The host is not kept: it is created for the platform and data path it sets, which the
        // path rules go by, so it must come before InitPlatformHelper.
        _ = new HeadlessHost(new HostOptions { Platform = RunningPlatform.WindowsPlayer, DataPath = folder.DataPath });
        PlatformHelper.InitPlatformHelper();
        var platform = PlatformHelper.Instance;

        Assert.Equal("-- entry", File.ReadAllText(platform.GetPath("pruxconfig/lua/gameclient.lua")));
        // Only the path is compared, so effect.xml need not exist. GetFullPath brings the path to
        // one plain form before the comparison.
        Assert.Equal(Path.Combine(folder.Root, "pruxconfig", "effect.xml"), Path.GetFullPath(platform.GetUpdatePath("effect.xml")));
        Assert.Equal(folder.TempDataPath, Path.GetFullPath(platform.GetWritablePath("tempdata")));
        Assert.Equal(Path.Combine(folder.ResourcePath, "ui", "ui.bundle"), Path.GetFullPath(platform.GetBundlePath("ui/ui.bundle")));
        Assert.True(Directory.Exists(folder.ResourcePath));
    }

    [Fact]
    public void A_file_newer_in_the_game_folder_is_kept_and_an_older_one_replaced()
    {
        string source = Source(("pruxconfig/patched.xml", "shipped"), ("pruxconfig/stale.xml", "new"));
        var folder = DemoGameFolder.Assemble(source, Root);
        string patched = Path.Combine(folder.ConfigPath, "patched.xml");
        string stale = Path.Combine(folder.ConfigPath, "stale.xml");
        File.WriteAllText(patched, "downloaded");
        // Set the time after writing, since the write itself stamps the file with the current
        // time. The hour either way keeps clock and file system rounding out of the result.
        File.SetLastWriteTimeUtc(patched, DateTime.UtcNow.AddHours(1));
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));

        DemoGameFolder.Assemble(source, Root);

        Assert.Equal("downloaded", File.ReadAllText(patched));
        Assert.Equal("new", File.ReadAllText(stale));
    }

    [Fact]
    public void A_missing_source_is_a_clear_error()
    {
        // The folder is never created, and its name must appear in the message so that the reader
        // knows which path was wrong.
        var error = Assert.Throws<DirectoryNotFoundException>(() => DemoGameFolder.Assemble(Path.Combine(m_scratch, "nowhere"), Root));
        Assert.Contains("nowhere", error.Message);
    }

    [Fact]
    public void Assembling_packs_the_demo_bundles_into_the_shipped_bundle_folder()
    {
        var folder = DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, Root);
        // Each file has to open as a bundle and load its assets, dependency.data included; a
        // bundle that does not open gives null and fails here too.
        foreach (string bundle in new[] { "ui/uifont.bundle", "shader/shader.bundle", "ui/demoicons.bundle", "ui/dependency.data" })
            Assert.NotNull(Zantor.Platform.Content.Bundle.Open(Path.Combine(folder.ResourcePath, bundle))?.LoadAllAssets());
        Assert.True(File.Exists(Path.Combine(folder.ConfigPath, "pruxtexture.map")));
        Assert.True(File.Exists(Path.Combine(folder.ConfigPath, "pruxshader.map")));
    }

    [Fact]
    public void The_build_puts_the_demo_source_next_to_the_program()
    {
        // The tests that assemble DefaultSource rely on the build having copied it there.
        Assert.True(Directory.Exists(Path.Combine(DemoGameFolder.DefaultSource, DemoGameFolder.ConfigFolder)));
    }

    [Fact]
    public void The_client_starts_in_the_assembled_folder_at_the_servers_of_the_command_line_and_logs_to_its_tempdata()
    {
        var folder = DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, Root);
        // The update is pointed at a port that refuses and the game server at one of ours, so sample
        // servers someone runs on this machine cannot take part.
        using var refusing = new RefusingPort();
        using var gameServer = LoopbackGameServer.Start();
        int packets = 0;
        // Packets may be counted on another thread than the test's, hence Interlocked here and
        // Volatile.Read below.
        gameServer.OnPacket = (_, _) => Interlocked.Increment(ref packets);
        string localInfo = Path.Combine(folder.ConfigPath, "localinfo.xml");
        // The shipped address is checked first, so the new one found below must come from Apply.
        Assert.Contains($"http://127.0.0.1:{DemoUpdateSite.Port}", File.ReadAllText(localInfo));
        string updateUrl = $"http://{refusing.Host}:{refusing.Port}/zantor";
        // Apply edits the assembled localinfo.xml, so it runs after Assemble and before the client
        // is created.
        DemoServerSettings.Apply(folder, DemoGameFolder.DefaultSource, PlayerArguments.Parse(
            ["--game-server", $"{gameServer.Host}:{gameServer.Port}", "--update-server", updateUrl]));
        Assert.Contains($"<solutionurl>{updateUrl}</solutionurl>", File.ReadAllText(localInfo));
        var host = new HeadlessHost(new HostOptions { Platform = RunningPlatform.WindowsPlayer, DataPath = folder.DataPath });
        GameInterface.Create();

        // Without the server the update gives up within a few frames of real time (refused
        // connections). The demo's bundles open on loader threads, so start-up waits for them over
        // some frames too.
        // Bounded by time, not by a frame count: a loaded machine runs more frames before the loader threads are done.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Waits for both the game state and a first packet. Running out of time only ends the
        // loop; the asserts below then report which of the two is missing.
        while ((ZTGame.Instance.State != ZTGame.GameState.State_Game || Volatile.Read(ref packets) == 0) && DateTime.UtcNow < deadline)
        {
            host.StepFrames(1);
            Thread.Sleep(1);
        }
        // Write out buffered lines before the file is read back.
        ZTLogManager.Instance.FileLog!.Flush();

        Assert.Equal(ZTGame.GameState.State_Game, ZTGame.Instance.State);
        Assert.True(Volatile.Read(ref packets) > 0, "the demo's hello reached the game server of the command line");
        string log = Assert.Single(Directory.GetFiles(folder.TempDataPath, "zantorx*.log"));
        Assert.Matches(@"^zantorx\d{14}\.log$", Path.GetFileName(log));
        Assert.EndsWith(": INFO: LogInit!", File.ReadLines(log).First());
        // The request is logged although the port refuses it, which shows that the client took the
        // update address from the command line.
        Assert.Contains(File.ReadLines(log), line => line.Contains($"http: GET {updateUrl}/2/updatesolution"));
        Assert.True(File.Exists(Path.Combine(folder.TempDataPath, "initloadfiles.log")));
    }
}
