using System.Diagnostics;

namespace Zantor.Platform.Tests.Video;

/// <summary>Movies made for the tests by the ffmpeg program, and the fact attribute that skips without it.</summary>
internal static class TestMovies
{
    public static readonly string? Missing = FindProblem();

    /// <summary>A 16x8 movie at 10 frames a second: three red frames, then three blue ones.</summary>
    public static string RedThenBlue(string folder)
    {
        string path = Path.Combine(folder, "redblue.mp4");
        Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=16x8:r=10:d=0.3", "-f", "lavfi", "-i", "color=c=blue:s=16x8:r=10:d=0.3",
            "-filter_complex", "[0][1]concat=n=2:v=1", "-c:v", "libx264", "-pix_fmt", "yuv420p", path);
        return path;
    }

    /// <summary>A 16x8 test pattern at 10 frames a second with a quiet tone as its sound track;
    /// the tone may outlast the picture.</summary>
    public static string WithTone(string folder, double pictureSeconds, double toneSeconds)
    {
        string path = Path.Combine(folder, "tone.mp4");
        Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", FormattableString.Invariant($"testsrc=s=16x8:r=10:d={pictureSeconds}"),
            "-f", "lavfi", "-i", FormattableString.Invariant($"sine=frequency=440:duration={toneSeconds}"),
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", path);
        return path;
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} failed: {error}");
        }
    }

    private static string? FindProblem()
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, "ffmpeg")) && File.Exists(Path.Combine(folder, "ffprobe")))
            {
                return null;
            }
        }

        return "the ffmpeg program (Debian's ffmpeg package) is not installed, so no test movie can be made or decoded";
    }
}

/// <summary>A test that needs the ffmpeg program: skipped, with the reason, where it is missing.</summary>
public sealed class MovieFactAttribute : FactAttribute
{
    public MovieFactAttribute()
    {
        if (TestMovies.Missing is { } problem)
        {
            Skip = problem;
        }
    }
}

/// <summary>A table of cases that needs the ffmpeg program: skipped, with the reason, where it is missing.</summary>
public sealed class MovieTheoryAttribute : TheoryAttribute
{
    public MovieTheoryAttribute()
    {
        if (TestMovies.Missing is { } problem)
        {
            Skip = problem;
        }
    }
}

/// <summary>A test that runs stand-in programs written as shell scripts: skipped where there is no sh.</summary>
public sealed class ShellScriptFactAttribute : FactAttribute
{
    public ShellScriptFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/bin/sh"))
        {
            Skip = "stand-in decoders are shell scripts, which need Linux and /bin/sh";
        }
    }
}
