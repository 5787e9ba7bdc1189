using Zantor.Platform.Content;

namespace Zantor.Platform.Audio;

/// <summary>
/// Where sources are heard. The audio system keeps every source's time on the frame clock; a
/// device only renders what the sources tell it, so a game behaves the same with or without one.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>A voice for one source playing the clip; throws <see cref="InvalidDataException"/> when the clip cannot be decoded.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Once per frame, after the voices were told their state.</summary>
    void Update();
}

/// <summary>One source's sound on a device.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Plays from the start.</summary>
    void Start();

    void Stop();

    void Pause();

    void Resume();

    /// <summary>Gain 0..1 (source volume times master volume) and stereo pan from -1 (left) to 1 (right).</summary>
    void Set(float gain, float pan);
}
