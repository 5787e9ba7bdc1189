/*
 * The demo's web request script is run once against a local update server and once against an
 * address where the test starts none. StartDemoAgainst sets the URL and starts the script, whose
 * init sends the request. HttpFrame is then pumped until the log mentions request 1.
 */
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Servers;

namespace Zantor.Client.Tests.Script;

/// <summary>The demo's web request script, run by the real host against a loopback update server or none.</summary>
public sealed class DemoHttpTests : LuaHostTest, IAsyncLifetime
{
    private UpdateServer m_server = null!;

    /// <summary>
    /// xUnit awaits this before the test method runs, so m_server is set by the time a test uses
    /// it.
    /// </summary>
    public async Task InitializeAsync()
    {
        m_server = await UpdateServer.StartAsync();
        DemoUpdateSite.ServeOn(m_server);
    }

    public async Task DisposeAsync() => await m_server.DisposeAsync();

    /// <summary>
    /// The URL is set as a global before the script is required, so it is in place even for code
    /// that runs while the module loads.
    /// </summary>
    private void StartDemoAgainst(string url)
    {
        string demo = File.ReadAllText(Path.Combine(RepositoryFolders.DemoConfig, "lua", "demo", "http.lua"));
        WriteScript("demo/http.lua", demo);
        StartWith($@"
GameClient = {{}}
DemoHttpUrl = '{url}'
local http = require 'demo.http'
function GameClient.init() http.init({{}}) end");
    }

    private void HttpFrame()
    {
        // The frame runs the script and the update moves the HTTP manager on, so waiting for an
        // answer needs both.
        Frame();
        ZTHttpManager.Instance.Update();
    }

    [Fact]
    public void With_the_server_the_demo_shows_its_answer()
    {
        StartDemoAgainst(m_server.Url(UpdateSolution.SolutionPath(DemoUpdateSite.Root, 2)));

        // The text waited for fits an answer as well as a failure. A failed request therefore ends
        // the wait, and the assertion below reports it instead of a timeout.
        Eventually.Pump(HttpFrame, () => Log.Lines.Any(l => l.Contains("LUA: http: request 1 ")), "the answer in the log");

        Assert.Contains(Log.Lines, l => l.Contains("LUA: http: request 1 answered with") && l.Contains("<!--fromserver--><solution>"));
    }

    [Fact]
    public void Without_a_server_the_demo_reports_the_failure_and_goes_on()
    {
        StartDemoAgainst("http://127.0.0.1:1/zantor/2/updatesolution");

        Eventually.Pump(HttpFrame, () => Log.Lines.Any(l => l.Contains("LUA: http: request 1 ")), "the failure in the log");

        Assert.Contains(Log.Lines, l => l.Contains("LUA: http: request 1 failed: {\"success\": false, \"code\": \""));
        // A failed request must leave the script host running, not just be logged.
        Assert.True(Lua.IsInit);
    }
}
