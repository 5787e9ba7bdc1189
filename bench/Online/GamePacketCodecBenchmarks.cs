using BenchmarkDotNet.Attributes;
using Zantor.Client.Online;

namespace Zantor.Bench.Online;

/// <summary>
/// Coding a stream of game packets and cutting it again (substitution, check code and framing, with
/// the payload copies the receive path makes) against a plain loop that does one table lookup per
/// byte over the same bytes, once to code and once to restore. The target: at least 0.7x its speed.
/// </summary>
[MemoryDiagnoser]
public class GamePacketCodecBenchmarks
{
    private static readonly int[] s_payloadSizes = { 0, 8, 64, 200, 1000, 4000, 16368 };

    private byte[][] m_payloads = null!;
    private byte[] m_stream = null!;
    private readonly TCPPacketCutter m_cutter = new();
    private readonly CountingSink m_sink = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        m_payloads = Enumerable.Range(0, 64).Select(i =>
        {
            var payload = new byte[s_payloadSizes[i % s_payloadSizes.Length]];
            random.NextBytes(payload);
            return payload;
        }).ToArray();
        m_stream = new byte[m_payloads.Sum(p => p.Length + TCPSocket.TCP_HEAD_SIZE)];
    }

    [Benchmark(Baseline = true)]
    public int OneLookupPerByte()
    {
        byte[] send = ByteMap.Send, recv = ByteMap.Recv, stream = m_stream;
        int offset = 0;
        foreach (var payload in m_payloads)
        {
            offset += TCPSocket.TCP_HEAD_SIZE;
            for (int i = 0; i < payload.Length; i++) stream[offset + i] = send[payload[i]];
            offset += payload.Length;
        }
        for (int i = 0; i < stream.Length; i++) stream[i] = recv[stream[i]];
        return offset;
    }

    [Benchmark]
    public int CodeAndCut()
    {
        int offset = 0;
        foreach (var payload in m_payloads)
        {
            int size = TCPSocket.TCP_HEAD_SIZE + payload.Length;
            TCPPacketCodec.WritePacket(m_stream.AsSpan(offset, size), 1, 2, 3, payload);
            offset += size;
        }
        // The receive path restores in place what the sender coded; cut it in receive-sized pieces.
        for (int start = 0; start < m_stream.Length; start += TCPSocket.TCP_BUFFER)
            m_cutter.Feed(m_stream.AsSpan(start, Math.Min(TCPSocket.TCP_BUFFER, m_stream.Length - start)), m_sink);
        return m_sink.Count;
    }

    private sealed class CountingSink : ITCPPacketSink
    {
        public int Count;

        public void OnMessage(uint identity, TCP_Command command, byte[] payload) => Count += payload.Length;

        public void OnKernel(ushort subCmdId, byte[] payload) => Count += payload.Length;

        public void OnKeepAlive(ReadOnlySpan<byte> payload) => Count += payload.Length;
    }
}
