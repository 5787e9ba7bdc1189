/*
 * Runs a real TCPSocket against a loopback server and checks what each side sees: the packets the
 * server receives and the events, counters and state the client reports. The constructor turns
 * each event into a text line in one queue, and the tests wait for or count those lines instead of
 * handling events themselves. Most tests start with ConnectToServer, which returns the server's
 * end of the connection, then act on one end and wait with WaitForEvent or Eventually.Until,
 * because results arrive asynchronously. The last test builds its own sockets and queues and
 * shares just the server.
 */
using System.Collections.Concurrent;
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Online;

public class TCPSocketTests : ClientTest
{
    private readonly LoopbackGameServer m_server = LoopbackGameServer.Start();
    private readonly TCPSocket m_socket = new();
    /// <summary>
    /// Event handlers may add entries while the test thread searches the queue, so it has to allow
    /// concurrent use. Entries are not removed during a test, which lets a test count how often
    /// something happened.
    /// </summary>
    private readonly ConcurrentQueue<string> m_events = new();
    private readonly QuietLine m_line;

    public TCPSocketTests()
    {
        m_line = new QuietLine(m_server);
        m_socket.EventConnect += ok => m_events.Enqueue("connect:" + ok);
        m_socket.EventClose += byServer => m_events.Enqueue("close:" + byServer);
        // The payload is written as hex, so one string comparison checks ids and content together:
        // identity 77, commands 3 and 7 and bytes 1, 2, 3 become "message:77:3:7:010203".
        m_socket.EventMessage += (id, cmd, payload) => m_events.Enqueue($"message:{id}:{cmd.MainCmdID}:{cmd.SubCmdID}:{Convert.ToHexString(payload)}");
        m_socket.EventKernel += (sub, payload) => m_events.Enqueue($"kernel:{sub}:{Convert.ToHexString(payload)}");
    }

    /// <summary>
    /// The client is abandoned before the server goes away, so the server's shutdown does not meet
    /// a socket still in use by the test.
    /// </summary>
    public override void Dispose()
    {
        m_socket.Abandon();
        m_server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Connect returning true means just that the attempt has begun; the outcome comes with the
    /// event. The "connect:True" entry stays queued, so a second connect of the same socket can't
    /// be awaited through this helper.
    /// </summary>
    private async Task<GameServerSession> ConnectToServer()
    {
        Assert.True(m_socket.Connect(m_server.Host, m_server.Port));
        Eventually.Until(() => m_events.Contains("connect:True"), "the connect event");
        Assert.True(m_socket.Connected);
        return await m_server.NextSessionAsync();
    }

    // A close or a failed connect while the test waits for another event ends the wait at once.
    // Waiting for a packet, a quiet line ends the wait too: every byte arrived and it did not.
    private void WaitForEvent(string expected)
    {
        // The expected event is searched for in the whole queue, so it may already have come
        // before the call. A close or failed connect ends the wait just when it was queued after
        // this point.
        int seen = m_events.Count;
        var quiet = expected.StartsWith("message:", StringComparison.Ordinal) || expected.StartsWith("kernel:", StringComparison.Ordinal)
            ? m_line.NothingMoreToCome() : null;
        // The second callback gives the reason to stop early, or null to keep waiting. Leaving out
        // the expected event itself lets a test wait for "close:True" or "connect:False" without
        // that entry ending its own wait.
        Eventually.Until(() => m_events.Contains(expected), expected,
            () => m_events.Skip(seen).FirstOrDefault(e => e != expected && (e == "connect:False" || e.StartsWith("close:", StringComparison.Ordinal))) is { } ended
                ? "the socket reported " + ended + " first" : quiet?.Invoke());
    }

    [Fact]
    public async Task AMessageGoesToTheServerAndItsEchoComesBack()
    {
        var session = await ConnectToServer();
        // The array holds four bytes but the length is 3, so the trailing 9 must show up neither
        // at the server nor in the echo.
        Assert.True(m_socket.SendData(77, 3, 7, new byte[] { 1, 2, 3, 9 }, 3));
        var received = await session.WaitForPacketsAsync(1);
        Assert.Equal((77u, (ushort)3, (ushort)7), (received[0].Identity, received[0].MainCmdID, received[0].SubCmdID));
        Assert.Equal(new byte[] { 1, 2, 3 }, received[0].Payload);
        Assert.Equal(1, received[0].DataKind);
        WaitForEvent("message:77:3:7:010203");
        Assert.Equal(1u, m_socket.SendPacketCount);
        // Polled rather than asserted, so the test doesn't depend on whether the counter moves
        // before or after the message event.
        Eventually.Until(() => m_socket.RecvPacketCount == 1, "the received packet count");
    }

    /// <summary>
    /// Covers one step below and one step above the allowed lengths. The buffer is as long as the
    /// larger value, so that send is refused for its length and not for a short array.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(TCPSocket.TCP_PACKET + 1)]
    public async Task ALengthOutsideTheLimitsSendsNothing(int length)
    {
        var session = await ConnectToServer();
        Assert.False(m_socket.SendData(1, 1, 1, new byte[TCPSocket.TCP_PACKET + 1], length));
        // Acts as a marker: when sub command 2 is the single packet to arrive, the refused send
        // before it put nothing on the wire. It also shows that a null payload goes out as an
        // empty packet, whatever length is given.
        Assert.True(m_socket.SendData(1, 1, 2, null, 5));
        var received = await session.WaitForPacketsAsync(1);
        Assert.Equal((ushort)2, received.Single().SubCmdID);
        Assert.Empty(received.Single().Payload);
    }

    [Fact]
    public async Task AKeepAliveProbeIsAnsweredWithIdentityZeroAndTheSamePayloadAndNotPassedOn()
    {
        var session = await ConnectToServer();
        var payload = new byte[] { 1, 0, 0, 0, 250, 0, 0, 0 };
        await session.SendProbeAsync(payload);
        // This packet follows the probe on the same stream. Once its event is seen the probe has
        // been handled too, so the check that no event came from the probe isn't made too early.
        await session.SendKernelAsync(SUB.KN_SHUTDOWN, new byte[] { 5 });
        var answer = (await session.WaitForPacketsAsync(1)).Single();
        Assert.Equal((0u, (ushort)0, (ushort)1), (answer.Identity, answer.MainCmdID, answer.SubCmdID));
        Assert.Equal(payload, answer.Payload);
        WaitForEvent("kernel:5:05");
        Assert.DoesNotContain(m_events, e => e.StartsWith("kernel:1") || e.StartsWith("message:"));
    }

    [Fact]
    public async Task ShutdownSessionSendsTheKernelPacketOnlyWhileConnected()
    {
        Assert.False(m_socket.ShutdownSession(5));
        var session = await ConnectToServer();
        // An id with just its highest byte set would arrive changed if it were shortened or its
        // bytes were reversed. It travels in the identity field, and the packet has no payload.
        Assert.True(m_socket.ShutdownSession(0x01000000));
        var packet = (await session.WaitForPacketsAsync(1)).Single();
        Assert.Equal((0x01000000u, (ushort)0, (ushort)5, 0), (packet.Identity, packet.MainCmdID, packet.SubCmdID, packet.Payload.Length));
    }

    [Fact]
    public async Task AServerCloseGivesOneCloseEventByServerAndClearsTheCounters()
    {
        var session = await ConnectToServer();
        // One full exchange first makes the counters non-zero; without it the zero checks at the
        // end would prove nothing.
        Assert.True(m_socket.SendData(6, 1, 1, new byte[] { 6 }, 1));
        WaitForEvent("message:6:1:1:06");
        Eventually.Until(() => m_socket.SendTickCount != 0 && m_socket.RecvPacketCount == 1, "the counted echo");
        // The server ends the connection inside a packet. The unfinished packet must not be
        // delivered, so the earlier echo stays the single message event.
        await session.CloseMidPacketAsync(GamePacket.Build(1, 2, 3, new byte[30]));
        WaitForEvent("close:True");
        // The close event can be seen before the state has changed, so the state is waited for
        // before the counters are read.
        Eventually.Until(() => m_socket.ConnectState == TCPSocket.TCPSocketState.NoConnect, "the disconnected state");
        Assert.Single(m_events, e => e.StartsWith("close:"));
        Assert.Single(m_events, e => e.StartsWith("message:"));
        Assert.Equal((0u, 0u, 0, 0), (m_socket.SendPacketCount, m_socket.RecvPacketCount, m_socket.SendTickCount, m_socket.RecvTickCount));
        Assert.Empty(Log.Errors);
        Assert.False(m_socket.Connected);
    }

    /// <summary>
    /// Each row holds a name shown when the assertion fails, the action that sends the bad data,
    /// and the log text expected from it. A size field of 0 ends in the same error as a wrong check
    /// code, while a size that is too large has its own.
    /// </summary>
    public static TheoryData<string, Func<GameServerSession, Task>, string> BadStreams() => new()
    {
        { "bad check code", s => s.SendBadCheckAsync(3, 1, 1, new byte[] { 1, 2 }), "OnRecvCallback exception: 解密数据失败" },
        { "oversized header", s => s.SendOversizedHeaderAsync(), "OnRecvCallback exception: 数据包太大" },
        { "size field 0", s => s.SendAsync(GamePacket.OversizedHeader(0)), "OnRecvCallback exception: 解密数据失败" },
    };

    [Theory]
    [MemberData(nameof(BadStreams))]
    public async Task ABadPacketLogsOneErrorAndClosesFromTheClientAfterDeliveringTheOnesBeforeIt(string what, Func<GameServerSession, Task> sendBad, string error)
    {
        var session = await ConnectToServer();
        var good = GamePacket.Build(1, 3, 3, new byte[] { 7 });
        await session.SendAsync(good);
        // The good packet must be delivered before the bad one is sent, so that its arrival can't
        // be confused with that of the identical packet sent afterwards.
        WaitForEvent("message:1:3:3:07");
        await sendBad(session);
        // The client may hang up before this arrives; it must never be delivered.
        await session.TrySendAsync(good);
        // False marks a close that came from the client's side, in contrast to the "close:True" of
        // a server hang-up.
        WaitForEvent("close:False");
        Assert.True(Log.Errors.Count() == 1, what);
        Assert.Contains(error, Log.Errors.Single());
        Assert.Single(m_events, e => e.StartsWith("message:"));
        // The server's end must finish as well, which shows that the client really dropped the
        // connection and didn't just report it.
        await session.Ended.WaitAsync(Eventually.Timeout);
    }

    [Fact]
    public async Task AConnectWhileConnectedLogsAndLeavesTheConnection()
    {
        await ConnectToServer();
        Assert.False(m_socket.Connect(m_server.Host, m_server.Port));
        Assert.Contains("pls close socket", Log.Errors.Single());
        Assert.True(m_socket.Connected);
        // The accepted count shows that the refused call opened no second connection beside the
        // first.
        Assert.Equal(1, m_server.AcceptedCount);
    }

    /// <summary>
    /// The exception leaves Connect directly instead of arriving as a failed connect event, and the
    /// state must still be NoConnect. "::1" is a valid numeric address, but an IPv6 one.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData("::1")]
    [InlineData("")]
    public void AHostThatIsNoNumericIPv4AddressIsAFormatError(string host)
    {
        Assert.Throws<FormatException>(() => m_socket.Connect(host, m_server.Port));
        Assert.Equal(TCPSocket.TCPSocketState.NoConnect, m_socket.ConnectState);
    }

    [Fact]
    public void AConnectToAPortWithoutServerReportsFailure()
    {
        using var refusing = new RefusingPort();
        // Even with nobody listening the call returns true, since the refusal is found out later
        // and reported through the event and one logged error.
        Assert.True(m_socket.Connect(refusing.Host, refusing.Port));
        WaitForEvent("connect:False");
        Assert.Contains("OnConnectCallback exception:", Log.Errors.Single());
        Assert.False(m_socket.Connected);
    }

    [Fact]
    public void A_close_while_connecting_does_nothing_and_the_connect_still_completes()
    {
        // A connect that certainly has not completed when it is closed.
        using var stalled = new StalledListener();
        Assert.True(m_socket.Connect(stalled.Host, stalled.Port));

        // Close returns false and changes neither state nor events here. The pending connect can
        // therefore still succeed after Release, and the same call returns true once connected.
        Assert.False(m_socket.Close());
        Assert.Equal(TCPSocket.TCPSocketState.Connecting, m_socket.ConnectState);
        Assert.Empty(m_events);
        stalled.Release();

        WaitForEvent("connect:True");
        Assert.True(m_socket.Connected);
        Assert.True(m_socket.Close());
        Assert.False(m_socket.Connected);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ASendWhileStillConnectingIsRefusedWithAnError()
    {
        using var stalled = new StalledListener();
        Assert.True(m_socket.Connect(stalled.Host, stalled.Port));
        Assert.False(m_socket.SendData(1, 1, 1, new byte[] { 1 }, 1));
        Assert.False(m_socket.ShutdownSession(1));
        // Both refusals together leave exactly one error in the log; Single would throw on a
        // second one.
        Assert.Contains("Send exception: ", Log.Errors.Single());
        Assert.Equal(0u, m_socket.SendPacketCount);
        Assert.Equal(TCPSocket.TCPSocketState.Connecting, m_socket.ConnectState);
        // Ends the pending attempt while the stalled listener still exists, as the listener is
        // disposed when the method returns. Dispose then calls Abandon again, so it must stand a
        // repeated call.
        m_socket.Abandon();
    }

    [Fact]
    public async Task AfterACloseInTheMiddleOfAPacketTheNextConnectOfTheSameObjectCutsAFreshStream()
    {
        var first = await ConnectToServer();
        var packet = GamePacket.Build(1, 2, 3, new byte[30]);
        // Twenty bytes can't complete a packet that carries 30 bytes of payload, so the client is
        // left holding a partial one.
        await first.SendAsync(packet[..20]);
        // A non-zero receive tick shows that the bytes reached the client. Closing earlier could
        // leave nothing buffered and the test would pass without checking anything.
        Eventually.Until(() => m_socket.RecvTickCount != 0, "the first half of the packet");
        m_socket.Close();

        Assert.True(m_socket.Connect(m_server.Host, m_server.Port));
        // The first connection's entry is still queued, so the second is recognised by the count
        // reaching two. If the old 20 bytes survived, the next packet would be read as their
        // continuation.
        Eventually.Until(() => m_events.Count(e => e == "connect:True") == 2, "the second connect event");
        var second = await m_server.NextSessionAsync();
        await second.SendAsync(GamePacket.Build(4, 5, 6, new byte[] { 9 }));
        WaitForEvent("message:4:5:6:09");
        Assert.Single(m_events, e => e.StartsWith("message:"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public async Task ConcurrentSendsAndKeepAliveAnswersNeverInterleaveOnTheWire()
    {
        var session = await ConnectToServer();
        const int threads = 4, perThread = 300;
        // Probes are sent one after another while the parallel sends run, so the client writes its
        // answers at the same time as the test's packets. Their numbers 0 to 199 let the order be
        // checked at the end.
        var probes = Task.Run(async () =>
        {
            for (int i = 0; i < 200; i++) await session.SendProbeAsync(BitConverter.GetBytes(i));
        });
        Parallel.For(0, threads, t =>
        {
            // Lengths climb in steps of 37 and wrap below 3000: i = 81 gives 2997 and i = 82 gives
            // 34. Mixed sizes make an interleaved write show up as a broken stream.
            for (int i = 0; i < perThread; i++)
                Assert.True(m_socket.SendData((uint)t, 9, (ushort)i, new byte[(i * 37) % 3000], (i * 37) % 3000));
        });
        await probes;
        // Expects 4 * 300 + 200 = 1400 packets. Order is then checked within each sender and
        // within the probe answers, since nothing fixes the order between them.
        var received = await session.WaitForPacketsAsync(threads * perThread + 200);
        Assert.Null(session.StreamError);
        for (int t = 0; t < threads; t++)
        {
            var subs = received.Where(p => p.MainCmdID == 9 && p.Identity == t).Select(p => (int)p.SubCmdID);
            Assert.Equal(Enumerable.Range(0, perThread), subs);
        }
        Assert.Equal(Enumerable.Range(0, 200), received.Where(p => p.MainCmdID == 0).Select(p => BitConverter.ToInt32(p.Payload)));
    }

    [Fact]
    public async Task RandomStreamsInRandomPiecesDeliverEveryPacketBeforeACorruptionExactlyOnce()
    {
        // The fixed seed repeats the same choices of sizes, corruption and cuts on each run.
        var random = new Random(4242);
        for (int round = 0; round < 25; round++)
        {
            var socket = new TCPSocket();
            var delivered = new ConcurrentQueue<string>();
            int closes = 0;
            socket.EventMessage += (id, cmd, payload) => delivered.Enqueue($"{id}:{cmd.MainCmdID}:{cmd.SubCmdID}:{Convert.ToHexString(payload)}");
            socket.EventClose += _ => Interlocked.Increment(ref closes);
            bool connected = false;
            socket.EventConnect += ok => connected = ok;
            socket.Connect(m_server.Host, m_server.Port);
            Eventually.Until(() => connected, "the connection of round " + round);
            var session = await m_server.NextSessionAsync();

            // ToArray runs the selection once. Without it each later pass over the packets would
            // draw new random payloads, and keys and bytes would no longer match.
            var packets = Enumerable.Range(0, random.Next(1, 20)).Select(i =>
            {
                var payload = new byte[random.Next(4) == 0 ? random.Next(0, TCPSocket.TCP_PACKET + 1) : random.Next(0, 50)];
                random.NextBytes(payload);
                return (Key: $"{i}:1:{i}:{Convert.ToHexString(payload)}", Bytes: GamePacket.Build((uint)i, 1, (ushort)i, payload));
            }).ToArray();
            // Only bytes the check code covers are corrupted, so the corruption is always found.
            int corrupted = random.Next(2) == 0 ? packets.Length : random.Next(packets.Length);
            if (corrupted < packets.Length)
            {
                var victim = packets[corrupted].Bytes;
                int at = random.Next(3) == 0 ? 1 : random.Next(12, victim.Length);
                // The mask lies between 1 and 255, so the XOR can't leave the byte as it was.
                victim[at] ^= (byte)(1 + random.Next(255));
            }
            var stream = packets.SelectMany(p => p.Bytes).ToArray();
            var pieces = new List<byte[]>();
            for (int offset = 0; offset < stream.Length;)
            {
                // Pieces of 1 to 2999 bytes ignore packet borders, so one piece may hold several
                // packets or a fraction of one.
                int take = Math.Min(stream.Length - offset, random.Next(1, 3000));
                pieces.Add(stream[offset..(offset + take)]);
                offset += take;
            }
            // The client hangs up at a corruption, perhaps before the rest is written.
            foreach (var piece in pieces)
            {
                if (!await session.TrySendAsync(piece)) break;
            }

            var expected = packets.Take(corrupted).Select(p => p.Key).ToArray();
            if (corrupted < packets.Length) Eventually.Until(() => closes == 1, "the close after the corruption");
            else Eventually.Until(() => delivered.Count == expected.Length, "every packet of round " + round);
            // Compares order and content as well as number, so a lost, repeated or swapped packet
            // fails here.
            Assert.Equal(expected, delivered);
            socket.Close();
        }
        // Equal counts mean that each logged error is the check code failure; any other error
        // makes the left side larger.
        Assert.Equal(Log.Errors.Count(), Log.Errors.Count(e => e.Contains("OnRecvCallback exception: 解密数据失败")));
    }
}
