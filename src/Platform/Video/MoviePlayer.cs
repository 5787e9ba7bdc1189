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
/// The sound track is not played.
/// </summary>
public sealed class MoviePlayer : Behaviour
{
    private Task<(MovieDecoder? Decoder, string? Error)>? m_Opening;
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
        m_Time = 0;
        m_FramesShown = 0;
        if (Url.Length == 0)
        {
            End("no movie to play: the url is empty");
            return;
        }

        Open();
    }

    private void Open()
    {
        string path = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? Url["file://".Length..] : Url;
        string shipped = Engine.Of(World).App.StreamingAssetsPath;
        if (!System.IO.Path.IsPathRooted(path) && shipped.Length > 0)
        {
            path = System.IO.Path.Combine(shipped, path);
        }

        string program = DecoderProgram;
        m_Opening = Task.Run(() =>
        {
            var decoder = MovieDecoder.Open(path, program, out string? error);
            return (decoder, error);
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
        if (!m_Playing)
        {
            return;
        }

        if (m_Opening != null)
        {
            if (!m_Opening.IsCompleted)
            {
                return;
            }

            var (decoder, error) = m_Opening.Result;
            m_Opening = null;
            if (decoder == null)
            {
                End(error ?? "the movie could not be opened");
                return;
            }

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
            // The first frame shows as soon as it is decoded; time starts with it.
            m_Time = 0;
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
                decoder.Dispose();
                m_Decoder = null;
                m_Time = 0;
                m_FramesShown = 0;
                Open();
                return;
            }

            End(decoder.Error);
        }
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
            // A decoder that is still starting is closed as soon as it is up.
            m_Opening.ContinueWith(static t => t.Result.Decoder?.Dispose(), TaskScheduler.Default);
            m_Opening = null;
        }

        m_Decoder?.Dispose();
        m_Decoder = null;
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
