using System.Buffers.Binary;
using Zantor.Client.Online;

namespace Zantor.Servers.Game;

/// <summary>One packet as the server read it from a client, restored.</summary>
public sealed record ReceivedPacket(uint Identity, ushort MainCmdID, ushort SubCmdID, byte[] Payload, byte DataKind)
{
    public uint Type => ((uint)MainCmdID << 16) | SubCmdID;
}

/// <summary>
/// The server's side of the packet format, written apart from the client's codec so that a mistake in
/// one does not hide in the other; only the substitution tables are shared. The server codes with the
/// inverse of the client's restore table and restores with the inverse of the client's code table.
/// </summary>
public static class GamePacket
{
    public const int HeadSize = 16;
    public const int MaxPacket = 16384;
    public const int MaxPayload = MaxPacket - HeadSize;

    // The server's tables follow the client's setting: worked out again when the setting changes.
    private sealed record Tables(byte[] ClientSend, byte[] ClientRecv, byte[] Code, byte[] Restore);

    private static volatile Tables? s_tables;

    private static Tables Current
    {
        get
        {
            var tables = s_tables;
            byte[] send = ByteMap.Send, recv = ByteMap.Recv;
            if (tables != null && tables.ClientSend == send && tables.ClientRecv == recv) return tables;
            return s_tables = new Tables(send, recv, ByteMap.Invert(recv), ByteMap.Invert(send));
        }
    }

    /// <summary>A coded packet as the server sends it. Payloads above the limit are allowed so that
    /// tests can send them on purpose; the size field then holds the low 16 bits.</summary>
    public static byte[] Build(uint identity, ushort mainCmdId, ushort subCmdId, ReadOnlySpan<byte> payload)
    {
        var packet = new byte[HeadSize + payload.Length];
        packet[0] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(2), (ushort)packet.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(packet.AsSpan(4), identity);
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(12), mainCmdId);
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(14), subCmdId);
        payload.CopyTo(packet.AsSpan(HeadSize));
        int sum = 0;
        byte[] code = Current.Code;
        for (int i = 12; i < packet.Length; i++)
        {
            sum += packet[i];
            packet[i] = code[packet[i]];
        }
        packet[1] = (byte)(256 - (sum & 0xFF));
        return packet;
    }

    /// <summary>The same packet with a check code that does not add up.</summary>
    public static byte[] WithBadCheckCode(byte[] packet)
    {
        var bad = (byte[])packet.Clone();
        bad[1] ^= 0x5A;
        return bad;
    }

    /// <summary>A header whose size field claims more than the largest packet.</summary>
    public static byte[] OversizedHeader(ushort claimedSize = MaxPacket + 1)
    {
        var head = Build(7, 1, 1, ReadOnlySpan<byte>.Empty);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), claimedSize);
        return head;
    }

    /// <summary>Reads one packet from the start of <paramref name="data"/>: the bytes it took (0 when more
    /// are needed), or -1 with an error text when the stream is bad.</summary>
    public static int TryRead(ReadOnlySpan<byte> data, out ReceivedPacket? packet, out string? error)
    {
        packet = null;
        error = null;
        if (data.Length < HeadSize) return 0;
        int size = BinaryPrimitives.ReadUInt16LittleEndian(data[2..]);
        if (size < HeadSize || size > MaxPacket)
        {
            error = $"bad packet size {size}";
            return -1;
        }
        if (data.Length < size) return 0;
        var plain = data[..size].ToArray();
        int sum = plain[1];
        byte[] restore = Current.Restore;
        for (int i = 12; i < size; i++)
        {
            plain[i] = restore[plain[i]];
            sum += plain[i];
        }
        if ((sum & 0xFF) != 0)
        {
            error = $"bad check code on a packet of {size} bytes";
            return -1;
        }
        packet = new ReceivedPacket(
            BinaryPrimitives.ReadUInt32LittleEndian(plain.AsSpan(4)),
            BinaryPrimitives.ReadUInt16LittleEndian(plain.AsSpan(12)),
            BinaryPrimitives.ReadUInt16LittleEndian(plain.AsSpan(14)),
            plain.AsSpan(HeadSize).ToArray(),
            plain[0]);
        return size;
    }
}
