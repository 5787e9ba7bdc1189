/*
 * Converts single values between Lua numbers and their wire-format integer, bit-pattern or varint
 * forms, keeping no state between calls. Map wraps the conversions whose result is a signed 64-bit
 * integer, while the others push their own results because they return unsigned values, reals,
 * bytes or two values.
 */
using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>The <c>pb.conv</c> module: the integer conversions of the wire format, on the 5.1 number model (64-bit values beyond 2^53 as decimal text).</summary>
internal static class PbConvModule
{
    internal static IEnumerable<(string, LuaCallback)> Functions(PbRuntime runtime)
    {
        (string, LuaCallback) Map(string name, Func<IntPtr, long> convert) =>
            (name, PbRuntime.Guard("pb.conv." + name, L =>
            {
                Int64Values.PushSigned(L, convert(L));
                return 1;
            }));

        yield return ("zigzag", PbRuntime.Guard("pb.conv.zigzag", L =>
        {
            Int64Values.PushUnsigned(L, Codec.ZigZag64(LuaArgs.Integer(L, 1, "value")));
            return 1;
        }));
        yield return Map("unzigzag", L => Codec.UnZigZag64((ulong)LuaArgs.Integer(L, 1, "value")));
        // Keeps the low 32 bits and reads them as signed, so 4294967295 becomes -1; "uint32" does
        // the reverse and turns -1 into 4294967295.
        yield return Map("int32", L => (int)LuaArgs.Integer(L, 1, "value"));
        yield return Map("uint32", L => (uint)LuaArgs.Integer(L, 1, "value"));
        // Going through uint keeps the widened pattern non-negative: -0.0 gives 2147483648, not
        // -2147483648.
        yield return Map("float_bits", L => (uint)BitConverter.SingleToInt32Bits((float)LuaArgs.Number(L, 1, "value")));
        yield return Map("double_bits", L => BitConverter.DoubleToInt64Bits(LuaArgs.Number(L, 1, "value")));

        yield return ("bits_float", PbRuntime.Guard("pb.conv.bits_float", L =>
        {
            lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)LuaArgs.Integer(L, 1, "bits")));
            return 1;
        }));

        yield return ("bits_double", PbRuntime.Guard("pb.conv.bits_double", L =>
        {
            lua_pushnumber(L, BitConverter.Int64BitsToDouble(LuaArgs.Integer(L, 1, "bits")));
            return 1;
        }));

        yield return ("varint", PbRuntime.Guard("pb.conv.varint", L =>
        {
            // Ten bytes hold the longest varint: 64 bits at 7 per byte.
            Span<byte> bytes = stackalloc byte[10];
            ulong value = (ulong)LuaArgs.Integer(L, 1, "value");
            int length = 0;
            while (value >= 0x80)
            {
                // Emits the low seven bits with the continuation bit set, lowest group first. For
                // 150 this writes 0x96, leaves 1, and the loop ends with 0x01 as the last byte.
                bytes[length++] = (byte)(value | 0x80);
                value >>= 7;
            }

            bytes[length++] = (byte)value;
            PushBytes(L, bytes[..length]);
            return 1;
        }));

        yield return ("unvarint", PbRuntime.Guard("pb.conv.unvarint", L =>
        {
            var bytes = LuaArgs.Bytes(L, 1, "bytes");
            long start = LuaArgs.OptionalInteger(L, 2, "position", 1);
            // The position just past the end passes this check, and reading there is left to
            // ReadVarint. The test on the long also keeps the cast below in range.
            if (start < 1 || start > bytes.Length + 1)
            {
                throw new PbException($"position {start} is outside the string");
            }

            var reader = new WireReader(bytes, (int)start - 1);
            Int64Values.PushUnsigned(L, reader.ReadVarint());
            // The reader counts from 0 and scripts from 1, so this is the position of the next
            // unread byte and can be passed back in as is.
            lua_pushnumber(L, reader.Position + 1);
            return 2;
        }));
    }
}
