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

    /// <summary>Null when a display is ready; otherwise why the window tests cannot run.</summary>
    public static string? Problem => s_Problem.Value;

    /// <summary>Opens a window host. The virtual display now and then refuses a connection right after
    /// the last window closed ("failed to open display"); a second try a moment later gets in.</summary>
    public static WindowHost OpenWindow(WindowOptions options)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return new WindowHost(options);
            }
            catch (InvalidOperationException) when (attempt < 3 && Problem == null)
            {
                // Waits for the display server, not for game time.
                Thread.Sleep(200);
            }
        }
    }

    public static string? ServerDisplay { get; private set; }

    private static string? Prepare()
    {
        if (!OperatingSystem.IsLinux()) return null;
        SetNative("LIBGL_ALWAYS_SOFTWARE", "1", overwrite: false);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;

        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return "No DISPLAY is set and Xvfb is not installed, so no window can be opened.";

        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1024x768x24 -nolisten tcp")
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
            return null;
        }

        return "Xvfb is installed but no virtual display could be started.";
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
}

/// <summary>A test that needs a real window: skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Problem is { } problem) Skip = problem;
    }
}
