using System.Diagnostics;
using System.Runtime.InteropServices;
using Zantor.Platform.Raylib.Window;

namespace Zantor.Platform.Raylib.Tests.Support;

/// <summary>
/// Makes sure an X display exists for the window tests: the one in DISPLAY, or an Xvfb server started
/// here on a free display number (stopped when the test process ends). Native code reads the process
/// environment, so the variables are set through the C library, not only in .NET's copy.
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<string?> s_Problem = new(Prepare, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? s_Server;
    private static IntPtr s_Held;

    /// <summary>Null when a display is ready; otherwise why the window tests cannot run.</summary>
    public static string? Problem => s_Problem.Value;

    /// <summary>Opens a window host on the prepared display.</summary>
    public static WindowHost OpenWindow(WindowOptions options)
    {
        Assert.Null(Problem);
        return new WindowHost(options);
    }

    public static string? ServerDisplay { get; private set; }

    private static string? Prepare()
    {
        if (!OperatingSystem.IsLinux()) return null;
        SetNative("LIBGL_ALWAYS_SOFTWARE", "1", overwrite: false);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return HoldConnection();

        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return "No DISPLAY is set and Xvfb is not installed, so no window can be opened.";

        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1024x768x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (server == null) continue;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            if (!WaitForSocket(server, $"/tmp/.X11-unix/X{n}"))
            {
                if (!server.HasExited) server.Kill();
                server.WaitForExit();
                continue;
            }

            s_Server = server;
            ServerDisplay = $":{n}";
            SetNative("DISPLAY", ServerDisplay, overwrite: true);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => StopServer();
            return HoldConnection();
        }

        return "Xvfb is installed but no virtual display could be started.";
    }

    /// <summary>
    /// Keeps one client connected for the life of the test process. An X server that is not told
    /// otherwise resets when its last client leaves, and refuses connections while it does: without
    /// this, the window a test opens right after the previous one closed finds the display resetting.
    /// </summary>
    private static string? HoldConnection()
    {
        // Where no connection can be had, the window tests fail on opening with the backend's own reason.
        s_Held = XOpenDisplay(null);
        return null;
    }

    private static bool WaitForSocket(Process server, string socket)
    {
        // The server needs a moment to create its socket; this waits for a process, not for game time.
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (server.HasExited) return false;
            if (File.Exists(socket)) return true;
            Thread.Sleep(20);
        }

        return false;
    }

    private static void StopServer()
    {
        // A polite stop lets the server remove its lock file and socket; a kill would leave them behind.
        var server = s_Server;
        if (server == null) return;
        try
        {
            if (server.HasExited) return;
            _ = kill(server.Id, SigTerm);
            if (!server.WaitForExit(3000)) server.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }

    private static void SetNative(string name, string value, bool overwrite)
    {
        if (!overwrite && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return;
        Environment.SetEnvironmentVariable(name, value);
        _ = setenv(name, value, 1);
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);
}

/// <summary>A test that needs a real window: skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Problem is { } problem) Skip = problem;
    }
}
