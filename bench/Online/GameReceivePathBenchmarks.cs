using BenchmarkDotNet.Attributes;
using Zantor.Client.Online;

namespace Zantor.Bench.Online;

/// <summary>
/// The receive path from received bytes to the main thread's dequeue: cutting, restoring, making the
/// message and passing it through the receive ring. Its allocation must equal the baseline's, which
/// only makes the payload copies: the message copy is all the path allocates.
/// </summary>
[MemoryDiagnoser]
public class GameReceivePathBenchmarks
{
    private byte[][] m_payloads = null!;
    private byte[] m_coded = null!;
    private byte[] m_receive = null!;
    private readonly TCPPacketCutter m_cutter = new();
    private readonly RingSink m_sink = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(11);
        m_payloads = Enumerable.Range(0, 200).Select(i =>
        {
            var payload = new byte[random.Next(0, 300)];
            random.NextBytes(payload);
            return payload;
        }).ToArray();
        using var stream = new MemoryStream();
        foreach (var payload in m_payloads)
        {
            var packet = new byte[TCPSocket.TCP_HEAD_SIZE + payload.Length];
            // The server codes with the inverse of the receive table, which is the client's send table.
            TCPPacketCodec.WritePacket(packet, 5, 1, 2, payload);
            stream.Write(packet);
        }
        m_coded = stream.ToArray();
        m_receive = new byte[m_coded.Length];
    }

    [Benchmark(Baseline = true)]
    public int PayloadCopiesOnly()
    {
        int total = 0;
        foreach (var payload in m_payloads)
        {
            byte[] copy = payload.Length == 0 ? Array.Empty<byte>() : new byte[payload.Length];
            payload.CopyTo(copy, 0);
            total += copy.Length;
        }
        return total;
    }

    [Benchmark]
    public int CutQueueAndDrain()
    {
        m_coded.CopyTo(m_receive, 0);
        int total = 0;
        for (int start = 0; start < m_receive.Length; start += 1400)
        {
            m_cutter.Feed(m_receive.AsSpan(start, Math.Min(1400, m_receive.Length - start)), m_sink);
            while (m_sink.Ring.Dequeue(out var msg)) total += msg.DataLength;
        }
        return total;
    }

    private sealed class RingSink : ITCPPacketSink
    {
        public readonly ZTNetwork.ZTReciveMsg Ring = new();

        public void OnMessage(uint identity, TCP_Command command, byte[] payload)
            => Ring.Enqueue(new Message(identity, Message.TypeOf(command.MainCmdID, command.SubCmdID), payload));

        public void OnKernel(ushort subCmdId, byte[] payload) => Ring.Enqueue(new Message(0, subCmdId, payload));

        public void OnKeepAlive(ReadOnlySpan<byte> payload) { }
    }
}
