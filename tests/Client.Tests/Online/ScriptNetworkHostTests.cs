using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Online;

/// <summary>The network table as the Lua host registers it, with the callbacks going through the host.</summary>
public class ScriptNetworkHostTests : LuaHostTest
{
    private readonly LoopbackGameServer m_server = LoopbackGameServer.Start();

    public override void Dispose()
    {
        ZTNetwork.Instance.CloseSocket();
        m_server.Dispose();
        base.Dispose();
    }

    private void NetworkFrame()
    {
        LuaNetwork.Instance.Update();
        ZTNetwork.Instance.ProcessMsg();
    }

    [Fact]
    public void AMessageFromTheGameScriptsComesBackToLuaNetworkReceive()
    {
        StartWith($@"
LuaNetwork = {{ log = {{}} }}
function LuaNetwork.processHandle(state)
  table.insert(LuaNetwork.log, 'state ' .. state)
  if state == 1 then CS_SendMessage(7, 65538, 'ping\0pong') end
end
function LuaNetwork.receive(netid, msgtype, payload)
  table.insert(LuaNetwork.log, string.format('%d %d %q', netid, msgtype, payload))
end
CS_ConnectServer('{m_server.Host}', {m_server.Port})");
        Eventually.Pump(NetworkFrame, () => (long)Eval("#LuaNetwork.log")! >= 2 && ((string)Eval("LuaNetwork.log[#LuaNetwork.log]")!).StartsWith("7 "), "the echo");
        Assert.Equal("state 1", Eval("LuaNetwork.log[#LuaNetwork.log - 1]"));
        Assert.Equal("7 65538 \"ping\\0pong\"", Eval("LuaNetwork.log[#LuaNetwork.log]"));
    }

    [Fact]
    public void BeforeTheScriptsStartMessagesAndStatesReachNoScript()
    {
        LuaNetwork.Instance.SetNetworkHandleType(ZTNetwork.ENetworkHandleType.Connected);
        LuaNetwork.Instance.ProcessMsg(new Message(1, 2, new byte[] { 3 }));
        NetworkFrame();
        Assert.Empty(Log.Errors);
    }
}
