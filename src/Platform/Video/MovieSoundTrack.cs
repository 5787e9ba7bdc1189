using Zantor.Platform.Audio;

namespace Zantor.Platform.Video;

/// <summary>
/// The sound track of a movie: ffprobe tells whether there is one, then ffmpeg decodes it whole to
/// 16-bit stereo PCM at 44.1 kHz through a pipe, into a WAV clip the audio system plays. Whole,
/// because every audio device plays clips held in memory and the movies played are short (a minute
/// holds about 10 MB); longer tracks than <see cref="MaxSeconds"/> are not played. It runs off the main
/// thread, so it gives the file and the player makes the clip. Never throws:
/// a fault gives the reason as a warning, and the picture plays on without sound.
/// </summary>
internal static class MovieSoundTrack
{
    public const int Channels = 2;
    public const int Frequency = 44100;
    public const int MaxSeconds = 600;
    private const int BytesPerFrame = Channels * 2;
    private const int TimeoutMs = 60_000;

    /// <summary>The decoded track as a WAV file; null with no warning when the movie has none (or the decode was
    /// cancelled), null with the reason in <paramref name="warning"/> when it failed.</summary>
    public static byte[]? Decode(string path, string program, CancellationToken cancel, out string? warning)
    {
        warning = null;
        string probe = FfmpegProcess.ProbeProgramBeside(program);
        if (!FfmpegProcess.Run(probe, ["-v", "error", "-select_streams", "a:0", "-show_entries", "stream=codec_type", "-of", "csv=p=0", path],
                out string output, out string? error))
        {
            warning = error;
            return null;
        }

        if (!output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Contains("audio"))
        {
            return null;
        }

        return DecodePcm(path, program, cancel, out warning);
    }

    /// <summary>The whole track as a WAV file, or null (with the reason unless cancelled).</summary>
    private static byte[]? DecodePcm(string path, string program, CancellationToken cancel, out string? warning)
    {
        warning = null;
        using var bounded = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        bounded.CancelAfter(TimeoutMs);
        System.Diagnostics.Process process;
        try
        {
            process = FfmpegProcess.Start(program, ["-v", "error", "-nostdin", "-i", path, "-vn", "-f", "s16le", "-ac", $"{Channels}", "-ar", $"{Frequency}", "-"]);
        }
        catch (Exception e) when (FfmpegProcess.IsStartFault(e))
        {
            warning = $"the sound decoder '{program}' could not be started: {e.Message}";
            return null;
        }

        using (process)
        using (bounded.Token.Register(() => FfmpegProcess.Kill(process)))
        {
            process.StandardInput.Close();
            var stderr = process.StandardError.ReadToEndAsync();
            var data = new MemoryStream();
            data.SetLength(WavEncoder.HeaderBytes);
            data.Position = WavEncoder.HeaderBytes;
            long limit = WavEncoder.HeaderBytes + (long)MaxSeconds * Frequency * BytesPerFrame;
            var stream = process.StandardOutput.BaseStream;
            var buffer = new byte[64 * 1024];
            try
            {
                int n;
                while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
                {
                    data.Write(buffer, 0, n);
                    if (data.Length > limit)
                    {
                        FfmpegProcess.Kill(process);
                        warning = $"the sound track is longer than {MaxSeconds / 60} minutes and is not played";
                        return null;
                    }
                }

                process.WaitForExit();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
            {
                warning = cancel.IsCancellationRequested ? null : $"reading the sound track from '{program}' failed: {e.Message}";
                return null;
            }

            if (cancel.IsCancellationRequested)
            {
                return null;
            }

            if (bounded.IsCancellationRequested)
            {
                warning = $"decoding the sound track took longer than {TimeoutMs / 1000} s";
                return null;
            }

            if (process.ExitCode != 0)
            {
                string reason = stderr.Wait(1000) ? FfmpegProcess.Trim(stderr.Result) : "";
                warning = $"the sound decoder '{program}' stopped with code {process.ExitCode}{(reason.Length > 0 ? ": " + reason : "")}";
                return null;
            }

            int bytes = (int)(data.Length - WavEncoder.HeaderBytes);
            bytes -= bytes % BytesPerFrame;
            if (bytes == 0)
            {
                warning = "the sound track holds no sound";
                return null;
            }

            data.SetLength(WavEncoder.HeaderBytes + bytes);
            byte[] file = data.ToArray();
            WavEncoder.WriteHeader(file, Channels, Frequency, bytes);
            return file;
        }
    }
}
