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

    private GameHarness Start(string solutionUrl)
    {
        return m_game = new GameHarness(g =>
        {
            g.Folder.Write("pruxconfig/localinfo.xml", UpdateSolution.LocalInfo(solutionUrl, 1));
            g.Folder.Write("pruxconfig/localstr.text", "<strings><StateFinish>Ready.</StateFinish></strings>");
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
}
