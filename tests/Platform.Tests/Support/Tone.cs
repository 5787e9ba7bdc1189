using System.Buffers.Binary;
using Zantor.Platform.Content;

namespace Zantor.Platform.Tests.Support;

/// <summary>Mono 16-bit WAV clips of an exact length: at 1000 frames a second, frames are milliseconds.</summary>
public static class Tone
{
    public static AudioClip Clip(string name, float seconds) => AudioClip.FromFile(name, Wav((int)Math.Round(seconds * 1000), 1000));

    public static byte[] Wav(int frames, int frequency)
    {
        var data = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), frames * 2);
        return data;
    }
}
