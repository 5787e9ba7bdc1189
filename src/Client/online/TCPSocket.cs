using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Zantor.Client.Core;

namespace Zantor.Client.Online;

/// <summary>
/// One client connection to the game server. It connects asynchronously, sends whole packets one
/// after the other, keeps exactly one receive outstanding, cuts and restores the received packets and
/// answers keep-alive probes itself. Every completion runs on a pool thread and reports through the
/// four events; no exception leaves a pool thread. A new object is made for every connection attempt.
/// </summary>
public sealed class TCPSocket : ITCPPacketSink
{
    public const ushort SERVER_PORT = 7500;
    public const int TCP_BUFFER = 0x4000;
    public const int TCP_HEAD_SIZE = 16;
    public const int TCP_PACKET = TCP_BUFFER - TCP_HEAD_SIZE;

    public enum TCPSocketState
    {
        NoConnect = 0,
        Connecting = 1,
        Connected = 2,
    }

    // Serialises every socket shut-down of the process.
    private static readonly object locker = new();

    // Traffic of all connections of the process: received bytes counted once their packets were handed
    // on, sent ones once queued, connections once they stand.
    private static long s_BytesReceived;
    private static long s_BytesSent;
    private static long s_Connections;

    /// <summary>Bytes every connection of the process received and handed on as packets.</summary>
    internal static long TotalBytesReceived => Interlocked.Read(ref s_BytesReceived);

    /// <summary>Bytes every connection of the process queued for sending.</summary>
    internal static long TotalBytesSent => Interlocked.Read(ref s_BytesSent);

    /// <summary>Connects of the process that completed connected.</summary>
    internal static long TotalConnections => Interlocked.Read(ref s_Connections);

    private readonly byte[] m_RecvBuffer = new byte[TCP_BUFFER];
    // Each connection cuts with a cutter of its own, so nothing carried from a closed stream, and no
    // late receive of it, can reach the next connection of this object.
    private volatile TCPPacketCutter m_Cutter = new();
    private readonly ConcurrentQueue<PendingSend> m_SendQueue = new();
    private int m_Sending;
    private int m_SendTickCount;
    private int m_RecvTickCount;
    private uint m_SendPacketCount;

    // The platform socket while connecting or connected. An operation whose socket is no longer this
    // one belongs to a connection that was closed or replaced: it ends without a word.
    private volatile Socket? m_socket;
    private volatile TCPSocketState m_ConnectState = TCPSocketState.NoConnect;
    private volatile bool m_Closing;
    private volatile bool m_CloseByServer = true;

    /// <summary>Connect completion: whether the connection stands.</summary>
    public event Action<bool>? EventConnect;

    /// <summary>A packet of a main command other than the kernel channel: identity, commands, payload.</summary>
    public event Action<uint, TCP_Command, byte[]>? EventMessage;

    /// <summary>The connection ended: whether the server closed it.</summary>
    public event Action<bool>? EventClose;

    /// <summary>A kernel packet other than the keep-alive probe: sub command, payload.</summary>
    public event Action<ushort, byte[]>? EventKernel;

    public bool Connected => m_ConnectState == TCPSocketState.Connected && m_socket is { Connected: true };

    public TCPSocketState ConnectState => m_ConnectState;

    /// <summary>A connect is under way: its platform socket stands and has not connected yet.</summary>
    public bool IsConnecting => m_socket != null && m_ConnectState == TCPSocketState.Connecting;

    public int SendTickCount => Volatile.Read(ref m_SendTickCount);

    public int RecvTickCount => Volatile.Read(ref m_RecvTickCount);

    public uint SendPacketCount => Volatile.Read(ref m_SendPacketCount);

    public uint RecvPacketCount => m_Cutter.RecvPacketCount;

    /// <summary>Starts connecting to a numeric IPv4 address. Throws <see cref="FormatException"/> for a host
    /// that is no such address and <see cref="ArgumentOutOfRangeException"/> for a port outside 1..65535.</summary>
    public bool Connect(string host, int port = SERVER_PORT)
    {
        if (m_socket != null)
        {
            ZTLogManager.Instance.LogError("pls close socket");
            return false;
        }
        var endPoint = new IPEndPoint(ParseIPv4(host), port);
        if (port == 0) throw new ArgumentOutOfRangeException(nameof(port), "Port 0 names no server.");

        m_Closing = false;
        m_CloseByServer = true;
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        var cutter = new TCPPacketCutter();
        m_Cutter = cutter;
        m_socket = socket;
        m_ConnectState = TCPSocketState.Connecting;
        ThreadPool.UnsafeQueueUserWorkItem(_ => _ = RunAsync(socket, cutter, endPoint), null);
        return true;
    }

    /// <summary>Builds, codes and queues one packet; false for a payload above <see cref="TCP_PACKET"/>,
    /// a length that does not fit the data, no socket, or a socket still connecting.</summary>
    public bool SendData(uint Identity, ushort MainCmdID, ushort SubCmdID, byte[]? data, int length)
    {
        if (data == null) length = 0;
        if (length < 0 || length > TCP_PACKET || (data != null && length > data.Length)) return false;
        return SendData(Identity, MainCmdID, SubCmdID, data.AsSpan(0, length));
    }

    /// <summary>Sends the session-end kernel packet while connected.</summary>
    public bool ShutdownSession(uint identity)
    {
        if (m_socket == null || m_ConnectState != TCPSocketState.Connected) return false;
        return SendData(identity, MDM.KN_COMMAND, SUB.KN_SHUTDOWN, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>Starts a client-side disconnect; the close event follows on a pool thread.</summary>
    public void Disconnect() => PostDisconnect(false);

    /// <summary>
    /// Closes and forgets a connected platform socket at once. A socket still connecting (or whose
    /// connect failed) is left as it is: its connect may still complete and report connected. Raises
    /// no event: completions that arrive after a close find the socket gone and report nothing.
    /// Returns whether a socket was closed.
    /// </summary>
    public bool Close()
    {
        lock (locker)
        {
            Socket? socket = m_socket;
            if (socket == null || (m_ConnectState != TCPSocketState.Connected && !socket.Connected)) return false;
            Drop(socket);
            return true;
        }
    }

    /// <summary>Drops the platform socket whatever its state: the owner replaces this connection by a new one.</summary>
    internal void Abandon()
    {
        lock (locker)
        {
            if (m_socket is { } socket) Drop(socket);
        }
    }

    // Under the lock.
    private void Drop(Socket socket)
    {
        m_socket = null;
        try
        {
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("NetModule.CloseSocket exception: {0}", e.ToString());
        }
        finally
        {
            socket.Dispose();
        }
    }

    private static IPAddress ParseIPv4(string host)
    {
        if (!IPAddress.TryParse(host, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
            throw new FormatException($"'{host}' is not a numeric IPv4 address.");
        return address;
    }

    private bool IsCurrent(Socket socket) => ReferenceEquals(m_socket, socket);

    private async Task RunAsync(Socket socket, TCPPacketCutter cutter, IPEndPoint endPoint)
    {
        try
        {
            bool connected;
            try
            {
                await socket.ConnectAsync(endPoint).ConfigureAwait(false);
                connected = socket.Connected;
            }
            catch (Exception e)
            {
                if (!IsCurrent(socket)) return;
                ZTLogManager.Instance.LogError("OnConnectCallback exception:" + e.Message);
                Forget(socket);
                Raise(EventConnect, nameof(EventConnect), false);
                return;
            }
            if (!IsCurrent(socket)) return;
            m_ConnectState = connected ? TCPSocketState.Connected : TCPSocketState.NoConnect;
            if (connected) Interlocked.Increment(ref s_Connections);
            if (!connected) Forget(socket);
            Raise(EventConnect, nameof(EventConnect), connected);
            if (connected) await ReceiveLoopAsync(socket, cutter).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("TCPSocket exception: {0}", e.ToString());
        }
    }

    // One receive outstanding at a time: the loop awaits each before starting the next.
    private async Task ReceiveLoopAsync(Socket socket, TCPPacketCutter cutter)
    {
        while (true)
        {
            int n;
            try
            {
                n = await socket.ReceiveAsync(m_RecvBuffer.AsMemory(), SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                if (!IsCurrent(socket) || m_Closing) return;
                ZTLogManager.Instance.LogError("OnRecvCallback exception: " + e.Message);
                PostDisconnect(false);
                return;
            }
            if (!IsCurrent(socket)) return;
            if (n <= 0)
            {
                if (!m_Closing) PostDisconnect(true);
                return;
            }
            Volatile.Write(ref m_RecvTickCount, Environment.TickCount);
            try
            {
                cutter.Feed(m_RecvBuffer.AsSpan(0, n), this);
                Interlocked.Add(ref s_BytesReceived, n);
            }
            catch (Exception e)
            {
                if (!IsCurrent(socket)) return;
                ZTLogManager.Instance.LogError("OnRecvCallback exception: " + e.Message);
                PostDisconnect(false);
                return;
            }
        }
    }

    private void PostDisconnect(bool bCloseByServer)
    {
        Socket? socket = m_socket;
        ZTLogManager.Instance.LogInfo(" m_socket  {0}  {1}  Connected  ", socket == null, m_Closing);
        if (socket == null || m_Closing) return;
        m_CloseByServer = bCloseByServer;
        m_Closing = true;
        ThreadPool.UnsafeQueueUserWorkItem(_ => FinishDisconnect(socket), null);
    }

    private void FinishDisconnect(Socket socket)
    {
        // While this socket is current no connect can have replaced its cutter.
        TCPPacketCutter cutter = m_Cutter;
        try
        {
            lock (locker)
            {
                // Closed by the owner meanwhile: that close reports nothing, and neither does this.
                if (!IsCurrent(socket)) return;
                m_socket = null;
                try
                {
                    socket.Shutdown(SocketShutdown.Both);
                }
                catch (SocketException)
                {
                    // The peer may already be gone; the socket is closed below all the same.
                }
                finally
                {
                    socket.Dispose();
                }
            }
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("OnDisconnectCallback exception:" + e.Message);
        }
        m_ConnectState = TCPSocketState.NoConnect;
        cutter.Reset();
        Volatile.Write(ref m_SendTickCount, 0);
        Volatile.Write(ref m_RecvTickCount, 0);
        Volatile.Write(ref m_SendPacketCount, 0);
        Raise(EventClose, nameof(EventClose), m_CloseByServer);
    }

    // Drops a socket whose connect failed, so its handle is not left open.
    private void Forget(Socket socket)
    {
        lock (locker)
        {
            if (IsCurrent(socket)) m_socket = null;
            socket.Dispose();
        }
    }

    internal bool SendData(uint identity, ushort mainCmdId, ushort subCmdId, ReadOnlySpan<byte> payload)
    {
        if (payload.Length > TCP_PACKET) return false;
        Socket? socket = m_socket;
        if (socket == null) return false;
        // A socket still connecting cannot send; the packet would only be lost later.
        if (m_ConnectState != TCPSocketState.Connected)
        {
            ZTLogManager.Instance.LogError("Send exception: the socket is not connected yet");
            return false;
        }
        int size = TCP_HEAD_SIZE + payload.Length;
        byte[] packet = ArrayPool<byte>.Shared.Rent(size);
        TCPPacketCodec.WritePacket(packet.AsSpan(0, size), identity, mainCmdId, subCmdId, payload);
        Interlocked.Increment(ref m_SendPacketCount);
        Interlocked.Add(ref s_BytesSent, size);
        m_SendQueue.Enqueue(new PendingSend(packet, size));
        if (Interlocked.CompareExchange(ref m_Sending, 1, 0) == 0) _ = PumpSendsAsync(socket);
        return true;
    }

    // The only writer of the stream at any moment: packets from the main thread and keep-alive answers
    // from the receive thread go out whole, one after the other, in the order they were queued.
    private async Task PumpSendsAsync(Socket socket)
    {
        try
        {
            while (true)
            {
                while (m_SendQueue.TryDequeue(out var send))
                {
                    try
                    {
                        for (int sent = 0; sent < send.Length;)
                            sent += await socket.SendAsync(send.Packet.AsMemory(sent, send.Length - sent), SocketFlags.None).ConfigureAwait(false);
                        Volatile.Write(ref m_SendTickCount, Environment.TickCount);
                    }
                    catch (Exception e)
                    {
                        if (IsCurrent(socket) && !m_Closing) ZTLogManager.Instance.LogError("Sendcallback exception:" + e.Message);
                        while (m_SendQueue.TryDequeue(out _)) { }
                        Volatile.Write(ref m_Sending, 0);
                        return;
                    }
                    finally
                    {
                        ArrayPool<byte>.Shared.Return(send.Packet);
                    }
                }
                Volatile.Write(ref m_Sending, 0);
                // A packet queued after the last dequeue but before the flag was lowered is sent by us.
                if (m_SendQueue.IsEmpty || Interlocked.CompareExchange(ref m_Sending, 1, 0) != 0) return;
            }
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("Send exception:" + e.Message);
            Volatile.Write(ref m_Sending, 0);
        }
    }

    void ITCPPacketSink.OnMessage(uint identity, TCP_Command command, byte[] payload)
    {
        var handler = EventMessage;
        if (handler == null) return;
        try
        {
            handler(identity, command, payload);
        }
        catch (Exception e)
        {
            LogHandlerFault(nameof(EventMessage), e);
        }
    }

    void ITCPPacketSink.OnKernel(ushort subCmdId, byte[] payload)
    {
        var handler = EventKernel;
        if (handler == null) return;
        try
        {
            handler(subCmdId, payload);
        }
        catch (Exception e)
        {
            LogHandlerFault(nameof(EventKernel), e);
        }
    }

    void ITCPPacketSink.OnKeepAlive(ReadOnlySpan<byte> payload)
    {
        SendData(0, MDM.KN_COMMAND, SUB.KN_DETECT_SOCKET, payload);
    }

    private static void Raise(Action<bool>? handler, string eventName, bool value)
    {
        if (handler == null) return;
        try
        {
            handler(value);
        }
        catch (Exception e)
        {
            LogHandlerFault(eventName, e);
        }
    }

    private static void LogHandlerFault(string eventName, Exception e)
    {
        ZTLogManager.Instance.LogError("TCPSocket {0} handler exception: {1}", eventName, e.ToString());
    }

    private readonly record struct PendingSend(byte[] Packet, int Length);
}
