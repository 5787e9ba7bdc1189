/*
 * Lets scripts read wire primitives one after another from a private copy of some bytes. "new"
 * cuts the requested range and stores a Slice in the runtime's object table. A method made by
 * Reader recovers that Slice, runs a temporary WireReader from its saved position and writes the
 * advanced position back. Offsets inside count from 0, while the positions scripts give and
 * receive count from 1.
 */
using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>The <c>pb.slice</c> module: a reader over a copy of some bytes, with a position.</summary>
internal static class PbSliceModule
{
    internal const string Metatable = "pb.slice";

    private static ReadOnlySpan<byte> MetatableName => "pb.slice\0"u8;

    private sealed class Slice(byte[] data)
    {
        /// <summary>
        /// The offset in Position lies within this array and starts at 0; both live as long as the
        /// runtime keeps the object for its userdata.
        /// </summary>
        internal readonly byte[] Data = data;
        internal int Position;
    }

    internal static IEnumerable<(string, LuaCallback)> Functions(PbRuntime runtime, LuaVM vm)
    {
        runtime.RegisterClass(vm, Metatable, Methods(runtime));
        yield return ("new", PbRuntime.Guard("pb.slice.new", L =>
        {
            var bytes = LuaArgs.Bytes(L, 1, "bytes");
            // i and j as in string.sub: 1-based, inclusive, negative counts from the end.
            long i = Normalize(LuaArgs.OptionalInteger(L, 2, "start", 1), bytes.Length);
            long j = Normalize(LuaArgs.OptionalInteger(L, 3, "end", -1), bytes.Length);
            // With 5 bytes, a start of -10 normalizes to -4 and is raised to 1, and an end of 99
            // is lowered to 5.
            i = Math.Max(i, 1);
            j = Math.Min(j, bytes.Length);
            // When i <= j, both lie between 1 and the length, so the casts cannot overflow.
            // ToArray gives the slice its own bytes, which do not depend on the argument after the
            // call.
            byte[] data = i > j ? [] : bytes.Slice((int)i - 1, (int)(j - i + 1)).ToArray();
            runtime.PushObject(L, MetatableName, new Slice(data));
            return 1;
        }));
    }

    /// <summary>
    /// For length 5, -1 gives 5 and -5 gives 1. Zero stays zero: as a start it is later raised to
    /// 1, as an end it yields an empty slice.
    /// </summary>
    private static long Normalize(long index, int length) => index < 0 ? length + index + 1 : index;

    /// <summary>
    /// A delegate of its own is needed because Func cannot take a ref parameter, and the reader
    /// must go by reference for its new position to reach Reader.
    /// </summary>
    private delegate int Read(IntPtr L, ref WireReader reader);

    private static IEnumerable<(string, LuaCallback)> Methods(PbRuntime runtime)
    {
        // Each reader moves the position only when the read succeeds.
        (string, LuaCallback) Reader(string name, Read read) =>
            (name, PbRuntime.Guard("pb.slice:" + name, L =>
            {
                var slice = runtime.Self<Slice>(L, MetatableName);
                // The reads advance this local reader only, so an exception leaves the slice's own
                // position untouched.
                var reader = new WireReader(slice.Data, slice.Position);
                int results = read(L, ref reader);
                slice.Position = reader.Position;
                return results;
            }));

        yield return Reader("varint", (IntPtr L, ref WireReader r) => PushUnsigned(L, r.ReadVarint()));
        yield return Reader("zigzag", (IntPtr L, ref WireReader r) => Push(L, Codec.UnZigZag64(r.ReadVarint())));
        yield return Reader("fixed32", (IntPtr L, ref WireReader r) => Push(L, r.ReadFixed32()));
        yield return Reader("fixed64", (IntPtr L, ref WireReader r) => PushUnsigned(L, r.ReadFixed64()));
        yield return Reader("float", (IntPtr L, ref WireReader r) =>
        {
            lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)r.ReadFixed32()));
            return 1;
        });
        yield return Reader("double", (IntPtr L, ref WireReader r) =>
        {
            lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)r.ReadFixed64()));
            return 1;
        });
        yield return Reader("bytes", (IntPtr L, ref WireReader r) =>
        {
            PushBytes(L, r.ReadLengthDelimited());
            return 1;
        });
        yield return Reader("raw", (IntPtr L, ref WireReader r) =>
        {
            long count = LuaArgs.Integer(L, 2, "count");
            PushBytes(L, r.ReadRaw(count));
            return 1;
        });
        yield return Reader("tag", (IntPtr L, ref WireReader r) =>
        {
            var (number, wireType) = r.ReadTag();
            lua_pushnumber(L, number);
            lua_pushnumber(L, (int)wireType);
            return 2;
        });
        yield return Reader("skip", (IntPtr L, ref WireReader r) =>
        {
            long number = LuaArgs.Integer(L, 2, "field number");
            long wireType = LuaArgs.Integer(L, 3, "wire type");
            // An end-group tag closes a group and has no value after it, so there is nothing to
            // skip. The range test comes before the cast to WireType.
            if (wireType is < 0 or > 5 || wireType == (long)WireType.EndGroup)
            {
                throw new PbException($"cannot skip a value of wire type {wireType}");
            }

            // Clamping keeps the cast from wrapping: 5000000000 becomes 2147483647 and -3 becomes
            // 0.
            r.Skip((int)Math.Clamp(number, 0, int.MaxValue), (WireType)wireType, 0);
            return 0;
        });
        // A new slice reports 1, and a fully read slice of 5 bytes reports 6 with 0 left.
        yield return Reader("pos", (IntPtr L, ref WireReader r) => Push(L, r.Position + 1));
        yield return Reader("left", (IntPtr L, ref WireReader r) => Push(L, r.Length - r.Position));
    }

    private static int Push(IntPtr L, long value)
    {
        Int64Values.PushSigned(L, value);
        return 1;
    }

    private static int PushUnsigned(IntPtr L, ulong value)
    {
        Int64Values.PushUnsigned(L, value);
        return 1;
    }
}
