using System.Runtime.InteropServices;

namespace Zantor.Platform.Raylib.Window;

/// <summary>
/// Whether a window can be opened at all. Without a reachable X display the window library crashes
/// the process inside its own start-up, so the window system asks first, the way that library would
/// connect: through libX11 with the DISPLAY the process was given.
/// </summary>
public static class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when a window can be opened; otherwise one line saying what is missing and how to run anyway.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "No display: DISPLAY is not set, and the window needs an X display with OpenGL. " + Hint;
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
                return $"No display: the X display '{display}' cannot be reached, and the window needs an X display with OpenGL. " + Hint;
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"No display: the X library {X11} is missing (Debian: apt-get install libx11-6). " + Hint;
        }
    }

    private const string Hint = "Run it under a virtual one: xvfb-run -a dotnet run --project src/Player";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);
}
