/*
 * Steps a host frame by frame and watches Splash pass through its states until it removes itself.
 * The constructor writes small PNG files to a temporary sprite folder and makes a canvas,
 * AddSplash puts a splash on it with chosen show times and movie switches, and ShowUpdateDialog
 * adds the object the splash waits for. Host.Step moves the clock, so a test sets up the scene
 * first and then steps. The sprite folder and console output are static settings, which is why
 * they are saved at the start and put back in Dispose.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Content;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.Video;

namespace Zantor.Client.Tests.Core;

/// <summary>The start scene's splash over stepped frames: its images, its movies and its removal beside the update dialog.</summary>
public sealed class SplashTests : ResourceTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier folder even
    /// though the constructor replaces it.
    /// </summary>
    private readonly string m_previousFolder = BuiltInSprites.Folder;
    private readonly TextWriter m_previousConsole = PlatformConsole.Output;
    private readonly StringWriter m_console = new();
    private readonly SceneObject m_canvas;

    public SplashTests()
    {
        string sprites = Path.Combine(Folder.Root, "builtin");
        Directory.CreateDirectory(sprites);
        // Number 2 gets no file, and the missing-sprite test depends on that gap.
        foreach (int n in new[] { 1, 3, 4 }) File.WriteAllBytes(Path.Combine(sprites, $"Splash{n}.png"), Png(4, 2));
        BuiltInSprites.Folder = sprites;
        PlatformConsole.Output = m_console;
        m_canvas = SceneObject.WithTransform<UIRect>("Canvas_Windows");
    }

    public override void Dispose()
    {
        BuiltInSprites.Folder = m_previousFolder;
        PlatformConsole.Output = m_previousConsole;
        base.Dispose();
    }

    /// <summary>
    /// showTimes needs four entries, one per image. The Image starts disabled, so finding it
    /// enabled later shows that the splash switched it on.
    /// </summary>
    private Splash AddSplash(float[] showTimes, bool video = false, bool cg = false, bool withImage = true)
    {
        var splash = new SceneObject("Splash", m_canvas.Transform).AddComponent<Splash>();
        (splash.splash1ShowTime, splash.splash2ShowTime, splash.splash3ShowTime, splash.splash4ShowTime) = (showTimes[0], showTimes[1], showTimes[2], showTimes[3]);
        (splash.playSplashVideo, splash.playCG) = (video, cg);
        if (withImage) new SceneObject(Splash.ImageObjectName, splash.Transform).AddComponent<Image>().Enabled = false;
        return splash;
    }

    private Image ShownImage() => Host.World.Find(Splash.ImageObjectName)!.GetComponent<Image>()!;

    private SceneObject ShowUpdateDialog(bool active = true)
    {
        var dialog = new SceneObject(Splash.UpdateDialogName, m_canvas.Transform);
        dialog.SetActive(active);
        return dialog;
    }

    /// <summary>
    /// At most 2000 rounds with a pause of 2 ms each mean that a condition never met fails after
    /// some four seconds or more instead of hanging the run.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        // Movies are opened by a decoder process: frames of no time pass while it answers.
        for (int i = 0; i < 2000 && !condition(); i++)
        {
            Host.Step(0f);
            Thread.Sleep(2);
        }
        Assert.True(condition());
    }

    [Fact]
    public void With_every_show_time_0_and_no_movies_it_waits_for_the_update_dialog_and_then_removes_itself()
    {
        var splash = AddSplash([0, 0, 0, 0]);
        Host.Step(0.1f);
        Assert.Equal(Splash.SplashState.SS_WaitForUI, splash.State);
        Assert.False(BuiltInSprites.IsLoaded("Splash1"));

        // The dialog exists but is inactive, which is not enough: the splash outlives two more
        // frames and goes in the first frame after activation.
        var dialog = ShowUpdateDialog(active: false);
        Host.Step(0.1f);
        Host.Step(0.1f);
        Assert.False(splash.IsDestroyed);
        Assert.DoesNotContain(Splash.DestroyMessage, m_console.ToString());

        dialog.SetActive(true);
        Host.Step(0.1f);
        Assert.True(splash.IsDestroyed);
        Assert.Null(Host.World.Find("Splash"));
        Assert.Contains(Splash.DestroyMessage, m_console.ToString());
    }

    [Fact]
    public void Each_image_stays_its_show_time_a_missing_sprite_and_a_zero_time_are_skipped_and_the_sprites_go_with_the_splash()
    {
        // Image 2 has no sprite file; image 4 has a show time of 0.
        var splash = AddSplash([1f, 5f, 0.5f, 0f]);
        ShowUpdateDialog();
        Host.Step(0.1f);
        Assert.Equal(Splash.SplashState.SS_ShowSplashImg1, splash.State);
        Assert.Same(splash.SplashImg(0), ShownImage().Sprite);
        Assert.True(ShownImage().Enabled);
        float end1 = splash.ShowEndTime(0);
        Assert.True(end1 > 0);

        // The image is still up when the clock equals its end time and gives way in the first
        // frame past it.
        while (Host.Engine.Clock.Time <= end1)
        {
            Assert.Equal(Splash.SplashState.SS_ShowSplashImg1, splash.State);
            Host.Step(0.25f);
        }

        // Past image 1, over image 2 (no sprite) to image 3 in the same frame.
        Assert.Equal(Splash.SplashState.SS_ShowSplashImg3, splash.State);
        // A skipped image is given no end time, so its entry stays 0.
        Assert.Equal(0f, splash.ShowEndTime(1));
        Assert.Same(splash.SplashImg(2), ShownImage().Sprite);
        Assert.Equal(Host.Engine.Clock.Time + 0.5f, splash.ShowEndTime(2), 4);
        Assert.Contains(Log.Lines, l => l.Contains("Splash2"));

        // Four steps add 1 s, more than the 0.5 s of image 3. Image 4 is passed over for its zero
        // time, and since the dialog already shows, the splash removes itself without waiting.
        for (int i = 0; i < 4; i++) Host.Step(0.25f);

        Assert.True(splash.IsDestroyed);
        Assert.False(BuiltInSprites.IsLoaded("Splash1"));
        Assert.False(BuiltInSprites.IsLoaded("Splash3"));
        Assert.False(BuiltInSprites.IsLoaded("Splash4"));
    }

    /// <summary>
    /// Covers both a missing image object and one that lacks the Image component. In either case
    /// the sprites are not left loaded and the splash goes straight on to wait for the dialog.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_image_object_every_image_is_skipped(bool objectWithoutImage)
    {
        var splash = AddSplash([1f, 1f, 1f, 1f], withImage: false);
        if (objectWithoutImage) new SceneObject(Splash.ImageObjectName, splash.Transform);

        Host.Step(0.1f);

        Assert.Equal(Splash.SplashState.SS_WaitForUI, splash.State);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Null(splash.SplashImg(i)));
        Assert.False(BuiltInSprites.IsLoaded("Splash1"));
    }

    [Fact]
    public void An_image_object_outside_the_splash_stops_showing_the_sprites_once_they_are_freed()
    {
        var splash = AddSplash([0.1f, 0f, 0f, 0f], withImage: false);
        // This object is no child of the splash and outlives it, so its Sprite has to be cleared
        // or it would go on pointing at a freed sprite.
        var outside = new SceneObject(Splash.ImageObjectName).AddComponent<Image>();
        ShowUpdateDialog();

        for (int i = 0; i < 5 && !splash.IsDestroyed; i++) Host.Step(0.1f);

        Assert.True(splash.IsDestroyed);
        Assert.Null(outside.Sprite);
        Assert.False(BuiltInSprites.IsLoaded("Splash1"));
    }

    [Fact]
    public void Missing_movies_are_tried_skipped_and_never_hold_the_start_and_the_intro_is_tried_again_next_time()
    {
        var splash = AddSplash([0, 0, 0, 0], video: true, cg: true);
        ShowUpdateDialog();
        Host.Step(0.1f);
        Assert.Equal(Splash.SplashState.SS_PlaySplashVideo, splash.State);
        // The flag is already set while the attempt to open the movie is pending; the failure
        // arrives in a later frame, hence the polling below.
        Assert.True(splash.isPlayingSplashVideo);

        StepUntil(() => splash.IsDestroyed);

        Assert.False(splash.isPlayingSplashVideo || splash.isPlayingCG);
        // The key that suppresses the intro is stored only for later runs to read, and a failed
        // attempt leaves it unset.
        Assert.False(Host.Engine.Preferences.HasKey(Splash.SkipCGKey));
        Assert.Null(Host.World.FindComponent<FullScreenMovie>());
    }

    [Fact]
    public void Once_skipCG_holds_the_intro_is_not_played_even_when_switched_on()
    {
        Host.Engine.Preferences.SetString(Splash.SkipCGKey, "true");
        var splash = AddSplash([0, 0, 0, 0], cg: true);
        ShowUpdateDialog();

        Host.Step(0.1f);
        Assert.Null(Host.World.FindComponent<FullScreenMovie>());
        Host.Step(0.1f);

        Assert.True(splash.IsDestroyed);
    }

    [Fact]
    public void An_update_dialog_that_showed_and_hid_while_an_image_was_up_still_removes_the_splash()
    {
        var splash = AddSplash([0.5f, 0f, 0f, 0f]);
        var dialog = ShowUpdateDialog();
        Host.Step(0.1f);
        // The dialog was active for the first frame only, while the image was still up. An
        // inactive dialog does not release the splash by itself, so its removal shows that the
        // earlier sighting is remembered.
        dialog.SetActive(false);

        for (int i = 0; i < 10 && !splash.IsDestroyed; i++) Host.Step(0.1f);

        Assert.True(splash.IsDestroyed);
    }
}
