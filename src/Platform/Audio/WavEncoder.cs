using System.Buffers.Binary;

namespace Zantor.Platform.Audio;

/// <summary>Writes 16-bit PCM samples as a WAV file, for sounds made in code (tones, test clips).</summary>
public static class WavEncoder
{
    /// <summary>The size of the header in front of the samples.</summary>
    public const int HeaderBytes = 44;

    /// <summary>Writes the header of a 16-bit PCM file whose samples (<paramref name="dataBytes"/> of them) follow it,
    /// for samples that come as bytes already (from a decoder).</summary>
    public static void WriteHeader(Span<byte> header, int channels, int frequency, int dataBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(dataBytes);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], HeaderBytes - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
    }

    /// <param name="samples">Interleaved samples, -1..1 (clipped outside).</param>
    public static byte[] Pcm16(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        var data = new byte[HeaderBytes + samples.Length * 2];
        WriteHeader(data, channels, frequency, samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(HeaderBytes + i * 2), (short)Math.Round(s * 32767f));
        }
        return data;
    }

    /// <summary>Silence of an exact length: at 1000 frames a second, a frame is a millisecond.</summary>
    public static byte[] Silence(float seconds, int frequency = 1000) =>
        Pcm16(new float[(int)Math.Round(seconds * frequency)], 1, frequency);
}
