using System.Collections;
using Zantor.Platform.Content;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Routines;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.Video;

namespace Zantor.Client.Core;

/// <summary>
/// What the first scene shows while the framework starts: up to four built-in splash images, then
/// the splash video when switched on, then the intro movie once in the life of the installation;
/// it removes itself as soon as the update dialog beside it is on screen. Anything missing (the
/// image object, a sprite, a movie) is skipped, so the splash never holds the start.
/// </summary>
public sealed class Splash : Behaviour
{
    public enum SplashState
    {
        SS_ShowSplashImg1 = 0,
        SS_ShowSplashImg2 = 1,
        SS_ShowSplashImg3 = 2,
        SS_ShowSplashImg4 = 3,
        SS_PlaySplashVideo = 4,
        SS_PlayCG = 5,
        SS_WaitForUI = 6,
    }

    public const string ImageObjectName = "RawImage";
    public const string SplashVideoFile = "splashvideo.mp4";
    public const string CGFile = "cg.mp4";
    public const string SkipCGKey = "skipCG";
    public const string UpdateDialogName = "uiupdate";
    public const string DestroyMessage = "Splash Destroy gameObject";
    private const int ImageCount = 4;

    // Scene values: seconds each image stays (0 or less skips it) and the two movie switches.
    public float splash1ShowTime;
    public float splash2ShowTime;
    public float splash3ShowTime;
    public float splash4ShowTime;
    public bool playSplashVideo;
    public bool playCG = true;

    private readonly float[] m_showEndTimes = new float[ImageCount];
    private readonly Sprite?[] m_images = new Sprite?[ImageCount];
    private SplashState m_State;
    private bool m_videoStarted;
    private bool m_cgStarted;
    private Image? m_shownOn;
    private SceneObject? uiupdate;
    private bool m_updateDialogShown;

    public bool isPlayingSplashVideo { get; private set; }

    public bool isPlayingCG { get; private set; }

    public SplashState State => m_State;

    /// <summary>The game time at which image <paramref name="index"/> (0 to 3) ends; 0 until it is shown.</summary>
    public float ShowEndTime(int index) => m_showEndTimes[index];

    /// <summary>The loaded sprite of image <paramref name="index"/> (0 to 3), or null.</summary>
    public Sprite? SplashImg(int index) => m_images[index];

    private float ShowTime(int index) => index switch
    {
        0 => splash1ShowTime,
        1 => splash2ShowTime,
        2 => splash3ShowTime,
        _ => splash4ShowTime,
    };

    protected override void Update()
    {
        while (m_State <= SplashState.SS_ShowSplashImg4)
        {
            if (ShowsImage((int)m_State)) return;
            m_State++;
        }

        if (m_State == SplashState.SS_PlaySplashVideo)
        {
            if (!playSplashVideo)
            {
                m_State = SplashState.SS_PlayCG;
            }
            else
            {
                if (!m_videoStarted) StartRoutine(PlaySplashVideo());
                m_videoStarted = true;
                return;
            }
        }

        if (m_State == SplashState.SS_PlayCG)
        {
            if (!playCG)
            {
                m_State = SplashState.SS_WaitForUI;
            }
            else if (!m_cgStarted)
            {
                m_cgStarted = true;
                StartRoutine(PlayCG());
            }
        }
    }

    protected override void LateUpdate()
    {
        // Watched from the first frame: a dialog that came and went while the images or movies were
        // on screen would otherwise leave the splash over the game for good.
        uiupdate ??= FindSibling(UpdateDialogName);
        if (uiupdate != null && !uiupdate.IsDestroyed && uiupdate.ActiveInHierarchy) m_updateDialogShown = true;
        if (m_State != SplashState.SS_WaitForUI || !m_updateDialogShown) return;
        PlatformConsole.WriteLine(DestroyMessage);
        UnloadImages();
        SceneObject.Destroy();
    }

    /// <summary>Whether image <paramref name="index"/> is (still) on screen; false moves on to the next state.</summary>
    private bool ShowsImage(int index)
    {
        float showTime = ShowTime(index);
        if (!(showTime > 0)) return false;
        float now = Engine.Current.Clock.Time;
        if (m_showEndTimes[index] != 0) return now <= m_showEndTimes[index];

        // An object of that name without an image could not show the sprite either.
        if (World.Find(ImageObjectName)?.GetComponent<Image>() is not { } image) return false;
        if (BuiltInSprites.Load("Splash" + (index + 1)) is not { } sprite) return false;
        m_images[index] = sprite;
        image.Sprite = sprite;
        // The scene keeps the image off until it has something to show (an image without a sprite is a plain block).
        image.Enabled = true;
        m_shownOn = image;
        m_showEndTimes[index] = now + showTime;
        return true;
    }

    private IEnumerator PlaySplashVideo()
    {
        isPlayingSplashVideo = true;
        var play = FullScreenMovie.Play(SplashVideoFile);
        yield return play;
        if (play.Result)
        {
            yield return Wait.EndOfFrame;
            yield return Wait.EndOfFrame;
        }
        isPlayingSplashVideo = false;
        m_State = SplashState.SS_PlayCG;
    }

    private IEnumerator PlayCG()
    {
        isPlayingCG = true;
        var prefs = Engine.Current.Preferences;
        bool played = false;
        if (prefs.GetString(SkipCGKey, "") != "true")
        {
            var play = FullScreenMovie.Play(CGFile);
            yield return play;
            played = play.Result;
            if (played)
            {
                yield return Wait.EndOfFrame;
                yield return Wait.EndOfFrame;
            }
        }

        // A movie that could not play (missing, or no decoder) is tried again at the next start.
        if (played)
        {
            prefs.SetString(SkipCGKey, "true");
            prefs.Save();
        }
        isPlayingCG = false;
        m_State = SplashState.SS_WaitForUI;
    }

    private SceneObject? FindSibling(string name)
    {
        var parent = Transform.Parent;
        if (parent != null) return parent.FindChild(name, recursive: false)?.SceneObject;
        // At the scene's root the siblings are the other root objects.
        var scene = SceneObject.Scene;
        for (int i = 0; i < scene.RootCount; i++)
        {
            if (scene.GetRoot(i).Name == name) return scene.GetRoot(i);
        }
        return null;
    }

    private void UnloadImages()
    {
        for (int i = 0; i < ImageCount; i++)
        {
            if (m_images[i] == null) continue;
            // An image object outside the splash would keep drawing the freed texture.
            if (m_shownOn != null && !m_shownOn.IsDestroyed && m_shownOn.Sprite == m_images[i]) m_shownOn.Sprite = null;
            BuiltInSprites.Unload("Splash" + (i + 1));
            m_images[i] = null;
        }
    }

    protected override void OnDestroy()
    {
        // Removed some other way (a scene change): the sprites are given back all the same.
        UnloadImages();
    }
}
