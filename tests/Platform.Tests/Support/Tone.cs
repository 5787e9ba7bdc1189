/*
 * Encodes silence of the given length in memory and loads it as a clip.
 */
using Zantor.Platform.Audio;
using Zantor.Platform.Content;

namespace Zantor.Platform.Tests.Support;

/// <summary>Clips of an exact length.</summary>
public static class Tone
{
    public static AudioClip Clip(string name, float seconds) => AudioClip.FromFile(name, WavEncoder.Silence(seconds));
}
