/*
 * Appends protobuf wire primitives to one array that Ensure grows before bytes go in. For a nested
 * run, BeginLength returns a mark, the content is written, and EndLength with that mark fills in
 * the length; nested marks must be ended innermost first, since closing a run can shift everything
 * after its mark. WrittenSpan looks straight into the array, so later writes or Clear can change
 * or outdate it.
 */
using System.Buffers.Binary;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>A growable byte buffer that writes the wire primitives.</summary>
public sealed class WireWriter
{
    private byte[] m_Buffer;
    private int m_Length;

    public WireWriter(int capacity = 256)
    {
        m_Buffer = new byte[Math.Max(16, capacity)];
    }

    public int Length => m_Length;

    public ReadOnlySpan<byte> WrittenSpan => m_Buffer.AsSpan(0, m_Length);

    public void Clear() => m_Length = 0;

    public void WriteVarint(ulong value)
    {
        // Ten bytes hold any 64-bit value at seven bits each, so one check covers the whole loop.
        Ensure(10);
        while (value >= 0x80)
        {
            m_Buffer[m_Length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        m_Buffer[m_Length++] = (byte)value;
    }

    public void WriteTag(int number, WireType wireType) => WriteVarint(((ulong)(uint)number << 3) | (uint)wireType);

    public void WriteFixed32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(m_Buffer.AsSpan(m_Length), value);
        m_Length += 4;
    }

    public void WriteFixed64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(m_Buffer.AsSpan(m_Length), value);
        m_Length += 8;
    }

    public void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(m_Buffer.AsSpan(m_Length));
        m_Length += bytes.Length;
    }

    public void WriteLengthDelimited(ReadOnlySpan<byte> bytes)
    {
        WriteVarint((ulong)bytes.Length);
        WriteRaw(bytes);
    }

    /// <summary>Starts a length-delimited run whose length is not known yet; one byte is kept for it.</summary>
    public int BeginLength()
    {
        Ensure(1);
        return m_Length++;
    }

    /// <summary>Writes the length of the run begun at <paramref name="mark"/>, moving the run when it needs more than one byte.</summary>
    public void EndLength(int mark)
    {
        int length = m_Length - mark - 1;
        if (length < 0x80)
        {
            m_Buffer[mark] = (byte)length;
            return;
        }

        int prefix = VarintSize((ulong)length);
        Ensure(prefix - 1);
        // A 200-byte run needs a two-byte prefix, so it moves up by one; CopyTo handles the
        // overlapping ranges.
        m_Buffer.AsSpan(mark + 1, length).CopyTo(m_Buffer.AsSpan(mark + prefix));
        int end = m_Length + prefix - 1;
        // Rewinding lets WriteVarint put the prefix at the mark; the saved end then restores the
        // length.
        m_Length = mark;
        WriteVarint((ulong)length);
        m_Length = end;
    }

    public static int VarintSize(ulong value)
    {
        int size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }

        return size;
    }

    private void Ensure(int extra)
    {
        if (m_Buffer.Length - m_Length >= extra)
        {
            return;
        }

        // Computed in long, because doubling a large int length would overflow before the limit is
        // tested.
        long wanted = Math.Max((long)m_Buffer.Length * 2, (long)m_Length + extra);
        if (wanted > Array.MaxLength)
        {
            throw new PbException("encoded message is too large");
        }

        Array.Resize(ref m_Buffer, (int)wanted);
    }
}
