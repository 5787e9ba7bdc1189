/*
 * Checks movie playback from decoding to events, both through MoviePlayer on its own and through
 * FullScreenMovie. Decoding goes on in the background while movie time moves only by the seconds
 * passed to Step, so tests wait for a decoded frame with steps of zero and then advance by tenths
 * of a second. Player routes the finished and error events into one list, which lets a test assert
 * how many came and in what order.
 */
using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Support;
using Zantor.Platform.Video;

namespace Zantor.Platform.Tests.Video;

public sealed partial class MoviePlayerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Holds the movies and scripts a test writes, and is disposed of with the test.
    /// </summary>
    private readonly TempFolder m_Folder = new();
    private readonly List<string> m_Events = new();

    public void Dispose() => m_Folder.Dispose();

    private MoviePlayer Player(string url, string? decoder = null)
    {
        var player = new SceneObject("movie").AddComponent<MoviePlayer>();
        player.Url = url;
        if (decoder != null)
        {
            player.DecoderProgram = decoder;
        }

        player.Finished += _ => m_Events.Add("finished");
        player.ErrorOccurred += (_, message) => m_Events.Add("error: " + message);
        return player;
    }

    /// <summary>Runs frames of no time while the decoder works in the background, until the condition holds
    /// (bounded, so a broken decoder fails the test instead of hanging it).</summary>
    private void WaitFor(Func<bool> condition)
    {
        // Up to 2000 passes with a pause of 2 ms allow at least 4 seconds. Zero-length steps let a
        // decoded frame arrive without moving the movie on.
        for (int i = 0; i < 2000 && !condition(); i++)
        {
            m_Host.Step(0f);
            Thread.Sleep(2);
        }

        // Evaluated once more after the loop, so a condition has to stay true once it is met.
        Assert.True(condition(), "the movie did not get there");
    }

    /// <summary>
    /// Samples the middle of the 16 by 8 picture. The player must be showing a frame, as the
    /// texture is null otherwise.
    /// </summary>
    private static Color Shown(MoviePlayer player) => player.Texture!.GetPixel(8, 4);

    [MovieFact]
    public void A_movie_of_known_frames_shows_the_right_colours_at_the_right_times_and_finishes_once()
    {
        var player = Player(TestMovies.RedThenBlue(m_Folder.Path));
        player.Play();
        Assert.True(player.IsPlaying);
        WaitFor(() => player.FramesShown == 1);
        Assert.Equal((16, 8), (player.Width, player.Height));
        // The bounds are wide because video compression does not return exact colours.
        Assert.True(Shown(player) is { R: > 0.8f, B: < 0.25f }, $"frame 0 is {Shown(player)}");

        m_Host.Step(0.1f);
        m_Host.Step(0.1f);
        // Two steps of 0.1 s lead from frame 0 to frame 2, the third one shown and the last red
        // one.
        WaitFor(() => player.FramesShown == 3);
        Assert.True(Shown(player) is { R: > 0.8f, B: < 0.25f }, $"frame 2 is {Shown(player)}");

        m_Host.Step(0.1f);
        WaitFor(() => player.FramesShown == 4);
        Assert.True(Shown(player) is { B: > 0.8f, R: < 0.25f }, $"frame 3 is {Shown(player)}");

        for (int i = 0; i < 3; i++)
        {
            m_Host.Step(0.1f);
        }

        WaitFor(() => !player.IsPlaying);
        Assert.Equal(["finished"], m_Events);
        Assert.Null(player.Texture);
        Assert.False(player.IsPrepared);
        // Further frames must not raise the finished event again.
        m_Host.StepFrames(3, 0.1f);
        Assert.Single(m_Events);
    }

    [MovieFact]
    public void A_file_that_is_no_movie_raises_the_error_event()
    {
        string path = m_Folder.File("noise.mp4");
        // The file exists, so the failure has to come from reading it and not from looking for it.
        File.WriteAllBytes(path, new byte[4096]);
        var player = Player(path);
        player.Play();
        WaitFor(() => !player.IsPlaying);
        var error = Assert.Single(m_Events);
        Assert.StartsWith("error: ", error);
        Assert.Contains("could not read the movie", error);
    }

    [Fact]
    public void A_missing_file_and_a_missing_decoder_raise_the_error_event_naming_the_fault()
    {
        var missingFile = Player(m_Folder.File("gone.mp4"));
        missingFile.Play();
        // Waiting for the first player before starting the second fixes the order of the two
        // events.
        WaitFor(() => !missingFile.IsPlaying);

        string somewhere = m_Folder.File("some.mp4");
        // A file has to be there for the player to get as far as starting the decoder.
        File.WriteAllBytes(somewhere, new byte[16]);
        var missingDecoder = Player(somewhere, decoder: m_Folder.File("no-such/ffmpeg"));
        missingDecoder.Play();
        WaitFor(() => !missingDecoder.IsPlaying);

        Assert.Equal(2, m_Events.Count);
        Assert.Contains("movie file not found", m_Events[0]);
        Assert.Contains("could not be started", m_Events[1]);
    }

    [ShellScriptFact]
    public void A_decoder_that_dies_mid_stream_ends_the_movie_with_one_error_and_releases_it()
    {
        // WriteScript is marked as supported on Linux only, and this guard tells the platform
        // analyser that the code below runs nowhere else.
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException();
        }

        // A stand-in decoder: its probe reports a 4x2 movie at 10 frames a second, then it writes
        // one and a half frames of 32 bytes and fails.
        string folder = m_Folder.File("fake");
        Directory.CreateDirectory(folder);
        // The player is given only the path of ffmpeg, so the probe has to lie beside it.
        WriteScript(Path.Combine(folder, "ffprobe"), "echo 4,2,10/1");
        // A 4 by 2 frame at 4 bytes a pixel takes 32 bytes, so 48 bytes end halfway through the
        // second. The error must carry both the exit code and the text from standard error.
        WriteScript(Path.Combine(folder, "ffmpeg"), "head -c 48 /dev/zero; echo broken >&2; exit 3");
        string movie = m_Folder.File("cut.mp4");
        File.WriteAllBytes(movie, new byte[16]);

        var player = Player(movie, decoder: Path.Combine(folder, "ffmpeg"));
        player.Play();
        // The script may already have failed by the time the player is looked at, so either
        // outcome ends the wait.
        WaitFor(() => player.IsPrepared || !player.IsPlaying);
        for (int i = 0; i < 4; i++)
        {
            m_Host.Step(0.1f);
        }

        WaitFor(() => !player.IsPlaying);
        m_Host.StepFrames(3, 0.1f);
        var error = Assert.Single(m_Events);
        Assert.Contains("stopped with code 3", error);
        Assert.Contains("broken", error);
        // The half frame is never shown.
        Assert.Equal(1, player.FramesShown);
        Assert.Null(player.Texture);
    }

    [MovieFact]
    public void Stop_ends_the_movie_silently_and_a_new_play_starts_it_again()
    {
        var player = Player(TestMovies.RedThenBlue(m_Folder.Path));
        player.Play();
        WaitFor(() => player.FramesShown == 1);
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Null(player.Texture);
        m_Host.StepFrames(3, 0.1f);
        Assert.Empty(m_Events);

        player.Play();
        WaitFor(() => player.FramesShown == 1);
        // The texture was null after the stop, so this one comes from the second run.
        Assert.NotNull(player.Texture);
    }

    [MovieFact]
    public void A_full_screen_movie_fills_a_black_screen_keeping_its_aspect_and_reports_that_it_played()
    {
        var fixture = new Tests.Rendering.RenderFixture(200, 200);
        var done = FullScreenMovie.Play(TestMovies.RedThenBlue(m_Folder.Path));
        // WaitFor steps the other host, so this test has its own bounded loop. It ends once the
        // movie's camera has drawn at least one command.
        for (int i = 0; i < 2000 && fixture.Backend.LastOf("MovieCamera")?.Commands.Count is null or 0; i++)
        {
            fixture.Frame();
            Thread.Sleep(2);
        }

        var drawn = fixture.Backend.LastOf("MovieCamera")!;
        Assert.Equal(Color.Black, drawn.Background);
        var quad = Assert.Single(drawn.Commands).Vertices;
        // A 2:1 movie on a square screen: full width, half the height, centred.
        Assert.Equal(0f, quad.Min(v => v.Position.X), 2);
        Assert.Equal(200f, quad.Max(v => v.Position.X), 2);
        // 200 wide at 2:1 is 100 high, which leaves bands of 50 below and above.
        Assert.Equal(50f, quad.Min(v => v.Position.Y), 2);
        Assert.Equal(150f, quad.Max(v => v.Position.Y), 2);

        for (int i = 0; i < 2000 && !done.IsDone; i++)
        {
            fixture.Host.Step(0.1f);
            Thread.Sleep(2);
        }

        Assert.True(done.IsDone);
        Assert.True(done.Result);
        // One more frame runs before the player's object is looked for.
        fixture.Frame();
        Assert.Null(fixture.Host.World.Find("FullScreenMovie"));
    }

    [Fact]
    public void A_full_screen_movie_that_cannot_play_reports_so()
    {
        var done = FullScreenMovie.Play(m_Folder.File("gone.mp4"));
        WaitFor(() => done.IsDone);
        // The operation still completes when the movie fails; only its result tells the two apart.
        Assert.False(done.Result);
    }

    [MovieFact]
    public void A_touch_cancels_a_full_screen_movie_that_is_showing()
    {
        var poll = new ScriptedInputPoll();
        // The scripted input has to be in place before the touch is sent.
        m_Host.Engine.InputPoll = poll;
        var done = FullScreenMovie.Play(TestMovies.RedThenBlue(m_Folder.Path));
        var player = m_Host.World.FindComponent<MoviePlayer>()!;
        WaitFor(() => player.FramesShown == 1);
        Assert.False(done.IsDone);

        poll.Frame().TouchDown(0, new Vector2(10, 10));
        // No time passes in this step, so it is the touch that ends the movie and not its length.
        // A cancelled movie still counts as played.
        m_Host.Step(0f);
        Assert.True(done.IsDone);
        Assert.True(done.Result);
        Assert.False(player.IsPlaying);
        Assert.Null(player.Texture);
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void WriteScript(string path, string body)
    {
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Without the execute permission the system would refuse to start the script.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
