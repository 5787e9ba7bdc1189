/*
 * Gives scripts schema loading, message encoding and decoding, and type queries over one runtime's
 * store. The closures share that store, and "encode" also reuses one writer between calls.
 * Encoding and decoding look up the schema named by argument 1 and leave the work to
 * MessageEncoder and MessageDecoder, while the query functions build new Lua tables from the
 * schemas. Failures are thrown as PbException, which Guard reports as Lua errors.
 */
using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>The <c>pb</c> module: the schema store, encoding and decoding, and queries of the types.</summary>
internal static class PbModule
{
    internal static IEnumerable<(string, LuaCallback)> Functions(PbRuntime runtime)
    {
        // Captured by the "encode" closure, so the buffer outlives a call and its contents hold
        // only until the next encode.
        var writer = new WireWriter(1024);
        var store = runtime.Store;

        yield return ("load", PbRuntime.Guard("pb.load", L =>
        {
            // Goes through the runtime, not straight to the store, so that registry references
            // held by the replaced types are released; "clear" does the same.
            runtime.Load(LuaArgs.Bytes(L, 1, "descriptor set"));
            lua_pushboolean(L, 1);
            return 1;
        }));

        yield return ("option", PbRuntime.Guard("pb.option", L =>
        {
            // An unknown option throws before the assignment, leaving the format unchanged. A new
            // format takes effect with the next module call, since the runtime copies it to the
            // thread before each function runs.
            runtime.Int64Format = LuaArgs.Text(L, 1, "option") switch
            {
                "int64_as_number" => Int64Format.Number,
                "int64_as_string" => Int64Format.String,
                var other => throw new PbException($"unknown option '{other}' (int64_as_number or int64_as_string)"),
            };
            lua_pushboolean(L, 1);
            return 1;
        }));

        yield return ("clear", PbRuntime.Guard("pb.clear", L =>
        {
            runtime.Clear();
            return 0;
        }));

        yield return ("encode", PbRuntime.Guard("pb.encode", L =>
        {
            var message = FindMessage(store, L);
            LuaArgs.Table(L, 2, "message");
            // Cleared before use and not after, because an encode that throws skips everything
            // below and may leave part of a message behind.
            writer.Clear();
            MessageEncoder.Encode(L, message, 2, writer);
            PushBytes(L, writer.WrittenSpan);
            // The limit is 1,048,576 bytes, and a message of exactly that size keeps the buffer.
            // The swap must follow PushBytes, which reads the old writer.
            if (writer.Length > 1 << 20)
            {
                // Keep one rare large message from pinning a large buffer for the life of the VM.
                writer = new WireWriter(1024);
            }

            return 1;
        }));

        yield return ("decode", PbRuntime.Guard("pb.decode", L =>
        {
            var message = FindMessage(store, L);
            MessageDecoder.Decode(L, message, LuaArgs.Bytes(L, 2, "bytes"));
            return 1;
        }));

        yield return ("type", PbRuntime.Guard("pb.type", L =>
        {
            string name = LuaArgs.Text(L, 1, "type name");
            var lua = new LuaState(L);
            // The order of the two lookups does not matter for the result, since the store refuses
            // a name declared both as a message and as an enum.
            if (store.FindMessage(name) is { } message)
            {
                // Returns the stored name, so a query for ".a.B" answers "a.B".
                lua.PushString(message.FullName);
                lua.PushString(message.IsMapEntry ? "map" : "message");
                return 2;
            }

            if (store.FindEnum(name) is { } enumType)
            {
                lua.PushString(enumType.FullName);
                lua.PushString("enum");
                return 2;
            }

            // An unknown name gives nil here, so scripts can test for a type, whereas "fields" and
            // "values" raise an error.
            lua.PushNil();
            return 1;
        }));

        yield return ("types", PbRuntime.Guard("pb.types", L =>
        {
            // Sorting gives a stable list, as a dictionary promises no order. Map entry types are
            // listed too.
            var names = store.Messages.Select(m => m.FullName).Concat(store.Enums.Select(e => e.FullName))
                .Order(StringComparer.Ordinal).ToList();
            var lua = new LuaState(L);
            lua.NewTable(names.Count, 0);
            for (int i = 0; i < names.Count; i++)
            {
                lua.PushString(names[i]);
                lua.RawSetInteger(-2, i + 1);
            }

            return 1;
        }));

        yield return ("fields", PbRuntime.Guard("pb.fields", L =>
        {
            string name = LuaArgs.Text(L, 1, "message type");
            var message = store.FindMessage(name) ?? throw new PbException($"unknown message type '{name}'");
            PushFields(new LuaState(L), message);
            return 1;
        }));

        yield return ("values", PbRuntime.Guard("pb.values", L =>
        {
            string name = LuaArgs.Text(L, 1, "enum type");
            var enumType = store.FindEnum(name) ?? throw new PbException($"unknown enum type '{name}'");
            var lua = new LuaState(L);
            lua.NewTable(enumType.Values.Count, 0);
            for (int i = 0; i < enumType.Values.Count; i++)
            {
                lua.NewTable(0, 2);
                lua.PushString(enumType.Values[i].Name);
                lua.RawSetField(-2, "name");
                lua.PushInteger(enumType.Values[i].Number);
                lua.RawSetField(-2, "number");
                // After the two field writes the inner table is on top and the outer one below it,
                // so this stores the entry and leaves the outer table on top for the next round.
                // Lua arrays start at 1, hence i + 1.
                lua.RawSetInteger(-2, i + 1);
            }

            return 1;
        }));

        yield return ("defaults", PbRuntime.Guard("pb.defaults", L =>
        {
            MessageDecoder.PushDefaultsTable(L, FindMessage(store, L));
            return 1;
        }));
    }

    /// <summary>
    /// Finds the schema from the raw name bytes and makes a string only for the error message.
    /// </summary>
    private static MessageSchema FindMessage(SchemaStore store, IntPtr L)
    {
        var name = LuaArgs.Bytes(L, 1, "message type");
        return store.FindMessage(name)
            ?? throw new PbException($"unknown message type '{System.Text.Encoding.UTF8.GetString(name)}'");
    }

    /// <summary>One table per field, in number order: name, number, type, label, and packed, oneof, key and value where they apply.</summary>
    private static void PushFields(LuaState lua, MessageSchema message)
    {
        lua.NewTable(message.Fields.Count, 0);
        for (int i = 0; i < message.Fields.Count; i++)
        {
            var field = message.Fields[i];
            // Six slots fit a map field: name, number, type, label, key and value.
            lua.NewTable(0, 6);
            lua.PushString(field.Name);
            lua.RawSetField(-2, "name");
            lua.PushInteger(field.Number);
            lua.RawSetField(-2, "number");
            lua.PushString(field.IsMap ? "map" : field.TypeName);
            lua.RawSetField(-2, "type");
            lua.PushString(field.IsRepeated ? "repeated" : field.IsRequired ? "required" : "optional");
            lua.RawSetField(-2, "label");
            if (field.IsPacked)
            {
                lua.PushBoolean(true);
                lua.RawSetField(-2, "packed");
            }

            // A negative index means the field belongs to no oneof.
            if (field.OneofIndex >= 0)
            {
                lua.PushString(message.Oneofs[field.OneofIndex]);
                lua.RawSetField(-2, "oneof");
            }

            if (field.IsMap)
            {
                // The null-forgiving lookups rely on SchemaStore, which refuses to load a map
                // entry that lacks field 1 or field 2.
                lua.PushString(field.MessageType!.FieldByNumber(1)!.TypeName);
                lua.RawSetField(-2, "key");
                lua.PushString(field.MessageType.FieldByNumber(2)!.TypeName);
                lua.RawSetField(-2, "value");
            }

            // Stores the finished field table in the list and pops it, so that only the list is
            // left on the stack for the caller to return.
            lua.RawSetInteger(-2, i + 1);
        }
    }
}
