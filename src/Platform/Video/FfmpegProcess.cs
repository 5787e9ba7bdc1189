using System.ComponentModel;
using System.Diagnostics;

namespace Zantor.Platform.Video;

/// <summary>Starting the ffmpeg programs: the one process setup, the short probe runs, and the texts of their faults.</summary>
internal static class FfmpegProcess
{
    private const int ProbeTimeoutMs = 10_000;

    /// <summary>Starts <paramref name="program"/> with its output (and error text) read through pipes; throws when it cannot start.</summary>
    public static Process Start(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start) ?? throw new Win32Exception("no process");
    }

    /// <summary>True for the faults of <see cref="Start"/>: no such program, or one that cannot run.</summary>
    public static bool IsStartFault(Exception e) => e is Win32Exception or InvalidOperationException or IOException;

    /// <summary>Kills a process that still runs; one that ended meanwhile is left alone.</summary>
    public static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // It ended on its own meanwhile.
        }
    }

    /// <summary>The ffprobe that belongs to an ffmpeg program: beside it, or on the search path.</summary>
    public static string ProbeProgramBeside(string program)
    {
        string name = Path.GetFileName(program);
        string probeName = name.Replace("ffmpeg", "ffprobe", StringComparison.Ordinal);
        if (probeName == name)
        {
            probeName = "ffprobe";
        }

        string? folder = Path.GetDirectoryName(program);
        return string.IsNullOrEmpty(folder) ? probeName : Path.Combine(folder, probeName);
    }

    /// <summary>Runs a probe to its end (bounded in time) and gives its output, or the reason it failed.</summary>
    public static bool Run(string program, string[] arguments, out string output, out string? error)
    {
        output = "";
        try
        {
            using var process = Start(program, arguments);
            process.StandardInput.Close();
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ProbeTimeoutMs))
            {
                Kill(process);
                error = $"'{program}' did not answer within {ProbeTimeoutMs / 1000} s";
                return false;
            }

            output = stdout.Result;
            if (process.ExitCode != 0)
            {
                error = $"'{program}' could not read the movie: {Trim(stderr.Result)}";
                return false;
            }

            error = null;
            return true;
        }
        catch (Exception e) when (IsStartFault(e))
        {
            error = $"the movie decoder '{program}' could not be started (is ffmpeg installed?): {e.Message}";
            return false;
        }
    }

    /// <summary>A program's error text cut to one short line.</summary>
    public static string Trim(string text)
    {
        text = text.Trim().Replace('\n', ' ');
        return text.Length > 300 ? text[..300] + "..." : text;
    }
}
