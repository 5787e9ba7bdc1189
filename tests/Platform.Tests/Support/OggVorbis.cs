using System.Buffers.Binary;

namespace Zantor.Platform.Tests.Support;

/// <summary>
/// Writes the smallest Ogg Vorbis stream of silence of an exact length: one codebook, one floor
/// that every audio packet leaves unused, 64-sample blocks, and the last page's granule position
/// trimming the sound to its length. Made in code, so no encoded sound file is committed.
/// </summary>
public static class OggVorbis
{
    private const int BlockExponent = 6;
    private const int HalfBlock = (1 << BlockExponent) / 2;

    public static byte[] Silence(int frames, int channels = 1, int frequency = 1000)
    {
        var output = new MemoryStream();
        uint sequence = 0;
        WritePage(output, 0x02, 0, sequence++, [Identification(channels, frequency)]);
        WritePage(output, 0x00, 0, sequence++, [Comment(), Setup()]);
        // Each packet after the first gives half a block of samples.
        int packets = 1 + (frames + HalfBlock - 1) / HalfBlock;
        var audio = Enumerable.Range(0, packets).Select(_ => new byte[] { 0 }).ToArray();
        WritePage(output, 0x04, frames, sequence, audio);
        return output.ToArray();
    }

    private static byte[] Identification(int channels, int frequency)
    {
        var bits = new BitWriter();
        bits.Header(1);
        bits.Write(0, 32);
        bits.Write((uint)channels, 8);
        bits.Write((uint)frequency, 32);
        bits.Write(0, 32);
        bits.Write(0, 32);
        bits.Write(0, 32);
        bits.Write(BlockExponent, 4);
        bits.Write(BlockExponent, 4);
        bits.Write(1, 1);
        return bits.ToArray();
    }

    private static byte[] Comment()
    {
        var bits = new BitWriter();
        bits.Header(3);
        bits.Write(0, 32); // vendor string length
        bits.Write(0, 32); // comments
        bits.Write(1, 1);
        return bits.ToArray();
    }

    private static byte[] Setup()
    {
        var bits = new BitWriter();
        bits.Header(5);
        bits.Write(0, 8); // one codebook: two entries of one bit, no lookup
        bits.Write(0x564342, 24);
        bits.Write(1, 16);
        bits.Write(2, 24);
        bits.Write(0, 1);
        bits.Write(0, 1);
        bits.Write(0, 5);
        bits.Write(0, 5);
        bits.Write(0, 4);
        bits.Write(0, 6); // one time-domain placeholder
        bits.Write(0, 16);
        bits.Write(0, 6); // one floor of type 1 without partitions
        bits.Write(1, 16);
        bits.Write(0, 5);
        bits.Write(0, 2);
        bits.Write(7, 4);
        bits.Write(0, 6); // one residue of type 0 covering nothing
        bits.Write(0, 16);
        bits.Write(0, 24);
        bits.Write(0, 24);
        bits.Write(0, 24);
        bits.Write(0, 6);
        bits.Write(0, 8);
        bits.Write(0, 3);
        bits.Write(0, 1);
        bits.Write(0, 6); // one mapping: one submap, no coupling
        bits.Write(0, 16);
        bits.Write(0, 1);
        bits.Write(0, 1);
        bits.Write(0, 2);
        bits.Write(0, 8);
        bits.Write(0, 8);
        bits.Write(0, 8);
        bits.Write(0, 6); // one mode: short blocks, mapping 0
        bits.Write(0, 1);
        bits.Write(0, 16);
        bits.Write(0, 16);
        bits.Write(0, 8);
        bits.Write(1, 1);
        return bits.ToArray();
    }

    private static void WritePage(Stream output, byte flags, long granule, uint sequence, byte[][] packets)
    {
        var lacing = new List<byte>();
        foreach (byte[] packet in packets)
        {
            for (int left = packet.Length; ; left -= 255)
            {
                lacing.Add((byte)Math.Min(left, 255));
                if (left < 255) break;
            }
        }
        byte[] body = packets.SelectMany(p => p).ToArray();
        var page = new byte[27 + lacing.Count + body.Length];
        "OggS"u8.CopyTo(page);
        page[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), 0x5A4E54u);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = (byte)lacing.Count;
        lacing.CopyTo(page, 27);
        body.CopyTo(page, 27 + lacing.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), Crc(page));
        output.Write(page);
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0;
        foreach (byte b in data)
        {
            crc ^= (uint)b << 24;
            for (int i = 0; i < 8; i++)
                crc = (crc & 0x80000000u) != 0 ? (crc << 1) ^ 0x04C11DB7u : crc << 1;
        }
        return crc;
    }

    /// <summary>Vorbis packs its fields from the lowest bit of each byte up.</summary>
    private sealed class BitWriter
    {
        private readonly List<byte> m_Bytes = [];
        private int m_Bit;

        public void Header(byte type)
        {
            Write(type, 8);
            foreach (char c in "vorbis") Write(c, 8);
        }

        public void Write(uint value, int count)
        {
            for (int i = 0; i < count; i++)
            {
                if (m_Bit == 0) m_Bytes.Add(0);
                if (((value >> i) & 1) != 0) m_Bytes[^1] |= (byte)(1 << m_Bit);
                m_Bit = (m_Bit + 1) & 7;
            }
        }

        public byte[] ToArray() => m_Bytes.ToArray();
    }
}
