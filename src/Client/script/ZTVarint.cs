namespace Zantor.Client.Script;

/// <summary>The base-128 varint of the protocol-buffer wire format, with its zigzag mapping.</summary>
public static class ZTVarint
{
    public const int MaxLength = 10;

    public static ulong ZigZag(long value) => unchecked((ulong)(value << 1) ^ (ulong)(value >> 63));

    public static long UnZigZag(ulong value) => unchecked((long)(value >> 1) ^ -(long)(value & 1));

    /// <summary>Writes the varint into <paramref name="output"/> (at least 10 bytes); returns its length.</summary>
    public static int Encode(ulong value, Span<byte> output)
    {
        int n = 0;
        while (value >= 0x80)
        {
            output[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        output[n++] = (byte)value;
        return n;
    }

    /// <summary>
    /// Reads a varint from the start of <paramref name="input"/>. Returns the bytes read (1 to 10),
    /// 0 when the input ends inside the varint, or -1 when the tenth byte still continues.
    /// </summary>
    public static int Decode(ReadOnlySpan<byte> input, out ulong value)
    {
        value = 0;
        for (int i = 0; i < MaxLength; i++)
        {
            if (i >= input.Length) return 0;
            byte b = input[i];
            value |= (ulong)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0) return i + 1;
        }
        return -1;
    }
}
