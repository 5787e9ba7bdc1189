using System.Net.Sockets;
using Zantor.Client.Online;

namespace Zantor.Servers.Game;

/// <summary>One accepted client of the <see cref="LoopbackGameServer"/>.</summary>
public sealed class GameServerSession : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly LoopbackGameServer m_server;
    private readonly TcpClient m_client;
    private readonly Socket m_socket;
    private readonly NetworkStream m_stream;
    private readonly SemaphoreSlim m_writeGate = new(1, 1);
    private readonly List<ReceivedPacket> m_received = new();
    private readonly TaskCompletionSource m_ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? m_readLoop;

    internal GameServerSession(LoopbackGameServer server, TcpClient client)
    {
        m_server = server;
        m_client = client;
        m_client.NoDelay = true;
        m_socket = client.Client;
        m_stream = client.GetStream();
    }

    /// <summary>Every valid packet received, in order.</summary>
    public IReadOnlyList<ReceivedPacket> Received
    {
        get { lock (m_received) return m_received.ToArray(); }
    }

    /// <summary>Why the server stopped reading a bad stream from the client, if it did.</summary>
    public string? StreamError { get; private set; }

    /// <summary>Completes when the client closed the connection or the server ended it.</summary>
    public Task Ended => m_ended.Task;

    internal void Start() => m_readLoop = ReadLoopAsync();

    /// <summary>Waits until at least <paramref name="count"/> packets that match have been received.</summary>
    public async Task<IReadOnlyList<ReceivedPacket>> WaitForPacketsAsync(int count, Func<ReceivedPacket, bool>? match = null, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        while (true)
        {
            // Read before the end is looked at: the read loop stores every packet before the session ends.
            bool ended = Ended.IsCompleted;
            var matching = Received.Where(p => match == null || match(p)).ToArray();
            if (matching.Length >= count) return matching;
            if (ended)
                throw new InvalidOperationException($"The connection ended after {matching.Length} of {count} packets{(StreamError == null ? "" : ": " + StreamError)}.");
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"The game server received {matching.Length} of {count} packets.");
            await Task.Delay(1).ConfigureAwait(false);
        }
    }

    /// <summary>Writes raw bytes, whole or one byte per write.</summary>
    public async Task SendAsync(byte[] bytes, WriteSplit split = WriteSplit.Whole)
    {
        await m_writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (split == WriteSplit.Whole)
            {
                await m_stream.WriteAsync(bytes).ConfigureAwait(false);
                m_server.CountOut(bytes.Length);
                return;
            }
            for (int i = 0; i < bytes.Length; i++)
            {
                await m_stream.WriteAsync(bytes.AsMemory(i, 1)).ConfigureAwait(false);
                m_server.CountOut(1);
                // Give the client's receive a chance to see each byte alone.
                await Task.Yield();
            }
        }
        finally
        {
            m_writeGate.Release();
        }
    }

    /// <summary>Writes raw bytes to a client that may already have hung up; false when it has.</summary>
    public async Task<bool> TrySendAsync(byte[] bytes)
    {
        try
        {
            await SendAsync(bytes).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>Writes the given pieces one write each, in order.</summary>
    public async Task SendPiecesAsync(IEnumerable<byte[]> pieces)
    {
        foreach (var piece in pieces) await SendAsync(piece).ConfigureAwait(false);
    }

    public Task SendPacketAsync(uint identity, ushort mainCmdId, ushort subCmdId, byte[] payload, WriteSplit split = WriteSplit.Whole)
        => SendAsync(GamePacket.Build(identity, mainCmdId, subCmdId, payload), split);

    /// <summary>Several packets in one write.</summary>
    public Task SendTogetherAsync(IEnumerable<byte[]> packets) => SendAsync(packets.SelectMany(p => p).ToArray());

    /// <summary>A keep-alive probe; the client answers with identity 0 and the same payload.</summary>
    public Task SendProbeAsync(byte[] payload) => SendPacketAsync(0, MDM.KN_COMMAND, SUB.KN_DETECT_SOCKET, payload);

    /// <summary>An unreachable notice for a command, as a gateway sends it.</summary>
    public Task SendUnreachableAsync(ushort mainCmdId, ushort subCmdId, ReasonUnreachable reason)
        => SendKernelAsync(SUB.KN_UNREACHABLE, new CMD_KN_Unreachable(mainCmdId, subCmdId, reason).ToBytes());

    /// <summary>A kernel packet for the scripts.</summary>
    public Task SendKernelAsync(ushort subCmdId, byte[] payload) => SendPacketAsync(0, MDM.KN_COMMAND, subCmdId, payload);

    /// <summary>A packet whose check code does not add up.</summary>
    public Task SendBadCheckAsync(uint identity, ushort mainCmdId, ushort subCmdId, byte[] payload)
        => SendAsync(GamePacket.WithBadCheckCode(GamePacket.Build(identity, mainCmdId, subCmdId, payload)));

    /// <summary>A header claiming more than the largest packet.</summary>
    public Task SendOversizedHeaderAsync() => SendAsync(GamePacket.OversizedHeader());

    /// <summary>Writes the first half of a packet, then closes the connection.</summary>
    public async Task CloseMidPacketAsync(byte[] packet)
    {
        await SendAsync(packet[..(packet.Length / 2)]).ConfigureAwait(false);
        Close();
    }

    /// <summary>Many messages in large writes, faster than a client frame drains them.</summary>
    public Task FloodAsync(int count, ushort mainCmdId = 1, ushort subCmdId = 1)
    {
        var packets = Enumerable.Range(0, count)
            .Select(i => GamePacket.Build((uint)i, mainCmdId, subCmdId, BitConverter.GetBytes(i)));
        return SendTogetherAsync(packets);
    }

    /// <summary>Ends the connection from the server side.</summary>
    public void Close()
    {
        try
        {
            m_socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone.
        }
        m_client.Close();
        m_ended.TrySetResult();
    }

    private async Task ReadLoopAsync()
    {
        var buffer = new byte[GamePacket.MaxPacket * 2];
        int count = 0;
        try
        {
            while (true)
            {
                int n = await m_stream.ReadAsync(buffer.AsMemory(count)).ConfigureAwait(false);
                if (n <= 0) break;
                count += n;
                int offset = 0;
                while (true)
                {
                    int used = GamePacket.TryRead(buffer.AsSpan(offset, count - offset), out var packet, out var error);
                    if (used < 0)
                    {
                        StreamError = error;
                        return;
                    }
                    if (used == 0) break;
                    offset += used;
                    await OnPacketAsync(packet!).ConfigureAwait(false);
                }
                buffer.AsSpan(offset, count - offset).CopyTo(buffer);
                count -= offset;
                m_server.CountIn(n);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The connection ended under the read.
        }
        finally
        {
            Close();
        }
    }

    private async Task OnPacketAsync(ReceivedPacket packet)
    {
        lock (m_received) m_received.Add(packet);
        m_server.OnPacket?.Invoke(this, packet);
        if (packet.MainCmdID != MDM.KN_COMMAND)
        {
            if (m_server.Echo)
                await SendPacketAsync(packet.Identity, packet.MainCmdID, packet.SubCmdID, packet.Payload, m_server.EchoSplit).ConfigureAwait(false);
        }
        else if (packet.SubCmdID == SUB.KN_SHUTDOWN)
        {
            // The client ended its session.
            Close();
        }
    }

    public void Dispose()
    {
        Close();
        try
        {
            m_readLoop?.Wait(DefaultTimeout);
        }
        catch (AggregateException)
        {
            // The read loop ends with the connection.
        }
    }
}
