/*
 * Exposes growable byte buffers to scripts as userdata with chaining append methods. Functions
 * registers the metatable through the runtime and then yields "new", which puts a WireWriter in
 * the runtime's object table and pushes a userdata holding its handle. The methods get that writer
 * back through Self, which checks the value at stack index 1, and Guard turns their exceptions
 * into Lua errors.
 */
using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>The <c>pb.buffer</c> module: a growable byte buffer whose methods append wire primitives.</summary>
internal static class PbBufferModule
{
    internal const string Metatable = "pb.buffer";

    /// <summary>
    /// The explicit zero ends the C string that luaL_testudata reads. The text before it must equal
    /// Metatable, the name the class is registered under.
    /// </summary>
    private static ReadOnlySpan<byte> MetatableName => "pb.buffer\0"u8;

    internal static IEnumerable<(string, LuaCallback)> Functions(PbRuntime runtime, LuaVM vm)
    {
        // This is an iterator, so the class is registered when enumeration starts, before a script
        // can get hold of "new".
        runtime.RegisterClass(vm, Metatable, Methods(runtime));
        yield return ("new", PbRuntime.Guard("pb.buffer.new", L =>
        {
            runtime.PushObject(L, MetatableName, new WireWriter(64));
            return 1;
        }));
    }

    private static IEnumerable<(string, LuaCallback)> Methods(PbRuntime runtime)
    {
        // Writers return the buffer itself, so calls chain: buf:tag(1, 0):varint(150)
        (string, LuaCallback) Writer(string name, Action<IntPtr, WireWriter> write) =>
            (name, PbRuntime.Guard("pb.buffer:" + name, L =>
            {
                write(L, runtime.Self<WireWriter>(L, MetatableName));
                // Drops the arguments so that the buffer at index 1 becomes the stack top, which
                // is what the single result returns.
                lua_settop(L, 1);
                return 1;
            }));

        yield return Writer("varint", (L, w) => w.WriteVarint((ulong)LuaArgs.Integer(L, 2, "value")));
        yield return Writer("zigzag", (L, w) => w.WriteVarint(Codec.ZigZag64(LuaArgs.Integer(L, 2, "value"))));
        // The cast keeps the low 32 bits, so -1 and 4294967295 both write 0xFFFFFFFF.
        yield return Writer("fixed32", (L, w) => w.WriteFixed32((uint)LuaArgs.Integer(L, 2, "value")));
        yield return Writer("fixed64", (L, w) => w.WriteFixed64((ulong)LuaArgs.Integer(L, 2, "value")));
        yield return Writer("float", (L, w) => w.WriteFixed32((uint)BitConverter.SingleToInt32Bits((float)LuaArgs.Number(L, 2, "value"))));
        yield return Writer("double", (L, w) => w.WriteFixed64((ulong)BitConverter.DoubleToInt64Bits(LuaArgs.Number(L, 2, "value"))));
        yield return Writer("bytes", (L, w) => w.WriteLengthDelimited(LuaArgs.Bytes(L, 2, "bytes")));
        yield return Writer("raw", (L, w) => w.WriteRaw(LuaArgs.Bytes(L, 2, "bytes")));
        yield return Writer("tag", (L, w) =>
        {
            long number = LuaArgs.Integer(L, 2, "field number");
            long wireType = LuaArgs.Integer(L, 3, "wire type");
            // The limit is 2^29 - 1, because a tag keeps the number above three wire type bits.
            // Testing the longs before the casts stops 4294967297 from wrapping to field 1.
            if (number is < 1 or > 536_870_911 || wireType is < 0 or > 5)
            {
                throw new PbException($"invalid tag: field {number}, wire type {wireType}");
            }

            w.WriteTag((int)number, (WireType)wireType);
        });
        yield return Writer("reset", (_, w) => w.Clear());

        yield return ("len", PbRuntime.Guard("pb.buffer:len", L =>
        {
            lua_pushnumber(L, runtime.Self<WireWriter>(L, MetatableName).Length);
            return 1;
        }));

        yield return ("result", PbRuntime.Guard("pb.buffer:result", L =>
        {
            PushBytes(L, runtime.Self<WireWriter>(L, MetatableName).WrittenSpan);
            return 1;
        }));
    }
}
