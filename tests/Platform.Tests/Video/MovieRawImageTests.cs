/*
 * Plays a generated movie on a raw image's scene object and checks, by pixels and texture
 * references, what the image shows during play, at the end and across a loop. Both tests move the
 * clock through Step. The movie has six frames of 0.1 s, three red and three blue, so the seconds
 * given to Step decide which colour is due.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Tests.Support;
using Zantor.Platform.UI;
using Zantor.Platform.Video;

namespace Zantor.Platform.Tests.Video;

public sealed class MovieRawImageTests : IDisposable
{
    private readonly UIFixture m_Fixture = new(withEvents: false);
    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    /// <summary>
    /// Moves the clock once, then polls with zero-length steps, so slow decoding can catch up
    /// without the movie running on. It gives up after 2000 rounds of about 2 ms; the assert calls
    /// until once more, so the condition must be repeatable.
    /// </summary>
    private void Step(float seconds, Func<bool> until)
    {
        m_Fixture.Host.Step(seconds);
        for (int i = 0; i < 2000 && !until(); i++)
        {
            m_Fixture.Host.Step(0f);
            Thread.Sleep(2);
        }

        Assert.True(until(), "the movie did not get there");
    }

    [MovieFact]
    public void A_raw_image_shows_the_current_frame_of_its_movie_and_lets_go_of_it_at_the_end()
    {
        var screen = m_Fixture.Add<RawImage>("Screen", null, Vector2.Zero, new Vector2(64, 32));
        screen.Color = new Color(0, 1, 0, 1);
        var player = screen.SceneObject.AddComponent<MoviePlayer>();
        player.Url = TestMovies.RedThenBlue(m_Folder.Path);
        player.TargetImage = screen;
        bool finished = false;
        player.Finished += _ => finished = true;
        m_Fixture.Frame();
        Assert.Equal(new Color(0, 1, 0, 1), UIFixture.At(m_Fixture.Pixels(), 0, 0));

        player.Play();
        Step(0f, () => player.FramesShown == 1);
        Assert.Same(player.Texture, screen.Texture);
        // The frame is tinted by the image's colour: red under green is black, so white shows the frame itself.
        screen.Color = Color.White;
        m_Fixture.Frame();
        Assert.True(UIFixture.At(m_Fixture.Pixels(), 0, 0) is { R: > 0.8f, B: < 0.25f }, "the first frames are red");

        // 0.35 s lies in the fourth frame, 0.3 to 0.4 s, the first blue one.
        Step(0.35f, () => player.FramesShown >= 4);
        Assert.True(UIFixture.At(m_Fixture.Pixels(), 0, 0) is { B: > 0.8f, R: < 0.25f }, "the later frames are blue");

        // 0.35 + 0.5 = 0.85 s, past the end at 0.6 s. Without a texture the image draws its plain
        // colour, now white.
        Step(0.5f, () => finished);
        Assert.Null(screen.Texture);
        m_Fixture.Frame();
        Assert.Equal(Color.White, UIFixture.At(m_Fixture.Pixels(), 0, 0));
    }

    [MovieFact]
    public void A_looping_movie_starts_over_in_the_same_texture_instead_of_finishing()
    {
        var screen = m_Fixture.Add<RawImage>("Screen", null, Vector2.Zero, new Vector2(64, 32));
        // No TargetImage is set here: the player finds the raw image on its own scene object.
        var player = screen.SceneObject.AddComponent<MoviePlayer>();
        player.Url = TestMovies.RedThenBlue(m_Folder.Path);
        player.Loop = true;
        // Errors are counted too, so zero at the end rules out a broken loop as well as a finished
        // one.
        int ends = 0;
        player.Finished += _ => ends++;
        player.ErrorOccurred += (_, _) => ends++;
        player.Play();
        Step(0f, () => player.FramesShown == 1);
        var texture = screen.Texture;
        Assert.NotNull(texture);

        // 0.7 s passes the end at 0.6 s; the frame count starts again with the new round, so it
        // can be 1 a second time.
        Step(0.7f, () => player.IsPrepared && player.FramesShown == 1);
        Assert.True(player.IsPlaying);
        Assert.Equal(0, ends);
        Assert.Same(texture, screen.Texture);
        Assert.True(UIFixture.At(m_Fixture.Pixels(), 0, 0) is { R: > 0.8f, B: < 0.25f }, "the second round starts red again");
        player.Stop();
        Assert.Null(screen.Texture);
    }
}
