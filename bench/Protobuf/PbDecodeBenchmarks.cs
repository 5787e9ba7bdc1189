/*
 * Times three ways of turning the same encoded snapshot into a Lua table, all on one VM. Setup
 * loads the schema into the module, encodes the sample and defines the script function. The
 * baseline parses to C# objects, and PushSnapshot then walks them, with PushEntry and SetIntegers
 * building the inner tables. These helpers share the Lua stack and rely on its order: a container
 * lies below the key and value being stored in it. The benchmarks that use the stack directly pop
 * their result, so its depth is the same before and after a call.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Zantor.Bench.Protobuf.Generated;
using Zantor.Platform.Lua;
using Zantor.Platform.Lua.Protobuf;
using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Bench.Protobuf;

/// <summary>
/// Decoding a 1 KB snapshot (nested and repeated fields) into a Lua table: the module's decoder
/// against the compiler-generated C# parser followed by building a Lua table of the same shape
/// from the parsed object. The target: the module costs at most twice the baseline.
/// Quick run: dotnet run -c Release --project bench -- --filter '*PbDecodeBenchmarks*' --job short
/// </summary>
[MemoryDiagnoser]
public class PbDecodeBenchmarks
{
    /// <summary>
    /// Keys are encoded to UTF-8 once, so the baseline's timing covers pushing them but not
    /// encoding them.
    /// </summary>
    private static readonly byte[] KeyTick = "tick"u8.ToArray(), KeyZone = "zone"u8.ToArray(),
        KeyEntries = "entries"u8.ToArray(), KeyIds = "ids"u8.ToArray(), KeyId = "id"u8.ToArray(),
        KeyName = "name"u8.ToArray(), KeyX = "x"u8.ToArray(), KeyY = "y"u8.ToArray(),
        KeyStats = "stats"u8.ToArray(), KeyActive = "active"u8.ToArray(), KeyTags = "tags"u8.ToArray(),
        KeyKind = "kind"u8.ToArray(), KeyValue = "value"u8.ToArray();

    private LuaVM m_Vm = null!;
    private MessageSchema m_Schema = null!;
    private byte[] m_Bytes = [];
    private LuaFunctionRef m_ScriptDecode = null!;

    public int MessageSize => m_Bytes.Length;

    [GlobalSetup]
    public void Setup()
    {
        m_Vm = new LuaVM();
        var runtime = PbRuntime.Open(m_Vm, []);
        var set = new FileDescriptorSet();
        // The generated code carries its own serialized descriptor. It is wrapped in a descriptor
        // set because that is the form handed to the runtime, and it must be loaded before the
        // message can be looked up.
        set.File.Add(FileDescriptorProto.Parser.ParseFrom(BenchSnapshotReflection.Descriptor.SerializedData));
        runtime.Load(set.ToByteArray());
        m_Schema = runtime.Store.FindMessage("zbench.Snapshot")!;
        m_Bytes = SampleSnapshot().ToByteArray();
        // Guards the workload: a change to the sample that takes it outside 900 to 1200 bytes,
        // both ends allowed, stops the run rather than giving figures for another size.
        if (m_Bytes.Length is < 900 or > 1200)
        {
            throw new InvalidOperationException($"the sample is {m_Bytes.Length} bytes, not about 1 KB");
        }

        // The function is global so that GetFunction can find it by name.
        m_Vm.DoString("local pb = require 'pb' function DecodeSnapshot(s) return pb.decode('zbench.Snapshot', s) end");
        m_ScriptDecode = m_Vm.GetFunction("DecodeSnapshot")!;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Vm.Dispose();

    [Benchmark(Baseline = true)]
    public void GeneratedParserThenLuaTable()
    {
        IntPtr L = m_Vm.State.Handle;
        PushSnapshot(L, Snapshot.Parser.ParseFrom(m_Bytes));
        // Setting the top to -2 drops one value, the finished table. Without it the stack would
        // grow by one slot a call.
        lua_settop(L, -2);
    }

    [Benchmark]
    public void ModuleDecoder()
    {
        IntPtr L = m_Vm.State.Handle;
        MessageDecoder.Decode(L, m_Schema, m_Bytes);
        lua_settop(L, -2);
    }

    /// <summary>The same decode as a script calls it, through the binding layer (for reference).</summary>
    [Benchmark]
    public void ScriptCallsPbDecode() => m_ScriptDecode.Call(m_Bytes);

    internal static Snapshot SampleSnapshot()
    {
        var snapshot = new Snapshot { Tick = 123456, Zone = "forest-outpost" };
        for (int i = 0; i < 13; i++)
        {
            // Entry 0 has X and Y at zero, so PushEntry leaves both keys out; odd entries are
            // inactive and get no "active" key.
            var entry = new Entry { Id = 1000 + i, Name = $"monster-{i:D2}", X = i * 1.25, Y = -i * 3.5, Active = i % 2 == 0 };
            for (int s = 0; s < 4; s++)
            {
                entry.Stats.Add(new Stat { Kind = s + 1, Value = 1_000_000L * s + i });
            }

            // For entry 0 this adds 0, 0 and 300. Zeros inside a sequence are kept, unlike zero
            // fields, because dropping them would shift the later elements.
            entry.Tags.AddRange([i, i * 7, 300 + i]);
            snapshot.Entries.Add(entry);
        }

        for (int i = 0; i < 20; i++)
        {
            snapshot.Ids.Add(-i * 12345L);
        }

        return snapshot;
    }

    private static unsafe void PushKey(IntPtr L, byte[] key)
    {
        // The array is pinned only for the call, which is enough because Lua makes its own copy of
        // the string.
        fixed (byte* p = key)
        {
            lua_pushlstring(L, p, (nuint)key.Length);
        }
    }

    private static unsafe void PushText(IntPtr L, string text)
    {
        // The bound is three bytes for each char plus three, so texts of up to 84 chars use the
        // stack buffer and longer ones an array. "forest-outpost" has 14 chars: the bound is 45
        // and the count written is 14.
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> bytes = max <= 256 ? stackalloc byte[max] : new byte[max];
        int count = Encoding.UTF8.GetBytes(text, bytes);
        fixed (byte* p = bytes)
        {
            lua_pushlstring(L, p, (nuint)count);
        }
    }

    // Same shape as the module builds: fields at their zero value are absent, sequences are arrays.
    private static void PushSnapshot(IntPtr L, Snapshot snapshot)
    {
        // Room for four named fields and no array part, so that filling the table does not make it
        // grow.
        lua_createtable(L, 0, 4);
        if (snapshot.Tick != 0)
        {
            PushKey(L, KeyTick);
            lua_pushnumber(L, snapshot.Tick);
            // Key and value are on top, so the table is at -3. The call pops both and leaves the
            // table on top for the next field.
            lua_rawset(L, -3);
        }

        if (snapshot.Zone.Length > 0)
        {
            PushKey(L, KeyZone);
            PushText(L, snapshot.Zone);
            lua_rawset(L, -3);
        }

        if (snapshot.Entries.Count > 0)
        {
            PushKey(L, KeyEntries);
            lua_createtable(L, snapshot.Entries.Count, 0);
            for (int i = 0; i < snapshot.Entries.Count; i++)
            {
                PushEntry(L, snapshot.Entries[i]);
                // Lua sequences start at 1, hence i + 1. The entry's table is popped and the
                // entries table is on top again.
                lua_rawseti(L, -2, i + 1);
            }

            lua_rawset(L, -3);
        }

        SetIntegers(L, KeyIds, snapshot.Ids);
    }

    /// <summary>
    /// Expects the owning table on top of the stack and leaves it there. An empty list returns
    /// before anything is pushed, so the field is absent rather than an empty table.
    /// </summary>
    private static void SetIntegers<T>(IntPtr L, byte[] key, IReadOnlyList<T> values) where T : System.Numerics.IBinaryInteger<T>
    {
        if (values.Count == 0)
        {
            return;
        }

        PushKey(L, key);
        lua_createtable(L, values.Count, 0);
        for (int i = 0; i < values.Count; i++)
        {
            // Lua receives a double, which is exact for integers up to 2^53. The sample's ids go
            // no further than -234555.
            lua_pushnumber(L, long.CreateTruncating(values[i]));
            lua_rawseti(L, -2, i + 1);
        }

        lua_rawset(L, -3);
    }

    /// <summary>
    /// Leaves one new table on the stack for the caller to store. Its size hint of 7 matches the
    /// fields id, name, x, y, stats, active and tags.
    /// </summary>
    private static void PushEntry(IntPtr L, Entry entry)
    {
        lua_createtable(L, 0, 7);
        if (entry.Id != 0)
        {
            PushKey(L, KeyId);
            lua_pushnumber(L, entry.Id);
            lua_rawset(L, -3);
        }

        if (entry.Name.Length > 0)
        {
            PushKey(L, KeyName);
            PushText(L, entry.Name);
            lua_rawset(L, -3);
        }

        if (entry.X != 0)
        {
            PushKey(L, KeyX);
            lua_pushnumber(L, entry.X);
            lua_rawset(L, -3);
        }

        if (entry.Y != 0)
        {
            PushKey(L, KeyY);
            lua_pushnumber(L, entry.Y);
            lua_rawset(L, -3);
        }

        if (entry.Stats.Count > 0)
        {
            PushKey(L, KeyStats);
            lua_createtable(L, entry.Stats.Count, 0);
            for (int i = 0; i < entry.Stats.Count; i++)
            {
                var stat = entry.Stats[i];
                // The stack is deepest here, with nine values once a field is pushed: snapshot,
                // "entries" and its table, entry, "stats" and its table, stat, key, value.
                lua_createtable(L, 0, 2);
                if (stat.Kind != 0)
                {
                    PushKey(L, KeyKind);
                    lua_pushnumber(L, stat.Kind);
                    lua_rawset(L, -3);
                }

                if (stat.Value != 0)
                {
                    PushKey(L, KeyValue);
                    lua_pushnumber(L, stat.Value);
                    lua_rawset(L, -3);
                }

                lua_rawseti(L, -2, i + 1);
            }

            lua_rawset(L, -3);
        }

        // False counts as the zero value, so a script reads nil for an inactive entry.
        if (entry.Active)
        {
            PushKey(L, KeyActive);
            lua_pushboolean(L, 1);
            lua_rawset(L, -3);
        }

        SetIntegers(L, KeyTags, entry.Tags);
    }
}
