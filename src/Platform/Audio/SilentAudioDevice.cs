using Zantor.Platform.Content;

namespace Zantor.Platform.Audio;

/// <summary>
/// The device of machines without sound output (and of tests): nothing is heard, but sources keep
/// their exact time on the frame clock, so a clip plays for its length and then ends.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "silent";

    public IAudioVoice CreateVoice(AudioClip clip) => SilentVoice.Instance;

    public void Update() { }

    public void Dispose() { }

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();

        public void Start() { }

        public void Stop() { }

        public void Pause() { }

        public void Resume() { }

        public void Set(float gain, float pan) { }

        public void Dispose() { }
    }
}
