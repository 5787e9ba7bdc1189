using Zantor.Client.Online;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Online;

public class TCPPacketCutterTests
{
    private static byte[] Payload(int length, int seed = 0) => Enumerable.Range(0, length).Select(i => (byte)(i * 13 + seed)).ToArray();

    private static string Key(uint identity, ushort main, ushort sub, byte[] payload, string kind = "message")
        => $"{kind}:{identity}:{main}:{sub}:{Convert.ToHexString(payload)}";

    // Feeds the stream in pieces of the given sizes (the last piece takes the rest).
    private static RecordingPacketSink FeedInPieces(byte[] stream, IEnumerable<int> pieceSizes, TCPPacketCutter? cutter = null)
    {
        cutter ??= new TCPPacketCutter();
        var sink = new RecordingPacketSink();
        int offset = 0;
        foreach (int size in pieceSizes)
        {
            int take = Math.Min(size, stream.Length - offset);
            if (take <= 0) break;
            cutter.Feed(stream.AsSpan(offset, take).ToArray(), sink);
            offset += take;
        }
        if (offset < stream.Length) cutter.Feed(stream.AsSpan(offset).ToArray(), sink);
        return sink;
    }

    private static readonly (uint Identity, ushort Main, ushort Sub, byte[] Payload)[] s_mixed =
    {
        (1, 3, 7, Payload(0)),
        (2, 1, 1, Payload(1, 5)),
        (3, 200, 9, Payload(300, 9)),
        (4, 2, 2, Payload(16, 1)),
    };

    private static byte[] Stream(IEnumerable<(uint Identity, ushort Main, ushort Sub, byte[] Payload)> packets)
        => packets.SelectMany(p => GamePacket.Build(p.Identity, p.Main, p.Sub, p.Payload)).ToArray();

    private static string[] Keys(IEnumerable<(uint Identity, ushort Main, ushort Sub, byte[] Payload)> packets)
        => packets.Select(p => Key(p.Identity, p.Main, p.Sub, p.Payload)).ToArray();

    [Fact]
    public void EveryTwoWaySplitOfAStreamDeliversEachPacketOnceInOrder()
    {
        var stream = Stream(s_mixed);
        for (int split = 0; split <= stream.Length; split++)
        {
            var sink = FeedInPieces(stream, new[] { split });
            Assert.Equal(Keys(s_mixed), sink.Keys);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(4096)]
    [InlineData(TCPSocket.TCP_BUFFER - 1)]
    [InlineData(TCPSocket.TCP_BUFFER)]
    public void LargestPacketsReassembleAcrossReceivesOfEverySize(int pieceSize)
    {
        var packets = new[]
        {
            (10u, (ushort)1, (ushort)1, Payload(TCPSocket.TCP_PACKET, 1)),
            (11u, (ushort)1, (ushort)2, Payload(3, 2)),
            (12u, (ushort)1, (ushort)3, Payload(TCPSocket.TCP_PACKET, 3)),
            (13u, (ushort)1, (ushort)4, Payload(TCPSocket.TCP_PACKET - 1, 4)),
        };
        var stream = Stream(packets);
        var cutter = new TCPPacketCutter();
        var sink = FeedInPieces(stream, Enumerable.Repeat(pieceSize, stream.Length / pieceSize + 1), cutter);
        Assert.Equal(Keys(packets), sink.Keys);
        Assert.Equal(0, cutter.CarriedCount);
        Assert.Equal(4u, cutter.RecvPacketCount);
    }

    [Fact]
    public void APacketInThreePiecesIsDeliveredOnceAfterTheThird()
    {
        var packet = GamePacket.Build(5, 1, 2, Payload(40));
        var cutter = new TCPPacketCutter();
        var sink = new RecordingPacketSink();
        cutter.Feed(packet[..10], sink);
        cutter.Feed(packet[10..30], sink);
        Assert.Empty(sink.Packets);
        cutter.Feed(packet[30..], sink);
        Assert.Single(sink.Packets);
    }

    [Fact]
    public void KernelPacketsAreSeparatedFromMessagesAndProbes()
    {
        var stream = new[]
        {
            GamePacket.Build(9, 0, SUB.KN_DETECT_SOCKET, Payload(8)),
            GamePacket.Build(9, 0, SUB.KN_SHUTDOWN, Array.Empty<byte>()),
            GamePacket.Build(9, 0, SUB.KN_DETECT_SESSION, Payload(2)),
            GamePacket.Build(9, 3, 7, Payload(1)),
        }.SelectMany(p => p).ToArray();
        var sink = FeedInPieces(stream, Array.Empty<int>());
        Assert.Equal(new[]
        {
            Key(0, 0, 1, Payload(8), "probe"),
            Key(0, 0, 5, Array.Empty<byte>(), "kernel"),
            Key(0, 0, 2, Payload(2), "kernel"),
            Key(9, 3, 7, Payload(1)),
        }, sink.Keys);
    }

    public static TheoryData<string, byte[], string> BadPackets() => new()
    {
        { "size above the largest packet", GamePacket.OversizedHeader(), "数据包太大" },
        { "size 0", GamePacket.OversizedHeader(0), "dataSize  : 0 " },
        { "size below a header", GamePacket.OversizedHeader(15), "dataSize  : 15 " },
        { "bad check code", GamePacket.WithBadCheckCode(GamePacket.Build(1, 4, 6, Payload(3))), "解密数据失败  main id : 4 sub id : 6  dataSize  : 19 " },
    };

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void ABadPacketFailsAfterThePacketsBeforeItAndDeliversNothingOfIt(string what, byte[] bad, string error)
    {
        var good = GamePacket.Build(1, 3, 3, Payload(4));
        var stream = good.Concat(bad).Concat(good).ToArray();
        var cutter = new TCPPacketCutter();
        var sink = new RecordingPacketSink();
        var e = Assert.Throws<InvalidDataException>(() => cutter.Feed(stream, sink));
        Assert.Contains(error, e.Message);
        Assert.True(sink.Packets.Count == 1, what);
        Assert.Equal(0, cutter.CarriedCount);
    }

    [Fact]
    public void RandomStreamsWithRandomSplitsAndCorruptionsLoseAndRepeatNoPacketBeforeTheFirstCorruption()
    {
        var random = new Random(20261231);
        for (int round = 0; round < 300; round++)
        {
            int count = random.Next(1, 12);
            var packets = Enumerable.Range(0, count).Select(i =>
            {
                ushort main = (ushort)random.Next(0, 3);
                ushort sub = (ushort)random.Next(0, 4);
                int length = random.Next(4) == 0 ? random.Next(0, TCPSocket.TCP_PACKET + 1) : random.Next(0, 64);
                var payload = new byte[length];
                random.NextBytes(payload);
                return (Identity: (uint)random.Next(), Main: main, Sub: sub, Payload: payload);
            }).ToArray();
            var pieces = packets.Select(p => GamePacket.Build(p.Identity, p.Main, p.Sub, p.Payload)).ToArray();
            int corrupted = random.Next(3) == 0 ? count : random.Next(count);
            // A changed check code or command or payload byte is always found; other header bytes may pass.
            bool detectable = false;
            if (corrupted < count)
            {
                var victim = pieces[corrupted];
                int at = random.Next(victim.Length);
                victim[at] = (byte)(victim[at] ^ (1 + random.Next(255)));
                detectable = at == TCP_Head.CheckCode || at >= TCP_Head.InfoSize;
            }
            var stream = pieces.SelectMany(p => p).ToArray();
            var splits = Enumerable.Range(0, 8).Select(_ => random.Next(1, TCPSocket.TCP_BUFFER + 1)).ToArray();

            RecordingPacketSink sink;
            var cutter = new TCPPacketCutter();
            var delivered = new RecordingPacketSink();
            try
            {
                int offset = 0;
                for (int i = 0; offset < stream.Length; i++)
                {
                    int take = Math.Min(splits[i % splits.Length], stream.Length - offset);
                    cutter.Feed(stream.AsSpan(offset, take).ToArray(), delivered);
                    offset += take;
                }
            }
            catch (InvalidDataException)
            {
                // A detected corruption ends the stream, as it ends the connection.
            }
            sink = delivered;

            var expected = ToExpected(packets.Take(corrupted));
            Assert.True(sink.Keys.Count() >= expected.Length, $"round {round}: a valid packet before the corruption was lost");
            Assert.Equal(expected, sink.Keys.Take(expected.Length));
            if (corrupted == count || detectable) Assert.Equal(expected, sink.Keys);
        }
    }

    private static string[] ToExpected(IEnumerable<(uint Identity, ushort Main, ushort Sub, byte[] Payload)> packets)
        => packets.Select(p => p.Main != 0 ? Key(p.Identity, p.Main, p.Sub, p.Payload)
            : p.Sub == 1 ? Key(0, 0, 1, p.Payload, "probe")
            : Key(0, 0, p.Sub, p.Payload, "kernel")).ToArray();
}
