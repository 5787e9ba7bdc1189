using Zantor.Platform.Content;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Audio;

/// <summary>
/// Plays one clip from its scene object: from the start, stop, pause and resume, looping, a
/// volume within 0..1, and an optional start whenever the object becomes active. Its time runs
/// on the audio clock, so a clip that does not loop plays exactly its length and then stops.
/// The sound is placed at the object's position (see <see cref="AudioSystem.PanOf"/>).
/// A source stops when its object is deactivated.
/// </summary>
public sealed class AudioSource : Behaviour, IAssetUser
{
    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>What a copy of the object must not share: the settings below are copied, playback is not.</summary>
    private sealed class Playback
    {
        public PlayState State;
        public double Origin;
        public double PausedAt;
        public long Lap;
        public IAudioVoice? Voice;
        public AudioSystem? System;
    }

    private readonly Playback m_Playback = new();
    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private bool m_Loop;

    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(value, m_Clip)) return;
            Stop();
            DropVoice();
            m_Clip = value;
        }
    }

    /// <summary>Kept within 0..1.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = AudioVolume.Clamp(value);
    }

    public bool Loop
    {
        get => m_Loop;
        set
        {
            if (value == m_Loop) return;
            Refresh();
            if (m_Playback.State == PlayState.Playing)
            {
                // Playing on from the same position: only the way the end is treated changes.
                double position = Time;
                m_Playback.Origin = Now - position;
                m_Playback.Lap = 0;
            }
            m_Loop = value;
        }
    }

    /// <summary>Placed by the object's position (the default); when off, heard in the centre wherever the object is
    /// (a movie's sound track, whose object sits anywhere).</summary>
    public bool Spatial { get; set; } = true;

    /// <summary>Plays from the start each time the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying
    {
        get
        {
            Refresh();
            return m_Playback.State == PlayState.Playing;
        }
    }

    /// <summary>Paused by <see cref="Pause"/> (not by pause-all); a paused source is not playing.</summary>
    public bool IsPaused => m_Playback.State == PlayState.Paused;

    /// <summary>The clip's length in seconds; 0 without a clip.</summary>
    public float Length => m_Clip?.Length ?? 0f;

    public void CollectAssets(ICollection<Asset> into)
    {
        if (m_Clip != null) into.Add(m_Clip);
    }

    /// <summary>The playing position in seconds (within the clip when looping); 0 when stopped.</summary>
    public float Time
    {
        get
        {
            Refresh();
            switch (m_Playback.State)
            {
                case PlayState.Paused:
                    return (float)m_Playback.PausedAt;
                case PlayState.Playing:
                    double elapsed = Now - m_Playback.Origin;
                    double length = Length;
                    return (float)(m_Loop && length > 0 ? elapsed % length : Math.Min(elapsed, length));
                default:
                    return 0f;
            }
        }
    }

    /// <summary>What the device is given: the volume times the master volume.</summary>
    public float EffectiveGain => m_Volume * System.MasterVolume;

    /// <summary>Where the sound is heard, from -1 (left) to 1 (right).</summary>
    public float StereoPan => Spatial ? System.PanOf(Transform.Position) : 0f;

    private AudioSystem System => m_Playback.System ??= Engine.Of(World).Audio;

    private double Now => System.Time;

    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            PlatformLog.Warn($"Audio source on '{Name}' is not active and cannot play.");
            return;
        }
        AudioClip? clip = m_Clip;
        if (clip == null)
        {
            PlatformLog.Error($"Audio source on '{Name}' has no clip to play.");
            return;
        }
        if (clip.IsDestroyed)
        {
            PlatformLog.Error($"Audio clip '{clip.Name}' on '{Name}' was unloaded and cannot play.");
            return;
        }
        IAudioVoice? voice = VoiceFor(clip);
        if (voice == null) return;

        m_Playback.State = PlayState.Playing;
        m_Playback.Origin = Now;
        m_Playback.Lap = 0;
        voice.Set(EffectiveGain, StereoPan);
        voice.Start();
        if (System.IsPaused) voice.Pause();
    }

    public void Stop()
    {
        if (m_Playback.State == PlayState.Stopped) return;
        m_Playback.State = PlayState.Stopped;
        m_Playback.Voice?.Stop();
    }

    public void Pause()
    {
        Refresh();
        if (m_Playback.State != PlayState.Playing) return;
        m_Playback.PausedAt = Time;
        m_Playback.State = PlayState.Paused;
        m_Playback.Voice?.Pause();
    }

    /// <summary>Resumes a paused source where it was; other sources are left as they are.</summary>
    public void UnPause()
    {
        if (m_Playback.State != PlayState.Paused) return;
        m_Playback.State = PlayState.Playing;
        m_Playback.Origin = Now - m_Playback.PausedAt;
        double length = Length;
        m_Playback.Lap = m_Loop && length > 0 ? (long)(m_Playback.PausedAt / length) : 0;
        if (!System.IsPaused) m_Playback.Voice?.Resume();
    }

    protected override void OnEnable()
    {
        System.Add(this);
        if (PlayOnAwake && m_Clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        System.Remove(this);
    }

    protected override void OnDestroy() => DropVoice();

    /// <summary>Ends a clip that has played out, or whose clip was unloaded.</summary>
    private void Refresh()
    {
        if (m_Playback.State == PlayState.Stopped) return;
        if (m_Clip == null || m_Clip.IsDestroyed)
        {
            Stop();
            return;
        }
        if (m_Playback.State == PlayState.Playing && !m_Loop && Now - m_Playback.Origin >= Length) Stop();
    }

    /// <summary>Per frame: tells the voice its gain and placement, and restarts it at each loop point.</summary>
    internal void Render()
    {
        Refresh();
        IAudioVoice? voice = m_Playback.Voice;
        if (voice == null) return;
        if (m_Playback.State == PlayState.Playing && m_Loop)
        {
            double length = Length;
            long lap = length > 0 ? (long)((Now - m_Playback.Origin) / length) : 0;
            if (lap != m_Playback.Lap)
            {
                m_Playback.Lap = lap;
                voice.Start();
            }
        }
        voice.Set(EffectiveGain, StereoPan);
    }

    internal void OnPauseAll(bool paused)
    {
        if (m_Playback.State != PlayState.Playing) return;
        if (paused) m_Playback.Voice?.Pause();
        else m_Playback.Voice?.Resume();
    }

    internal void DropVoice()
    {
        m_Playback.Voice?.Dispose();
        m_Playback.Voice = null;
    }

    /// <summary>After a change of device: the sound goes on from the start on the new one.</summary>
    internal void RestartVoice()
    {
        if (m_Playback.State == PlayState.Stopped || m_Clip == null || m_Clip.IsDestroyed) return;
        IAudioVoice? voice = VoiceFor(m_Clip);
        if (voice == null)
        {
            m_Playback.State = PlayState.Stopped;
            return;
        }
        voice.Set(EffectiveGain, StereoPan);
        voice.Start();
        if (m_Playback.State == PlayState.Paused || System.IsPaused) voice.Pause();
    }

    private IAudioVoice? VoiceFor(AudioClip clip)
    {
        if (m_Playback.Voice != null) return m_Playback.Voice;
        try
        {
            return m_Playback.Voice = System.Device.CreateVoice(clip);
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or EndOfStreamException)
        {
            PlatformLog.Error($"Audio clip '{clip.Name}' on '{Name}' cannot be decoded: {e.Message}");
            return null;
        }
    }
}
