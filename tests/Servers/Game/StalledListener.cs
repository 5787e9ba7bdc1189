using System.Net;
using System.Net.Sockets;

namespace Zantor.Servers.Game;

/// <summary>
/// A listener on 127.0.0.1 that never accepts and whose accept queue is already full, so the kernel
/// drops every further handshake: a client connecting to it stays in its connecting state until the
/// listener is disposed. It lets tests act on a connection that is certainly still connecting.
/// </summary>
public sealed class StalledListener : IDisposable
{
    private readonly Socket m_listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly Socket m_filler = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private Socket? m_accepted;

    public StalledListener()
    {
        m_listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        m_listener.Listen(0);
        Port = ((IPEndPoint)m_listener.LocalEndPoint!).Port;
        // With a backlog of 0 one connection fills the queue; it is never accepted.
        m_filler.Connect(IPAddress.Loopback, Port);
    }

    public string Host => "127.0.0.1";

    public int Port { get; }

    /// <summary>Accepts the connection that fills the queue: a connect waiting to get in then completes
    /// with its next try.</summary>
    public void Release() => m_accepted = m_listener.Accept();

    public void Dispose()
    {
        m_accepted?.Dispose();
        m_filler.Dispose();
        m_listener.Dispose();
    }
}
