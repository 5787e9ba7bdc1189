using Raylib_cs;
using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Raylib.Audio;

/// <summary>
/// Sound output through Raylib. Each clip is decoded once into a sound; every voice is an alias of
/// it, so many copies of one clip share their samples. Timing stays with the audio system: a voice
/// is only started, stopped, paused, resumed and given its gain and pan.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, ClipSound> m_Sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioClip> m_Unused = new();
    private bool m_Closed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the default output; null (with an info line) when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            PlatformLog.Warn($"No audio library: {e.Message}");
            return null;
        }
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            PlatformLog.Info("No audio output device opened; sounds keep their time silently.");
            return null;
        }
        return new RaylibAudioDevice();
    }

    public string Name => "Raylib";

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(m_Closed, this);
        if (!m_Sounds.TryGetValue(clip, out ClipSound? sound))
            m_Sounds[clip] = sound = new ClipSound(Decode(clip));
        var voice = new Voice(this, clip, Raylib_cs.Raylib.LoadSoundAlias(sound.Sound));
        sound.Voices++;
        return voice;
    }

    /// <summary>Lets go of the samples of clips that were unloaded and that no voice plays any more.</summary>
    public void Update()
    {
        foreach (var (clip, sound) in m_Sounds)
        {
            if (clip.IsDestroyed && sound.Voices == 0)
                m_Unused.Add(clip);
        }

        foreach (AudioClip clip in m_Unused)
        {
            Raylib_cs.Raylib.UnloadSound(m_Sounds[clip].Sound);
            m_Sounds.Remove(clip);
        }
        m_Unused.Clear();
    }

    public void Dispose()
    {
        if (m_Closed) return;
        m_Closed = true;
        foreach (ClipSound sound in m_Sounds.Values) Raylib_cs.Raylib.UnloadSound(sound.Sound);
        m_Sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private static Sound Decode(AudioClip clip)
    {
        string type = clip.Format == AudioFileFormat.Wav ? ".wav" : ".ogg";
        Wave wave = Raylib_cs.Raylib.LoadWaveFromMemory(type, clip.Data);
        if (!Raylib_cs.Raylib.IsWaveValid(wave))
            throw new InvalidDataException($"the audio output cannot decode {clip.Name}");
        try
        {
            return Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    private void Release(AudioClip clip)
    {
        if (!m_Closed && m_Sounds.TryGetValue(clip, out ClipSound? sound)) sound.Voices--;
    }

    private sealed class ClipSound(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public int Voices { get; set; }
    }

    private sealed class Voice(RaylibAudioDevice device, AudioClip clip, Sound alias) : IAudioVoice
    {
        private bool m_Disposed;

        public void Start()
        {
            if (m_Disposed || device.m_Closed) return;
            Raylib_cs.Raylib.StopSound(alias);
            Raylib_cs.Raylib.PlaySound(alias);
        }

        public void Stop()
        {
            if (!m_Disposed && !device.m_Closed) Raylib_cs.Raylib.StopSound(alias);
        }

        public void Pause()
        {
            if (!m_Disposed && !device.m_Closed) Raylib_cs.Raylib.PauseSound(alias);
        }

        public void Resume()
        {
            if (!m_Disposed && !device.m_Closed) Raylib_cs.Raylib.ResumeSound(alias);
        }

        public void Set(float gain, float pan)
        {
            if (m_Disposed || device.m_Closed) return;
            Raylib_cs.Raylib.SetSoundVolume(alias, gain);
            // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
            Raylib_cs.Raylib.SetSoundPan(alias, 0.5f - pan * 0.5f);
        }

        public void Dispose()
        {
            if (m_Disposed) return;
            m_Disposed = true;
            if (device.m_Closed) return;
            Raylib_cs.Raylib.StopSound(alias);
            Raylib_cs.Raylib.UnloadSoundAlias(alias);
            device.Release(clip);
        }
    }
}
