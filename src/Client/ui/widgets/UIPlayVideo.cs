using Zantor.Client.Core;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.Video;

namespace Zantor.Client.UI;

/// <summary>
/// Plays a movie into the object's raw image, which shows from the first decoded frame on and is
/// hidden when the movie ends. A url that names no file is refused with an error and plays nothing.
/// </summary>
public class UIPlayVideo : Behaviour
{
    public MoviePlayer? m_player;
    public RawImage? m_image;
    private Action? m_EndCallback;

    public void Play(string? url, Action? endCallback)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        if (!File.Exists(url))
        {
            ZTLogManager.Instance.LogError("UIPlayVideo.ErrorEventCallback Error: {0}", $"no movie at {url}");
            return;
        }

        m_player ??= GetComponent<MoviePlayer>() ?? SceneObject.AddComponent<MoviePlayer>();
        m_image ??= GetComponent<RawImage>() ?? SceneObject.AddComponent<RawImage>();
        m_player.Finished -= OnEnd;
        m_player.ErrorOccurred -= OnError;
        m_player.Url = url;
        m_EndCallback = endCallback;
        if (endCallback != null)
        {
            m_player.Finished += OnEnd;
            m_player.ErrorOccurred += OnError;
        }

        m_player.Play();
    }

    public void Stop()
    {
        if (m_image != null)
        {
            m_image.Enabled = false;
        }

        m_player?.Stop();
    }

    protected override void Update()
    {
        if (m_player == null || m_image == null)
        {
            return;
        }

        if (!m_image.Enabled && m_player.IsPrepared && m_player.IsPlaying && m_player.Texture != null)
        {
            m_image.Enabled = true;
        }

        if (m_player.Texture != null && !ReferenceEquals(m_image.Texture, m_player.Texture))
        {
            m_image.Texture = m_player.Texture;
        }
    }

    private void OnEnd(MoviePlayer player)
    {
        if (m_image != null)
        {
            m_image.Enabled = false;
        }

        var callback = m_EndCallback;
        m_EndCallback = null;
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("UIPlayVideo: the end callback failed: {0}", e.Message);
        }
    }

    private void OnError(MoviePlayer player, string message) =>
        ZTLogManager.Instance.LogError("UIPlayVideo.ErrorEventCallback Error: {0}", message);
}
