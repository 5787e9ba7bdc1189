using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Servers;
using State = Zantor.Client.Core.ZTGame.GameState;

namespace Zantor.Client.Tests.Online;

/// <summary>The update inside the start-up: the dialog is shown, the update runs every frame, the client starts.</summary>
public sealed class StartupUpdateTests : ClientTest, IAsyncLifetime
{
    private GameHarness? m_game;
    private UpdateServer m_server = null!;

    public async Task InitializeAsync() => m_server = await UpdateServer.StartAsync();

    public async Task DisposeAsync()
    {
        ZipFile.WaitForUnzip(TimeSpan.FromSeconds(30));
        m_game?.Dispose();
        await m_server.DisposeAsync();
    }

    private GameHarness Start(string solutionUrl, Action<GameFolder>? before = null)
    {
        return m_game = new GameHarness(g =>
        {
            g.Folder.Write("pruxconfig/localinfo.xml", UpdateSolution.LocalInfo(solutionUrl, 1));
            g.Folder.Write("pruxconfig/localstr.text", "<strings><StateFinish>Ready.</StateFinish></strings>");
            before?.Invoke(g.Folder);
        }, withUpdate: true);
    }

    private static void RunToClientStart(GameHarness game) =>
        Eventually.Pump(() => game.Frame(), () => game.Game.State >= State.State_Start, "the client to start");

    [Fact]
    public void Without_an_update_server_the_client_starts_with_the_content_it_has()
    {
        var game = Start("http://127.0.0.1:1/game");

        RunToClientStart(game);

        Assert.Equal(ZTAutoUpdate.UpdateError.UE_DownloadUpdateInfoFailed, ZTAutoUpdate.Instance.CurError);
        Assert.Contains(Log.Errors, l => l.Contains("DownloadRespCallback WebException raised!"));
        Assert.Contains(Log.Errors, l => l.Contains("ZTAutoUpdate.ComfirmError user force enter"));
        Assert.True(ZTUIAutoUpdate.Instance.IsShow());
    }

    [Fact]
    public void With_an_update_server_the_patch_is_applied_before_the_client_starts()
    {
        var game = Start(m_server.Url(DemoUpdateSite.Root));
        DemoUpdateSite.ServeOn(m_server);

        RunToClientStart(game);

        Assert.Equal(ZTAutoUpdate.UpdateError.UE_None, ZTAutoUpdate.Instance.CurError);
        Assert.Equal(2, ZTAutoUpdate.Instance.GetCurVersion());
        Assert.True(File.Exists(Path.Combine(game.Folder.Root, "pruxconfig", DemoUpdateSite.PatchNote)));
    }

    [Fact]
    public void A_start_with_the_update_server_down_finishes_an_install_that_a_stopped_run_left_half_moved()
    {
        const string down = "http://127.0.0.1:1/game";
        string update = "";
        var game = Start(down, folder =>
        {
            update = Path.Combine(folder.Root, "pruxconfig");
            folder.Write("pruxconfig/ui/a.bundle", "old a");
            folder.Write("pruxconfig/ui/b.bundle", "old b");
            string patch = folder.Write("pruxconfig/patch_1_2.zip", PatchArchive.Build(("ui/a.bundle", "new a"), ("ui/b.bundle", "new b"),
                ("pruxconfig/localinfo.xml", UpdateSolution.LocalInfo(down, 2))));
            // The earlier run is stopped after its first move, as a kill would leave it.
            PatchInstall.InstallStepForTests = done =>
            {
                if (done == 1) throw new IOException("the process is killed here");
            };
            Assert.True(ZipFile.UnZip(patch, update));
            Assert.True(ZipFile.WaitForUnzip(TimeSpan.FromSeconds(30)));
            PatchInstall.InstallStepForTests = null;
            Assert.Equal(new[] { "new a", "old b" }, new[] { "ui/a.bundle", "ui/b.bundle" }.Select(f => File.ReadAllText(Path.Combine(update, f))));
        });

        // Finished in the creation, before the first frame's steps can read the update folder.
        Assert.Contains("PatchInstall.Recover", game.Trace);
        Assert.Equal(new[] { "new a", "new b" }, new[] { "ui/a.bundle", "ui/b.bundle" }.Select(f => File.ReadAllText(Path.Combine(update, f))));
        RunToClientStart(game);

        Assert.Equal(ZTAutoUpdate.UpdateError.UE_DownloadUpdateInfoFailed, ZTAutoUpdate.Instance.CurError);
        Assert.Equal(2, ZTAutoUpdate.Instance.GetCurVersion());
        Assert.False(File.Exists(Path.Combine(update, "patch_1_2.zip")));
        Assert.False(Directory.Exists(PatchInstall.StagingFolder(update)));
        Assert.False(File.Exists(PatchInstall.CompleteMarker(update)));
    }

    [Fact]
    public void A_staging_folder_never_marked_complete_is_dropped_at_start_and_the_content_stays()
    {
        string update = "";
        var game = Start("http://127.0.0.1:1/game", folder =>
        {
            update = Path.Combine(folder.Root, "pruxconfig");
            folder.Write("pruxconfig/ui/a.bundle", "old a");
            folder.Write("pruxconfig.unzipping/ui/a.bundle", "half written");
        });

        RunToClientStart(game);

        Assert.Equal("old a", File.ReadAllText(Path.Combine(update, "ui/a.bundle")));
        Assert.Equal(1, ZTAutoUpdate.Instance.GetCurVersion());
        Assert.False(Directory.Exists(PatchInstall.StagingFolder(update)));
    }
}
