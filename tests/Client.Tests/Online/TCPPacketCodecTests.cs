using System.Buffers.Binary;
using Zantor.Client.Online;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Online;

public class TCPPacketCodecTests
{
    private static byte[] Payload(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();

    private static byte[] ClientPacket(uint identity, ushort main, ushort sub, byte[] payload)
    {
        var packet = new byte[16 + payload.Length];
        TCPPacketCodec.WritePacket(packet, identity, main, sub, payload);
        return packet;
    }

    [Fact]
    public void SubstitutionTablesAreInversePermutations()
    {
        Assert.Equal(256, ByteMap.Send.Distinct().Count());
        for (int b = 0; b < 256; b++) Assert.Equal(b, ByteMap.Recv[ByteMap.Send[b]]);
        var notAPermutation = (byte[])ByteMap.Send.Clone();
        notAPermutation[1] = notAPermutation[0];
        Assert.Throws<ArgumentException>(() => ByteMap.Invert(notAPermutation));
    }

    // A deployment shares tables of its own with its server: the client codes and restores with them,
    // a table that is no permutation is refused and the tables in use stay.
    [Fact]
    public void ADeploymentsOwnTablesReplaceTheBuiltInOnesAndABadTableIsRefused()
    {
        var payload = Payload(40);
        var withDefault = ClientPacket(5, 1, 2, payload);
        var send = Enumerable.Range(0, 256).Select(b => (byte)(b * 7 + 3)).ToArray();
        var recv = ByteMap.Invert(Enumerable.Range(0, 256).Select(b => (byte)(b * 13 + 1)).ToArray());
        try
        {
            ByteMap.Use(send, recv);
            var bad = (byte[])send.Clone();
            bad[0] = bad[1];
            Assert.Throws<ArgumentException>(() => ByteMap.Use(bad));
            Assert.Throws<ArgumentException>(() => ByteMap.Use(send, bad));
            Assert.Equal(send, ByteMap.Send);
            Assert.Equal(recv, ByteMap.Recv);
            Assert.NotSame(send, ByteMap.Send);

            var coded = ClientPacket(5, 1, 2, payload);
            Assert.NotEqual(withDefault[12..], coded[12..]);
            Assert.Equal(send[1], coded[12]);
            Assert.Equal(coded.Length, GamePacket.TryRead(coded, out var read, out _));
            Assert.Equal(payload, read!.Payload);
            var fromServer = GamePacket.Build(9, 3, 7, payload);
            Assert.True(TCPPacketCodec.DescryptBuffer(fromServer));
            Assert.Equal(payload, fromServer[16..]);
        }
        finally
        {
            ByteMap.UseDefault();
        }
        Assert.Equal(withDefault, ClientPacket(5, 1, 2, payload));
    }

    [Fact]
    public void EmptyPacketHasSizeSixteenAndCheckCodeOfTheCommandBytes()
    {
        var packet = ClientPacket(42, 0x0102, 0x0304, Array.Empty<byte>());
        Assert.Equal(1, packet[0]);
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(packet.AsSpan(2)));
        Assert.Equal(unchecked((byte)(0 - (0x02 + 0x01 + 0x04 + 0x03))), packet[1]);
        Assert.Equal(42u, BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(4)));
        Assert.Equal(0u, BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(8)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(TCPSocket.TCP_PACKET)]
    public void ServerReadsWhatTheClientCodesAndTheClientRestoresWhatTheServerCodes(int length)
    {
        var payload = Payload(length);
        var fromClient = ClientPacket(0x01020304, 3, 7, payload);
        Assert.Equal(fromClient.Length, GamePacket.TryRead(fromClient, out var read, out var error));
        Assert.Null(error);
        Assert.Equal((0x01020304u, (ushort)3, (ushort)7), (read!.Identity, read.MainCmdID, read.SubCmdID));
        Assert.Equal(payload, read.Payload);

        var fromServer = GamePacket.Build(9, 3, 7, payload);
        Assert.True(TCPPacketCodec.DescryptBuffer(fromServer));
        Assert.Equal(payload, fromServer[16..]);
        Assert.Equal((ushort)3, BinaryPrimitives.ReadUInt16LittleEndian(fromServer.AsSpan(12)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(TCPSocket.TCP_BUFFER + 1)]
    public void EncryptRefusesSizesOutsideOnePacketAndLeavesTheBytes(int size)
    {
        var buffer = Payload(size);
        var before = (byte[])buffer.Clone();
        Assert.False(TCPPacketCodec.EncryptBuffer(buffer));
        Assert.Equal(before, buffer);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(20)]
    public void ChangingOneCheckedByteInTransitFailsTheRestore(int index)
    {
        var packet = GamePacket.Build(1, 2, 3, Payload(5));
        packet[index] ^= 0x40;
        Assert.False(TCPPacketCodec.DescryptBuffer(packet));
    }

    [Fact]
    public void RestoreRefusesASizeFieldThatDiffersFromThePacket()
    {
        var packet = GamePacket.Build(1, 2, 3, Payload(5));
        Assert.False(TCPPacketCodec.DescryptBuffer(packet.AsSpan(0, 20)));
        Assert.False(TCPPacketCodec.DescryptBuffer(packet.AsSpan(0, 15)));
    }
}
