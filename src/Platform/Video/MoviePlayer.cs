using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Platform.Video;

/// <summary>
/// Plays a movie file (.mp4) into a texture that an image shows. <see cref="Play"/> prepares the
/// movie in the background (the decoder starts without holding up the frame), then shows its frames
/// at their times by unscaled time, so pausing the game's clock does not hold a movie. The end
/// raises exactly one of <see cref="Finished"/> and <see cref="ErrorOccurred"/>, on the main
/// thread, and releases the decoder process and the texture; so does <see cref="Stop"/>, silently.
/// A missing file, a missing decoder or a file that does not decode raises the error, never throws.
/// A raw image given as <see cref="TargetImage"/> shows the texture while it plays.
/// A sound track is decoded while the movie prepares and plays, at <see cref="Volume"/>, through an
/// audio source the player adds to its object, starting with the first frame and ending with the
/// movie; one that cannot be decoded is logged once and the picture plays without it.
/// </summary>
public sealed class MoviePlayer : Behaviour
{
    /// <summary>What preparing gives: the running decoder or why it failed, and the sound track's file or why it failed.</summary>
    private sealed record Opening(MovieDecoder? Decoder, string? Error, byte[]? Sound, string? SoundWarning);

    private Task<Opening>? m_Opening;
    private CancellationTokenSource? m_OpeningCancel;
    private AudioSource? m_Sound;
    private AudioClip? m_SoundClip;
    private float m_Volume = 1f;
    private bool m_Paused;
    private MovieDecoder? m_Decoder;
    private ImageTexture? m_Texture;
    private double m_Time;
    private long m_FramesShown;
    private bool m_Playing;

    /// <summary>The ffmpeg program a new player decodes with: a name found on the search path, or a path.</summary>
    public static string DefaultDecoderProgram { get; set; } = "ffmpeg";

    /// <summary>The ffmpeg program this player decodes with; its ffprobe is looked for beside it.</summary>
    public string DecoderProgram { get; set; } = DefaultDecoderProgram;

    /// <summary>The movie file: a path, or a file:// address. A relative path is taken from the folder of
    /// files shipped as they are (the engine's streaming assets folder).</summary>
    public string Url { get; set; } = "";

    /// <summary>Starts playing when the player first runs (in its start step).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Starts over at the end instead of finishing (the texture is kept between the rounds).</summary>
    public bool Loop { get; set; }

    /// <summary>The current frame; null until prepared and again once it ended or stopped.</summary>
    public ImageTexture? Texture => m_Texture;

    public bool IsPrepared => m_Decoder != null;

    /// <summary>From <see cref="Play"/> until it ends or is stopped (also while it prepares).</summary>
    public bool IsPlaying => m_Playing;

    /// <summary>Frames shown since play (frames due at once count, though only the latest is copied).</summary>
    public long FramesShown => m_FramesShown;

    /// <summary>Seconds of the movie shown so far.</summary>
    public double Time => m_Time;

    /// <summary>The raw image that shows the movie (unset: the one on the player's own object): it takes the
    /// texture when the movie is prepared and gives it up when the movie ends (showing its own texture, or
    /// plain colour, again).</summary>
    public RawImage? TargetImage { get; set; }

    /// <summary>Held by <see cref="Pause"/>: neither the picture nor the sound goes on.</summary>
    public bool IsPaused => m_Paused;

    /// <summary>The sound track's volume, within 0..1.</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = AudioVolume.Clamp(value);
            if (m_Sound is { IsDestroyed: false } sound)
            {
                sound.Volume = m_Volume;
            }
        }
    }

    /// <summary>The source that plays the sound track: added with the first movie that has one, then kept.</summary>
    public AudioSource? SoundTrack => m_Sound;

    public int Width => m_Decoder?.Width ?? 0;

    public int Height => m_Decoder?.Height ?? 0;

    public event Action<MoviePlayer>? Prepared;

    /// <summary>The last frame was shown.</summary>
    public event Action<MoviePlayer>? Finished;

    /// <summary>The movie could not be played to its end; the text says why.</summary>
    public event Action<MoviePlayer, string>? ErrorOccurred;

    public void Play()
    {
        if (m_Playing)
        {
            return;
        }

        m_Playing = true;
        m_Paused = false;
        m_Time = 0;
        m_FramesShown = 0;
        if (Url.Length == 0)
        {
            End("no movie to play: the url is empty");
            return;
        }

        Open(withSound: true);
    }

    /// <summary>Holds the movie, picture and sound, where it is.</summary>
    public void Pause()
    {
        if (!m_Playing || m_Paused)
        {
            return;
        }

        m_Paused = true;
        m_Sound?.Pause();
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void UnPause()
    {
        if (!m_Paused)
        {
            return;
        }

        m_Paused = false;
        m_Sound?.UnPause();
    }

    private void Open(bool withSound)
    {
        string path = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? Url["file://".Length..] : Url;
        string shipped = Engine.Of(World).App.StreamingAssetsPath;
        if (!System.IO.Path.IsPathRooted(path) && shipped.Length > 0)
        {
            path = System.IO.Path.Combine(shipped, path);
        }

        string program = DecoderProgram;
        m_OpeningCancel = new CancellationTokenSource();
        var cancel = m_OpeningCancel.Token;
        m_Opening = Task.Run(() =>
        {
            var decoder = MovieDecoder.Open(path, program, out string? error);
            if (decoder == null || !withSound)
            {
                return new Opening(decoder, error, null, null);
            }

            // The frames start decoding meanwhile; both are ready before the first frame shows.
            byte[]? sound = MovieSoundTrack.Decode(path, program, cancel, out string? warning);
            return new Opening(decoder, null, sound, warning);
        });
    }

    /// <summary>Ends playing at once, with no event, and releases the decoder and the texture.</summary>
    public void Stop()
    {
        m_Playing = false;
        Release();
    }

    protected override void Update()
    {
        if (!m_Playing || m_Paused)
        {
            return;
        }

        if (m_Opening != null)
        {
            if (!m_Opening.IsCompleted)
            {
                return;
            }

            var opening = m_Opening.Result;
            m_Opening = null;
            m_OpeningCancel?.Dispose();
            m_OpeningCancel = null;
            var decoder = opening.Decoder;
            if (decoder == null)
            {
                End(opening.Error ?? "the movie could not be opened");
                return;
            }

            TakeSound(opening);

            bool again = m_Decoder == null && m_Texture != null;
            m_Decoder = decoder;
            if (m_Texture == null || m_Texture.Width != decoder.Width || m_Texture.Height != decoder.Height)
            {
                ReleaseTexture();
                m_Texture = new ImageTexture(System.IO.Path.GetFileName(Url), decoder.Width, decoder.Height);
            }

            TargetImage ??= GetComponent<RawImage>();
            if (TargetImage is { IsDestroyed: false } image)
            {
                image.Texture = m_Texture;
            }

            if (!again)
            {
                Raise(Prepared);
            }
            // The first frame shows as soon as it is decoded; time and sound start with it.
            m_Time = 0;
            StartSound();
        }
        else
        {
            m_Time += World.Clock.UnscaledDelta;
        }

        ShowDueFrames();
    }

    protected override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private void ShowDueFrames()
    {
        var decoder = m_Decoder!;
        long due = (long)Math.Floor(m_Time * decoder.FramesPerSecond + 1e-6);
        byte[]? latest = null;
        while (m_FramesShown <= due)
        {
            var frame = decoder.TakeFrame();
            if (frame == null)
            {
                break;
            }

            if (latest != null)
            {
                decoder.Recycle(latest);
            }

            latest = frame;
            m_FramesShown++;
        }

        if (latest != null)
        {
            Buffer.BlockCopy(latest, 0, m_Texture!.Pixels, 0, decoder.FrameBytes);
            m_Texture.Apply();
            decoder.Recycle(latest);
        }

        // Finished once every frame was shown and its time has passed.
        if (decoder.IsFinished && due >= m_FramesShown)
        {
            if (Loop && decoder.Error == null && m_FramesShown > 0)
            {
                // The next round opens in the background while the last frame stays shown.
                // The sound track's clip is kept: it plays again from the start with the next round.
                decoder.Dispose();
                m_Decoder = null;
                m_Time = 0;
                m_FramesShown = 0;
                m_Sound?.Stop();
                Open(withSound: false);
                return;
            }

            End(decoder.Error);
        }
    }

    private void TakeSound(Opening opening)
    {
        if (opening.SoundWarning != null)
        {
            PlatformLog.Warn($"Movie '{Url}': {opening.SoundWarning}; the picture plays without sound.");
        }

        if (opening.Sound == null)
        {
            return;
        }

        try
        {
            m_SoundClip = AudioClip.FromFile(System.IO.Path.GetFileNameWithoutExtension(Url) + " sound", opening.Sound);
        }
        catch (InvalidDataException e)
        {
            PlatformLog.Warn($"Movie '{Url}': its sound track cannot be read ({e.Message}); the picture plays without sound.");
        }
    }

    private void StartSound()
    {
        if (m_SoundClip == null)
        {
            return;
        }

        if (m_Sound is not { IsDestroyed: false })
        {
            m_Sound = SceneObject.AddComponent<AudioSource>();
            m_Sound.PlayOnAwake = false;
            // Heard in the centre: the movie's object may sit anywhere (a full-screen movie sits far off).
            m_Sound.Spatial = false;
        }

        m_Sound.Volume = m_Volume;
        m_Sound.Clip = m_SoundClip;
        m_Sound.Play();
    }

    private void ReleaseSound()
    {
        if (m_Sound is { IsDestroyed: false } sound)
        {
            sound.Stop();
            sound.Clip = null;
        }

        m_SoundClip?.Destroy();
        m_SoundClip = null;
    }

    private void End(string? error)
    {
        m_Playing = false;
        Release();
        if (error != null)
        {
            PlatformLog.Error($"Movie '{Url}': {error}");
            try
            {
                ErrorOccurred?.Invoke(this, error);
            }
            catch (Exception e)
            {
                PlatformLog.Exception($"Movie '{Url}' error handler", e);
            }
        }
        else
        {
            Raise(Finished);
        }
    }

    private void Raise(Action<MoviePlayer>? handler)
    {
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception e)
        {
            PlatformLog.Exception($"Movie '{Url}' event handler", e);
        }
    }

    private void Release()
    {
        if (m_Opening != null)
        {
            // A decoder that is still starting is closed as soon as it is up; a sound decode is cut short.
            var cancel = m_OpeningCancel!;
            cancel.Cancel();
            m_Opening.ContinueWith(t =>
            {
                t.Result.Decoder?.Dispose();
                cancel.Dispose();
            }, TaskScheduler.Default);
            m_Opening = null;
            m_OpeningCancel = null;
        }

        m_Paused = false;
        m_Decoder?.Dispose();
        m_Decoder = null;
        ReleaseSound();
        ReleaseTexture();
    }

    private void ReleaseTexture()
    {
        if (m_Texture != null)
        {
            if (TargetImage is { IsDestroyed: false } image && ReferenceEquals(image.Texture, m_Texture))
            {
                image.Texture = null;
            }

            Engine.Of(World).Rendering.Release(m_Texture);
            m_Texture = null;
        }
    }
}
