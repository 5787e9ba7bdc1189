/*
 * Exercises loading, reloading and clearing of schemas that import one another, and checks
 * messages against the bytes or text the protobuf compiler gives for the same data. The
 * constructor only places descriptor bytes in Lua globals: one file each in common, party and
 * world, and the whole set in all. Each test then picks its own load order inside Lua. Imports
 * must be in the store, or in the same set, before a file that needs them can load.
 */
namespace Zantor.Platform.Tests.Lua.Protobuf;

/// <summary>
/// The way the game's scripts drive the module: schema files that import each other are loaded one by
/// one or as a set, loaded again, cleared and reloaded, and messages go round encode, decode and encode
/// again, checked against the compiler's own bytes.
/// </summary>
public sealed class PbSceneTests : IDisposable
{
    /// <summary>
    /// The top file of the import chain, so a descriptor set built from it also brings in the files
    /// it imports.
    /// </summary>
    private const string World = "scene_world.proto";
    private readonly PbLua m_Lua = new();

    /// <summary>
    /// Nothing is loaded yet, so a test that leaves out pb.load sees no zscene types.
    /// </summary>
    public PbSceneTests()
    {
        m_Lua.SetBytes("common", Protoc.SingleFile("scene_common.proto"));
        m_Lua.SetBytes("party", Protoc.SingleFile("scene_party.proto"));
        m_Lua.SetBytes("world", Protoc.SingleFile(World));
        m_Lua.SetBytes("all", Protoc.DescriptorSet(World));
    }

    public void Dispose() => m_Lua.Dispose();

    // Lua table of a zscene.World, and the same message in the compiler's text format.
    public static TheoryData<string, string> Worlds => new()
    {
        {
            "{ total = { hp = -2147483648, gold = '-9223372036854775808', id = -1, seal = -2^63, debt = '9223372036854775807', score = '-9223372036854775808' } }",
            "total { hp: -2147483648 gold: -9223372036854775808 id: 18446744073709551615 seal: 9223372036854775808 debt: 9223372036854775807 score: -9223372036854775808 }"
        },
        {
            "{ total = { gold = '9223372036854775807', id = '9223372036854775807', seal = -1, debt = '-9223372036854775808', score = '9223372036854775807', hp = 2147483647 } }",
            "total { hp: 2147483647 gold: 9223372036854775807 id: 9223372036854775807 seal: 18446744073709551615 debt: -9223372036854775808 score: 9223372036854775807 }"
        },
        {
            "{ ruler = -2, total = { side = 'SHADOW' }, parties = { [7] = { banner = 1, members = { ardan = { name = 'Ardan', allies = { 'LIGHT', -2, 0 }, stat = { hp = 5, side = 1 } } } } } }",
            "ruler: SHADOW parties { key: 7 value { members { key: \"ardan\" value { name: \"Ardan\" stat { hp: 5 side: LIGHT } allies: LIGHT allies: SHADOW allies: FACTION_NONE } } banner: LIGHT } } total { side: SHADOW }"
        },
        {
            "{ title = '', tick = 0, seed = 0, ruler = 'FACTION_NONE', total = {} }",
            "title: \"\" tick: 0 seed: 0 ruler: FACTION_NONE total { }"
        },
        {
            "{ marks = { '-9223372036854775808', '9223372036854775807', -1, 0, 1 }, parties = { [-1] = {}, }, seed = -1 }",
            "seed: 18446744073709551615 parties { key: -1 value { } } marks: -9223372036854775808 marks: 9223372036854775807 marks: -1 marks: 0 marks: 1"
        },
    };

    /// <summary>
    /// Text carries 64-bit values that a double cannot hold exactly. Negative numbers in unsigned
    /// fields wrap: id = -1 is written as 18446744073709551615 and seal = -2^63 as
    /// 9223372036854775808. Zero and empty values that are set explicitly are still written. No map
    /// in these rows has more than one entry, so comparing bytes does not depend on the order in
    /// which Lua walks a table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_message_goes_round_encode_decode_encode_as_the_compiler_writes_it(string table, string text)
    {
        // The reference bytes come from the compiler reading its own text format, independently of
        // the Lua encoder.
        byte[] expected = Protoc.Encode(World, "zscene.World", text);
        // The files come one at a time in import order, the whole set comes again, then a clear and a reload.
        m_Lua.Run("pb.load(common) pb.load(party) pb.load(world) pb.load(all) pb.clear() pb.load(common) pb.load(party) pb.load(world)");

        // t and first are deliberately globals, because the next chunk decodes first and a local
        // would be gone by then.
        byte[] encoded = m_Lua.Bytes($"t = {table} first = pb.encode('zscene.World', t) return first");
        Assert.Equal(expected, encoded);
        Assert.Equal(expected, m_Lua.Bytes("return pb.encode('zscene.World', pb.decode('zscene.World', first))"));

        m_Lua.SetBytes("theirs", expected);
        Assert.Equal(expected, m_Lua.Bytes("return pb.encode('zscene.World', pb.decode('zscene.World', theirs))"));
    }

    /// <summary>
    /// Enum value -2 decodes to its name SHADOW, while 5 has no name in the enum and stays a
    /// number. gold comes back as text even though -2^63 itself would fit a double exactly.
    /// </summary>
    [Fact]
    public void Decoded_values_are_names_for_enums_and_decimal_text_for_64_bit_values_beyond_doubles()
    {
        m_Lua.SetBytes("theirs", Protoc.Encode(World, "zscene.World",
            "ruler: SHADOW parties { key: 7 value { members { key: \"a\" value { stat { gold: -9223372036854775808 id: 18446744073709551615 side: -2 } allies: 1 allies: 5 } } } }"));

        // allies can mix names and numbers, so each item is turned into text before joining.
        Assert.Equal("SHADOW|SHADOW|string|true|string|18446744073709551615|LIGHT,5",
            m_Lua.Run("""
                pb.load(all)
                local w = pb.decode('zscene.World', theirs)
                local m = w.parties[7].members.a
                local allies = {}
                for i, v in ipairs(m.allies) do allies[i] = tostring(v) end
                return table.concat({ w.ruler, m.stat.side, type(m.stat.gold), tostring(m.stat.gold == "-9223372036854775808"),
                  type(m.stat.id), tostring(m.stat.id), table.concat(allies, ",") }, "|")
                """));
    }

    /// <summary>
    /// Decoding empty bytes gives a message with no field set, yet title reads 'Nowhere'. rawget
    /// returns nil for the same key, so the default is looked up and not stored in the table.
    /// Absent messages and maps read as nil. The final empty piece shows that reading defaults does
    /// not cause them to be encoded.
    /// </summary>
    [Fact]
    public void Absent_fields_read_their_defaults_and_are_not_written_again()
    {
        Assert.Equal("Nowhere|true|string|18446744073709551615|SHADOW|nil|nil|nil|0|FACTION_NONE|0|",
            m_Lua.Run("""
                pb.load(all)
                local w = pb.decode('zscene.World', '')
                local s = pb.decode('zscene.Stat', '')
                return table.concat({ w.title, tostring(w.tick == "-9223372036854775808"), type(w.tick), tostring(w.seed), w.ruler,
                  tostring(rawget(w, 'title')), tostring(w.total), tostring(w.parties),
                  tostring(s.gold), s.side, type(s.seal) == 'number' and tostring(s.seal) or 'text',
                  pb.encode('zscene.World', w) }, "|")
                """));
    }

    [Fact]
    public void Maps_of_several_messages_decode_as_the_compiler_reads_them()
    {
        // Written in the form that decoding gives back, with the enum as a name and the large id
        // as text, because the last check compares this table's dump with the decoded one.
        string table = "{ parties = { [1] = { members = { b = { name = 'B' }, a = { stat = { id = '18446744073709551615' } } } }, [-3] = { banner = 'SHADOW' } } }";
        byte[] encoded = m_Lua.Bytes($"pb.load(all) return pb.encode('zscene.World', {table})");

        // The compiler prints map entries in key order, whatever order they came in.
        string expected = Protoc.Decode(World, "zscene.World", Protoc.Encode(World, "zscene.World",
            "parties { key: -3 value { banner: SHADOW } } parties { key: 1 value { members { key: \"a\" value { stat { id: 18446744073709551615 } } } members { key: \"b\" value { name: \"B\" } } } }"));
        // The maps have two entries whose encoded order may vary, so the messages are compared as
        // the compiler's sorted text and not as bytes.
        Assert.Equal(expected, Protoc.Decode(World, "zscene.World", encoded));

        m_Lua.SetBytes("theirs", encoded);
        Assert.Equal(m_Lua.Run($"return dump({table})"), m_Lua.Run("return dump(pb.decode('zscene.World', theirs))"));
    }

    /// <summary>
    /// world needs party, which is missing here even though common is loaded. The failed load must
    /// neither add zscene.World nor drop zscene.Stat.
    /// </summary>
    [Fact]
    public void A_file_whose_imports_are_not_loaded_is_refused_and_the_store_keeps_what_it_had()
    {
        m_Lua.Run("pb.load(common)");

        Assert.Contains("pb.load", m_Lua.Error("pb.load(world)"));
        Assert.Equal("nil|zscene.Stat", m_Lua.Run("return tostring(pb.type('zscene.World')) .. '|' .. pb.type('zscene.Stat')"));

        // After a clear the set's own copy of the imports is enough, and a second load of it changes nothing.
        m_Lua.Run("pb.clear() pb.load(all) pb.load(all)");
        // Each name appears once although the set was loaded twice. The list includes the enum and
        // the entry types that the compiler makes for map fields.
        Assert.Equal("zscene.Faction,zscene.Member,zscene.Party,zscene.Party.MembersEntry,zscene.Stat,zscene.World,zscene.World.PartiesEntry",
            m_Lua.Run("local out = {} for _, n in ipairs(pb.types()) do if n:find('^zscene') then out[#out + 1] = n end end return table.concat(out, ',')"));
    }

    /// <summary>
    /// Only the common file is replaced, while zscene.Member in the party file refers to its Stat.
    /// In the first row Member must pick up the new Stat, so mana = 3 survives the round trip. In
    /// the second row Stat is gone and Member's reference cannot be resolved, so the load fails.
    /// The old Stat then stays; it has no mana, and the encoder skips that key, leaving an empty
    /// stat.
    /// </summary>
    [Theory]
    [InlineData("message Stat { int32 hp = 1; int32 mana = 8; }", "ok|{\"name\"=\"x\",\"stat\"={\"mana\"=3}}")]
    [InlineData("message Other { int32 hp = 1; }", "failed|{\"name\"=\"x\",\"stat\"={}}")]
    public void A_changed_file_loaded_again_reaches_the_files_that_import_it_or_changes_nothing(string stat, string expected)
    {
        // A folder with a unique name lets the changed schema keep the file name
        // scene_common.proto, which it shares with the one already loaded, without disturbing the
        // real test file.
        string folder = Path.Combine(Path.GetTempPath(), $"pbscene-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "scene_common.proto"),
                $"syntax = \"proto3\"; package zscene; enum Faction {{ FACTION_NONE = 0; LIGHT = 1; SHADOW = -2; }} {stat}");
            m_Lua.SetBytes("changed", Protoc.DescriptorSetIn(folder, "scene_common.proto"));

            // pcall turns a refused load into a result, so the same chunk can go on to show which
            // Stat is in force.
            Assert.Equal(expected, m_Lua.Run("""
                pb.load(all)
                local ok = pcall(pb.load, changed)
                local m = pb.decode('zscene.Member', pb.encode('zscene.Member', { name = 'x', stat = { mana = 3 } }))
                return (ok and 'ok' or 'failed') .. '|' .. dump(m)
                """));
        }
        finally
        {
            // In a finally block so that the folder also goes away when compiling or an assertion
            // fails.
            Directory.Delete(folder, true);
        }
    }
}
