using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zantor.Client.Online;

/// <summary>
/// Builds, codes and restores single packets. Bytes from offset 12 to the end go through the byte
/// substitution, and the check code makes their plain values add up to 0 modulo 256.
/// </summary>
public static class TCPPacketCodec
{
    /// <summary>Writes header and payload into <paramref name="packet"/> (exactly 16 + payload bytes) and codes it.</summary>
    public static void WritePacket(Span<byte> packet, uint identity, ushort mainCmdId, ushort subCmdId, ReadOnlySpan<byte> payload)
    {
        if (packet.Length != TCP_Head.Size + payload.Length)
            throw new ArgumentException("The packet buffer must hold exactly the header and the payload.", nameof(packet));
        packet[TCP_Head.DataKind] = 0;
        packet[TCP_Head.CheckCode] = 0;
        BinaryPrimitives.WriteUInt16LittleEndian(packet[TCP_Head.DataSize..], (ushort)packet.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(packet[TCP_Head.Identity..], identity);
        BinaryPrimitives.WriteUInt32LittleEndian(packet[TCP_Head.Reserve..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(packet[TCP_Head.MainCmdID..], mainCmdId);
        BinaryPrimitives.WriteUInt16LittleEndian(packet[TCP_Head.SubCmdID..], subCmdId);
        payload.CopyTo(packet[TCP_Head.Size..]);
        if (!EncryptBuffer(packet))
            throw new ArgumentException("The packet is larger than the largest packet.", nameof(packet));
    }

    /// <summary>Codes a whole packet in place and sets its check code, size and kind; false (and nothing
    /// changed) when the size is below a header or above the largest packet.</summary>
    public static bool EncryptBuffer(Span<byte> packet)
    {
        int size = packet.Length;
        if (size < TCPSocket.TCP_HEAD_SIZE || size > TCPSocket.TCP_BUFFER) return false;
        ref byte start = ref MemoryMarshal.GetReference(packet);
        ref byte map = ref MemoryMarshal.GetArrayDataReference(ByteMap.Send);
        uint sum = 0;
        for (int i = TCP_Head.InfoSize; i < size; i++)
        {
            ref byte b = ref Unsafe.Add(ref start, i);
            sum += b;
            b = Unsafe.Add(ref map, b);
        }
        packet[TCP_Head.CheckCode] = (byte)(0 - sum);
        BinaryPrimitives.WriteUInt16LittleEndian(packet[TCP_Head.DataSize..], (ushort)size);
        packet[TCP_Head.DataKind] = (byte)DataKind.MAPPED;
        return true;
    }

    /// <summary>Restores a whole received packet in place; true when its size field matches and its
    /// check code adds up. Bytes 12 on are restored even when the check fails.</summary>
    public static bool DescryptBuffer(Span<byte> packet)
    {
        int size = packet.Length;
        if (size < TCPSocket.TCP_HEAD_SIZE) return false;
        if (BinaryPrimitives.ReadUInt16LittleEndian(packet[TCP_Head.DataSize..]) != size) return false;
        ref byte start = ref MemoryMarshal.GetReference(packet);
        ref byte map = ref MemoryMarshal.GetArrayDataReference(ByteMap.Recv);
        uint sum = packet[TCP_Head.CheckCode];
        for (int i = TCP_Head.InfoSize; i < size; i++)
        {
            ref byte b = ref Unsafe.Add(ref start, i);
            b = Unsafe.Add(ref map, b);
            sum += b;
        }
        return (byte)sum == 0;
    }
}
