using System.ComponentModel;
using System.Diagnostics;

namespace Zantor.Player;

/// <summary>
/// The demo's intro movie, made when the game folder is assembled: ffmpeg renders frames of its own
/// test pattern, with a quiet tone at the start of its sound track, into an .mp4 among the files shipped as they are, so no movie is committed or fetched.
/// Without ffmpeg one line says so and the demo goes on without the movie.
/// </summary>
public static class DemoMovie
{
    public const string FileName = "intro.mp4";
    private const int TimeoutMs = 60_000;

    /// <summary>Makes the movie in <paramref name="folder"/> unless it is there already; the path, or null when it could not be made.</summary>
    public static string? Make(string folder, string program = "ffmpeg")
    {
        string path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            return path;
        }

        Directory.CreateDirectory(folder);
        string partial = path + ".part.mp4";
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        // Four seconds of a moving test pattern, 320 x 180 at 25 frames a second, and a soft one-second
        // tone that fades out (so a looping intro chimes once a round), in a form every ffmpeg decodes.
        foreach (string a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=s=320x180:r=25:d=4",
            "-f", "lavfi", "-i", "sine=frequency=660:duration=1", "-af", "volume=0.15,afade=t=out:st=0.6:d=0.4",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", partial })
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeoutMs))
            {
                process.Kill();
                Console.Error.WriteLine("ffmpeg took too long making the intro movie; the demo goes on without it.");
                return null;
            }

            if (process.ExitCode != 0)
            {
                Console.Error.WriteLine($"ffmpeg could not make the intro movie; the demo goes on without it: {error.Result.Trim()}");
                return null;
            }

            File.Move(partial, path, overwrite: true);
            return path;
        }
        catch (Win32Exception)
        {
            Console.Error.WriteLine($"No ffmpeg program ({program}), so the intro movie is not made (install Debian's ffmpeg package); the demo goes on without it.");
            return null;
        }
        finally
        {
            File.Delete(partial);
        }
    }
}
