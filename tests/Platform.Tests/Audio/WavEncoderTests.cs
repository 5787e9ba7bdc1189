/*
 * Encodes samples as 16-bit WAV and reads them back as a clip, checking that format, length and
 * values survive and that values beyond full scale are clipped.
 */
using Zantor.Platform.Audio;
using Zantor.Platform.Content;

namespace Zantor.Platform.Tests.Audio;

public sealed class WavEncoderTests
{
    [Theory]
    [InlineData(1, 8000)]
    [InlineData(2, 44100)]
    public void Encoded_samples_read_back_as_a_clip_of_their_length(int channels, int frequency)
    {
        // A tenth of a second: 800 samples for mono at 8000 Hz, 4410 × 2 = 8820 for stereo at
        // 44100 Hz.
        float[] samples = Enumerable.Range(0, frequency / 10 * channels).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray();
        AudioClip clip = AudioClip.FromFile("tone", WavEncoder.Pcm16(samples, channels, frequency));

        Assert.Equal((channels, frequency, 0.1f), (clip.Channels, clip.Frequency, clip.Length));
        float[] back = clip.DecodeAllSamples();
        Assert.Equal(samples.Length, back.Length);
        // One 16-bit step is about 0.00003, so the tolerance allows for rounding and little more.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back[i], 1e-4f);
    }

    [Fact]
    public void Samples_outside_the_range_are_clipped()
    {
        // Writing scales by 32767 and reading divides by 32768, so -2 comes back as -32767 / 32768
        // and not -1. NaN becomes silence.
        AudioClip clip = AudioClip.FromFile("loud", WavEncoder.Pcm16([2f, -2f, float.NaN], 1, 1000));
        Assert.Equal([32767 / 32768f, -32767 / 32768f, 0f], clip.DecodeAllSamples());
    }
}
