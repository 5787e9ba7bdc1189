using System.Globalization;
using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// What plain Lua numbers cannot do, and a few host services: 64-bit arithmetic on (hi, lo) pairs,
/// the protocol-buffer varint, clocks, folder and file tests, string replacement, a float from
/// four bytes, the time scale and string preferences.
/// </summary>
public static class LuaUtils
{
    public static void RegisterLua()
    {
        // The 64-bit functions read fixed (hi, lo) words as numbers (nil reads 0): fixed parameters.
        Register("CS_Int64Add", CS_Int64Add, 2, 4);
        Register("CS_UInt64Add", CS_UInt64Add, 2, 4);
        Register("CS_Int64Sub", CS_Int64Sub, 2, 4);
        Register("CS_UInt64Sub", CS_UInt64Sub, 2, 4);
        Register("CS_Int64Mul", CS_Int64Mul, 2, 3);
        Register("CS_UInt64Mul", CS_UInt64Mul, 2, 3);
        Register("CS_Int64Div", CS_Int64Div, 2, 4);
        Register("CS_UInt64Div", CS_UInt64Div, 2, 4);
        Register("CS_Int64LT", CS_Int64LT, 1, 4);
        Register("CS_UInt64LT", CS_UInt64LT, 1, 4);
        Register("CS_Int64LE", CS_Int64LE, 1, 4);
        Register("CS_UInt64LE", CS_UInt64LE, 1, 4);
        Register("CS_StringToInt64", CS_StringToInt64, 2);
        Register("CS_StringToUInt64", CS_StringToUInt64, 2);
        Register("CS_ValueToInt64", CS_ValueToInt64, 2);
        Register("CS_ValueToUInt64", CS_ValueToUInt64, 2);
        Register("CS_Varint64ToProtoCompress", CS_Varint64ToProtoCompress, 1);
        Register("CS_ProtoCompressToVarint64", CS_ProtoCompressToVarint64);
        Register("CS_GetTimeTime", CS_GetTimeTime, 1);
        Register("CS_GetTime", CS_GetTime, 1);
        Register("CS_GetFrameCount", CS_GetFrameCount, 1);
        Register("CS_GetPingAckTime", CS_GetPingAckTime, 1);
        Register("CS_GetTimeTicks", CS_GetTimeTicks, 1);
        Register("CS_GetMachineDesc", CS_GetMachineDesc, 1);
        Register("CS_GetPlatform", CS_GetPlatform, 1);
        Register("CS_Int64GetPercent", CS_Int64GetPercent, 1);
        Register("CS_Int64ToString", CS_Int64ToString, 1);
        Register("CS_Int64ToProtoString", CS_Int64ToProtoString, 1);
        Register("CS_UInt64ToProtoString", CS_UInt64ToProtoString, 1);
        Register("CS_IsDirExist", CS_IsDirExist, 1);
        Register("CS_CreateDir", CS_CreateDir, 0);
        Register("CS_DeleteDir", CS_DeleteDir, 0);
        Register("CS_IsFileExist", CS_IsFileExist, 1);
        Register("CS_StringReplace", CS_StringReplace, 1);
        Register("CS_StrUInt64DivToDouble", CS_StrUInt64DivToDouble, 1);
        Register("CS_UnpackFloat", CS_UnpackFloat, 1);
        Register("CS_SetUIMode", CS_SetUIMode, 0);
        Register("CS_SetLocalPrefs", CS_SetLocalPrefs, 0);
        Register("CS_GetLocalPrefs", CS_GetLocalPrefs, 1);
        Register("CS_PlayFullScreenMovie", CS_PlayFullScreenMovie, 0);
        Register("CS_SetTimeScale", CS_SetTimeScale, 0);
        Register("CS_GetTimeScale", CS_GetTimeScale, 1);
    }

    private static void Register(string name, LuaCallback function, int results = LuaVM.VariableResults,
        int arguments = LuaVM.VariableArguments) =>
        ZTScriptLibrary.Register(name, function, results, arguments);

    // ---------- 64-bit arithmetic ----------
    public static int CS_Int64Add(LuaState L) => L.PushPair(unchecked(L.ToInt64Pair(1) + L.ToInt64Pair(3)));

    public static int CS_UInt64Add(LuaState L) => L.PushPair(unchecked(L.ToUInt64Pair(1) + L.ToUInt64Pair(3)));

    public static int CS_Int64Sub(LuaState L) => L.PushPair(unchecked(L.ToInt64Pair(1) - L.ToInt64Pair(3)));

    public static int CS_UInt64Sub(LuaState L) => L.PushPair(unchecked(L.ToUInt64Pair(1) - L.ToUInt64Pair(3)));

    public static int CS_Int64Mul(LuaState L) => L.PushPair(L.TryToInteger(3, out long factor)
        ? ZTInt64Math.MultiplyExact(L.ToInt64Pair(1), factor)
        : ZTInt64Math.MultiplyExact(L.ToInt64Pair(1), L.ToNumber(3)));

    public static int CS_UInt64Mul(LuaState L) => L.PushPair(L.TryToInteger(3, out long factor)
        ? ZTInt64Math.MultiplyExact(L.ToUInt64Pair(1), factor)
        : ZTInt64Math.MultiplyExact(L.ToUInt64Pair(1), L.ToNumber(3)));

    public static int CS_Int64Div(LuaState L) => L.PushPair(ZTInt64Math.Divide(L.ToInt64Pair(1), L.ToInt64Pair(3)));

    public static int CS_UInt64Div(LuaState L) => L.PushPair(ZTInt64Math.Divide(L.ToUInt64Pair(1), L.ToUInt64Pair(3)));

    public static int CS_Int64LT(LuaState L) => L.PushResult(L.ToInt64Pair(1) < L.ToInt64Pair(3));

    public static int CS_UInt64LT(LuaState L) => L.PushResult(L.ToUInt64Pair(1) < L.ToUInt64Pair(3));

    public static int CS_Int64LE(LuaState L) => L.PushResult(L.ToInt64Pair(1) <= L.ToInt64Pair(3));

    public static int CS_UInt64LE(LuaState L) => L.PushResult(L.ToUInt64Pair(1) <= L.ToUInt64Pair(3));

    // ---------- conversions ----------
    /// <summary>Decimal digits with an optional sign, white space around them allowed (as the runtime's own integer parse).</summary>
    private const NumberStyles DecimalInteger = NumberStyles.Integer;

    /// <summary>
    /// The decimal text of the argument. A float with a whole value reads as its digits ("5", not
    /// Lua 5.4's "5.0"), as every number read as text when all script numbers were floats.
    /// </summary>
    private static string IntegerText(LuaState L, int index)
    {
        if (L.Type(index) == LuaType.Number)
        {
            if (L.TryToInteger(index, out long whole)) return whole.ToString(CultureInfo.InvariantCulture);
            // Whole floats from 2^63 up to 2^64 are unsigned integers as exact as the smaller ones.
            double number = L.ToNumber(index);
            if (number >= 9223372036854775808.0 && number < 18446744073709551616.0)
                return ((ulong)number).ToString(CultureInfo.InvariantCulture);
        }
        return L.ToString(index) ?? "";
    }

    public static int CS_StringToInt64(LuaState L)
    {
        string text = IntegerText(L, 1);
        if (!long.TryParse(text, DecimalInteger, CultureInfo.InvariantCulture, out long value))
            return L.Fail($"CS_StringToInt64: '{text}' is not a signed 64-bit decimal integer");
        return L.PushPair(value);
    }

    /// <summary>The whole unsigned range is accepted; a negative text keeps its two's-complement bits.</summary>
    public static int CS_StringToUInt64(LuaState L)
    {
        string text = IntegerText(L, 1);
        if (!TryParseUInt64Bits(text, out ulong value))
            return L.Fail($"CS_StringToUInt64: '{text}' is not a 64-bit decimal integer");
        return L.PushPair(value);
    }

    public static int CS_ValueToInt64(LuaState L) => L.PushPair(L.ToInt64Arg(1));

    public static int CS_ValueToUInt64(LuaState L) => L.PushPair(L.ToUInt64Arg(1));

    public static int CS_Varint64ToProtoCompress(LuaState L)
    {
        ulong value = L.ToUInt64Pair(1);
        if (L.ToBoolean(3)) value = ZTVarint.ZigZag(unchecked((long)value));
        Span<byte> bytes = stackalloc byte[ZTVarint.MaxLength];
        int n = ZTVarint.Encode(value, bytes);
        L.PushBytes(bytes[..n]);
        return 1;
    }

    public static int CS_ProtoCompressToVarint64(LuaState L)
    {
        if (!L.IsString(1)) return L.Fail("CS_ProtoCompressToVarint64: a byte string is expected");
        // A number is read as its text, as every string argument is; a string is read in place.
        int n = L.Type(1) == LuaType.Number ? ZTVarint.Decode(L.ToBytes(1), out ulong value)
            : ZTVarint.Decode(L.ToByteSpan(1), out value);
        if (n < 0) return 0;
        if (n == 0) return L.Fail("CS_ProtoCompressToVarint64: the string ends inside the varint");
        if (L.ToBoolean(2)) value = unchecked((ulong)ZTVarint.UnZigZag(value));
        L.PushPair(value);
        L.PushInteger(n);
        return 3;
    }

    // ---------- clocks and facts ----------
    public static int CS_GetTimeTime(LuaState L) => L.PushResult(Engine.Current.Clock.Time);

    public static int CS_GetTime(LuaState L) => L.PushResult(Engine.Current.Clock.RealTimeSinceStart);

    public static int CS_GetFrameCount(LuaState L) => L.PushResult(Engine.Current.Clock.FrameCount);

    /// <summary>The framework keeps no ping time.</summary>
    public static int CS_GetPingAckTime(LuaState L)
    {
        L.PushNil();
        return 1;
    }

    public static int CS_GetTimeTicks(LuaState L) => L.PushResult(Environment.TickCount);

    public static int CS_GetMachineDesc(LuaState L) => L.PushResult("abc");

    public static int CS_GetPlatform(LuaState L) => L.PushResult(0);

    public static int CS_Int64GetPercent(LuaState L)
    {
        bool signed = L.ToBoolean(5);
        float whole = signed ? L.ToInt64Pair(1) : L.ToUInt64Pair(1);
        float part = signed ? L.ToInt64Pair(3) : L.ToUInt64Pair(3);
        return L.PushResult(part == 0 ? 0 : part / whole);
    }

    public static int CS_Int64ToString(LuaState L)
    {
        string text = L.ToBoolean(3)
            ? L.ToInt64Pair(1).ToString(CultureInfo.InvariantCulture)
            : L.ToUInt64Pair(1).ToString(CultureInfo.InvariantCulture);
        return L.PushResult(text);
    }

    /// <summary>
    /// The 8 little-endian bytes of the value decoded as UTF-8 text: a byte that starts no valid
    /// sequence becomes the replacement character, so the scripts get text, not raw bytes.
    /// </summary>
    public static int CS_Int64ToProtoString(LuaState L) => PushAsText(L, unchecked((ulong)L.ToInt64Pair(1)));

    public static int CS_UInt64ToProtoString(LuaState L) => PushAsText(L, L.ToUInt64Pair(1));

    private static int PushAsText(LuaState L, ulong value)
    {
        Span<byte> bytes = stackalloc byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        return L.PushResult(System.Text.Encoding.UTF8.GetString(bytes));
    }

    // ---------- folders and files ----------
    public static int CS_IsDirExist(LuaState L)
    {
        if (ZTScriptPaths.IsMissing(L, 1)) return L.PushResult(false);
        if (!ZTScriptPaths.TryResolve(L, 1, "CS_IsDirExist", out string path)) return L.PushResult(false);
        return L.PushResult(Directory.Exists(path));
    }

    public static int CS_CreateDir(LuaState L)
    {
        if (ZTScriptPaths.IsMissing(L, 1)) return 0;
        if (!ZTScriptPaths.TryResolve(L, 1, "CS_CreateDir", out string path)) return 0;
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The scripts test for the folder afterwards; a failure here is not theirs to handle.
        }
        return 0;
    }

    public static int CS_DeleteDir(LuaState L)
    {
        if (ZTScriptPaths.IsMissing(L, 1)) return 0;
        if (!ZTScriptPaths.TryResolve(L, 1, "CS_DeleteDir", out string path)) return 0;
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // As for CS_CreateDir: nothing to report to the scripts.
        }
        return 0;
    }

    public static int CS_IsFileExist(LuaState L)
    {
        if (ZTScriptPaths.IsMissing(L, 1)) return L.PushResult(false);
        if (!ZTScriptPaths.TryResolve(L, 1, "CS_IsFileExist", out string path)) return L.PushResult(false);
        return L.PushResult(File.Exists(path));
    }

    // ---------- text and bytes ----------
    /// <summary>
    /// Every occurrence of old replaced by new; an empty old leaves the text as it is. Matched on the
    /// bytes (for UTF-8 text the same as on the characters), so bytes that are no UTF-8 stay as they are.
    /// </summary>
    public static int CS_StringReplace(LuaState L)
    {
        byte[] text = L.ToBytes(1) ?? [];
        byte[] old = L.ToBytes(2) ?? [];
        byte[] replacement = L.ToBytes(3) ?? [];
        int at = old.Length == 0 ? -1 : text.AsSpan().IndexOf(old);
        if (at < 0)
        {
            L.PushBytes(text);
            return 1;
        }
        var result = new List<byte>(text.Length);
        ReadOnlySpan<byte> rest = text;
        while (at >= 0)
        {
            result.AddRange(rest[..at]);
            result.AddRange(replacement);
            rest = rest[(at + old.Length)..];
            at = rest.IndexOf(old);
        }
        result.AddRange(rest);
        L.PushBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(result));
        return 1;
    }

    public static int CS_StrUInt64DivToDouble(LuaState L)
    {
        string text = IntegerText(L, 1);
        if (!ulong.TryParse(text, DecimalInteger, CultureInfo.InvariantCulture, out ulong value))
            return L.Fail($"CS_StrUInt64DivToDouble: '{text}' is not an unsigned 64-bit decimal integer");
        float divisor = (float)L.ToNumber(2);
        return L.PushResult(divisor == 0 ? value : value / (double)divisor);
    }

    /// <summary>The single-precision value of four bytes, most significant first.</summary>
    public static int CS_UnpackFloat(LuaState L)
    {
        uint bits = 0;
        for (int i = 1; i <= 4; i++) bits = (bits << 8) | ByteOf(L, i);
        return L.PushResult(BitConverter.UInt32BitsToSingle(bits));
    }

    /// <summary>
    /// The number truncated and taken modulo 256. A Lua integer is taken exactly (through a double its
    /// low byte would be lost above 2^53); a float's remainder is exact at any size, where a float
    /// clamped to 64 bits first would give 255 for 2^63.
    /// </summary>
    private static byte ByteOf(LuaState L, int index)
    {
        if (L.TryToInteger(index, out long whole)) return unchecked((byte)whole);
        double rest = Math.Truncate(L.ToNumber(index)) % 256;
        return double.IsNaN(rest) ? (byte)0 : unchecked((byte)(int)rest);
    }

    public static int CS_SetUIMode(LuaState L)
    {
        _ = L.ToNumber(1);
        return 0;
    }

    public static int CS_PlayFullScreenMovie(LuaState L)
    {
        _ = L.ToString(1);
        return 0;
    }

    // ---------- preferences and time scale ----------
    public static int CS_SetLocalPrefs(LuaState L)
    {
        string? key = L.ToString(1);
        if (key == null) return L.Fail("CS_SetLocalPrefs: a key is expected");
        var prefs = Engine.Current.Preferences;
        prefs.SetString(key, L.ToString(2) ?? "");
        // Saved at once: a preference set before a crash must survive the restart.
        prefs.Save();
        return 0;
    }

    public static int CS_GetLocalPrefs(LuaState L)
    {
        string? key = L.ToString(1);
        return L.PushResult(key == null ? "" : Engine.Current.Preferences.GetString(key, ""));
    }

    public static int CS_SetTimeScale(LuaState L)
    {
        // Tested as the clock keeps it: a double beyond the float range would become infinite time.
        float scale = (float)L.ToNumber(1);
        if (!(scale >= 0) || float.IsInfinity(scale))
            return L.Fail("CS_SetTimeScale: the time scale must be a finite number of 0 or more");
        Engine.Current.Clock.TimeScale = scale;
        return 0;
    }

    public static int CS_GetTimeScale(LuaState L) => L.PushResult(Engine.Current.Clock.TimeScale);

    internal static bool TryParseUInt64Bits(string text, out ulong value)
    {
        if (ulong.TryParse(text, DecimalInteger, CultureInfo.InvariantCulture, out value)) return true;
        if (long.TryParse(text, DecimalInteger, CultureInfo.InvariantCulture, out long signed))
        {
            value = unchecked((ulong)signed);
            return true;
        }
        return false;
    }
}
