using System.Buffers.Binary;

namespace Zantor.Client.Online;

/// <summary>Receives the packets that <see cref="TCPPacketCutter"/> cuts out of the stream, in stream order.</summary>
public interface ITCPPacketSink
{
    /// <summary>A packet of a main command other than the kernel channel.</summary>
    void OnMessage(uint identity, TCP_Command command, byte[] payload);

    /// <summary>A kernel packet other than the keep-alive probe.</summary>
    void OnKernel(ushort subCmdId, byte[] payload);

    /// <summary>A keep-alive probe; the payload is only valid during the call.</summary>
    void OnKeepAlive(ReadOnlySpan<byte> payload);
}

/// <summary>
/// Cuts whole packets out of the received byte stream and restores them. A packet split across
/// receives is carried over until it is complete; a carried tail is always shorter than one packet,
/// so the carry buffer of two receives never overflows. Only the payload copy of each packet is
/// allocated. Errors (a size above the largest packet, a bad size field or check code) throw
/// <see cref="InvalidDataException"/> after the packets before the bad one were delivered.
/// </summary>
public sealed class TCPPacketCutter
{
    private readonly byte[] m_RecvData = new byte[2 * TCPSocket.TCP_BUFFER];
    private int m_RecvSize;
    private uint m_RecvPacketCount;

    /// <summary>Bytes carried over for the next receive.</summary>
    public int CarriedCount => m_RecvSize;

    /// <summary>Packets restored since the last <see cref="Reset"/>.</summary>
    public uint RecvPacketCount => m_RecvPacketCount;

    /// <summary>Takes one receive (at most one receive buffer). Whole packets are restored in place in
    /// <paramref name="received"/>, which the caller reuses for its next receive.</summary>
    public void Feed(Span<byte> received, ITCPPacketSink sink)
    {
        if (received.Length > TCPSocket.TCP_BUFFER)
            throw new ArgumentException("A receive holds at most one receive buffer.", nameof(received));
        if (m_RecvSize == 0)
        {
            int consumed = Cut(received, sink);
            received[consumed..].CopyTo(m_RecvData);
            m_RecvSize = received.Length - consumed;
            return;
        }
        received.CopyTo(m_RecvData.AsSpan(m_RecvSize));
        int count = m_RecvSize + received.Length;
        int used = Cut(m_RecvData.AsSpan(0, count), sink);
        int rest = count - used;
        if (rest > 0 && used > 0) m_RecvData.AsSpan(used, rest).CopyTo(m_RecvData);
        m_RecvSize = rest;
    }

    /// <summary>Forgets carried bytes and counters when a connection ends.</summary>
    public void Reset()
    {
        m_RecvSize = 0;
        m_RecvPacketCount = 0;
    }

    private int Cut(Span<byte> data, ITCPPacketSink sink)
    {
        try
        {
            return Unpackage(data, sink);
        }
        catch
        {
            // The stream is unusable after a bad packet; nothing of it may be carried into the next one.
            m_RecvSize = 0;
            throw;
        }
    }

    /// <summary>Cuts, restores and delivers every whole packet at the start of <paramref name="buffer"/>
    /// and returns how many bytes were consumed.</summary>
    public int Unpackage(Span<byte> buffer, ITCPPacketSink sink)
    {
        int offset = 0;
        while (buffer.Length - offset >= TCPSocket.TCP_HEAD_SIZE)
        {
            int dataSize = BinaryPrimitives.ReadUInt16LittleEndian(buffer[(offset + TCP_Head.DataSize)..]);
            if (dataSize > TCPSocket.TCP_BUFFER) throw new InvalidDataException("数据包太大");
            if (buffer.Length - offset < dataSize) break;
            // A size below a header would cut nothing; the restore refuses it, so this never loops.
            Span<byte> packet = buffer.Slice(offset, Math.Max(dataSize, TCPSocket.TCP_HEAD_SIZE));
            if (dataSize < TCPSocket.TCP_HEAD_SIZE || !TCPPacketCodec.DescryptBuffer(packet))
            {
                throw new InvalidDataException(string.Format(
                    "解密数据失败  main id : {0} sub id : {1}  dataSize  : {2} ",
                    BinaryPrimitives.ReadUInt16LittleEndian(packet[TCP_Head.MainCmdID..]),
                    BinaryPrimitives.ReadUInt16LittleEndian(packet[TCP_Head.SubCmdID..]),
                    dataSize));
            }
            m_RecvPacketCount++;
            offset += dataSize;
            Dispatch(packet, sink);
        }
        return offset;
    }

    // The message's own copy: every byte is written at once, so the array needs no zeroing first.
    private static byte[] Copy(ReadOnlySpan<byte> payload)
    {
        if (payload.IsEmpty) return Array.Empty<byte>();
        byte[] copy = GC.AllocateUninitializedArray<byte>(payload.Length);
        payload.CopyTo(copy);
        return copy;
    }

    private static void Dispatch(ReadOnlySpan<byte> packet, ITCPPacketSink sink)
    {
        ushort main = BinaryPrimitives.ReadUInt16LittleEndian(packet[TCP_Head.MainCmdID..]);
        ushort sub = BinaryPrimitives.ReadUInt16LittleEndian(packet[TCP_Head.SubCmdID..]);
        ReadOnlySpan<byte> payload = packet[TCP_Head.Size..];
        if (main != MDM.KN_COMMAND)
        {
            uint identity = BinaryPrimitives.ReadUInt32LittleEndian(packet[TCP_Head.Identity..]);
            sink.OnMessage(identity, new TCP_Command(main, sub), Copy(payload));
        }
        else if (sub == SUB.KN_DETECT_SOCKET)
        {
            sink.OnKeepAlive(payload);
        }
        else
        {
            sink.OnKernel(sub, Copy(payload));
        }
    }
}
