using System.Net;
using System.Net.Sockets;

namespace Zantor.Servers.Game;

/// <summary>
/// A port on 127.0.0.1 held bound but not listening: every connect to it is refused, and while it is
/// held no other socket of the machine is given it, so a test of a connect that fails cannot meet a
/// server that happened to take the port meanwhile.
/// </summary>
public sealed class RefusingPort : IDisposable
{
    private readonly Socket m_socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        m_socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)m_socket.LocalEndPoint!).Port;
    }

    public string Host => "127.0.0.1";

    public int Port { get; }

    public void Dispose() => m_socket.Dispose();
}
