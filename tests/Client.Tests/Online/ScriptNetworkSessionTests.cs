using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Online;

/// <summary>
/// Whole script sessions against the loopback game server, driven by the client's own frame loop: the
/// game script connects, talks, is probed, hears kernel packets, loses and regains the connection and
/// quits, and every frame the test reads what the script saw in that frame.
/// </summary>
public sealed class ScriptNetworkSessionTests : GameTest
{
    private readonly LoopbackGameServer m_server = LoopbackGameServer.Start();
    private readonly QuietLine m_line;

    // Every callback prints one line, so the test sees the script's view in order, also after the quit.
    // The framework keeps the callbacks it found, so tests change what they do through the Net hooks.
    private string Script => GameHarness.GameClientScript + "\n" + $$"""
        Net = { host = '127.0.0.1', port = {{m_server.Port}}, reconnect = false }
        LuaNetwork = {}
        function LuaNetwork.processHandle(state)
          print('net: state ' .. type(state) .. ' ' .. state)
          if state == 1 then CS_SendMessage(7, 65538, 'hello') end
          if state == 4 and Net.reconnect then Net.reconnect = false CS_ConnectServer(Net.host, Net.port) end
          if Net.onState then Net.onState(state) end
        end
        function LuaNetwork.receive(netid, msgtype, payload)
          print(string.format('net: msg %s %d %s %d %q', type(netid), netid, type(msgtype), msgtype, payload))
          if payload == 'ping' then CS_SendMessage(netid, msgtype, 'pong') end
          if payload == 'close me' then CS_CloseSocket() end
          if payload == 'close and come back' then CS_CloseSocket() CS_ConnectServer(Net.host, Net.port) end
          if Net.onMessage then Net.onMessage(payload) end
        end
        function GameClient.init() CS_ConnectServer(Net.host, Net.port) end
        function GameClient.onAppQuit(time) print('net: quit') end
        """;

    private int m_read;

    public ScriptNetworkSessionTests()
    {
        m_line = new QuietLine(m_server);
        StartGame(game => game.Folder.Write("pruxconfig/lua/gameclient.lua", Script));
        Game.RunToMainLoop();
    }

    public override void Dispose()
    {
        ZTNetwork.Instance.CloseSocket();
        m_server.Dispose();
        base.Dispose();
    }

    /// <summary>The script's lines since the last call.</summary>
    private List<string> Seen()
    {
        var lines = Log.Lines.Where(l => l.Contains("net: ")).Select(l => l[(l.IndexOf("net: ") + 5)..]).ToList();
        var fresh = lines.Skip(m_read).ToList();
        m_read = lines.Count;
        return fresh;
    }

    /// <summary>Frames until what the script saw since the last call satisfies <paramref name="done"/>. Waiting
    /// for messages only, a quiet line ends the wait at once: every byte arrived and they did not.</summary>
    private List<string> SeeUntil(Func<List<string>, bool> done, string what, bool messagesOnly = true)
    {
        var seen = new List<string>();
        Pump(() => { seen.AddRange(Seen()); return done(seen); }, what, messagesOnly ? m_line.NothingMoreToCome() : null);
        return seen;
    }

    private void Pump(Func<bool> done, string what, Func<string?>? failed = null) => Eventually.Pump(() => Game.Frame(), done, what, failed);

    private int m_connects;

    /// <summary>Frames until the script heard its next connected state; the server's session of it, once
    /// the script's greeting arrived there.</summary>
    private async Task<GameServerSession> ConnectedSession()
    {
        int connects = ++m_connects;
        Pump(() => Log.Lines.Count(l => l.EndsWith("net: state number 1")) >= connects, "the connected state");
        var session = await m_server.NextSessionAsync();
        await session.WaitForPacketsAsync(1, p => p.Payload.SequenceEqual("hello"u8.ToArray()));
        return session;
    }

    [Fact]
    public async Task AWholeSessionFromConnectThroughProbesKernelPacketsAServerCloseAndAReconnectToQuit()
    {
        var session = await ConnectedSession();
        // The connecting state may or may not still be pending when the connect completes, and the echo of
        // the greeting sent from the connected callback may come in that same frame; nothing else comes.
        var seen = SeeUntil(s => s.Contains(Hello), "the echo");
        var states = seen.TakeWhile(l => l.StartsWith("state")).ToList();
        Assert.Equal("state number 1", states.Last());
        Assert.All(states.SkipLast(1), l => Assert.Equal("state number 2", l));
        Assert.Equal(new[] { Hello }, seen.Skip(states.Count));

        // A probe is answered by the framework alone; the script hears the kernel packets that follow it.
        var probe = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        await session.SendProbeAsync(probe);
        await session.SendKernelAsync(SUB.KN_CONNECT, "k"u8.ToArray());
        var answer = (await session.WaitForPacketsAsync(1, p => p.MainCmdID == 0 && p.SubCmdID == SUB.KN_DETECT_SOCKET)).Single();
        Assert.Equal(0u, answer.Identity);
        Assert.Equal(probe, answer.Payload);
        seen = SeeUntil(s => s.Count > 0, "the kernel packet");
        Assert.Equal(new[] { "msg number 0 number 3 \"k\"" }, seen);

        // A message the script answers from its receive callback; the answer's echo comes back to it.
        await session.SendPacketAsync(9, 1, 1, "ping"u8.ToArray());
        seen = SeeUntil(s => s.Count >= 2, "the ping and the pong's echo");
        Assert.Equal(new[] { "msg number 9 number 65537 \"ping\"", "msg number 9 number 65537 \"pong\"" }, seen);

        // A packet split over several frames is delivered once, in the frame after its last byte.
        var packet = GamePacket.Build(4, 2, 3, "across frames"u8);
        foreach (var piece in new[] { packet[..5], packet[5..20], packet[20..] })
        {
            Assert.Empty(Seen());
            await session.SendAsync(piece);
            for (int i = 0; i < 5; i++) Game.Frame();
        }
        seen = SeeUntil(s => s.Count > 0, "the split packet");
        Assert.Equal(new[] { "msg number 4 number 131075 \"across frames\"" }, seen);

        // The server ends the session: its shutdown packet reaches the script, and the disconnected state
        // comes once; the script reconnects from that callback and talks on the new connection.
        Lua("Net.reconnect = true");
        await session.SendKernelAsync(SUB.KN_SHUTDOWN, Array.Empty<byte>());
        session.Close();
        seen = SeeUntil(s => s.Contains("state number 1"), "the reconnect", messagesOnly: false);
        // The state is reported before the frame's messages, so the shutdown may come after it.
        Assert.Equal("state number 4", seen.First(l => l.StartsWith("state")));
        Assert.Contains("msg number 0 number 5 \"\"", seen);
        Assert.Single(seen, l => l == "state number 4");
        Assert.DoesNotContain("state number 3", seen);
        var again = await m_server.NextSessionAsync();
        Assert.NotSame(session, again);
        await again.WaitForPacketsAsync(1, p => p.Payload.SequenceEqual("hello"u8.ToArray()));

        // Quit in the middle of the new session: the server sees the client go, the script hears its quit
        // and no state after it, and nothing fails on the pool threads that the close leaves behind.
        await again.SendPacketAsync(5, 1, 1, "in flight"u8.ToArray());
        Game.Host.Quit();
        await again.Ended.WaitAsync(Eventually.Timeout);
        Assert.False(ZTNetwork.Instance.IsConnected());
        Assert.Contains(Log.Lines, l => l.Contains(": INFO: Set Network Disconnected! "));
        var atQuit = Seen();
        Assert.Equal("quit", atQuit.Last());
        Assert.DoesNotContain(atQuit, l => l.StartsWith("state"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public async Task AScriptThatClosesFromItsReceiveCallbackHearsNoStateForItAndCanComeBackFromTheSameCallback()
    {
        var session = await ConnectedSession();
        SeeUntil(s => s.Contains(Hello), "the echo of the greeting");
        m_server.Echo = false;
        // The close comes from the callback of the first packet; the one behind it already waited in the ring.
        await session.SendTogetherAsync(new[] { GamePacket.Build(1, 1, 1, "close me"u8), GamePacket.Build(1, 1, 1, "queued"u8) });
        Eventually.Until(() => ZTNetwork.Instance.GetMsgCount() == 2, "both packets waiting");
        var seen = SeeUntil(s => s.Count >= 2, "both packets");
        await session.Ended.WaitAsync(Eventually.Timeout);
        for (int i = 0; i < 10; i++) Game.Frame();
        seen.AddRange(Seen());
        Assert.Equal(new[] { "msg number 1 number 65537 \"close me\"", "msg number 1 number 65537 \"queued\"" }, seen);
        Assert.False(ZTNetwork.Instance.IsConnected());

        Lua("CS_ConnectServer(Net.host, Net.port)");
        var again = await ConnectedSession();
        Assert.NotSame(session, again);
        Seen();
        // Closing and connecting again inside one callback: only the new connection's states follow.
        await again.SendPacketAsync(2, 1, 1, "close and come back"u8.ToArray());
        var seen2 = SeeUntil(s => s.Contains("state number 1"), "the third connection", messagesOnly: false);
        var third = await m_server.NextSessionAsync();
        await again.Ended.WaitAsync(Eventually.Timeout);
        await third.WaitForPacketsAsync(1, p => p.Payload.SequenceEqual("hello"u8.ToArray()));
        Assert.Equal("msg number 2 number 65537 \"close and come back\"", seen2[0]);
        Assert.All(seen2.Skip(1).SkipLast(1), l => Assert.Equal("state number 2", l));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public async Task ScriptErrorsInEitherCallbackAreLoggedAndTheFrameGoesOnWithTheNextMessages()
    {
        Lua("""
            function Net.onState(state) if state == 1 then error('handle refused') end end
            function Net.onMessage(p) if p == 'bad' then error('receive refused') end end
            """);
        var session = await ConnectedSession();
        SeeUntil(s => s.Contains(Hello), "the echo after the failed state callback");
        m_server.Echo = false;
        await session.SendTogetherAsync(new[] { "bad", "good", "bad", "last" }.Select(t => GamePacket.Build(3, 1, 1, System.Text.Encoding.ASCII.GetBytes(t))));
        var seen = SeeUntil(s => s.Count >= 4, "four messages");
        Assert.Equal(new[] { "bad", "good", "bad", "last" }.Select(t => $"msg number 3 number 65537 \"{t}\""), seen);
        Assert.Single(Log.Errors, e => e.Contains("handle refused"));
        Assert.Equal(2, Log.Errors.Count(e => e.Contains("Client ProcessMsg Exception: ") && e.Contains("receive refused")));
        Assert.True(ZTNetwork.Instance.IsConnected());
    }

    [Fact]
    public async Task AScriptThatRetriesAfterConnectFailedReachesTheServerOnItsNextTry()
    {
        using var refusing = new RefusingPort();
        await ConnectedSession();
        Lua($"""
            Net.tries = 0
            CS_CloseSocket()
            function Net.onState(state)
              if state == 3 then Net.tries = Net.tries + 1 CS_ConnectServer(Net.host, Net.tries < 2 and {refusing.Port} or Net.port) end
            end
            CS_ConnectServer(Net.host, {refusing.Port})
            """);
        Seen();
        var session = await ConnectedSession();
        var seen = Seen();
        Assert.Equal(2, seen.Count(l => l == "state number 3"));
        Assert.Equal("state number 1", seen.Last(l => l.StartsWith("state")));
        Assert.DoesNotContain("state number 4", seen);
        Assert.Equal(m_server.Port, ZTNetwork.Instance.Port);
        Assert.Equal(2, m_server.AcceptedCount);
    }

    [Fact]
    public async Task AServerThatGreetsAtOnceIsHeardAfterTheConnectedStateNeverBefore()
    {
        await ConnectedSession();
        Lua("CS_CloseSocket()");
        m_server.Greeting = GamePacket.Build(0, MDM.KN_COMMAND, SUB.KN_ACCEPT, "hi"u8);
        Seen();
        Lua("CS_ConnectServer(Net.host, Net.port)");
        var seen = SeeUntil(s => s.Contains("msg number 0 number 4 \"hi\""), "the greeting");
        int connected = seen.IndexOf("state number 1");
        Assert.InRange(connected, 0, seen.IndexOf("msg number 0 number 4 \"hi\"") - 1);
    }

    [Fact]
    public async Task AServerThatHangsUpInTheMiddleOfAPacketLeavesTheWholeOnesBeforeItAndOneDisconnect()
    {
        var session = await ConnectedSession();
        SeeUntil(s => s.Contains(Hello), "the echo of the greeting");
        var whole = new[] { GamePacket.Build(1, 1, 1, "one"u8), GamePacket.Build(2, 1, 1, "two"u8) }.SelectMany(p => p);
        var partial = GamePacket.Build(3, 1, 1, new byte[100]);
        await session.SendAsync(whole.Concat(partial[..40]).ToArray());
        session.Close();
        var seen = SeeUntil(s => s.Contains("state number 4") && s.Count >= 3, "the disconnect and the whole packets", messagesOnly: false);
        for (int i = 0; i < 10; i++) Game.Frame();
        seen.AddRange(Seen());
        Assert.Equal(new[] { "msg number 1 number 65537 \"one\"", "msg number 2 number 65537 \"two\"" }, seen.Where(l => l.StartsWith("msg")));
        Assert.Equal(new[] { "state number 4" }, seen.Where(l => l.StartsWith("state")));
        Assert.Empty(Log.Errors);

        Lua("CS_ConnectServer(Net.host, Net.port)");
        await ConnectedSession();
        SeeUntil(s => s.Contains(Hello), "the echo on the new connection");
    }

    [Fact]
    public async Task MessagesInBurstsAcrossFramesWrapTheRingInOrderAndAFloodDropsOnlyWhatDidNotFit()
    {
        var session = await ConnectedSession();
        SeeUntil(s => s.Contains(Hello), "the echo of the greeting");
        m_server.Echo = false;
        // Three bursts of 700 go round the ring of 1000 twice; every one arrives, in order.
        for (int burst = 0; burst < 3; burst++)
        {
            await session.SendTogetherAsync(Enumerable.Range(burst * 700, 700).Select(i => GamePacket.Build((uint)i, 1, 1, BitConverter.GetBytes(i))));
            var seen = SeeUntil(s => s.Count >= 700, "a burst");
            Assert.Equal(Enumerable.Range(burst * 700, 700).Select(i => i.ToString()), seen.Select(l => l.Split(' ')[2]));
        }
        Assert.Equal(0, ZTNetwork.Instance.DroppedCount);

        // A flood while no frame runs keeps the first 999; after the frame that drains them the next
        // packets arrive again, and the drops of one flood are told once.
        await session.FloodAsync(1200);
        Eventually.Until(() => ZTNetwork.Instance.DroppedCount == 1200 - 999, "the drops");
        Game.Frame();
        Assert.Equal(999, Seen().Count);
        await session.SendPacketAsync(5000, 1, 1, "after the flood"u8.ToArray());
        Assert.Equal(new[] { "msg number 5000 number 65537 \"after the flood\"" }, SeeUntil(s => s.Count > 0, "the packet after the flood"));
        Assert.Single(Log.Errors, e => e.Contains("Receive queue full"));
    }

    private const string Hello = "msg number 7 number 65538 \"hello\"";

    private static void Lua(string chunk) => Zantor.Client.Core.ZTLuaScriptManager.Instance.VM!.DoString(chunk);
}
