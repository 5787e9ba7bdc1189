using Zantor.Client.Online;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Support;

/// <summary>
/// Tells when the line between the client and one loopback game server has gone quiet: the server
/// has taken in every connection the client made since this was made and handled every byte it sent,
/// and the client has cut every byte the server wrote. A message still awaited then will not come:
/// the wait can end at once.
/// </summary>
public sealed class QuietLine
{
    private readonly LoopbackGameServer m_server;
    private readonly long m_sentBefore = TCPSocket.TotalBytesSent;
    private readonly long m_receivedBefore = TCPSocket.TotalBytesReceived;
    private readonly long m_connectionsBefore = TCPSocket.TotalConnections;

    public QuietLine(LoopbackGameServer server) => m_server = server;

    public bool IsQuiet =>
        m_server.AcceptsHandled == TCPSocket.TotalConnections - m_connectionsBefore &&
        m_server.BytesReceived == TCPSocket.TotalBytesSent - m_sentBefore &&
        m_server.BytesSent == TCPSocket.TotalBytesReceived - m_receivedBefore;

    /// <summary>A failure check for <see cref="Eventually"/>: the outcome did not come although the line
    /// was quiet before each of the last three tries.</summary>
    public Func<string?> NothingMoreToCome()
    {
        bool wasQuiet = false;
        int quietTries = 0;
        return () =>
        {
            quietTries = wasQuiet ? quietTries + 1 : 0;
            wasQuiet = IsQuiet;
            return quietTries >= 3 ? "every byte on the line arrived and it did not" : null;
        };
    }
}
