/*
 * Decodes protobuf wire data by moving one cursor forward over a span, so each read begins where
 * the last one stopped. Callers take a tag with ReadTag, then either the read that fits its wire
 * type or Skip, which drops the value and, for a group, calls ReadTag and itself until the
 * matching end tag. Spans handed back are slices of the input, not copies. A read that throws may
 * already have moved the cursor, for instance past a length prefix.
 */
using System.Buffers.Binary;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>
/// Reads wire primitives from a span. Every read checks the bounds first and throws a
/// <see cref="PbException"/> naming the byte offset, so malformed input never reads past the end.
/// </summary>
internal ref struct WireReader
{
    private readonly ReadOnlySpan<byte> m_Data;
    private int m_Position;

    internal WireReader(ReadOnlySpan<byte> data, int position = 0)
    {
        m_Data = data;
        m_Position = position;
    }

    internal readonly int Position => m_Position;

    internal readonly int Length => m_Data.Length;

    internal readonly bool AtEnd => m_Position >= m_Data.Length;

    internal ulong ReadVarint()
    {
        // One-byte values dominate tags and small numbers.
        if (m_Position < m_Data.Length && m_Data[m_Position] < 0x80)
        {
            return m_Data[m_Position++];
        }

        // Each byte adds seven bits, lowest group first: 0xAC 0x02 gives 0x2C, then 2 << 7, so 44
        // + 256 = 300. Shifts run from 0 to 63, which allows ten bytes; of the tenth only the
        // lowest bit still fits in the result.
        ulong result = 0;
        int start = m_Position;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (m_Position >= m_Data.Length)
            {
                throw new PbException($"truncated varint at byte {start}");
            }

            byte b = m_Data[m_Position++];
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return result;
            }
        }

        throw new PbException($"varint longer than 10 bytes at byte {start}");
    }

    internal uint ReadFixed32()
    {
        // Subtracting from the length, not adding to the position, keeps the test free of integer
        // overflow.
        if (m_Data.Length - m_Position < 4)
        {
            throw new PbException($"truncated fixed32 at byte {m_Position}");
        }

        uint value = BinaryPrimitives.ReadUInt32LittleEndian(m_Data.Slice(m_Position, 4));
        m_Position += 4;
        return value;
    }

    internal ulong ReadFixed64()
    {
        if (m_Data.Length - m_Position < 8)
        {
            throw new PbException($"truncated fixed64 at byte {m_Position}");
        }

        ulong value = BinaryPrimitives.ReadUInt64LittleEndian(m_Data.Slice(m_Position, 8));
        m_Position += 8;
        return value;
    }

    /// <summary>A length prefix and the bytes it covers.</summary>
    internal ReadOnlySpan<byte> ReadLengthDelimited()
    {
        int start = m_Position;
        ulong length = ReadVarint();
        // Compared as ulong before the casts below, so a prefix above int.MaxValue is refused here
        // instead of wrapping to a negative int.
        if (length > (ulong)(m_Data.Length - m_Position))
        {
            throw new PbException($"length {length} at byte {start} runs past the end of the data");
        }

        var bytes = m_Data.Slice(m_Position, (int)length);
        m_Position += (int)length;
        return bytes;
    }

    internal ReadOnlySpan<byte> ReadRaw(long count)
    {
        if (count < 0)
        {
            throw new PbException($"byte count {count} is negative");
        }

        // Compared as long, so the casts to int below lose nothing.
        if (count > m_Data.Length - m_Position)
        {
            throw new PbException($"{count} bytes at byte {m_Position} run past the end of the data");
        }

        var bytes = m_Data.Slice(m_Position, (int)count);
        m_Position += (int)count;
        return bytes;
    }

    /// <summary>Reads a tag; a field number of 0 or a wire type that does not exist is malformed.</summary>
    internal (int Number, WireType WireType) ReadTag()
    {
        int start = m_Position;
        ulong tag = ReadVarint();
        // The low three bits are the wire type and the rest is the field number: 0x12 is 18, so 18
        // >> 3 = 2 and 18 & 7 = 2. The upper limit, 2^29 - 1, is the largest field number protobuf
        // allows and keeps the cast to int exact.
        ulong number = tag >> 3;
        var wireType = (WireType)(tag & 7);
        if (number == 0 || number > 536_870_911)
        {
            throw new PbException($"invalid field number {number} at byte {start}");
        }

        if (wireType > WireType.Fixed32)
        {
            throw new PbException($"invalid wire type {(int)wireType} at byte {start}");
        }

        return ((int)number, wireType);
    }

    /// <summary>Steps over one value of the wire type; groups are skipped whole, up to the nesting limit.</summary>
    internal void Skip(int number, WireType wireType, int depth)
    {
        switch (wireType)
        {
            case WireType.Varint:
                ReadVarint();
                break;
            case WireType.Fixed64:
                ReadRaw(8);
                break;
            case WireType.LengthDelimited:
                ReadLengthDelimited();
                break;
            case WireType.Fixed32:
                ReadRaw(4);
                break;
            case WireType.StartGroup:
                // Checked before any recursion, so deeply nested input ends in a PbException and
                // not in a stack overflow, which .NET cannot catch.
                CheckDepth(depth + 1);
                while (true)
                {
                    if (AtEnd)
                    {
                        throw new PbException($"group {number} is not closed before the end of the data");
                    }

                    var (inner, innerType) = ReadTag();
                    // Nested groups take their own end tags in the recursive call, so an end tag
                    // seen here must close this group.
                    if (innerType == WireType.EndGroup)
                    {
                        if (inner != number)
                        {
                            throw new PbException($"group {number} is closed by end tag {inner}");
                        }

                        return;
                    }

                    Skip(inner, innerType, depth + 1);
                }

            default:
                throw new PbException($"unexpected end-group tag {number} at byte {m_Position}");
        }
    }

    internal static void CheckDepth(int depth)
    {
        if (depth > Codec.MaxDepth)
        {
            throw new PbException($"message nesting deeper than {Codec.MaxDepth}");
        }
    }
}
