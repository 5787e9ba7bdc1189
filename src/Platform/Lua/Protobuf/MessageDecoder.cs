using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>
/// Decodes wire bytes straight into Lua tables: field names are the keys, repeated fields are
/// sequences, maps are tables keyed by the map key, enums come back by name (by number when
/// the number is not declared). Unknown fields are checked and skipped. A malformed input
/// throws a <see cref="PbException"/>; the caller restores the stack.
/// </summary>
internal static unsafe class MessageDecoder
{
    /// <summary>Pushes one new table holding the decoded message.</summary>
    internal static void Decode(IntPtr L, MessageSchema message, ReadOnlySpan<byte> data)
    {
        var reader = new WireReader(data);
        PushMessage(L, message, ref reader, 1, 0);
    }

    private static void PushMessage(IntPtr L, MessageSchema message, ref WireReader reader, int depth, int groupNumber)
    {
        WireReader.CheckDepth(depth);
        if (lua_checkstack(L, 8) == 0)
        {
            throw new PbException("Lua stack exhausted while decoding");
        }

        lua_createtable(L, 0, Math.Min(message.Fields.Count, 16));
        DecodeFields(L, message, ref reader, lua_gettop(L), depth, groupNumber, merging: false);
    }

    /// <summary>
    /// Decodes fields into the table at <paramref name="table"/>. When <paramref name="merging"/>,
    /// the table already holds a message: its sequences grow and its nested messages merge.
    /// </summary>
    private static void DecodeFields(IntPtr L, MessageSchema message, ref WireReader reader, int table, int depth, int groupNumber, bool merging)
    {
        var fields = message.Fields;
        int fieldCount = fields.Count;
        // Per field: the stack slot of its sequence or map ([i]) and how many values it holds
        // or, for a singular message, whether one was seen ([fieldCount + i]).
        Span<int> state = fieldCount <= 64 ? stackalloc int[fieldCount * 2] : new int[fieldCount * 2];
        state.Clear();
        int oneofCount = message.Oneofs.Count;
        Span<int> oneofs = oneofCount <= 16 ? stackalloc int[oneofCount] : new int[oneofCount];
        oneofs.Fill(-1);

        while (true)
        {
            if (reader.AtEnd)
            {
                if (groupNumber != 0)
                {
                    throw new PbException($"group {groupNumber} of '{message.FullName}' is not closed before the end of the data");
                }

                break;
            }

            var (number, wireType) = reader.ReadTag();
            if (wireType == WireType.EndGroup)
            {
                if (number != groupNumber)
                {
                    throw new PbException($"unexpected end-group tag {number} in '{message.FullName}'");
                }

                break;
            }

            var field = message.FieldByNumber(number);
            if (field == null || !Accepts(field, wireType))
            {
                // A known field on another wire type is an unknown field, as the compiler's parsers read it.
                reader.Skip(number, wireType, depth);
                continue;
            }

            int i = field.Index;
            if (field.IsRepeated)
            {
                bool packed = !field.IsMap && wireType == WireType.LengthDelimited && FieldTypes.IsPackable(field.Type);
                var values = packed ? reader.ReadLengthDelimited() : default;
                int slot = state[i];
                if (slot == 0)
                {
                    slot = PushSequence(L, field, table, merging, packed ? CountPacked(values, field.WireType) : 4, out state[fieldCount + i]);
                    state[i] = slot;
                }

                if (field.IsMap)
                {
                    DecodeMapEntry(L, field, reader.ReadLengthDelimited(), slot, depth);
                }
                else if (packed)
                {
                    var run = new WireReader(values);
                    int count = state[fieldCount + i];
                    while (!run.AtEnd)
                    {
                        PushScalar(L, field, ref run);
                        lua_rawseti(L, slot, ++count);
                    }

                    state[fieldCount + i] = count;
                }
                else
                {
                    PushValue(L, field, ref reader, depth, number);
                    lua_rawseti(L, slot, ++state[fieldCount + i]);
                }

                continue;
            }

            if (field.OneofIndex >= 0)
            {
                int previous = oneofs[field.OneofIndex];
                if (previous >= 0 && previous != i)
                {
                    // A later member of a oneof replaces the earlier one.
                    PushBytes(L, fields[previous].NameBytes);
                    lua_pushnil(L);
                    lua_rawset(L, table);
                    state[fieldCount + previous] = 0;
                }
                else if (previous < 0 && merging)
                {
                    // The table being merged into may hold another member from the earlier bytes.
                    ClearOtherMembers(L, message, field, table);
                }

                oneofs[field.OneofIndex] = i;
            }

            if (field.MessageType != null)
            {
                if (state[fieldCount + i] != 0 || (merging && HoldsTable(L, field, table)))
                {
                    // A singular message seen again merges into the first one.
                    PushBytes(L, field.NameBytes);
                    lua_rawget(L, table);
                    MergeValue(L, field, ref reader, depth, number, lua_gettop(L));
                    Pop(L, 1);
                    continue;
                }

                state[fieldCount + i] = 1;
            }

            PushBytes(L, field.NameBytes);
            PushValue(L, field, ref reader, depth, number);
            lua_rawset(L, table);
        }

        lua_settop(L, table);
        if (message.HasDefaults)
        {
            PushDefaultsMetatable(L, message);
            lua_setmetatable(L, table);
        }
    }

    /// <summary>How many values a packed run holds, to size its table once (a malformed run fails later).</summary>
    private static int CountPacked(ReadOnlySpan<byte> run, WireType wireType) => wireType switch
    {
        WireType.Fixed32 => run.Length / 4,
        WireType.Fixed64 => run.Length / 8,
        _ => CountVarints(run),
    };

    // Every varint ends in exactly one byte below 0x80.
    private static int CountVarints(ReadOnlySpan<byte> run)
    {
        int count = 0;
        foreach (byte b in run)
        {
            if (b < 0x80)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Leaves the table of a repeated field or map on the stack: the one the message already
    /// holds when merging, else a new one stored in the message. Gives the count it holds.
    /// </summary>
    private static int PushSequence(IntPtr L, FieldSchema field, int table, bool merging, int sizeHint, out int count)
    {
        if (lua_checkstack(L, 4) == 0)
        {
            throw new PbException("Lua stack exhausted while decoding");
        }

        count = 0;
        if (merging)
        {
            PushBytes(L, field.NameBytes);
            if (RawGetType(L, table) == TypeTable)
            {
                count = field.IsMap ? 0 : (int)lua_objlen(L, -1);
                return lua_gettop(L);
            }

            Pop(L, 1);
        }

        lua_createtable(L, field.IsMap ? 0 : sizeHint, field.IsMap ? 4 : 0);
        PushBytes(L, field.NameBytes);
        lua_pushvalue(L, -2);
        lua_rawset(L, table);
        return lua_gettop(L);
    }

    private static void ClearOtherMembers(IntPtr L, MessageSchema message, FieldSchema member, int table)
    {
        foreach (var other in message.Fields)
        {
            if (other.OneofIndex == member.OneofIndex && other != member)
            {
                PushBytes(L, other.NameBytes);
                lua_pushnil(L);
                lua_rawset(L, table);
            }
        }
    }

    private static bool HoldsTable(IntPtr L, FieldSchema field, int table)
    {
        PushBytes(L, field.NameBytes);
        bool holds = RawGetType(L, table) == TypeTable;
        Pop(L, 1);
        return holds;
    }

    /// <summary>Whether the field is read from this wire type: its own, or a packed run of a packable repeated field.</summary>
    private static bool Accepts(FieldSchema field, WireType wireType)
    {
        if (field.IsMap)
        {
            return wireType == WireType.LengthDelimited;
        }

        return wireType == field.WireType
            || (field.IsRepeated && wireType == WireType.LengthDelimited && FieldTypes.IsPackable(field.Type));
    }

    private static void PushValue(IntPtr L, FieldSchema field, ref WireReader reader, int depth, int number)
    {
        switch (field.Type)
        {
            case FieldType.Message:
                var nested = new WireReader(reader.ReadLengthDelimited());
                PushMessage(L, field.MessageType!, ref nested, depth + 1, 0);
                break;
            case FieldType.Group:
                PushMessage(L, field.MessageType!, ref reader, depth + 1, number);
                break;
            default:
                PushScalar(L, field, ref reader);
                break;
        }
    }

    private static void MergeValue(IntPtr L, FieldSchema field, ref WireReader reader, int depth, int number, int target)
    {
        WireReader.CheckDepth(depth + 1);
        if (field.Type == FieldType.Group)
        {
            DecodeFields(L, field.MessageType!, ref reader, target, depth + 1, number, merging: true);
        }
        else
        {
            var nested = new WireReader(reader.ReadLengthDelimited());
            DecodeFields(L, field.MessageType!, ref nested, target, depth + 1, 0, merging: true);
        }
    }

    private static void PushScalar(IntPtr L, FieldSchema field, ref WireReader reader)
    {
        switch (field.Type)
        {
            case FieldType.Double:
                lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)reader.ReadFixed64()));
                break;
            case FieldType.Float:
                lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)reader.ReadFixed32()));
                break;
            case FieldType.Int64:
                Int64Values.PushSigned(L, (long)reader.ReadVarint());
                break;
            case FieldType.UInt64:
                Int64Values.PushUnsigned(L, reader.ReadVarint());
                break;
            case FieldType.Int32:
                lua_pushnumber(L, (int)reader.ReadVarint());
                break;
            case FieldType.UInt32:
                lua_pushnumber(L, (uint)reader.ReadVarint());
                break;
            case FieldType.Fixed64:
                Int64Values.PushUnsigned(L, reader.ReadFixed64());
                break;
            case FieldType.SFixed64:
                Int64Values.PushSigned(L, (long)reader.ReadFixed64());
                break;
            case FieldType.Fixed32:
                lua_pushnumber(L, reader.ReadFixed32());
                break;
            case FieldType.SFixed32:
                lua_pushnumber(L, (int)reader.ReadFixed32());
                break;
            case FieldType.Bool:
                lua_pushboolean(L, reader.ReadVarint() != 0 ? 1 : 0);
                break;
            case FieldType.String:
            case FieldType.Bytes:
                PushBytes(L, reader.ReadLengthDelimited());
                break;
            case FieldType.Enum:
                int value = (int)reader.ReadVarint();
                var name = field.EnumType!.NameBytesOf(value);
                if (name != null)
                {
                    PushBytes(L, name);
                }
                else
                {
                    lua_pushnumber(L, value);
                }

                break;
            case FieldType.SInt32:
                lua_pushnumber(L, Codec.UnZigZag32((uint)reader.ReadVarint()));
                break;
            case FieldType.SInt64:
                Int64Values.PushSigned(L, Codec.UnZigZag64(reader.ReadVarint()));
                break;
            default:
                throw new PbException($"field '{field.Name}' cannot be read as a scalar");
        }
    }

    /// <summary>Reads one map entry (key field 1, value field 2, either may be missing or repeated) and stores it.</summary>
    private static void DecodeMapEntry(IntPtr L, FieldSchema field, ReadOnlySpan<byte> entry, int map, int depth)
    {
        var entryType = field.MessageType!;
        var keyField = entryType.FieldByNumber(1)!;
        var valueField = entryType.FieldByNumber(2)!;
        int keyAt = -1, valueAt = -1;
        var scan = new WireReader(entry);
        while (!scan.AtEnd)
        {
            var (number, wireType) = scan.ReadTag();
            // A key or value on another wire type is unknown, as in a message.
            if (number is 1 or 2 && wireType == (number == 1 ? keyField : valueField).WireType)
            {
                if (number == 1)
                {
                    keyAt = scan.Position;
                }
                else
                {
                    valueAt = scan.Position;
                }
            }

            scan.Skip(number, wireType, depth + 1);
        }

        if (lua_checkstack(L, 4) == 0)
        {
            throw new PbException("Lua stack exhausted while decoding");
        }

        if (keyAt >= 0)
        {
            var key = new WireReader(entry, keyAt);
            PushScalar(L, keyField, ref key);
        }
        else
        {
            PushDefault(L, keyField);
        }

        if (valueAt >= 0)
        {
            var value = new WireReader(entry, valueAt);
            PushValue(L, valueField, ref value, depth, 2);
        }
        else if (valueField.MessageType != null)
        {
            var empty = new WireReader(ReadOnlySpan<byte>.Empty);
            PushMessage(L, valueField.MessageType, ref empty, depth + 1, 0);
        }
        else
        {
            PushDefault(L, valueField);
        }

        lua_rawset(L, map);
    }

    internal static void PushDefault(IntPtr L, FieldSchema field)
    {
        switch (field.DefaultValue)
        {
            case long l when field.Type is FieldType.UInt64 or FieldType.Fixed64:
                Int64Values.PushUnsigned(L, unchecked((ulong)l));
                break;
            case long l:
                Int64Values.PushSigned(L, l);
                break;
            case double d:
                lua_pushnumber(L, d);
                break;
            case bool b:
                lua_pushboolean(L, b ? 1 : 0);
                break;
            case string s:
                PushBytes(L, System.Text.Encoding.UTF8.GetBytes(s));
                break;
            case byte[] bytes:
                PushBytes(L, bytes);
                break;
            default:
                lua_pushnil(L);
                break;
        }
    }

    /// <summary>Pushes the shared metatable whose __index serves the defaults of absent fields; made on first use.</summary>
    private static void PushDefaultsMetatable(IntPtr L, MessageSchema message)
    {
        if (message.DefaultsMetatableRef == 0)
        {
            lua_createtable(L, 0, 1);
            PushDefaultsTable(L, message);
            fixed (byte* key = "__index"u8)
            {
                lua_pushlstring(L, key, 7);
            }

            lua_pushvalue(L, -2);
            lua_rawset(L, -4);
            Pop(L, 1);
            message.DefaultsMetatableRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }

        lua_rawgeti(L, LUA_REGISTRYINDEX, message.DefaultsMetatableRef);
    }

    /// <summary>Pushes a new table with the default of every singular scalar field outside oneofs.</summary>
    internal static void PushDefaultsTable(IntPtr L, MessageSchema message)
    {
        lua_createtable(L, 0, message.Fields.Count);
        foreach (var field in message.Fields)
        {
            if (MessageSchema.IsDefaultedField(field))
            {
                PushBytes(L, field.NameBytes);
                PushDefault(L, field);
                lua_rawset(L, -3);
            }
        }
    }
}
