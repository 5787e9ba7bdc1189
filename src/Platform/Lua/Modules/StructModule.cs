/*
 * Builds a Lua table holding pack, unpack and size, and preloads it so that a script's require
 * returns it. Each call runs inside Run, which turns a StructException into a Lua failure, and
 * starts with Parse, which turns the format string into an array of items or finds it in the VM's
 * cache. Pack, Unpack and Size then walk the items in order, each with a fresh Layout that carries
 * byte order and alignment from one item to the next. Errors in a format can therefore surface
 * while parsing or only during the walk.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Zantor.Platform.Lua.Modules;

/// <summary>
/// The scripts' byte-packing module "struct": pack, unpack and size with the classic format letters.
/// Integer items take any number, truncated toward zero and wrapped to the item's size, as the
/// classic module did; unpacked integers are numbers (doubles), so 8-byte items are exact up to 2^53.
/// Written in C# because Lua 5.1 has no string.pack to build on.
/// </summary>
public static class StructModule
{
    public const string Name = "struct";

    /// <summary>The alignment of "!" without a number: the widest native item.</summary>
    private const int MaxAlign = 8;

    /// <summary>Formats are parsed once; the cache is emptied when it grows large, so formats built on the fly cannot fill memory.</summary>
    private const int CacheLimit = 256;

    /// <summary>
    /// The VM must be open, as PushFunction throws on a closed one. The main stack ends as it
    /// began: each function is popped into the table, and Ref pops the table.
    /// </summary>
    public static void Preload(LuaVM vm)
    {
        // One cache per call of Preload, shared by the three functions. The key is the format
        // alone, because the items do not depend on which function asked.
        var cache = new Dictionary<string, Item[]>(StringComparer.Ordinal);
        // The table is built once on the main stack; the opener, which may run on a coroutine's
        // stack, pushes it from the registry that all of the VM's threads share.
        var L = vm.State;
        L.NewTable(0, 3);
        // The 1 selects a wrapper for exactly one result, so Pack and Size must keep returning one
        // value; unpack has no fixed count and uses the default. The callbacks work on S, the
        // calling stack, and not on L.
        vm.PushFunction(S => Run(S, "pack", () => Pack(S, Parse(cache, S, "pack"))), 1);
        L.RawSetField(-2, "pack");
        vm.PushFunction(S => Run(S, "unpack", () => Unpack(S, Parse(cache, S, "unpack"))));
        L.RawSetField(-2, "unpack");
        vm.PushFunction(S => Run(S, "size", () => Size(S, Parse(cache, S, "size"))), 1);
        L.RawSetField(-2, "size");
        // The registry reference keeps the table alive between here and the first require.
        int module = L.Ref();
        vm.Preload(Name, S =>
        {
            S.PushRef(module);
            return 1;
        });
    }

    /// <summary>
    /// Decides how an item's bytes are made and read. The padding letter "x" counts as Control
    /// because it takes no value, yet it does occupy a byte, so the walks treat it apart from the
    /// other controls.
    /// </summary>
    private enum Kind
    {
        /// <summary>Takes no value: endianness, alignment, padding.</summary>
        Control,
        Int,
        UInt,
        Float,
        Double,
        /// <summary>Fixed count of characters.</summary>
        Chars,
        /// <summary>Zero-terminated string.</summary>
        ZeroTerminated,
        /// <summary>A whole string when packing; a length taken from the previous value when unpacking.</summary>
        Counted,
    }

    /// <summary>
    /// Size is the byte count of a number, of fixed characters or of "x", but the requested
    /// alignment for "!". It is 0 for the byte-order letters and for strings whose length only the
    /// value or the data can tell.
    /// </summary>
    private readonly record struct Item(char Letter, Kind Kind, int Size);

    /// <summary>
    /// Carries every error meant for the script. Other exception types pass through Run uncaught.
    /// </summary>
    private sealed class StructException(string message) : Exception(message);

    private static int Run(LuaState L, string function, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (StructException e)
        {
            // The argument helpers do not know which function called them, so they leave a literal
            // {0} for the name: "bad argument #2 to '{0}'" becomes "bad argument #2 to 'pack'".
            // Only messages with that opening are touched, so a format error is passed on
            // unchanged.
            return L.Fail(e.Message.StartsWith("bad argument", StringComparison.Ordinal)
                ? e.Message.Replace("{0}", function, StringComparison.Ordinal)
                : e.Message);
        }
    }

    /// <summary>
    /// A number is let through as its text, so 5 becomes "5" and then fails in ParseFormat, where a
    /// digit is valid only after a letter or "!" that takes one.
    /// </summary>
    private static Item[] Parse(Dictionary<string, Item[]> cache, LuaState L, string function)
    {
        if (L.Type(1) != LuaType.String && L.Type(1) != LuaType.Number)
            throw new StructException($"bad argument #1 to '{function}' (string expected, got {TypeName(L, 1)})");
        string format = L.ToString(1)!;
        if (cache.TryGetValue(format, out Item[]? items)) return items;
        // A format that fails here throws before it is stored, so only parsed formats enter the
        // cache. Clearing before the insert keeps the count at or below CacheLimit.
        items = ParseFormat(format);
        if (cache.Count >= CacheLimit) cache.Clear();
        cache[format] = items;
        return items;
    }

    /// <summary>
    /// Produces one item per letter, skipping spaces: "!4 i2c0" gives "!" with size 4, Int with
    /// size 2 and Counted with size 0.
    /// </summary>
    private static Item[] ParseFormat(string format)
    {
        var items = new List<Item>();
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            switch (c)
            {
                case ' ': break;
                case '<' or '>' or '=': items.Add(new Item(c, Kind.Control, 0)); break;
                // The alignment is not checked here: "!3" parses and is cached, then fails in
                // Layout.Control each time a walk reaches it.
                case '!': items.Add(new Item(c, Kind.Control, Number(format, ref i) ?? MaxAlign)); break;
                case 'x': items.Add(new Item(c, Kind.Control, 1)); break;
                case 'b': items.Add(new Item(c, Kind.Int, 1)); break;
                case 'B': items.Add(new Item(c, Kind.UInt, 1)); break;
                case 'h': items.Add(new Item(c, Kind.Int, 2)); break;
                case 'H': items.Add(new Item(c, Kind.UInt, 2)); break;
                // The sizes of "l", "L" and "T" are fixed at 8 bytes and do not follow the
                // platform's C types.
                case 'l': items.Add(new Item(c, Kind.Int, 8)); break;
                case 'L' or 'T': items.Add(new Item(c, Kind.UInt, 8)); break;
                case 'i' or 'I':
                    int size = Number(format, ref i) ?? 4;
                    // Integers travel through a 64-bit value and an 8-byte scratch buffer, so a
                    // larger size has no room. An overflowing number arrives as int.MaxValue and
                    // is refused here too.
                    if (size < 1 || size > 8) throw new StructException($"integral size {size} out of limits [1,8]");
                    items.Add(new Item(c, c == 'i' ? Kind.Int : Kind.UInt, size));
                    break;
                case 'f': items.Add(new Item(c, Kind.Float, 4)); break;
                case 'd': items.Add(new Item(c, Kind.Double, 8)); break;
                case 's': items.Add(new Item(c, Kind.ZeroTerminated, 0)); break;
                case 'c':
                    int count = Number(format, ref i) ?? 1;
                    // A bare "c" means one character, while an explicit "c0" switches to the
                    // counted form.
                    items.Add(count == 0 ? new Item(c, Kind.Counted, 0) : new Item(c, Kind.Chars, count));
                    break;
                default: throw new StructException($"invalid format option '{c}'");
            }
        }
        return items.ToArray();
    }

    /// <summary>The digits after position <paramref name="i"/>, moving <paramref name="i"/> to the last of them.</summary>
    private static int? Number(string format, ref int i)
    {
        // For "i4d" with i at 0, start is 1 and end is 2, so i moves to 1 and the result is 4; the
        // caller's loop then steps on to "d". Without digits i stays put and null lets the caller
        // choose its default.
        int start = i + 1, end = start;
        while (end < format.Length && char.IsAsciiDigit(format[end])) end++;
        if (end == start) return null;
        i = end - 1;
        return int.TryParse(format.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? n : int.MaxValue;
    }

    /// <summary>The walk over a format shared by pack, unpack and size: endianness, alignment and offsets.</summary>
    private struct Layout
    {
        public bool Little;
        public int Align;

        /// <summary>
        /// Begin a walk with this and not with a default value: an Align of 0 would make Padding
        /// return negative counts. Align 1 means no padding until a "!" appears.
        /// </summary>
        public static Layout Start => new() { Little = BitConverter.IsLittleEndian, Align = 1 };

        /// <summary>Applies a control item; false for an item that takes a value.</summary>
        public bool Control(Item item)
        {
            // "x" is reported as not handled so that the caller accounts for its byte.
            if (item.Kind != Kind.Control || item.Letter == 'x') return false;
            switch (item.Letter)
            {
                case '<': Little = true; break;
                case '>': Little = false; break;
                case '=': Little = BitConverter.IsLittleEndian; break;
                case '!':
                    // A power of 2 shares no bit with the number below it: 8 & 7 is 0, but 6 & 5
                    // is 4. Zero would pass that test, hence the separate check.
                    if (item.Size <= 0 || (item.Size & (item.Size - 1)) != 0)
                        throw new StructException($"alignment {item.Size} is not a power of 2");
                    Align = item.Size;
                    break;
            }
            return true;
        }

        /// <summary>The padding before an item at <paramref name="offset"/>: numbers align to min(size, alignment).</summary>
        public readonly int Padding(Item item, long offset)
        {
            if (item.Kind is not (Kind.Int or Kind.UInt or Kind.Float or Kind.Double)) return 0;
            int size = Math.Min(item.Size, Align);
            // With size 4 and offset 6, 6 & 3 is 2 and 4 - 2 leaves 2 bytes of padding. At offset
            // 8 the difference is a full 4, which the last mask turns into 0.
            return (int)((size - (offset & (size - 1))) & (size - 1));
        }
    }

    /// <summary>
    /// For "!4bi" the byte ends at 1, 3 bytes of padding follow and the integer ends at 8, so the
    /// result is 8.
    /// </summary>
    private static int Size(LuaState L, Item[] items)
    {
        var layout = Layout.Start;
        long total = 0;
        foreach (var item in items)
        {
            if (layout.Control(item)) continue;
            if (item.Kind is Kind.ZeroTerminated or Kind.Counted) throw new StructException("options 'c0' - 's' have undefined sizes");
            total += layout.Padding(item, total) + item.Size;
        }
        L.PushNumber(total);
        return 1;
    }

    private static int Pack(LuaState L, Item[] items)
    {
        var layout = Layout.Start;
        var output = new List<byte>(32);
        Span<byte> scratch = stackalloc byte[8];
        int argument = 1;
        foreach (var item in items)
        {
            if (layout.Control(item)) continue;
            // Alignment is measured from the start of the packed string.
            for (int p = layout.Padding(item, output.Count); p > 0; p--) output.Add(0);
            if (item.Letter == 'x')
            {
                output.Add(0);
                continue;
            }
            // Argument 1 is the format, so the first value is argument 2. Controls and "x" have
            // already moved on and use up no argument.
            argument++;
            switch (item.Kind)
            {
                case Kind.Int or Kind.UInt:
                    ulong bits = IntegerBits(L, argument);
                    // Takes the lowest byte first and places it by byte order; dropping the higher
                    // bytes does the wrapping, so 300 packed as "B" becomes 44. Signed and
                    // unsigned items share this path because their bits are the same.
                    for (int k = 0; k < item.Size; k++)
                        scratch[layout.Little ? k : item.Size - 1 - k] = (byte)(bits >> (8 * k));
                    output.AddRange(scratch[..item.Size]);
                    break;
                case Kind.Float:
                    uint single = BitConverter.SingleToUInt32Bits((float)NumberArgument(L, argument));
                    if (layout.Little) BinaryPrimitives.WriteUInt32LittleEndian(scratch, single);
                    else BinaryPrimitives.WriteUInt32BigEndian(scratch, single);
                    // The scratch buffer holds 8 bytes, of which a float fills just the first 4.
                    output.AddRange(scratch[..4]);
                    break;
                case Kind.Double:
                    ulong dbl = BitConverter.DoubleToUInt64Bits(NumberArgument(L, argument));
                    if (layout.Little) BinaryPrimitives.WriteUInt64LittleEndian(scratch, dbl);
                    else BinaryPrimitives.WriteUInt64BigEndian(scratch, dbl);
                    output.AddRange(scratch);
                    break;
                default:
                    byte[] text = StringArgument(L, argument);
                    if (item.Kind == Kind.Chars)
                    {
                        // A short string is padded with zeros; a long one is cut to the item's size.
                        output.AddRange(text.AsSpan(0, Math.Min(text.Length, item.Size)));
                        for (int k = text.Length; k < item.Size; k++) output.Add(0);
                    }
                    else
                    {
                        // "c0" writes no length, so the script must pack one itself just before
                        // it, as in "i4c0", if unpack is to read the string back.
                        output.AddRange(text);
                        if (item.Kind == Kind.ZeroTerminated) output.Add(0);
                    }
                    break;
            }
        }
        // The span looks straight into the list's buffer, so the list must not change before the
        // push is done.
        L.PushBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(output));
        return 1;
    }

    /// <summary>The number truncated toward zero, as 64 bits (values from 2^63 up keep their unsigned bits).</summary>
    private static ulong IntegerBits(LuaState L, int argument)
    {
        double x = NumberArgument(L, argument);
        // The check comes before the casts because C# leaves an out-of-range conversion from
        // double to integer unspecified.
        if (double.IsNaN(x) || double.IsInfinity(x) || x >= 18446744073709551616.0 || x < -9223372036854775808.0)
            throw new StructException($"bad argument #{argument} to '{{0}}' (number out of range)");
        x = Math.Truncate(x);
        // Values from 2^63 up do not fit a long and go straight to ulong; the rest pass through
        // long so that -1 becomes 64 set bits.
        return x >= 9223372036854775808.0 ? (ulong)x : unchecked((ulong)(long)x);
    }

    private static double NumberArgument(LuaState L, int argument)
    {
        if (!L.IsNumber(argument))
            throw new StructException($"bad argument #{argument} to '{{0}}' (number expected, got {TypeName(L, argument)})");
        return L.ToNumber(argument);
    }

    private static byte[] StringArgument(LuaState L, int argument)
    {
        if (!L.IsString(argument))
            throw new StructException($"bad argument #{argument} to '{{0}}' (string expected, got {TypeName(L, argument)})");
        return L.ToBytes(argument)!;
    }

    /// <summary>
    /// Error texts depend on the LuaType member names, which in lower case equal Lua's own type
    /// names except for the two cases listed first.
    /// </summary>
    private static string TypeName(LuaState L, int index) => L.Type(index) switch
    {
        LuaType.None => "no value",
        LuaType.LightUserData => "userdata",
        var t => t.ToString().ToLowerInvariant(),
    };

    private static int Unpack(LuaState L, Item[] items)
    {
        if (L.Type(2) != LuaType.String)
            throw new StructException($"bad argument #2 to 'unpack' (string expected, got {TypeName(L, 2)})");
        byte[] data = L.ToBytes(2)!;
        // Scripts count from 1 and the code from 0. A start one past the last byte is allowed, so
        // an empty format at the end of the data still succeeds.
        long position = L.IsNoneOrNil(3) ? 0 : (long)NumberArgument(L, 3) - 1;
        if (position < 0 || position > data.Length) throw new StructException("offset out of bounds");
        var layout = Layout.Start;
        var results = new List<object>();
        foreach (var item in items)
        {
            if (layout.Control(item)) continue;
            // Alignment is measured from the start of the data, not from the start argument: "!4i"
            // read from position 2 begins at offset 4.
            position += layout.Padding(item, position);
            int size = item.Kind switch
            {
                Kind.Counted => CountedLength(results),
                Kind.ZeroTerminated => ZeroTerminatedLength(data, position),
                _ => item.Size,
            };
            // A negative size is CountedLength's sign for an unusable length. The sum is done in
            // long, so a very large size cannot wrap past the check.
            if (size < 0 || position + size > data.Length) throw new StructException("data string too short");
            var bytes = data.AsSpan((int)position, size);
            switch (item.Kind)
            {
                // Only "x" gets here; its byte is skipped when position advances below.
                case Kind.Control: break;
                case Kind.Int or Kind.UInt:
                    ulong bits = 0;
                    for (int k = 0; k < size; k++) bits |= (ulong)bytes[layout.Little ? k : size - 1 - k] << (8 * k);
                    // Extends the sign: the 2-byte value 0xFFFE has its top bit set, so all higher
                    // bits are filled and it reads as -2. Size 8 is left out because C# would
                    // treat a shift by 64 as a shift by 0 and set every bit.
                    if (item.Kind == Kind.Int && size < 8 && (bits >> (8 * size - 1)) != 0) bits |= ulong.MaxValue << (8 * size);
                    results.Add(item.Kind == Kind.Int ? (double)unchecked((long)bits) : (double)bits);
                    break;
                case Kind.Float:
                    uint single = layout.Little ? BinaryPrimitives.ReadUInt32LittleEndian(bytes) : BinaryPrimitives.ReadUInt32BigEndian(bytes);
                    results.Add((double)BitConverter.UInt32BitsToSingle(single));
                    break;
                case Kind.Double:
                    ulong dbl = layout.Little ? BinaryPrimitives.ReadUInt64LittleEndian(bytes) : BinaryPrimitives.ReadUInt64BigEndian(bytes);
                    results.Add(BitConverter.UInt64BitsToDouble(dbl));
                    break;
                default:
                    results.Add(bytes.ToArray());
                    break;
            }
            // The terminator is not part of the string's size, so it is stepped over here.
            position += size + (item.Kind == Kind.ZeroTerminated ? 1 : 0);
        }
        // Nothing is pushed until every item has been read, since a later "c0" may still remove a
        // value. Lua guarantees a C function only 20 free slots, so room for the values and the
        // position is requested first.
        if (!L.CheckStack(results.Count + 1)) throw new StructException("too many results to unpack");
        foreach (object value in results)
        {
            if (value is double d) L.PushNumber(d);
            else L.PushBytes((byte[])value);
        }
        // This is the 1-based position after the last byte read, so a script can pass it as the
        // third argument of its next unpack.
        L.PushNumber(position + 1);
        return results.Count + 1;
    }

    /// <summary>"c0" takes its length from the value unpacked just before it, which it consumes.</summary>
    private static int CountedLength(List<object> results)
    {
        // For "i4c0" on a 4-byte 3 followed by "abc", the 3 is taken out of the results and the
        // script receives only "abc" and position 8. A string just before "c0" is refused.
        if (results.Count == 0 || results[^1] is not double length) throw new StructException("format 'c0' needs a previous size");
        results.RemoveAt(results.Count - 1);
        return length < 0 || length > int.MaxValue ? -1 : (int)length;
    }

    private static int ZeroTerminatedLength(byte[] data, long position)
    {
        // Position may equal the data's length, which IndexOf accepts and answers with -1.
        int end = Array.IndexOf(data, (byte)0, (int)position);
        if (end < 0) throw new StructException("unfinished string in data");
        return end - (int)position;
    }
}
