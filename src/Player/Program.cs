using System.Runtime.InteropServices;
using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Platform.Raylib.Window;

namespace Zantor.Player;

/// <summary>The desktop player: assembles the demo game folder, opens the window and runs the client
/// until the window is closed (which runs the quit path).</summary>
public static class Program
{
    public static int Main()
    {
        // Without LuaJIT no script can run: name the package to install and stop before anything opens.
        if (Zantor.Platform.Lua.LuaSystemLibrary.MissingReason is { } missing)
        {
            Console.Error.WriteLine(missing);
            return 1;
        }
        var folder = DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, DemoGameFolder.DefaultRoot);
        using var host = new WindowHost(new WindowOptions
        {
            Title = "Zantor",
            Host = new HostOptions
            {
                // The desktop player follows the Windows player's path rules on every desktop system.
                Platform = RunningPlatform.WindowsPlayer,
                DataPath = folder.DataPath,
            },
        });
        // Ctrl+C or a stop request from the terminal ends the game like closing the window does.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        Demo.DemoWorld.Attach(host);
        GameInterface.Create();
        host.Run();
        return 0;

        void QuitOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            host.Engine.App.Quit();
        }
    }
}
