using System.Buffers.Binary;

namespace Zantor.Platform.Audio;

/// <summary>Writes 16-bit PCM samples as a WAV file, for sounds made in code (tones, test clips).</summary>
public static class WavEncoder
{
    /// <param name="samples">Interleaved samples, -1..1 (clipped outside).</param>
    public static byte[] Pcm16(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        var data = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + i * 2), (short)Math.Round(s * 32767f));
        }
        return data;
    }

    /// <summary>Silence of an exact length: at 1000 frames a second, a frame is a millisecond.</summary>
    public static byte[] Silence(float seconds, int frequency = 1000) =>
        Pcm16(new float[(int)Math.Round(seconds * frequency)], 1, frequency);
}
