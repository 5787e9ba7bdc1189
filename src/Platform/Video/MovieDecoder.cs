using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Zantor.Platform.Video;

/// <summary>
/// Decodes a movie file into RGBA frames through the ffmpeg program: ffprobe (beside it) reads the
/// picture size and frame rate, then ffmpeg writes raw frames to a pipe that a reader thread cuts
/// into frames. At most a few frames wait decoded, so a long movie holds little memory; their
/// buffers are reused. Opening and reading never throw: faults end the stream with a message.
/// </summary>
internal sealed class MovieDecoder : IDisposable
{
    private const int WaitingFrames = 4;

    private readonly Process m_Process;
    private readonly Thread m_Reader;
    private readonly BlockingCollection<byte[]> m_Ready = new(WaitingFrames);
    private readonly ConcurrentBag<byte[]> m_Free = new();
    private readonly CancellationTokenSource m_Stop = new();
    private readonly string m_Program;
    private volatile bool m_Ended;
    private volatile string? m_Error;
    private int m_Disposed;

    private MovieDecoder(Process process, string program, int width, int height, double framesPerSecond)
    {
        m_Process = process;
        m_Program = program;
        Width = width;
        Height = height;
        FramesPerSecond = framesPerSecond;
        m_Reader = new Thread(ReadFrames) { IsBackground = true, Name = "movie decoder" };
        m_Reader.Start();
    }

    public int Width { get; }

    public int Height { get; }

    public double FramesPerSecond { get; }

    public int FrameBytes => Width * Height * 4;

    /// <summary>The stream is over and every decoded frame was taken.</summary>
    public bool IsFinished => m_Ended && m_Ready.Count == 0;

    /// <summary>Why the stream ended early, or null when it ended cleanly (or goes on).</summary>
    public string? Error => m_Error;

    /// <summary>Starts decoding <paramref name="path"/> with the ffmpeg at <paramref name="program"/>
    /// (a name looked up on the search path, or a path); null with the reason when it cannot.</summary>
    public static MovieDecoder? Open(string path, string program, out string? error)
    {
        if (!File.Exists(path))
        {
            error = $"movie file not found: {path}";
            return null;
        }

        string probe = FfmpegProcess.ProbeProgramBeside(program);
        if (!FfmpegProcess.Run(probe, ["-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate", "-of", "csv=p=0", path],
                out string output, out error))
        {
            return null;
        }

        if (!TryParseProbe(output, out int width, out int height, out double fps))
        {
            error = $"'{path}' holds no video stream that can be decoded ({FfmpegProcess.Trim(output)})";
            return null;
        }

        try
        {
            var process = FfmpegProcess.Start(program, ["-v", "error", "-nostdin", "-i", path, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "-"]);
            error = null;
            return new MovieDecoder(process, program, width, height, fps);
        }
        catch (Exception e) when (FfmpegProcess.IsStartFault(e))
        {
            error = $"the movie decoder '{program}' could not be started: {e.Message}";
            return null;
        }
    }

    /// <summary>The next decoded frame, or null when none is waiting; give it back with <see cref="Recycle"/>.</summary>
    public byte[]? TakeFrame() => m_Ready.TryTake(out var frame) ? frame : null;

    public void Recycle(byte[] frame) => m_Free.Add(frame);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref m_Disposed, 1) != 0)
        {
            return;
        }

        m_Stop.Cancel();
        FfmpegProcess.Kill(m_Process);

        if (m_Reader.Join(2000))
        {
            m_Ready.Dispose();
        }

        m_Process.Dispose();
    }

    private void ReadFrames()
    {
        var stderr = m_Process.StandardError.ReadToEndAsync();
        var stream = m_Process.StandardOutput.BaseStream;
        int frameBytes = FrameBytes;
        try
        {
            while (!m_Stop.IsCancellationRequested)
            {
                var frame = m_Free.TryTake(out var reused) ? reused : new byte[frameBytes];
                int filled = 0;
                while (filled < frameBytes)
                {
                    int n = stream.Read(frame, filled, frameBytes - filled);
                    if (n <= 0)
                    {
                        break;
                    }

                    filled += n;
                }

                if (filled < frameBytes)
                {
                    // End of the pipe; a partial frame is a cut stream, reported by the exit below.
                    break;
                }

                m_Ready.Add(frame, m_Stop.Token);
            }

            if (!m_Stop.IsCancellationRequested)
            {
                m_Process.WaitForExit();
                if (m_Process.ExitCode != 0)
                {
                    string reason = stderr.Wait(1000) ? FfmpegProcess.Trim(stderr.Result) : "";
                    m_Error = $"the movie decoder '{m_Program}' stopped with code {m_Process.ExitCode}{(reason.Length > 0 ? ": " + reason : "")}";
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            m_Error ??= $"reading frames from the movie decoder failed: {e.Message}";
        }
        finally
        {
            m_Ended = true;
        }
    }

    private static bool TryParseProbe(string output, out int width, out int height, out double fps)
    {
        width = height = 0;
        fps = 0;
        string line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        string[] parts = line.Split(',');
        if (parts.Length < 3 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out height)
            || width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            return false;
        }

        string[] rate = parts[2].Split('/');
        if (rate.Length == 2 && double.TryParse(rate[0], CultureInfo.InvariantCulture, out double num) && double.TryParse(rate[1], CultureInfo.InvariantCulture, out double den) && den > 0)
        {
            fps = num / den;
        }
        else if (double.TryParse(parts[2], CultureInfo.InvariantCulture, out double plain))
        {
            fps = plain;
        }

        if (!(fps > 0) || fps > 1000)
        {
            fps = 25;
        }

        return true;
    }
}
