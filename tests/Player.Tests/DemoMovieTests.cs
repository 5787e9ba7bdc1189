/*
 * Checks that DemoMovie.Make produces a movie a MoviePlayer can open, and that it returns null
 * when its encoder program does not exist. The first test makes the file in a temp folder, uses
 * that folder as a headless host's streaming assets and steps the host until the player is
 * prepared. It runs only where FfmpegFactAttribute finds the tools; the second names a missing
 * program and so runs everywhere.
 */
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.Video;

namespace Zantor.Player.Tests;

public sealed class DemoMovieTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "zantor-movie-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, recursive: true);
    }

    [FfmpegFact]
    public void The_intro_movie_is_made_among_the_shipped_files_and_a_player_finds_it_by_its_relative_url()
    {
        string? path = DemoMovie.Make(m_Folder);
        Assert.Equal(Path.Combine(m_Folder, DemoMovie.FileName), path);
        // The write time, taken between two Make calls, shows that the second returned the
        // existing movie without writing it again.
        var made = File.GetLastWriteTimeUtc(path!);
        Assert.Equal(path, DemoMovie.Make(m_Folder));
        Assert.Equal(made, File.GetLastWriteTimeUtc(path!));

        var host = new HeadlessHost(new HostOptions { StreamingAssetsPath = m_Folder });
        var player = new SceneObject("movie").AddComponent<MoviePlayer>();
        player.Url = DemoMovie.FileName;
        string? error = null;
        player.ErrorOccurred += (_, e) => error = e;
        player.Play();
        // Preparation advances while the host is stepped, so the loop sleeps briefly between steps
        // and stops at readiness, an error or 2000 rounds.
        for (int i = 0; i < 2000 && !player.IsPrepared && error == null; i++)
        {
            host.Step(0f);
            Thread.Sleep(2);
        }

        Assert.Null(error);
        Assert.Equal((320, 180), (player.Width, player.Height));
        host.Step(0f);
        Assert.Equal(1f, player.SoundTrack!.Length, 0.05f);
        Assert.True(player.SoundTrack.IsPlaying);
        player.Stop();
    }

    [Fact]
    public void Without_ffmpeg_one_line_says_so_and_no_movie_is_made()
    {
        var previous = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Null(DemoMovie.Make(m_Folder, program: Path.Combine(m_Folder, "no-ffmpeg")));
        }
        finally
        {
            Console.SetError(previous);
        }

        string[] lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("ffmpeg", Assert.Single(lines));
        // GetFiles throws on a missing directory, so this also requires Make to have created the
        // folder before giving up.
        Assert.Empty(Directory.GetFiles(m_Folder));
    }
}

/// <summary>A test that makes and decodes a movie: skipped, with the reason, where ffmpeg is missing.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        // Both programs must sit in the same PATH directory; a non-null Skip makes xUnit skip the
        // test.
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(p => p.Length > 0 && File.Exists(Path.Combine(p, "ffmpeg")) && File.Exists(Path.Combine(p, "ffprobe")));
        if (!found) Skip = "the ffmpeg program (Debian's ffmpeg package) is not installed";
    }
}
