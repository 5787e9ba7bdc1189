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
        GpuDrawing.Install(host);
        StartScene.Load(host.World, folder.ResourcePath);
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
