/*
 * Recognises Ogg data by its first four bytes and decodes it through NVorbis. ReadFacts opens a
 * reader only long enough to take the channels, rate and length, while OggSampleReader keeps one
 * open for reading and seeking until it is disposed.
 */
using NVorbis;

namespace Zantor.Platform.Content;

/// <summary>Ogg Vorbis facts and decoding through NVorbis.</summary>
internal static class OggFile
{
    public static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    public static (int Channels, int Frequency, long Frames) ReadFacts(string name, byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0)
                throw new InvalidDataException($"audio {name}: Ogg stream without channels or rate");
            // TotalSamples counts per channel, hence frames: one second of stereo at 44100 Hz
            // gives 44100, not 88200.
            return (reader.Channels, reader.SampleRate, reader.TotalSamples);
        }
        catch (Exception ex) when (ex is not InvalidDataException and not OutOfMemoryException)
        {
            // The filter lets the error thrown above pass without a second wrapping, and leaves
            // running out of memory from being reported as a bad file.
            throw new InvalidDataException($"audio {name}: unreadable Ogg Vorbis stream ({ex.Message})", ex);
        }
    }
}

internal sealed class OggSampleReader : AudioSampleReader
{
    private readonly VorbisReader m_Reader;

    public OggSampleReader(byte[] data)
    {
        m_Reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
    }

    public override int Channels => m_Reader.Channels;

    public override int Frequency => m_Reader.SampleRate;

    public override int Read(Span<float> samples) => m_Reader.ReadSamples(samples);

    /// <summary>
    /// A negative frame seeks to the start.
    /// </summary>
    public override void SeekFrame(long frame) => m_Reader.SamplePosition = Math.Max(0, frame);

    public override void Dispose() => m_Reader.Dispose();
}
