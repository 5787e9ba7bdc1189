using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Lua;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Online;

public class ScriptNetworkTests : ClientTest
{
    private readonly LoopbackGameServer m_server = LoopbackGameServer.Start();
    private readonly ScriptNetworkFixture m_lua;
    private readonly QuietLine m_line;

    // Made after the base constructor has reset the managers, so the registration sticks.
    public ScriptNetworkTests()
    {
        m_lua = new ScriptNetworkFixture();
        m_line = new QuietLine(m_server);
    }

    public override void Dispose()
    {
        ZTNetwork.Instance.CloseSocket();
        m_server.Dispose();
        m_lua.Dispose();
        base.Dispose();
    }

    private const long Connected = 1, Connecting = 2, ConnectFail = 3, Disconnect = 4;

    private long LastState => m_lua.States.LastOrDefault();

    // A connection that ends or fails while the test waits for something else ends the wait at once.
    // Waiting for messages, a quiet line ends the wait too: every byte arrived and they did not.
    private void PumpUntil(Func<bool> done, string what, bool messages = false)
    {
        int seen = m_lua.States.Length;
        var quiet = messages ? m_line.NothingMoreToCome() : null;
        Eventually.Pump(m_lua.Frame, done, what,
            () => m_lua.States.Skip(seen).FirstOrDefault(s => s is Disconnect or ConnectFail) is var ended and not 0
                ? $"the connection reported state {ended} first" : quiet?.Invoke());
    }

    private async Task<GameServerSession> ConnectFromScript(LoopbackGameServer? server = null)
    {
        server ??= m_server;
        m_lua.Run($"CS_ConnectServer('{server.Host}', {server.Port})");
        PumpUntil(() => LastState == Connected, "the connected state");
        return await server.NextSessionAsync();
    }

    private static byte[] Bytes(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + i / 256)).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(TCPSocket.TCP_PACKET)]
    public async Task APayloadGoesFromTheScriptToTheServerAndItsEchoBackToTheScript(int length)
    {
        var session = await ConnectFromScript();
        var payload = Bytes(length);
        if (length > 0) payload[0] = 0;
        m_lua.SetBytes("payload", payload);
        m_lua.Run("CS_SendMessage(4294967295, 196615, payload)");
        var sent = (await session.WaitForPacketsAsync(1)).Single();
        Assert.Equal((uint.MaxValue, (ushort)3, (ushort)7), (sent.Identity, sent.MainCmdID, sent.SubCmdID));
        Assert.Equal(payload, sent.Payload);
        PumpUntil(() => m_lua.MessageCount == 1, "the echo", messages: true);
        Assert.Equal((4294967295L, 196615L), (m_lua.Message(1).NetId, m_lua.Message(1).Type));
        Assert.Equal(payload, m_lua.Message(1).Payload);
    }

    [Fact]
    public async Task A_payload_past_the_limit_is_logged_and_sends_nothing_and_the_script_goes_on()
    {
        var session = await ConnectFromScript();
        m_lua.SetBytes("payload", new byte[TCPSocket.TCP_PACKET + 1]);
        // Unguarded: the refusal must not raise, so the second send in the same chunk runs.
        m_lua.Run("CS_SendMessage(1, 65537, payload) CS_SendMessage(1, 65538, 'after')");
        var received = await session.WaitForPacketsAsync(1);
        Assert.Equal((ushort)2, received.Single().SubCmdID);
        Assert.Contains("16369 bytes is above the limit of 16368", Assert.Single(Log.Errors));
    }

    [Theory]
    [InlineData("12345", "12345")]
    [InlineData("1.5", "1.5")]
    [InlineData("nil", "")]
    public async Task ANumberPayloadTravelsAsItsTextAndNilAsNothing(string payload, string sent)
    {
        var session = await ConnectFromScript();
        m_lua.Run($"CS_SendMessage(1, 65537, {payload})");
        var packet = (await session.WaitForPacketsAsync(1)).Single();
        Assert.Equal(sent, System.Text.Encoding.ASCII.GetString(packet.Payload));
    }

    [Fact]
    public async Task NegativeNumbersWrapToUnsignedIdentityAndType()
    {
        var session = await ConnectFromScript();
        m_lua.Run("CS_SendMessage(-1, -65536, 'x')");
        var sent = (await session.WaitForPacketsAsync(1)).Single();
        Assert.Equal((uint.MaxValue, (ushort)0xFFFF, (ushort)0), (sent.Identity, sent.MainCmdID, sent.SubCmdID));
    }

    [Fact]
    public async Task EchoesSplitByteByByteAndPacketsInOneWriteArriveWholeAndInOrder()
    {
        m_server.EchoSplit = WriteSplit.ByteByByte;
        var session = await ConnectFromScript();
        m_lua.Run("CS_SendMessage(9, 65537, 'split into single bytes')");
        PumpUntil(() => m_lua.MessageCount == 1, "the split echo", messages: true);
        Assert.Equal("split into single bytes"u8.ToArray(), m_lua.Message(1).Payload);

        await session.SendTogetherAsync(Enumerable.Range(0, 50).Select(i => GamePacket.Build((uint)i, 2, (ushort)i, Bytes(i * 40))));
        PumpUntil(() => m_lua.MessageCount == 51, "fifty packets of one write", messages: true);
        for (int i = 0; i < 50; i++)
        {
            var msg = m_lua.Message(i + 2);
            Assert.Equal((i, 2L * 65536 + i), (msg.NetId, msg.Type));
            Assert.Equal(Bytes(i * 40), msg.Payload);
        }
    }

    [Fact]
    public async Task KeepAliveIsAnsweredWithIdentityZeroAndKernelPacketsReachTheScriptAsTheirSubCommand()
    {
        var session = await ConnectFromScript();
        var probe = new byte[] { 0x10, 0x27, 0, 0, 0x64, 0, 0, 0 };
        await session.SendProbeAsync(probe);
        await session.SendKernelAsync(SUB.KN_DETECT_SESSION, new byte[] { 1 });
        await session.SendKernelAsync(SUB.KN_SHUTDOWN, Array.Empty<byte>());
        await session.SendUnreachableAsync(3, 7, ReasonUnreachable.SERVER_BUSY);
        var answer = (await session.WaitForPacketsAsync(1)).Single();
        Assert.Equal((0u, (ushort)0, (ushort)1), (answer.Identity, answer.MainCmdID, answer.SubCmdID));
        Assert.Equal(probe, answer.Payload);
        PumpUntil(() => m_lua.MessageCount == 3, "the kernel packets", messages: true);
        Assert.Equal((0L, 2L), (m_lua.Message(1).NetId, m_lua.Message(1).Type));
        Assert.Equal((0L, 5L), (m_lua.Message(2).NetId, m_lua.Message(2).Type));
        Assert.Equal((0L, 100L), (m_lua.Message(3).NetId, m_lua.Message(3).Type));
        Assert.Equal(new byte[] { 3, 0, 7, 0, 3, 0, 0, 0 }, m_lua.Message(3).Payload);
    }

    public static TheoryData<string, byte[]> BadPackets() => new()
    {
        { "bad check byte", GamePacket.WithBadCheckCode(GamePacket.Build(8, 1, 2, new byte[] { 1, 2, 3 })) },
        { "oversized header", GamePacket.OversizedHeader() },
    };

    [Theory]
    [MemberData(nameof(BadPackets))]
    public async Task ABadPacketEndsTheConnectionWithOneErrorAfterDeliveringThePacketsBeforeIt(string what, byte[] bad)
    {
        var session = await ConnectFromScript();
        var good = GamePacket.Build(5, 1, 1, "good"u8);
        await session.SendAsync(good);
        // Packets ahead of the bad one in the same write, and so most likely in the same receive.
        await session.SendAsync(good.Concat(good).Concat(bad).Concat(good).ToArray());
        // The client may hang up before this arrives; it must never be delivered.
        await session.TrySendAsync(good);
        PumpUntil(() => LastState == Disconnect, "the disconnected state");
        for (int i = 0; i < 20; i++) m_lua.Frame();
        Assert.True(Log.Errors.Count() == 1, what);
        Assert.Contains("OnRecvCallback exception: ", Log.Errors.Single());
        Assert.Equal(3, m_lua.MessageCount);
        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal((5L, 65537L), (m_lua.Message(i).NetId, m_lua.Message(i).Type));
            Assert.Equal("good"u8.ToArray(), m_lua.Message(i).Payload);
        }
        Assert.Single(m_lua.States, s => s == Disconnect);
        Assert.False(ZTNetwork.Instance.IsConnected());
    }

    // Every way a connection ends leaves the interface ready for the next connect from the script.
    [Theory]
    [InlineData("server close")]
    [InlineData("bad packet")]
    [InlineData("script close")]
    [InlineData("shutdown session")]
    public async Task TheScriptCanConnectAgainAfterTheConnectionEnded(string end)
    {
        var session = await ConnectFromScript();
        switch (end)
        {
            case "server close":
                session.Close();
                break;
            case "bad packet":
                await session.SendOversizedHeaderAsync();
                break;
            case "script close":
                m_lua.Run("CS_CloseSocket()");
                break;
            case "shutdown session":
                m_lua.Run("CS_SendShutdownSession(1)");
                break;
        }
        await session.Ended.WaitAsync(Eventually.Timeout);
        if (end != "script close") PumpUntil(() => LastState == Disconnect, "the disconnected state");
        Assert.False(ZTNetwork.Instance.IsConnected());

        m_lua.Run($"CS_ConnectServer('{m_server.Host}', {m_server.Port})");
        PumpUntil(() => m_lua.States.Count(s => s == Connected) == 2, "the second connected state");
        var again = await m_server.NextSessionAsync();
        Assert.NotSame(session, again);
        m_lua.Run("CS_SendMessage(2, 65537, 'again')");
        PumpUntil(() => m_lua.MessageCount == 1, "the echo after reconnecting", messages: true);
        Assert.Equal("again"u8.ToArray(), m_lua.Message(1).Payload);
        // A close by the script itself reports nothing; any other end reports the disconnect once.
        Assert.Equal(end == "script close" ? 0 : 1, m_lua.States.Count(s => s == Disconnect));
    }

    [Fact]
    public async Task AServerCloseGivesTheDisconnectedStateOnceAndTheScriptCanReconnect()
    {
        var session = await ConnectFromScript();
        await session.CloseMidPacketAsync(GamePacket.Build(1, 1, 1, new byte[40]));
        PumpUntil(() => LastState == Disconnect, "the disconnected state");
        for (int i = 0; i < 20; i++) m_lua.Frame();
        Assert.Single(m_lua.States, s => s == Disconnect);
        Assert.Equal(0, m_lua.MessageCount);
        Assert.Empty(Log.Errors);

        var again = await ConnectFromScript();
        m_lua.Run("CS_SendMessage(2, 65537, 'again')");
        PumpUntil(() => m_lua.MessageCount == 1, "the echo after reconnecting", messages: true);
        Assert.Equal(2, m_server.AcceptedCount);
        Assert.NotSame(session, again);
    }

    [Fact]
    public async Task ShutdownSessionEndsTheSessionAndTheServerCloseIsReported()
    {
        var session = await ConnectFromScript();
        m_lua.Run("CS_SendShutdownSession(16777216)");
        var packet = (await session.WaitForPacketsAsync(1)).Single();
        Assert.Equal((16777216u, (ushort)0, (ushort)5), (packet.Identity, packet.MainCmdID, packet.SubCmdID));
        PumpUntil(() => LastState == Disconnect, "the disconnected state");
    }

    [Fact]
    public async Task TheSendLimitAllowsAThousandMessagesPerWindowAndStartsANewWindowAfterIt()
    {
        int now = 1_000_000;
        ZTNetwork.Instance.TickCount = () => now;
        var session = await ConnectFromScript();
        m_lua.Run("for i = 1, 1001 do CS_SendMessage(i, 65537, '') end");
        Assert.Single(Log.Errors, e => e.EndsWith("Too Much Message!"));
        await session.WaitForPacketsAsync(1000);
        now += 3000;
        m_lua.Run("CS_SendMessage(5000, 65537, '')");
        Assert.Equal(2, Log.Errors.Count(e => e.EndsWith("Too Much Message!")));
        now += 1;
        m_lua.Run("CS_SendMessage(5001, 65537, '')");
        var received = await session.WaitForPacketsAsync(1001);
        Assert.Equal(5001u, received.Last().Identity);
        Assert.Equal(Enumerable.Range(1, 1000).Select(i => (uint)i), received.Take(1000).Select(p => p.Identity));
    }

    [Fact]
    public async Task TheFirstSendWindowBeginsWithTheFirstMessageNotWithTheInterface()
    {
        var session = await ConnectFromScript();
        // The interface was made before this moment; its first window starts 2 s later, with the first message.
        int start = Environment.TickCount, now = start + 2000;
        ZTNetwork.Instance.TickCount = () => now;
        m_lua.Run("for i = 1, 1000 do CS_SendMessage(i, 65537, '') end");
        now = start + 4000;
        m_lua.Run("CS_SendMessage(1001, 65537, '')");
        Assert.Single(Log.Errors, e => e.EndsWith("Too Much Message!"));
        var received = await session.WaitForPacketsAsync(1000);
        now = start + 5001;
        m_lua.Run("CS_SendMessage(1002, 65537, '')");
        received = await session.WaitForPacketsAsync(1001);
        Assert.DoesNotContain(received, p => p.Identity == 1001);
        Assert.Equal(1002u, received.Last().Identity);
    }

    [Fact]
    public async Task AScriptErrorForOneMessageLetsTheNextOnesOfTheFrameArrive()
    {
        var session = await ConnectFromScript();
        m_server.Echo = false;
        await session.SendTogetherAsync(new[] { "one", "fail", "two" }.Select(t => GamePacket.Build(1, 1, 1, System.Text.Encoding.ASCII.GetBytes(t))));
        Eventually.Until(() => ZTNetwork.Instance.GetMsgCount() == 3, "three waiting messages");
        m_lua.Frame();
        Assert.Equal(2, m_lua.MessageCount);
        Assert.Contains("script refused the message", Assert.Single(Log.Errors, e => e.Contains("Client ProcessMsg Exception: ")));
    }

    [Fact]
    public async Task AFloodLargerThanTheRingKeepsTheFirstMessagesAndCountsAndLogsTheDrops()
    {
        var session = await ConnectFromScript();
        await session.FloodAsync(1500);
        Eventually.Until(() => ZTNetwork.Instance.DroppedCount == 1500 - (ZTNetwork.ZTReciveMsg.MaxNum - 1), "the dropped messages");
        Assert.Equal(ZTNetwork.ZTReciveMsg.MaxNum - 1, ZTNetwork.Instance.GetMsgCount());
        Assert.Single(Log.Errors, e => e.Contains("Receive queue full"));
        m_lua.Frame();
        Assert.Equal(999, m_lua.MessageCount);
        Assert.Equal(998L, m_lua.Message(999).NetId);
        Assert.True(ZTNetwork.Instance.IsConnected());
    }

    [Fact]
    public async Task AConnectThatReplacesOneStillConnectingUsesOnlyTheNewConnection()
    {
        // The first connect stays pending whatever the machine's speed, so the second one replaces it.
        using var stalled = new StalledListener();
        m_lua.Run($"CS_ConnectServer('{stalled.Host}', {stalled.Port}) CS_ConnectServer('{m_server.Host}', {m_server.Port})");
        PumpUntil(() => LastState == Connected, "the connected state");
        Assert.Equal(m_server.Port, ZTNetwork.Instance.Port);
        var session = await m_server.NextSessionAsync();
        m_lua.Run("CS_SendMessage(3, 65537, 'new')");
        await session.WaitForPacketsAsync(1);
        PumpUntil(() => m_lua.MessageCount == 1, "the echo of the new connection", messages: true);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_close_while_connecting_leaves_the_connect_to_finish_and_report_connected()
    {
        using var stalled = new StalledListener();
        m_lua.Run($"CS_ConnectServer('{stalled.Host}', {stalled.Port}) CS_CloseSocket()");
        m_lua.Frame();
        Assert.Equal(new[] { Connecting }, m_lua.States);

        stalled.Release();

        PumpUntil(() => LastState == Connected, "the connected state");
        Assert.True(ZTNetwork.Instance.IsConnected());
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public async Task A_port_of_0_or_less_connects_to_the_default_port(int port)
    {
        Assert.Equal(7500, new ZTNetwork().DefaultPort);
        ZTNetwork.Instance.DefaultPort = m_server.Port;

        m_lua.Run($"CS_ConnectServer('{m_server.Host}', {port})");

        PumpUntil(() => LastState == Connected, "the connected state");
        await m_server.NextSessionAsync();
        Assert.Equal(port, ZTNetwork.Instance.Port);
    }

    [Theory]
    [InlineData("", "Connect Host is Error! Port: 5000")]
    [InlineData("localhost", "Network Connect Exception: ")]
    [InlineData("127.0.0.1:80", "Network Connect Exception: ")]
    public void AHostThatIsNoIPv4AddressIsRefusedWithAnError(string host, string error)
    {
        m_lua.Run($"CS_ConnectServer('{host}', 5000)");
        m_lua.Frame();
        Assert.Contains(error, Assert.Single(Log.Errors));
        Assert.Equal(host == "" ? Array.Empty<long>() : new[] { ConnectFail }, m_lua.States);
    }

    [Fact]
    public void WithoutAServerTheScriptHearsConnectFailed()
    {
        using var refusing = new RefusingPort();
        m_lua.Run($"CS_ConnectServer('{refusing.Host}', {refusing.Port})");
        PumpUntil(() => LastState == ConnectFail, "the connect-failed state");
        Assert.DoesNotContain(Connected, m_lua.States);
    }

    [Fact]
    public void OnlyTheLatestStateOfAFrameIsDelivered()
    {
        LuaNetwork.Instance.SetNetworkHandleType(ZTNetwork.ENetworkHandleType.Connecting);
        LuaNetwork.Instance.SetNetworkHandleType(ZTNetwork.ENetworkHandleType.ConnectFail);
        m_lua.Frame();
        m_lua.Frame();
        Assert.Equal(new[] { ConnectFail }, m_lua.States);
    }

    // A completion of a pool thread may report its connection's state at any moment around a close on
    // the main thread; only states of the connection that is current at the frame reach the scripts.
    // A state the main thread set itself is delivered even when a close follows it in the same frame.
    [Theory]
    [InlineData("report", new[] { Connected })]
    [InlineData("report close", new long[0])]
    [InlineData("close report", new long[0])]
    [InlineData("close quit report", new[] { Disconnect })]
    [InlineData("report close quit", new[] { Disconnect })]
    [InlineData("quit close", new[] { Disconnect })]
    [InlineData("quit close report", new[] { Disconnect })]
    public void APoolThreadStateOfAClosedConnectionNeverReachesTheScriptsButAMainThreadStateDoes(string steps, long[] expected)
    {
        int generation = ZTNetwork.Instance.Generation;
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "report":
                    var report = new Thread(() => LuaNetwork.Instance.SetNetworkHandleType(ZTNetwork.ENetworkHandleType.Connected, generation));
                    report.Start();
                    report.Join();
                    break;
                case "close":
                    m_lua.Run("CS_CloseSocket()");
                    break;
                case "quit":
                    LuaNetwork.Instance.SetNetworkHandleType(ZTNetwork.ENetworkHandleType.Disconnect);
                    break;
            }
        }
        m_lua.Frame();
        m_lua.Frame();
        Assert.Equal(expected, m_lua.States);
    }

    [Fact]
    public void AStateOfAConnectionFromBeforeAResetNeverReachesTheNewInterface()
    {
        int generation = ZTNetwork.Instance.Generation;
        Zantor.Client.Core.ZTSingletons.ResetAllForTests();
        var report = new Thread(() => LuaNetwork.Instance.SetNetworkHandleType(ZTNetwork.ENetworkHandleType.Connected, generation));
        report.Start();
        report.Join();
        Assert.Equal(ZTNetwork.ENetworkHandleType.Disconnect, LuaNetwork.Instance.HandleType);
    }

    [Fact]
    public void ASendWhileDisconnectedFollowedByACloseInTheSameFrameStillReportsTheDisconnectedState()
    {
        m_lua.Run("CS_SendMessage(1, 65537, 'nobody listens') CS_CloseSocket()");
        m_lua.Frame();
        Assert.Equal(new[] { Disconnect }, m_lua.States);
    }

    [Theory]
    [InlineData("CS_SendMessage(1, 65537, 'nobody listens')", nameof(ZTNetwork.SendByLua))]
    [InlineData("CS_SendShutdownSession(1)", nameof(ZTNetwork.SendShutdownSession))]
    public void SendingWhileDisconnectedReportsTheDisconnectedStateWithTheStack(string send, string caller)
    {
        m_lua.Run(send);
        m_lua.Frame();
        Assert.Equal(new[] { Disconnect }, m_lua.States);
        Assert.Contains(Log.Lines, l => l.Contains(": INFO: Set Network Disconnected! ") && l.Contains(caller));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void TheScratchBufferGrowsByDoublingAndIsReused()
    {
        m_lua.SetBytes("big", new byte[10000]);
        m_lua.Run("CS_SendMessage(1, 65537, big)");
        Assert.Equal(16384, Zantor.Client.Script.LuaNetworkFunctions.ScratchBufferSize);
        m_lua.Run("CS_SendMessage(1, 65537, string.rep('a', 100))");
        Assert.Equal(16384, Zantor.Client.Script.LuaNetworkFunctions.ScratchBufferSize);
    }

    [Fact]
    public void CheckConnectionReturnsNothingAndCloseSocketWithoutConnectionIsHarmless()
    {
        Assert.Equal(0L, m_lua.Eval("select('#', CS_CheckConnection())"));
        m_lua.Run("CS_CloseSocket()");
        m_lua.Frame();
        Assert.Empty(m_lua.States);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public async Task CloseSocketFromTheScriptEndsTheConnectionWithoutALateState()
    {
        var session = await ConnectFromScript();
        m_lua.Run("CS_CloseSocket()");
        await session.Ended.WaitAsync(Eventually.Timeout);
        for (int i = 0; i < 20; i++) m_lua.Frame();
        Assert.Equal(Connected, LastState);
        Assert.False(ZTNetwork.Instance.IsConnected());
    }

    [Fact]
    public void AMissingReceiveFunctionIsLoggedForEachMessageAndLookedUpAgain()
    {
        m_lua.Run("LuaNetwork.receive = nil");
        Assert.Throws<InvalidOperationException>(() => LuaNetwork.Instance.ProcessMsg(new Message(1, 2, new byte[] { 1 })));
        m_lua.Run("function LuaNetwork.receive(n, t, p) LuaNetwork.late = p end");
        LuaNetwork.Instance.ProcessMsg(new Message(1, 2, "late"u8.ToArray()));
        Assert.Equal("late", m_lua.Eval("LuaNetwork.late"));
    }
}
