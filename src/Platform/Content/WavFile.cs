/*
 * Reads uncompressed RIFF WAVE audio held in a byte array and hands it out as float samples. Parse
 * walks the chunks once, checks the layout and records where the sample bytes lie, without
 * decoding them. WavSampleReader then converts samples on each Read, using those facts and the
 * same array. Its one piece of changing state is the position, which Read advances and SeekFrame
 * sets.
 */
using System.Buffers.Binary;

namespace Zantor.Platform.Content;

/// <summary>The header facts of a RIFF WAVE file: PCM of 8, 16, 24 or 32 bits, or 32-bit float.</summary>
internal sealed class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public int Channels { get; private init; }
    public int Frequency { get; private init; }
    public int BitsPerSample { get; private init; }
    public bool IsFloat { get; private init; }
    public int DataOffset { get; private init; }
    public int DataLength { get; private init; }

    public int BlockAlign => Channels * (BitsPerSample / 8);
    /// <summary>
    /// Exact, because Parse trims DataLength to whole frames; Parse also rejects zero channels and
    /// odd bit depths, so the divisor is not zero.
    /// </summary>
    public long Frames => DataLength / BlockAlign;

    public static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static WavFile Parse(string name, byte[] data)
    {
        if (!IsWav(data))
            throw new InvalidDataException($"audio {name}: no RIFF WAVE header");
        int pos = 12;
        ushort format = 0;
        int channels = 0, frequency = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.AsSpan(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length)
                    throw new InvalidDataException($"audio {name}: truncated format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
                // An extensible header keeps the real encoding in the first two bytes of its
                // sub-format, 24 bytes into the chunk. If the chunk is too short for that, the
                // format stays 0xFFFE and the data branch rejects it.
                if (format == FormatExtensible && size >= 26 && body + 26 <= data.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException($"audio {name}: data chunk before the format chunk");
                bool isFloat = format == FormatFloat;
                if (format != FormatPcm && !isFloat)
                    throw new InvalidDataException($"audio {name}: WAV encoding {format} is not PCM or float");
                if (channels <= 0 || frequency <= 0 || (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)))
                    throw new InvalidDataException($"audio {name}: unsupported WAV layout ({channels} channels, {frequency} Hz, {bits} bits)");
                // A declared size beyond the end of the file is cut to the bytes present, then to
                // whole frames: 10 bytes of 16-bit stereo (4 per frame) give 8.
                int length = (int)Math.Min(size, (uint)(data.Length - body));
                return new WavFile
                {
                    Channels = channels, Frequency = frequency, BitsPerSample = bits, IsFloat = isFloat,
                    DataOffset = body, DataLength = length - length % (channels * bits / 8),
                };
            }
            // Chunks are padded to even length, so a size of 5 advances by 6. The sum is a long
            // because a uint size can overflow an int.
            long next = (long)body + size + (size & 1);
            if (next > data.Length)
                break;
            pos = (int)next;
        }
        throw new InvalidDataException($"audio {name}: no data chunk");
    }
}

/// <summary>
/// The array must be the one the WavFile was parsed from, as DataOffset indexes into it.
/// </summary>
internal sealed class WavSampleReader(WavFile wav, byte[] data) : AudioSampleReader
{
    /// <summary>
    /// Counts single values across channels, not frames.
    /// </summary>
    private long m_Sample;

    public override int Channels => wav.Channels;

    public override int Frequency => wav.Frequency;

    public override int Read(Span<float> samples)
    {
        int bytes = wav.BitsPerSample / 8;
        long total = (long)wav.Frames * wav.Channels;
        int count = (int)Math.Min(samples.Length, total - m_Sample);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> s = data.AsSpan(wav.DataOffset + (int)(m_Sample + i) * bytes, bytes);
            // Integers scale to -1 up to just under 1; floats pass unchanged. 8-bit is unsigned,
            // so 128 is silence. The 24-bit bytes go into the top of an int so that the shift back
            // extends the sign: FF FF FF gives -1, not 16777215.
            samples[i] = (wav.BitsPerSample, wav.IsFloat) switch
            {
                (32, true) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (8, _) => (s[0] - 128) / 128f,
                (16, _) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (24, _) => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        m_Sample += count;
        return Math.Max(count, 0);
    }

    /// <summary>
    /// Multiplying by the channel count lands on a frame's first channel: stereo frame 10 is sample
    /// 20. Seeking to the end or past it makes the next Read return 0.
    /// </summary>
    public override void SeekFrame(long frame) =>
        m_Sample = Math.Clamp(frame, 0, wav.Frames) * wav.Channels;
}
