/*
 * Runs the repository's demo network script in the Lua host, once against a loopback server and
 * once against a port that refuses connections. Each test starts the demo with StartDemoAgainst
 * and then pumps NetworkFrame until an awaited log line turns up. What the script did is read from
 * the log, so the expected texts must match what the demo prints.
 */
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Script;

/// <summary>The demo's network script, run by the real host against a loopback game server or none.</summary>
public sealed class DemoNetworkTests : LuaHostTest
{
    private readonly LoopbackGameServer m_server = LoopbackGameServer.Start();

    public override void Dispose()
    {
        // The socket belongs to a singleton that outlives this test object, so it is closed here,
        // before the server it talks to goes away.
        ZTNetwork.Instance.CloseSocket();
        m_server.Dispose();
        base.Dispose();
    }

    private void StartDemoAgainst(int port)
    {
        string demo = File.ReadAllText(Path.Combine(RepositoryFolders.DemoConfig, "lua", "demo", "network.lua"));
        WriteScript("demo/network.lua", demo);
        // Doubled braces come out as single Lua braces and only {port} is filled in. Both globals
        // are set before the require, so the module can already see them while it loads.
        StartWith($@"
GameClient = {{}}
DemoGameServer = {{ host = '127.0.0.1', port = {port} }}
local network = require 'demo.network'
function GameClient.init() network.init({{}}) end");
    }

    private void NetworkFrame()
    {
        Frame();
        LuaNetwork.Instance.Update();
        ZTNetwork.Instance.ProcessMsg();
    }

    [Fact]
    public void WithTheServerTheDemoShowsTheEchoOfItsMessage()
    {
        m_server.Greeting = GamePacket.Build(0, MDM.KN_COMMAND, SUB.KN_ACCEPT, ReadOnlySpan<byte>.Empty);
        StartDemoAgainst(m_server.Port);
        Eventually.Pump(NetworkFrame, () => Log.Lines.Any(l => l.Contains("LUA: network: echo from ")), "the echo in the log");
        Assert.Contains(Log.Lines, l => l.Contains("LUA: network: connected"));
        Assert.Contains(Log.Lines, l => l.Contains("LUA: network: kernel packet 'accept' (0 bytes)"));
        Assert.Contains(Log.Lines, l => l.Contains("LUA: network: echo from 03000001, main 1 sub 2: \"hello from the demo\" and 4 more bytes"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void WithoutAServerTheDemoReportsConnectFailedAndGoesOn()
    {
        using var refusing = new RefusingPort();
        StartDemoAgainst(refusing.Port);
        Eventually.Pump(NetworkFrame, () => Log.Lines.Any(l => l.Contains("LUA: network: connect failed")), "the connect failure");
        Assert.Contains(Log.Lines, l => l.Contains("the demo goes on offline"));
        // Ten further frames after the failure show that the host keeps running with Lua still
        // initialised.
        for (int i = 0; i < 10; i++) NetworkFrame();
        Assert.True(Lua.IsInit);
    }
}
