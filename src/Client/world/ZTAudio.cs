using Zantor.Client.Core;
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

    // Names whose start is under way: a sound prefab that holds a ZTAudio naming its own bundle would
    // otherwise start itself again from inside its start, without end.
    private static readonly HashSet<string> s_Starting = new(StringComparer.Ordinal);

    private int PlayOwnSound()
    {
        string name = AudioName;
        if (!s_Starting.Add(name))
        {
            ZTLogManager.Instance.LogError("ZTAudio {0}: the sound starts itself again while starting; refused", name);
            return 0;
        }
        try
        {
            return ZTAudioManager.Instance.PlaySound(name, null, false, false, EUseFrequency.Default);
        }
        finally
        {
            s_Starting.Remove(name);
        }
    }
}
