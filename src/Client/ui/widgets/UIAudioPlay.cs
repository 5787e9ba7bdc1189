/*
 * Plays a UI element's sounds through the audio manager and tracks them with one stored id: each
 * play first stops the sound that id names, then keeps the id of the new one. Enabling the element
 * plays the awake sound. Start attaches a click relay only if a click sound is set by then, and
 * the relay leads back to OnPointerClick.
 */
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Sounds of a UI element: one when it is shown, one on demand, one when clicked; at most
/// one of them plays at a time.</summary>
public class UIAudioPlay : Behaviour
{
    public string audioname = "";
    public string awakeAudioname = "";
    public string clickAudioname = "";
    public bool autoStop;
    /// <summary>
    /// Id returned by the last play call, or 0 after a stop; a sound that ends by itself leaves its
    /// id here.
    /// </summary>
    public int m_AudioId;

    public void Play()
    {
        if (!string.IsNullOrEmpty(audioname))
        {
            PlayAudio(audioname);
        }
    }

    public void PlayAudio(string? name)
    {
        StopOwn();
        m_AudioId = ZTAudioManager.Instance.PlaySound(name, null, false, false, EUseFrequency.Default);
    }

    public void PlayMusic(string? name)
    {
        StopOwn();
        m_AudioId = ZTAudioManager.Instance.PlayMusic(name);
    }

    public void OnPointerClick()
    {
        if (!string.IsNullOrEmpty(clickAudioname))
        {
            PlayAudio(clickAudioname);
        }
    }

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(awakeAudioname))
        {
            PlayAudio(awakeAudioname);
        }
    }

    protected override void OnDisable()
    {
        // Without autoStop the sound is left running and its id kept, so the next play can still
        // stop it.
        if (autoStop)
        {
            StopOwn();
        }
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(clickAudioname))
        {
            var relay = GetComponent<UIAudioPlayClickHandler>() ?? SceneObject.AddComponent<UIAudioPlayClickHandler>();
            relay.audioplay = this;
        }
    }

    private void StopOwn()
    {
        if (m_AudioId != 0)
        {
            ZTAudioManager.Instance.StopSound(m_AudioId);
            m_AudioId = 0;
        }
    }
}
