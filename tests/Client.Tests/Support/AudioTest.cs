using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Audio;

namespace Zantor.Client.Tests.Support;

/// <summary>
/// Base of audio tests: sound bundles in the game folder (a prefab with an audio source, and its
/// clip), the silent device, and frames of exact length that step the audio manager.
/// </summary>
public abstract class AudioTest : ResourceTest
{
    protected AudioTest()
    {
        Manager.SoundFinished = id => Finished.Add(id);
    }

    protected static ZTAudioManager Manager => ZTAudioManager.Instance;

    /// <summary>The ids reported to the finish callback, in order.</summary>
    protected List<int> Finished { get; } = [];

    /// <summary>Writes a sound bundle: a prefab named after the bundle carrying an audio source of a clip of that length.</summary>
    protected string WriteSound(string name, float seconds, bool loop = false, string sourceFields = "")
    {
        string fields = $$"""{ "clip": "tone", "loop": {{(loop ? "true" : "false")}} {{sourceFields}} }""";
        string prefab = $$"""{ "name": "sound", "components": [ { "type": "AudioSource", "fields": {{fields}} } ] }""";
        return WriteBundle(name, $$"""
            { "name": "{{name}}", "assets": [
              { "name": "sound", "kind": "prefab", "file": "sound.prefab" },
              { "name": "tone", "kind": "audio", "file": "tone.wav" } ] }
            """,
            ("sound.prefab", System.Text.Encoding.UTF8.GetBytes(prefab)), ("tone.wav", WavEncoder.Silence(seconds)));
    }

    /// <summary>Zero-length frames until every sound load has arrived.</summary>
    protected void Arrive() => LoadAll();

    /// <summary>One frame of the given length, then the asset and audio managers' steps, as in the main loop.</summary>
    protected void Frame(float seconds)
    {
        Host.Step(seconds);
        Assets.Update();
        Manager.Update();
    }

    protected void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>The live object of an id (sound or music).</summary>
    protected static ZTAudioManager.ZTAudioObject Piece(int id) =>
        Manager.GetSoundObject(id) ?? throw new InvalidOperationException($"no sound or music with id {id}");

    protected static int RefCount(string bundle) => Assets.NormalCachedObjects[bundle].RefCount;
}
