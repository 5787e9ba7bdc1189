using Zantor.Client.Core;

namespace Zantor.Client.Online;

/// <summary>
/// The network interface between the scripts and the game-server connection: one new
/// <see cref="TCPSocket"/> per connect, a send limit for the scripts, and the receive ring that takes
/// messages from the socket's pool thread to the main thread, drained once per frame.
/// </summary>
public sealed partial class ZTNetwork : ZTSingleton<ZTNetwork>
{
    /// <summary>The connection state told to the scripts.</summary>
    public enum ENetworkHandleType
    {
        Connected = 1,
        Connecting = 2,
        ConnectFail = 3,
        Disconnect = 4,
    }

    public const int MaxSendNum = 1000;
    public const int SendCD = 3000;

    private readonly ZTReciveMsg m_msgQueue = new();
    private volatile TCPSocket? m_Socket;
    private int m_CurSendNum;
    private int m_LastResetCDTime;
    private string m_Host = "";
    private int m_Port;
    private long m_DroppedCount;
    private bool m_Dropping;
    // Process-wide, so that a connection of an interface that tests replaced never passes for one of the new.
    private static int s_Generation;

    public ZTNetwork()
    {
        m_LastResetCDTime = TickCount();
    }

    /// <summary>Millisecond tick count of the send limit; tests replace it.</summary>
    internal Func<int> TickCount { get; set; } = () => Environment.TickCount;

    /// <summary>Received messages dropped because the ring was full.</summary>
    public long DroppedCount => Interlocked.Read(ref m_DroppedCount);

    /// <summary>Moves on whenever the current connection is closed or replaced; states that pool threads
    /// report for an older generation never reach the scripts.</summary>
    internal int Generation => Volatile.Read(ref s_Generation);

    public string Host => m_Host;

    public int Port => m_Port;

    /// <summary>The port of a connect whose script gave 0 or less; tests point it at their own server.</summary>
    internal int DefaultPort { get; set; } = TCPSocket.SERVER_PORT;

    /// <summary>Connects to a numeric IPv4 host on the given port (<see cref="DefaultPort"/> when the
    /// port is 0 or less). A connection object still connecting is dropped and replaced.</summary>
    public void Connect(string? strHost, int nPort)
    {
        if (IsConnected()) return;
        if (string.IsNullOrEmpty(strHost))
        {
            ZTLogManager.Instance.LogError("Connect Host is Error! Port: {0}", nPort);
            return;
        }
        try
        {
            m_Host = strHost;
            m_Port = nPort;
            Replace();
            var socket = new TCPSocket();
            Subscribe(socket, Generation);
            m_Socket = socket;
            LuaNetwork.Instance.SetNetworkHandleType(ENetworkHandleType.Connecting);
            socket.Connect(strHost, nPort > 0 ? nPort : DefaultPort);
        }
        catch (Exception e)
        {
            m_Socket = null;
            ZTLogManager.Instance.LogError("Network Connect Exception: {0} / {1}", e.ToString(), e.Message);
            LuaNetwork.Instance.SetNetworkHandleType(ENetworkHandleType.ConnectFail);
        }
    }

    /// <summary>Sends one script message within the limit of <see cref="MaxSendNum"/> per <see cref="SendCD"/> ms.
    /// A message refused later (not connected, too long) still counts against the limit.</summary>
    public void SendByLua(uint netid, uint atype, byte[] data, int datalength)
    {
        int now = TickCount();
        if (unchecked(now - m_LastResetCDTime) <= SendCD)
        {
            if (m_CurSendNum >= MaxSendNum)
            {
                ZTLogManager.Instance.LogError("Too Much Message!");
                return;
            }
        }
        else
        {
            m_CurSendNum = 0;
            m_LastResetCDTime = now;
        }
        if (m_CurSendNum == 0) m_LastResetCDTime = now;
        SendData(netid, atype, data, datalength);
        m_CurSendNum++;
    }

    public void SendShutdownSession(uint netid)
    {
        var socket = m_Socket;
        if (socket == null || !socket.Connected)
        {
            LuaNetwork.Instance.SetNetworkHandleType(ENetworkHandleType.Disconnect);
            return;
        }
        try
        {
            socket.ShutdownSession(netid);
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("Network SendShutdown Exception: {0} / {1}", e.ToString(), e.Message);
        }
    }

    /// <summary>Hands the messages waiting at the start of the call to the scripts. Messages that arrive
    /// meanwhile wait for the next frame, so a flood cannot hold the frame loop.</summary>
    public void ProcessMsg()
    {
        for (int waiting = m_msgQueue.Count; waiting > 0 && m_msgQueue.Dequeue(out var msg); waiting--)
        {
            try
            {
                LuaNetwork.Instance.ProcessMsg(msg);
            }
            catch (Exception e)
            {
                ZTLogManager.Instance.LogError("Client ProcessMsg Exception: {0}", e.ToString());
            }
        }
    }

    /// <summary>
    /// Closes the current connection when it stands; its late completions report nothing. One still
    /// connecting is left to finish, and may still report connected.
    /// </summary>
    public void CloseSocket()
    {
        var socket = m_Socket;
        if (socket != null && !socket.Close() && socket.IsConnecting) return;
        Interlocked.Increment(ref s_Generation);
        m_Socket = null;
    }

    // Before a new connect: the old connection object, in whatever state, is dropped and silenced.
    private void Replace()
    {
        Interlocked.Increment(ref s_Generation);
        var socket = m_Socket;
        if (socket == null) return;
        m_Socket = null;
        socket.Abandon();
    }

    public bool IsConnected() => m_Socket is { Connected: true };

    public int GetMsgCount() => m_msgQueue.Count;

    public bool GetMsg(out Message msg) => m_msgQueue.Dequeue(out msg);

    private void SendData(uint netid, uint type, byte[] data, int length)
    {
        var socket = m_Socket;
        if (socket == null || !socket.Connected)
        {
            LuaNetwork.Instance.SetNetworkHandleType(ENetworkHandleType.Disconnect);
            return;
        }
        try
        {
            if (length > TCPSocket.TCP_PACKET)
            {
                ZTLogManager.Instance.LogError("Network SendData refused: a payload of {0} bytes is above the limit of {1}", length, TCPSocket.TCP_PACKET);
                return;
            }
            if (!socket.SendData(netid, (ushort)(type >> 16), (ushort)(type & 0xFFFF), data, length))
                ZTLogManager.Instance.LogError("Network SendData failed: the message of type {0} was not sent", type);
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("Network SendData Exception: {0} / {1}", e.ToString(), e.Message);
        }
    }

    // The handlers run on the socket's pool threads: they only queue messages and set the state. Events
    // of a connection that was closed or replaced are ignored.
    private void Subscribe(TCPSocket socket, int generation)
    {
        socket.EventConnect += connected =>
            LuaNetwork.Instance.SetNetworkHandleType(connected ? ENetworkHandleType.Connected : ENetworkHandleType.ConnectFail, generation);
        socket.EventClose += _ => LuaNetwork.Instance.SetNetworkHandleType(ENetworkHandleType.Disconnect, generation);
        socket.EventMessage += (identity, command, payload) =>
        {
            lock (m_ProducerGate)
                if (m_Socket == socket) Receive(new Message(identity, Message.TypeOf(command.MainCmdID, command.SubCmdID), payload));
        };
        socket.EventKernel += (sub, payload) =>
        {
            lock (m_ProducerGate)
                if (m_Socket == socket) Receive(new Message(0, sub, payload));
        };
    }

    // The ring has one producer. A replaced connection's last receive may still be writing when the
    // new one's first arrives; the gate, never contended otherwise, keeps them one after the other.
    private readonly object m_ProducerGate = new();

    /// <summary>Puts a message into the ring as the receive thread does; for tests of the frame's steps.</summary>
    internal void ReceiveForTests(in Message msg)
    {
        lock (m_ProducerGate) Receive(msg);
    }

    // Receive thread only, inside the producer gate.
    private void Receive(in Message msg)
    {
        if (m_msgQueue.Enqueue(msg))
        {
            m_Dropping = false;
            return;
        }
        long dropped = Interlocked.Increment(ref m_DroppedCount);
        if (m_Dropping) return;
        m_Dropping = true;
        ZTLogManager.Instance.LogError("Receive queue full ({0} messages waiting): dropping received messages, {1} dropped so far",
            ZTReciveMsg.MaxNum - 1, dropped);
    }

    protected override void OnResetForTests() => Replace();
}
