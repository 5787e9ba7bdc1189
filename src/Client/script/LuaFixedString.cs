using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// Names read from Lua without making a string: the bytes are decoded into one shared buffer that
/// is rewritten in place, and the UI's name hashing and comparison read its first
/// <see cref="FixedStringLen"/> units while <see cref="FixedStringWork"/> is set. The buffer grows
/// (by doubling) for a longer name, so nothing is ever decoded past its end.
/// </summary>
public static class LuaFixedString
{
    public const int FixedBufSize = 1024;

    private static byte[] s_bytes = new byte[FixedBufSize];
    private static char[] s_fixedString = new char[FixedBufSize];

    public static int FixedStringLen;
    public static bool FixedStringWork;

    /// <summary>The shared buffer; only its first <see cref="FixedStringLen"/> units are the name.</summary>
    public static char[] FixedString => s_fixedString;

    public static ReadOnlySpan<char> Current => s_fixedString.AsSpan(0, FixedStringLen);

    /// <summary>Reads the string at <paramref name="index"/> into the buffer; false for a value that is no string.</summary>
    public static bool lua_tofixedstring(LuaState L, int index)
    {
        if (L.Type(index) != LuaType.String) return false;
        Decode(L.ToByteSpan(index));
        return true;
    }

    /// <summary>Decodes UTF-8 of one to three bytes per unit; any other form reads as the empty name.</summary>
    public static void Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > s_bytes.Length)
        {
            int size = s_bytes.Length;
            while (size < bytes.Length) size *= 2;
            s_bytes = new byte[size];
            s_fixedString = new char[size];
        }
        bytes.CopyTo(s_bytes);
        Array.Clear(s_fixedString, 0, Math.Min(FixedStringLen + 1, s_fixedString.Length));
        int length = 0;
        for (int i = 0; i < bytes.Length;)
        {
            int b = s_bytes[i];
            int unit;
            if (b < 0x80)
            {
                unit = b;
                i += 1;
            }
            else if ((b & 0xE0) == 0xC0 && i + 1 < bytes.Length && IsContinuation(s_bytes[i + 1]))
            {
                unit = ((b & 0x1F) << 6) | (s_bytes[i + 1] & 0x3F);
                i += 2;
            }
            else if ((b & 0xF0) == 0xE0 && i + 2 < bytes.Length && IsContinuation(s_bytes[i + 1]) && IsContinuation(s_bytes[i + 2]))
            {
                unit = ((b & 0x0F) << 12) | ((s_bytes[i + 1] & 0x3F) << 6) | (s_bytes[i + 2] & 0x3F);
                i += 3;
            }
            else
            {
                Array.Clear(s_fixedString, 0, length);
                FixedStringLen = 0;
                return;
            }
            s_fixedString[length++] = (char)unit;
        }
        FixedStringLen = length;
    }

    private static bool IsContinuation(byte b) => (b & 0xC0) == 0x80;
}
