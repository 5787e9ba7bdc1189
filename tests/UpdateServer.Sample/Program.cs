using System.Runtime.InteropServices;
using Zantor.Servers;

namespace Zantor.UpdateServer.Sample;

/// <summary>
/// Runs the update server that the demo's "pruxconfig/localinfo.xml" points at, on 127.0.0.1 and its fixed
/// port, serving a patch from content version 1 to 2. "--port N" picks another port (the demo's local info
/// must then name it).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int port = DemoUpdateSite.Port;
        int at = Array.IndexOf(args, "--port");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out port) || port is < 0 or > 65535))
        {
            Console.Error.WriteLine("usage: Zantor.UpdateServer.Sample [--port N]   (N in 0..65535, 0 for any free port)");
            return 2;
        }
        await using var server = await Servers.UpdateServer.StartAsync(port);
        string solutionUrl = DemoUpdateSite.ServeOn(server);
        Console.WriteLine($"update server listening on {server.BaseUrl}, solutions under {solutionUrl}/<version>/updatesolution; Ctrl+C stops it");
        var stop = new TaskCompletionSource();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
        return 0;
    }
}
