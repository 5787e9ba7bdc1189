using System.Runtime.InteropServices;
using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Platform.Raylib.Window;

namespace Zantor.Player;

/// <summary>The desktop player: assembles the demo game folder, opens the window and runs the client
/// until the window is closed (which runs the quit path). Options: see <see cref="PlayerArguments"/>.
/// Exits with 2 on a bad command line and 1 when there is no display to open the window on.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        PlayerArguments arguments;
        try
        {
            arguments = PlayerArguments.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(PlayerArguments.Usage);
            return 2;
        }

        // Before anything is assembled: without a display the window library would crash the process.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        // Without LuaJIT no script can run: name the package to install and stop before anything opens.
        if (Zantor.Platform.Lua.LuaSystemLibrary.MissingReason is { } missing)
        {
            Console.Error.WriteLine(missing);
            return 1;
        }

        var folder = DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, DemoGameFolder.DefaultRoot);
        DemoServerSettings.Apply(folder, DemoGameFolder.DefaultSource, arguments);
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
        StartScene.LoadThenStart(host.World, folder.ResourcePath, () => GameInterface.Create());
        host.Run();
        return 0;

        void QuitOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            host.Engine.App.Quit();
        }
    }
}
