using System.Net.Sockets;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Online;

public class LoopbackGameServerTests
{
    [Fact]
    public async Task AClientThatHangsUpDuringItsGreetingLeavesTheServerAcceptingOthers()
    {
        using var server = LoopbackGameServer.Start();
        // Far more than the socket buffers hold, so the write is still under way when the client resets.
        server.Greeting = new byte[16 << 20];
        var rude = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await rude.ConnectAsync(server.Host, server.Port);
        var deadline = DateTime.UtcNow + GameServerSession.DefaultTimeout;
        while (server.AcceptedCount == 0 && DateTime.UtcNow < deadline) await Task.Delay(1);
        rude.LingerState = new LingerOption(true, 0);
        rude.Close();

        using var next = new TcpClient();
        await next.ConnectAsync(server.Host, server.Port);
        var stream = next.GetStream();
        var drain = Task.Run(async () =>
        {
            var buffer = new byte[1 << 16];
            long total = 0;
            while (total < server.Greeting.Length) total += await stream.ReadAsync(buffer);
        });
        await server.NextSessionAsync();
        var second = await server.NextSessionAsync();
        await drain.WaitAsync(GameServerSession.DefaultTimeout);
        Assert.False(second.Ended.IsCompleted);
        Assert.Equal(2, server.AcceptedCount);
    }
}
