/*
 * Turns a Lua table into wire bytes by walking the schema's fields instead of the table's keys, so
 * the schema sets the output order. EncodeFields looks up each field, enforces oneof exclusivity,
 * drops zeros that carry no presence, and hands repeated fields and maps to their own loops. These
 * meet in WriteValue, which calls EncodeFields again for nested messages and groups. Tags are
 * written by the callers of WriteValue, values by WriteValue itself. The To helpers check type and
 * range before a number reaches the writer. The Lua stack and the writer are shared through the
 * whole recursion, so each step must leave the stack as it found it.
 */
using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>
/// Encodes a Lua table as the wire bytes of a message type. Fields are read with raw access
/// in field-number order, so metatables (such as the defaults of decoded tables) are not
/// consulted and the output is deterministic apart from the order of map entries. Keys that
/// name no field are ignored. A value of the wrong type throws a <see cref="PbException"/>
/// naming the field; the caller restores the stack.
/// </summary>
internal static unsafe class MessageEncoder
{
    /// <summary>
    /// The table index must be absolute: values are pushed before the table is read, and a relative
    /// index would then point at another slot. The root message counts as depth 1.
    /// </summary>
    internal static void Encode(IntPtr L, MessageSchema message, int table, WireWriter writer) =>
        EncodeFields(L, message, table, writer, 1);

    private static void EncodeFields(IntPtr L, MessageSchema message, int table, WireWriter writer, int depth)
    {
        // Bounds the recursion, which a table that contains itself would otherwise never end.
        WireReader.CheckDepth(depth);
        // Reserved anew at each level, because the value being encoded, and a map's key with it,
        // stay on the stack while a nested message is written.
        if (lua_checkstack(L, 6) == 0)
        {
            throw new PbException("Lua stack exhausted while encoding");
        }

        // Holds, per oneof, the position in Fields of the member found set. The empty mark is -1
        // because 0 is a valid position.
        int oneofCount = message.Oneofs.Count;
        Span<int> oneofs = oneofCount <= 16 ? stackalloc int[oneofCount] : new int[oneofCount];
        oneofs.Fill(-1);
        var fields = message.Fields;
        for (int f = 0; f < fields.Count; f++)
        {
            var field = fields[f];
            // The lookup swaps the name for the value, so one slot is in use whether the field is
            // set or nil, and both paths pop one.
            PushBytes(L, field.NameBytes);
            if (RawGetType(L, table) == TypeNil)
            {
                Pop(L, 1);
                continue;
            }

            int value = lua_gettop(L);
            // Anything but nil counts as set, so a member holding 0 or false still conflicts with
            // another member.
            if (field.OneofIndex >= 0)
            {
                int other = oneofs[field.OneofIndex];
                if (other >= 0)
                {
                    throw new PbException(
                        $"fields '{fields[other].Name}' and '{field.Name}' of '{message.FullName}' are both set, but belong to oneof '{message.Oneofs[field.OneofIndex]}'");
                }

                oneofs[field.OneofIndex] = f;
            }

            if (field.IsMap)
            {
                EncodeMap(L, message, field, value, writer, depth);
            }
            else if (field.IsRepeated)
            {
                EncodeRepeated(L, message, field, value, writer, depth);
            }
            else if (field.HasPresence || !IsZero(L, message, field, value))
            {
                // A field with presence is written even when zero: an int32 of 0 gives its tag and
                // a 0 byte, while without presence it gives nothing. A value of the wrong type
                // also arrives here, and WriteValue rejects it.
                writer.WriteTag(field.Number, field.WireType);
                WriteValue(L, message, field, value, writer, depth);
            }

            Pop(L, 1);
        }
    }

    /// <summary>
    /// Elements run from 1 to the table's raw length. Zeros are written too, since dropping one
    /// would shift the later elements; a nil inside that range fails the type check.
    /// </summary>
    private static void EncodeRepeated(IntPtr L, MessageSchema message, FieldSchema field, int list, WireWriter writer, int depth)
    {
        ExpectType(L, message, field, list, TypeTable, "table");
        int count = (int)lua_objlen(L, list);
        if (field.IsPacked)
        {
            // Without this return an empty list would still produce a tag and a zero length.
            if (count == 0)
            {
                return;
            }

            // One tag and one length cover the whole run, and the length is settled only after the
            // values are written. For int32 field 4 holding 1, 2, 300 the bytes are 22 04 01 02 AC
            // 02.
            writer.WriteTag(field.Number, WireType.LengthDelimited);
            int mark = writer.BeginLength();
            for (int i = 1; i <= count; i++)
            {
                lua_rawgeti(L, list, i);
                WriteValue(L, message, field, lua_gettop(L), writer, depth);
                Pop(L, 1);
            }

            writer.EndLength(mark);
            return;
        }

        // Unpacked elements repeat the tag: int32 field 4 holding 1, 2 becomes 20 01 20 02.
        for (int i = 1; i <= count; i++)
        {
            lua_rawgeti(L, list, i);
            writer.WriteTag(field.Number, field.WireType);
            WriteValue(L, message, field, lua_gettop(L), writer, depth);
            Pop(L, 1);
        }
    }

    /// <summary>
    /// Writes each pair as a small message with the key as field 1 and the value as field 2. Both
    /// are written even when zero, and an empty table writes nothing.
    /// </summary>
    private static void EncodeMap(IntPtr L, MessageSchema message, FieldSchema field, int map, WireWriter writer, int depth)
    {
        ExpectType(L, message, field, map, TypeTable, "table");
        var entry = field.MessageType!;
        var keyField = entry.FieldByNumber(1)!;
        var valueField = entry.FieldByNumber(2)!;
        // A nil key starts the traversal. lua_next takes the key off the stack and pushes the next
        // pair, or nothing at the end, so the loop pops just the value and leaves the key for the
        // next call.
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            int value = lua_gettop(L);
            writer.WriteTag(field.Number, WireType.LengthDelimited);
            int mark = writer.BeginLength();
            writer.WriteTag(1, keyField.WireType);
            // The key sits just below the value. For a string key the type is checked before the
            // bytes are read, as converting a number key to a string in place would confuse
            // lua_next. The entry adds no depth of its own.
            WriteValue(L, entry, keyField, value - 1, writer, depth);
            writer.WriteTag(2, valueField.WireType);
            WriteValue(L, entry, valueField, value, writer, depth);
            writer.EndLength(mark);
            Pop(L, 1);
        }
    }

    /// <summary>Writes the value at the index without its tag (the end tag of a group included).</summary>
    private static void WriteValue(IntPtr L, MessageSchema message, FieldSchema field, int index, WireWriter writer, int depth)
    {
        switch (field.Type)
        {
            case FieldType.Double:
                writer.WriteFixed64((ulong)BitConverter.DoubleToInt64Bits(ToNumber(L, message, field, index)));
                break;
            case FieldType.Float:
                // Narrowing rounds to the nearest float, and a finite number beyond the float
                // range becomes an infinity.
                writer.WriteFixed32((uint)BitConverter.SingleToInt32Bits((float)ToNumber(L, message, field, index)));
                break;
            case FieldType.Int64:
                writer.WriteVarint((ulong)ToInteger(L, message, field, index));
                break;
            case FieldType.UInt64:
                writer.WriteVarint((ulong)ToUnsigned64(L, message, field, index));
                break;
            case FieldType.Int32:
                // Sign-extended to 64 bits before the unsigned cast, so -1 takes ten bytes as it
                // does for int64; going through uint would give a different, five-byte varint.
                writer.WriteVarint((ulong)(long)ToInt32(L, message, field, index));
                break;
            case FieldType.UInt32:
                writer.WriteVarint(ToUInt32(L, message, field, index));
                break;
            case FieldType.SInt32:
                // ZigZag keeps small negatives short: -1 becomes 1, 1 becomes 2 and -2 becomes 3.
                writer.WriteVarint(Codec.ZigZag32(ToInt32(L, message, field, index)));
                break;
            case FieldType.SInt64:
                writer.WriteVarint(Codec.ZigZag64(ToInteger(L, message, field, index)));
                break;
            case FieldType.Fixed32:
                writer.WriteFixed32(ToUInt32(L, message, field, index));
                break;
            case FieldType.SFixed32:
                writer.WriteFixed32((uint)ToInt32(L, message, field, index));
                break;
            case FieldType.Fixed64:
                writer.WriteFixed64((ulong)ToUnsigned64(L, message, field, index));
                break;
            case FieldType.SFixed64:
                writer.WriteFixed64((ulong)ToInteger(L, message, field, index));
                break;
            case FieldType.Bool:
                ExpectType(L, message, field, index, TypeBoolean, "boolean");
                writer.WriteVarint(lua_toboolean(L, index) != 0 ? 1UL : 0UL);
                break;
            case FieldType.String:
            case FieldType.Bytes:
                ExpectType(L, message, field, index, TypeString, "string");
                writer.WriteLengthDelimited(StringSpan(L, index));
                break;
            case FieldType.Enum:
                // Negative enum numbers are sign-extended in the same way as int32.
                writer.WriteVarint((ulong)(long)ToEnumNumber(L, message, field, index));
                break;
            case FieldType.Message:
                ExpectType(L, message, field, index, TypeTable, "table");
                int mark = writer.BeginLength();
                EncodeFields(L, field.MessageType!, index, writer, depth + 1);
                writer.EndLength(mark);
                break;
            case FieldType.Group:
                ExpectType(L, message, field, index, TypeTable, "table");
                // A group has no length. The caller wrote the start tag, and the end tag with the
                // same number closes it.
                EncodeFields(L, field.MessageType!, index, writer, depth + 1);
                writer.WriteTag(field.Number, WireType.EndGroup);
                break;
        }
    }

    /// <summary>Whether a field without presence holds its zero value, which the wire leaves out.</summary>
    private static bool IsZero(IntPtr L, MessageSchema message, FieldSchema field, int index)
    {
        switch (lua_type(L, index))
        {
            case TypeNumber when field.Type == FieldType.Double:
                // Negative zero is not the default: only all-zero bits are left out.
                return BitConverter.DoubleToInt64Bits(lua_tonumber(L, index)) == 0;
            // For example, 1e-50 narrows to 0 and is left out, while -1e-50 narrows to negative
            // zero, whose sign bit is set, and is written.
            case TypeNumber when field.Type == FieldType.Float:
                // Judged as the float that is written: a number too small for it is a zero.
                return BitConverter.SingleToInt32Bits((float)lua_tonumber(L, index)) == 0;
            // A value of the wrong kind is never taken for a zero: writing it raises the type error.
            case TypeNumber:
                return lua_tonumber(L, index) == 0 && field.Type is not (FieldType.String or FieldType.Bytes or FieldType.Bool);
            case TypeBoolean when field.Type == FieldType.Bool:
                return lua_toboolean(L, index) == 0;
            case TypeString when field.Type is FieldType.String or FieldType.Bytes:
                return lua_objlen(L, index) == 0;
            case TypeString when field.Type == FieldType.Enum:
                // A name declared with number 0 is left out like the number itself; an undeclared
                // name throws already here.
                return ToEnumNumber(L, message, field, index) == 0;
            default:
                return false;
        }
    }

    /// <summary>
    /// Compares the exact Lua type, so Lua's own coercions do not apply: the text "12" is refused
    /// for a double field.
    /// </summary>
    private static void ExpectType(IntPtr L, MessageSchema message, FieldSchema field, int index, int type, string expected)
    {
        int actual = lua_type(L, index);
        if (actual != type)
        {
            throw Error(message, field, $"{expected} expected, got {TypeName(actual)}");
        }
    }

    private static PbException Error(MessageSchema message, FieldSchema field, string problem) =>
        new($"field '{field.Name}' of '{message.FullName}': {problem}");

    private static double ToNumber(IntPtr L, MessageSchema message, FieldSchema field, int index)
    {
        ExpectType(L, message, field, index, TypeNumber, "number");
        return lua_tonumber(L, index);
    }

    /// <summary>A signed 64-bit value: a whole number or its decimal text (beyond 2^53 only the text is exact).</summary>
    private static long ToInteger(IntPtr L, MessageSchema message, FieldSchema field, int index)
    {
        // Text is let through to TryRead; for other types the check gives an error that names the
        // type found.
        if (lua_type(L, index) != TypeString)
        {
            ExpectType(L, message, field, index, TypeNumber, "number");
        }

        if (!Int64Values.TryRead(L, index, unsigned: false, out ulong bits, out string problem))
        {
            throw Error(message, field, problem);
        }

        return unchecked((long)bits);
    }

    /// <summary>Unsigned 64-bit values: as signed ones, plus whole numbers and texts up to 2^64 - 1.</summary>
    private static long ToUnsigned64(IntPtr L, MessageSchema message, FieldSchema field, int index)
    {
        if (lua_type(L, index) != TypeString)
        {
            ExpectType(L, message, field, index, TypeNumber, "number");
        }

        if (!Int64Values.TryRead(L, index, unsigned: true, out ulong bits, out string problem))
        {
            throw Error(message, field, problem);
        }

        // The bits travel in a long and callers cast them back: 2^64 - 1 is returned as -1 and
        // becomes 2^64 - 1 again.
        return unchecked((long)bits);
    }

    private static int ToInt32(IntPtr L, MessageSchema message, FieldSchema field, int index)
    {
        // Checked first because ToInteger also takes decimal text, which 32-bit fields refuse.
        ExpectType(L, message, field, index, TypeNumber, "number");
        long value = ToInteger(L, message, field, index);
        // Without the range check the cast would wrap, turning 2147483648 into -2147483648.
        if (value is < int.MinValue or > int.MaxValue)
        {
            throw Error(message, field, $"{value} is out of range for {FieldTypes.NameOf(field.Type)}");
        }

        return (int)value;
    }

    private static uint ToUInt32(IntPtr L, MessageSchema message, FieldSchema field, int index)
    {
        ExpectType(L, message, field, index, TypeNumber, "number");
        long value = ToInteger(L, message, field, index);
        // The whole uint range fits in a long, so a signed read suffices; -1 is refused instead of
        // becoming 4294967295.
        if (value is < 0 or > uint.MaxValue)
        {
            throw Error(message, field, $"{value} is out of range for {FieldTypes.NameOf(field.Type)}");
        }

        return (uint)value;
    }

    /// <summary>
    /// Accepts a declared name or any whole number in the int32 range. Numbers are not looked up in
    /// the enum, so an undeclared value that the decoder returned as a number can be encoded again.
    /// </summary>
    private static int ToEnumNumber(IntPtr L, MessageSchema message, FieldSchema field, int index)
    {
        if (lua_type(L, index) == TypeString)
        {
            var name = StringSpan(L, index);
            if (!field.EnumType!.TryGetNumber(name, out int number))
            {
                throw Error(message, field, $"'{System.Text.Encoding.UTF8.GetString(name)}' is not a value of enum '{field.EnumType.FullName}'");
            }

            return number;
        }

        if (lua_type(L, index) != TypeNumber)
        {
            throw Error(message, field, $"enum name or number expected, got {TypeName(lua_type(L, index))}");
        }

        return ToInt32(L, message, field, index);
    }
}
