using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Timing;

namespace Zantor.Platform.Audio;

/// <summary>
/// The audio of one engine: its device, master volume, pause-all, listener and live sources.
/// Audio time is the engine's unscaled time less the time spent under pause-all, so the time scale
/// never bends a sound and a paused game holds every sound where it was. At each frame's render
/// stage every source brings its voice up to date, in a window and headless alike. Main thread only.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly GameClock m_Clock;
    private readonly List<AudioSource> m_Sources = new();
    private readonly List<AudioListener> m_Listeners = new();
    private IAudioDevice m_Device = new SilentAudioDevice();
    private float m_MasterVolume = 1f;
    private bool m_Paused;
    private double m_PausedSince;
    private double m_PausedTotal;

    public AudioSystem(GameClock clock) => m_Clock = clock;

    public IAudioDevice Device => m_Device;

    /// <summary>Seconds of audio time; frozen under pause-all.</summary>
    public double Time => (m_Paused ? m_PausedSince : m_Clock.UnscaledTime) - m_PausedTotal;

    /// <summary>Scales every source; kept within 0..1.</summary>
    public float MasterVolume
    {
        get => m_MasterVolume;
        set => m_MasterVolume = AudioVolume.Clamp(value);
    }

    public bool IsPaused => m_Paused;

    /// <summary>The listener enabled last; sounds are placed relative to it.</summary>
    public AudioListener? Listener => m_Listeners.Count > 0 ? m_Listeners[^1] : null;

    /// <summary>Sources on active objects.</summary>
    public IReadOnlyList<AudioSource> Sources => m_Sources;

    /// <summary>Holds every source where it is; sources still count as playing.</summary>
    public void PauseAll()
    {
        if (m_Paused) return;
        m_PausedSince = m_Clock.UnscaledTime;
        m_Paused = true;
        foreach (AudioSource source in m_Sources) source.OnPauseAll(true);
    }

    public void ResumeAll()
    {
        if (!m_Paused) return;
        m_PausedTotal += m_Clock.UnscaledTime - m_PausedSince;
        m_Paused = false;
        foreach (AudioSource source in m_Sources) source.OnPauseAll(false);
    }

    /// <summary>Moves every source to another device and disposes the one before (the window host
    /// installs its own when one opens, and the silent one again when it closes).</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, m_Device)) return;
        foreach (AudioSource source in m_Sources) source.DropVoice();
        m_Device.Dispose();
        m_Device = device;
        PlatformLog.Info($"Audio plays on the {device.Name} device.");
        foreach (AudioSource source in m_Sources) source.RestartVoice();
    }

    /// <summary>
    /// Stereo placement: a sound is panned by its x offset from the listener, fully to one side at
    /// the listener's pan distance; there is no fall-off with distance. Without a listener, flat.
    /// </summary>
    public float PanOf(Vector3 position)
    {
        AudioListener? listener = Listener;
        if (listener == null || listener.PanDistance <= 0f) return 0f;
        float offset = position.X - listener.Transform.Position.X;
        return Math.Clamp(offset / listener.PanDistance, -1f, 1f);
    }

    /// <summary>Once per frame: every source brings its voice up to date, then the device renders.</summary>
    public override void Render() => Update();

    /// <summary>Brings every voice up to date now (the frame does it at its render stage).</summary>
    public void Update()
    {
        for (int i = 0; i < m_Sources.Count; i++) m_Sources[i].Render();
        m_Device.Update();
    }

    /// <summary>The engine goes: the device is let go with it.</summary>
    public override void Dispose()
    {
        foreach (AudioSource source in m_Sources) source.DropVoice();
        m_Device.Dispose();
        m_Device = new SilentAudioDevice();
    }

    internal void Add(AudioSource source) => m_Sources.Add(source);

    internal void Remove(AudioSource source) => m_Sources.Remove(source);

    internal void Add(AudioListener listener) => m_Listeners.Add(listener);

    internal void Remove(AudioListener listener) => m_Listeners.Remove(listener);
}
