using Zantor.Client.Resources;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

/// <summary>
/// A sound placed in a scene: it starts when the component is created, follows its object, stops
/// while the sound switch is off and starts again when it comes back on.
/// </summary>
public sealed class ZTAudio : Behaviour
{
    public string AudioName { get; set; } = "audio/audio_example.bundle";

    private int m_SoundId;

    internal int SoundId => m_SoundId;

    protected override void Awake() => m_SoundId = PlayOwnSound();

    protected override void Update()
    {
        ZTAudioManager audio = ZTAudioManager.Instance;
        if (audio.SoundOn)
        {
            if (m_SoundId == 0)
                m_SoundId = PlayOwnSound();
            audio.SetSoundPos(m_SoundId, Transform.Position);
        }
        else if (m_SoundId != 0)
        {
            Stop();
        }
    }

    public void Stop()
    {
        if (m_SoundId == 0)
            return;
        ZTAudioManager.Instance.StopSound(m_SoundId);
        m_SoundId = 0;
    }

    public void Play()
    {
        Stop();
        m_SoundId = PlayOwnSound();
    }

    protected override void OnDestroy() => Stop();

    private int PlayOwnSound() => ZTAudioManager.Instance.PlaySound(AudioName, null, false, false, EUseFrequency.Default);
}
