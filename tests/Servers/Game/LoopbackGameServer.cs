using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Zantor.Servers.Game;

/// <summary>
/// A game server on 127.0.0.1 that speaks the client's packet format. It accepts clients, echoes their
/// messages, records what it receives, and sends probes, kernel packets and broken streams on request.
/// </summary>
public sealed class LoopbackGameServer : IDisposable
{
    private readonly TcpListener m_listener;
    private readonly CancellationTokenSource m_stop = new();
    private readonly Channel<GameServerSession> m_accepted = Channel.CreateUnbounded<GameServerSession>();
    private readonly List<GameServerSession> m_sessions = new();
    private readonly Task m_acceptLoop;

    private LoopbackGameServer(int port)
    {
        m_listener = new TcpListener(IPAddress.Loopback, port);
        m_listener.Start();
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        m_acceptLoop = AcceptLoopAsync();
    }

    /// <summary>Starts listening on 127.0.0.1; port 0 takes an ephemeral port.</summary>
    public static LoopbackGameServer Start(int port = 0) => new(port);

    public string Host => "127.0.0.1";

    public int Port { get; }

    /// <summary>Echo every message (main command other than 0) back to its sender.</summary>
    public bool Echo { get; set; } = true;

    private long m_bytesIn;
    private long m_bytesOut;

    /// <summary>Bytes read from all clients, each counted once the packets it completed were handled
    /// (echoes written): when it equals what the clients sent, the server owes them nothing more.</summary>
    public long BytesReceived => Interlocked.Read(ref m_bytesIn);

    /// <summary>Bytes written to all clients, each counted once its write completed.</summary>
    public long BytesSent => Interlocked.Read(ref m_bytesOut);

    private int m_acceptsHandled;

    /// <summary>Clients accepted whose greeting, if any, has been written.</summary>
    public int AcceptsHandled => Volatile.Read(ref m_acceptsHandled);

    internal void CountIn(int n) => Interlocked.Add(ref m_bytesIn, n);

    internal void CountOut(int n) => Interlocked.Add(ref m_bytesOut, n);

    /// <summary>How echoes are written.</summary>
    public WriteSplit EchoSplit { get; set; } = WriteSplit.Whole;

    /// <summary>Packet sent to each client as soon as it is accepted, if any.</summary>
    public byte[]? Greeting { get; set; }

    /// <summary>Called with each session after it was accepted (sample program: periodic probes).</summary>
    public Action<GameServerSession>? OnAccepted { get; set; }

    /// <summary>Called with each valid packet a session received.</summary>
    public Action<GameServerSession, ReceivedPacket>? OnPacket { get; set; }

    public int AcceptedCount
    {
        get { lock (m_sessions) return m_sessions.Count; }
    }

    /// <summary>The next accepted client, in accept order.</summary>
    public async Task<GameServerSession> NextSessionAsync(TimeSpan? timeout = null)
    {
        using var cts = new CancellationTokenSource(timeout ?? GameServerSession.DefaultTimeout);
        try
        {
            return await m_accepted.Reader.ReadAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException("No client connected to the game server in time.");
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_listener.AcceptTcpClientAsync(m_stop.Token).ConfigureAwait(false);
            }
            catch (Exception) when (m_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            var session = new GameServerSession(this, client);
            lock (m_sessions) m_sessions.Add(session);
            // A client that hung up before its greeting ends only its own session, never the accept loop.
            if (Greeting != null) await session.TrySendAsync(Greeting).ConfigureAwait(false);
            OnAccepted?.Invoke(session);
            session.Start();
            Interlocked.Increment(ref m_acceptsHandled);
            m_accepted.Writer.TryWrite(session);
        }
    }

    private int m_disposed;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref m_disposed, 1) != 0) return;
        m_stop.Cancel();
        m_listener.Stop();
        GameServerSession[] sessions;
        lock (m_sessions) sessions = m_sessions.ToArray();
        foreach (var session in sessions) session.Dispose();
        try
        {
            m_acceptLoop.Wait(GameServerSession.DefaultTimeout);
        }
        catch (AggregateException)
        {
            // The loop ends with the listener; its last error is of no interest.
        }
        m_stop.Dispose();
    }
}

/// <summary>How the server cuts what it writes.</summary>
public enum WriteSplit
{
    /// <summary>One write for the whole buffer.</summary>
    Whole,

    /// <summary>One write per byte.</summary>
    ByteByByte,
}
