using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Rendering;
using Zantor.Platform.Routines;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Video;

/// <summary>
/// A movie over the whole screen: a camera drawn after every other clears to black and shows the
/// movie fitted inside the screen with its aspect ratio kept; a touch (or a click) cancels it. The
/// operation <see cref="Play"/> returns finishes when the movie ends, fails or is cancelled, with
/// whether it played (showed at least its first frame); the movie's objects are gone by then.
/// </summary>
public sealed class FullScreenMovie : Behaviour
{
    /// <summary>The layer its picture is drawn on; only its own camera draws it.</summary>
    public const int PictureLayer = 31;

    private MoviePlayer m_Player = null!;
    private Camera m_Camera = null!;
    private SpriteRenderer m_Picture = null!;
    private AsyncOperation<bool> m_Done = null!;
    private bool m_Shown;
    private bool m_CancelOnTouch;

    /// <summary>Plays <paramref name="path"/> full screen in the current world.</summary>
    public static AsyncOperation<bool> Play(string path, bool cancelOnTouch = true)
    {
        var world = World.Current;
        var root = new SceneObject("FullScreenMovie") { Layer = PictureLayer };
        root.SurviveSceneChange();
        // Far from the world's own cameras, which may draw every layer.
        root.Transform.Position = new Vector3(1e6f, 1e6f, 0f);

        var cameraObject = new SceneObject("MovieCamera", root.Transform) { Layer = PictureLayer };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = float.MaxValue;
        camera.ClearFlags = ClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.CullingMask = 1 << PictureLayer;
        camera.OrthographicSize = 5f;

        var picture = new SceneObject("Picture", root.Transform) { Layer = PictureLayer }.AddComponent<SpriteRenderer>();
        var player = root.AddComponent<MoviePlayer>();
        player.Url = path;
        var movie = root.AddComponent<FullScreenMovie>();
        movie.m_Player = player;
        movie.m_Camera = camera;
        movie.m_Picture = picture;
        movie.m_CancelOnTouch = cancelOnTouch;
        movie.m_Done = new AsyncOperation<bool>(world);
        player.Finished += _ => movie.Close();
        player.ErrorOccurred += (_, _) => movie.Close();
        player.Play();
        return movie.m_Done;
    }

    protected override void LateUpdate()
    {
        if (m_Done.IsDone)
        {
            return;
        }

        if (m_CancelOnTouch && Touched())
        {
            m_Player.Stop();
            Close();
            return;
        }

        var texture = m_Player.Texture;
        if (texture == null)
        {
            return;
        }

        if (m_Picture.Sprite?.Texture != texture)
        {
            // The height makes 10 units: the camera's view is 10 units high.
            m_Picture.Sprite = Sprite.FromTexture(texture, texture.Height / (2f * m_Camera.OrthographicSize));
        }

        m_Shown = true;
        float viewHeight = 2f * m_Camera.OrthographicSize;
        float viewWidth = viewHeight * m_Camera.Aspect;
        float pictureWidth = viewHeight * texture.Width / texture.Height;
        float fit = MathF.Min(1f, viewWidth / pictureWidth);
        m_Picture.Transform.LocalScale = new Vector3(fit, fit, 1f);
    }

    private bool Touched()
    {
        foreach (ref readonly var p in Engine.Of(World).Input.Pointers)
        {
            if (p.Phase == PointerPhase.Down)
            {
                return true;
            }
        }

        return false;
    }

    private void Close()
    {
        if (m_Done.IsDone)
        {
            return;
        }

        m_Done.Finish(m_Shown || m_Player.Texture != null);
        SceneObject.Destroy();
    }
}
