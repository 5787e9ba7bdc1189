using Zantor.Client.Online;
using Zantor.Servers.Game;

namespace Zantor.Servers.Sample;

/// <summary>
/// Runs the game server on 127.0.0.1 for the demo: echoes every message, greets each client with a
/// kernel packet and probes it every few seconds. "--port N" picks the port (default: the client's).
/// </summary>
public static class Program
{
    private static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(5);

    public static int Main(string[] args)
    {
        int port = TCPSocket.SERVER_PORT;
        int at = Array.IndexOf(args, "--port");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out port) || port is < 0 or > 65535))
        {
            Console.Error.WriteLine("usage: Zantor.Servers.Sample [--port N]   (N in 0..65535, 0 for any free port)");
            return 2;
        }

        using var server = LoopbackGameServer.Start(port);
        server.Greeting = GamePacket.Build(0, MDM.KN_COMMAND, SUB.KN_ACCEPT, ReadOnlySpan<byte>.Empty);
        server.OnAccepted = session =>
        {
            Console.WriteLine("client connected");
            _ = ProbeAsync(session);
        };
        server.OnPacket = (_, packet) => Console.WriteLine(
            $"received identity {packet.Identity} main {packet.MainCmdID} sub {packet.SubCmdID}, {packet.Payload.Length} bytes");
        Console.WriteLine($"game server listening on {server.Host}:{server.Port}; Ctrl+C stops it");

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }

    // Keep-alive probes carry the server's tick count; the client answers with the same payload.
    private static async Task ProbeAsync(GameServerSession session)
    {
        while (!session.Ended.IsCompleted)
        {
            await Task.WhenAny(session.Ended, Task.Delay(ProbeInterval)).ConfigureAwait(false);
            if (session.Ended.IsCompleted) break;
            try
            {
                await session.SendProbeAsync(new CMD_KN_DetectSocket((uint)Environment.TickCount, 0).ToBytes()).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                break;
            }
        }
        Console.WriteLine("client gone");
    }
}
