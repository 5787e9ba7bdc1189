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
        int i = TCP_Head.InfoSize;
        // Four bytes a step: the lookups are independent, only the sum is a chain.
        for (; i <= size - 4; i += 4)
        {
            ref byte b = ref Unsafe.Add(ref start, i);
            uint b0 = b, b1 = Unsafe.Add(ref b, 1), b2 = Unsafe.Add(ref b, 2), b3 = Unsafe.Add(ref b, 3);
            sum += b0 + b1 + b2 + b3;
            b = Unsafe.Add(ref map, b0);
            Unsafe.Add(ref b, 1) = Unsafe.Add(ref map, b1);
            Unsafe.Add(ref b, 2) = Unsafe.Add(ref map, b2);
            Unsafe.Add(ref b, 3) = Unsafe.Add(ref map, b3);
        }
        for (; i < size; i++)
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
        int i = TCP_Head.InfoSize;
        for (; i <= size - 4; i += 4)
        {
            ref byte b = ref Unsafe.Add(ref start, i);
            uint p0 = Unsafe.Add(ref map, b);
            uint p1 = Unsafe.Add(ref map, Unsafe.Add(ref b, 1));
            uint p2 = Unsafe.Add(ref map, Unsafe.Add(ref b, 2));
            uint p3 = Unsafe.Add(ref map, Unsafe.Add(ref b, 3));
            b = (byte)p0;
            Unsafe.Add(ref b, 1) = (byte)p1;
            Unsafe.Add(ref b, 2) = (byte)p2;
            Unsafe.Add(ref b, 3) = (byte)p3;
            sum += p0 + p1 + p2 + p3;
        }
        for (; i < size; i++)
        {
            ref byte b = ref Unsafe.Add(ref start, i);
            b = Unsafe.Add(ref map, b);
            sum += b;
        }
        return (byte)sum == 0;
    }
}
