using System.Text;
using Zantor.Platform.Audio;

namespace Zantor.Client.Tests.Support;

/// <summary>Sound bundles as the game ships them: a prefab carrying an audio source, then its clip (silence of an exact length).</summary>
public static class SoundBundles
{
    /// <param name="extraComponents">More components of the sound's prefab, as JSON objects joined by commas.</param>
    public static string Write(string path, string name, float seconds, bool loop = false, string? extraComponents = null)
    {
        string extra = extraComponents == null ? "" : ", " + extraComponents;
        string prefab = $$"""{ "name": "sound", "components": [ { "type": "AudioSource", "fields": { "clip": "tone", "loop": {{(loop ? "true" : "false")}} } }{{extra}} ] }""";
        return TestBundles.Write(path, $$"""
            { "name": "{{name}}", "assets": [
              { "name": "sound", "kind": "prefab", "file": "sound.prefab" },
              { "name": "tone", "kind": "audio", "file": "tone.wav" } ] }
            """,
            ("sound.prefab", Encoding.UTF8.GetBytes(prefab)), ("tone.wav", WavEncoder.Silence(seconds)));
    }
}
