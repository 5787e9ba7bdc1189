namespace Zantor.Platform.Content;

public enum AudioFileFormat
{
    Wav,
    Ogg,
}

/// <summary>
/// A sound kept in its encoded file form (WAV or Ogg Vorbis) with the facts read from its header.
/// Players decode it with <see cref="OpenReader"/>, so long music is never expanded in memory at once.
/// </summary>
public sealed class AudioClip : Asset
{
    private byte[] m_Data;

    private AudioClip(string name, AudioFileFormat format, byte[] data, int channels, int frequency, long frames) : base(name)
    {
        Format = format;
        m_Data = data;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = frames;
    }

    public AudioFileFormat Format { get; }

    /// <summary>The encoded file.</summary>
    public byte[] Data => m_Data;

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)((double)SampleFrames / Frequency) : 0f;

    public override long MemorySize => m_Data.LongLength;

    /// <summary>Reads a WAV or Ogg Vorbis file, telling them apart by their first bytes.</summary>
    public static AudioClip FromFile(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (WavFile.IsWav(data))
        {
            WavFile wav = WavFile.Parse(name, data);
            return new AudioClip(name, AudioFileFormat.Wav, data, wav.Channels, wav.Frequency, wav.Frames);
        }
        if (OggFile.IsOgg(data))
        {
            var (channels, frequency, frames) = OggFile.ReadFacts(name, data);
            return new AudioClip(name, AudioFileFormat.Ogg, data, channels, frequency, frames);
        }
        throw new InvalidDataException($"audio {name}: neither a WAV nor an Ogg file");
    }

    /// <summary>A new decoder over the clip, giving interleaved float samples in -1..1.</summary>
    public AudioSampleReader OpenReader()
    {
        if (IsDestroyed)
            throw new ObjectDisposedException(Name, $"audio clip {Name} was destroyed");
        return Format == AudioFileFormat.Wav
            ? new WavSampleReader(WavFile.Parse(Name, m_Data), m_Data)
            : new OggSampleReader(m_Data);
    }

    /// <summary>Decodes the whole clip (for short sounds).</summary>
    public float[] DecodeAllSamples()
    {
        using AudioSampleReader reader = OpenReader();
        long total = SampleFrames * Channels;
        if (total > int.MaxValue)
            throw new InvalidOperationException($"audio clip {Name} is too long to decode at once");
        var samples = new float[total];
        int filled = 0;
        while (filled < samples.Length)
        {
            int read = reader.Read(samples.AsSpan(filled));
            if (read <= 0)
                break;
            filled += read;
        }
        return filled == samples.Length ? samples : samples[..filled];
    }

    protected override void OnDestroyed() => m_Data = [];
}

/// <summary>Streams the decoded samples of one clip.</summary>
public abstract class AudioSampleReader : IDisposable
{
    public abstract int Channels { get; }

    public abstract int Frequency { get; }

    /// <summary>Fills the span with interleaved samples; returns how many were written (0 at the end).</summary>
    public abstract int Read(Span<float> samples);

    /// <summary>Moves to a sample frame (per channel).</summary>
    public abstract void SeekFrame(long frame);

    public virtual void Dispose() { }
}
