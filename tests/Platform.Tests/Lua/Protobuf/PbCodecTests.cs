namespace Zantor.Platform.Tests.Lua.Protobuf;

/// <summary>
/// The wire codec against the reference compiler: what the module encodes must mean the same
/// as the compiler's encoding of the same text (byte for byte where the order is fixed), and
/// the compiler's bytes must decode to the expected table.
/// </summary>
public sealed class PbCodecTests : IDisposable
{
    private readonly PbLua m_Lua = new();

    public void Dispose() => m_Lua.Dispose();

    public static TheoryData<string, string, string, string, string, bool> Cases => new()
    {
        {
            "codec_test.proto", "ztest.Scalars",
            """{f_double=1.7976931348623157e308, f_float=3.4028234663852886e38, f_int32=2147483647, f_int64="9223372036854775807", f_uint32=4294967295, f_uint64=-1, f_sint32=2147483647, f_sint64="9223372036854775807", f_fixed32=4294967295, f_fixed64="18446744073709551615", f_sfixed32=2147483647, f_sfixed64="9223372036854775807", f_bool=true, f_string="h\u{e9}llo", f_bytes="\0\1\255", f_enum="BLUE"}""",
            """f_double: 1.7976931348623157e308 f_float: 3.4028234663852886e38 f_int32: 2147483647 f_int64: 9223372036854775807 f_uint32: 4294967295 f_uint64: 18446744073709551615 f_sint32: 2147483647 f_sint64: 9223372036854775807 f_fixed32: 4294967295 f_fixed64: 18446744073709551615 f_sfixed32: 2147483647 f_sfixed64: 9223372036854775807 f_bool: true f_string: "h\303\251llo" f_bytes: "\000\001\377" f_enum: BLUE""",
            """{"f_bool"=true,"f_bytes"="\0\1\255","f_double"=1.7976931348623157e+308,"f_enum"="BLUE","f_fixed32"=4294967295,"f_fixed64"="18446744073709551615","f_float"=3.4028234663852886e+38,"f_int32"=2147483647,"f_int64"="9223372036854775807","f_sfixed32"=2147483647,"f_sfixed64"="9223372036854775807","f_sint32"=2147483647,"f_sint64"="9223372036854775807","f_string"="h\195\169llo","f_uint32"=4294967295,"f_uint64"="18446744073709551615"}""",
            true
        },
        {
            "codec_test.proto", "ztest.Scalars",
            """{f_double=-4.9e-324, f_float=-1.401298464324817e-45, f_int32=-2147483648, f_int64=-2^63, f_uint32=1, f_uint64=1, f_sint32=-2147483648, f_sint64="-9223372036854775808", f_sfixed32=-2147483648, f_sfixed64=-2^63, f_enum="NEGATIVE"}""",
            """f_double: -4.9e-324 f_float: -1.401298464324817e-45 f_int32: -2147483648 f_int64: -9223372036854775808 f_uint32: 1 f_uint64: 1 f_sint32: -2147483648 f_sint64: -9223372036854775808 f_sfixed32: -2147483648 f_sfixed64: -9223372036854775808 f_enum: NEGATIVE""",
            """{"f_double"=-4.9406564584124654e-324,"f_enum"="NEGATIVE","f_float"=-1.4012984643248171e-45,"f_int32"=-2147483648,"f_int64"="-9223372036854775808","f_sfixed32"=-2147483648,"f_sfixed64"="-9223372036854775808","f_sint32"=-2147483648,"f_sint64"="-9223372036854775808","f_uint32"=1,"f_uint64"=1}""",
            true
        },
        {
            "codec_test.proto", "ztest.Scalars",
            """{f_int32=0, f_string="", f_bool=false, f_enum="COLOR_NONE", f_double=0.0, f_uint64=0}""",
            "",
            "{}",
            true
        },
        {
            "codec_test.proto", "ztest.Scalars",
            """{f_double=1/0, f_float=-1/0, f_enum=7}""",
            "f_double: inf f_float: -inf f_enum: 7",
            """{"f_double"=inf,"f_enum"=7,"f_float"=-inf}""",
            true
        },
        {
            "codec_test.proto", "ztest.Scalars",
            // Negative zero differs from the default and is written.
            """{f_double=-0.0, f_float=0.0}""",
            "f_double: -0",
            """{"f_double"=-0}""",
            true
        },
        {
            "codec_test.proto", "ztest.Scalars",
            // Too small for a float, it is the float zero and left out like one.
            """{f_float=1e-50, f_double=1e-50}""",
            "f_double: 1e-50",
            """{"f_double"=1e-50}""",
            true
        },
        {
            "codec_test.proto", "ztest.Scalars",
            """{f_enum=-5, f_uint64=2^63}""",
            "f_uint64: 9223372036854775808 f_enum: NEGATIVE",
            """{"f_enum"="NEGATIVE","f_uint64"="9223372036854775808"}""",
            true
        },
        {
            "codec_test.proto", "ztest.Item",
            """{id=1, name="root", children={{id=2, children={{id=3, name="leaf"}}}, {id=4}}}""",
            """id: 1 name: "root" children { id: 2 children { id: 3 name: "leaf" } } children { id: 4 }""",
            """{"children"={1={"children"={1={"id"=3,"name"="leaf"}},"id"=2},2={"id"=4}},"id"=1,"name"="root"}""",
            true
        },
        {
            "codec_test.proto", "ztest.Item",
            // A name longer than 127 bytes moves the nested length prefix to two bytes.
            """{children={{name=string.rep("x", 300)}}}""",
            $$"""children { name: "{{new string('x', 300)}}" }""",
            """{"children"={1={"name"=""" + "\"" + new string('x', 300) + "\"}}}",
            true
        },
        {
            "codec_test.proto", "ztest.Repeats",
            """{packed_ints={1,-1,2147483647}, unpacked_ints={5,-6}, packed_doubles={0.5,-2.25}, packed_sints={"-9223372036854775808",-1,1}, names={"a",""}, items={{id=1},{}}, colors={"RED",-5,2}, fixed_ints={0,4294967295}, flags={true,false}}""",
            """packed_ints: [1, -1, 2147483647] unpacked_ints: 5 unpacked_ints: -6 packed_doubles: [0.5, -2.25] packed_sints: [-9223372036854775808, -1, 1] names: "a" names: "" items { id: 1 } items { } colors: [RED, NEGATIVE, BLUE] fixed_ints: [0, 4294967295] flags: true flags: false""",
            """{"colors"={1="RED",2="NEGATIVE",3="BLUE"},"fixed_ints"={1=0,2=4294967295},"flags"={1=true,2=false},"items"={1={"id"=1},2={}},"names"={1="a",2=""},"packed_doubles"={1=0.5,2=-2.25},"packed_ints"={1=1,2=-1,3=2147483647},"packed_sints"={1="-9223372036854775808",2=-1,3=1},"unpacked_ints"={1=5,2=-6}}""",
            true
        },
        {
            "codec_test.proto", "ztest.Maps",
            """{counts={a=1, b=-2}, items={[7]={id=7}, [-1]={}}, flags={[true]="yes"}, colors={[-3]="BLUE"}}""",
            """counts { key: "a" value: 1 } counts { key: "b" value: -2 } items { key: 7 value { id: 7 } } items { key: -1 value { } } flags { key: true value: "yes" } colors { key: -3 value: BLUE }""",
            """{"colors"={-3="BLUE"},"counts"={"a"=1,"b"=-2},"flags"={true="yes"},"items"={-1={},7={"id"=7}}}""",
            false
        },
        {
            "codec_test.proto", "ztest.Numbers",
            """{low=1, high=-1, packed_high={1,4294967295}, item_high={id=1}}""",
            "low: 1 item_high { id: 1 } packed_high: [1, 4294967295] high: -1",
            """{"high"=-1,"item_high"={"id"=1},"low"=1,"packed_high"={1=1,2=4294967295}}""",
            true
        },
        {
            "codec_test.proto", "ztest.Choice",
            """{item={id=3}}""",
            "item { id: 3 }",
            """{"item"={"id"=3}}""",
            true
        },
        {
            "codec_test.proto", "ztest.Choice",
            // Members of oneofs and proto3 optional fields keep a zero value that was set.
            """{number=0, maybe=0}""",
            "number: 0 maybe: 0",
            """{"maybe"=0,"number"=0}""",
            true
        },
        {
            "legacy_test.proto", "ztest2.Legacy",
            """{id=1, values={1,2}, packed_values={3,4}, mode="SLOW", extra={a=5}, zero=0, count=42}""",
            "count: 42 values: 1 values: 2 packed_values: [3, 4] mode: SLOW id: 1 Extra { a: 5 } zero: 0",
            """{"count"=42,"extra"={"a"=5},"id"=1,"mode"="SLOW","packed_values"={1=3,2=4},"values"={1=1,2=2},"zero"=0}""",
            true
        },
        {
            "legacy_test.proto", "ztest2.Stack",
            // Repeated groups, and a group inside a group.
            """{layer={{depth=1, inner={tag="a"}}, {depth=2}, {}}}""",
            """Layer { depth: 1 Inner { tag: "a" } } Layer { depth: 2 } Layer { }""",
            """{"layer"={1={"depth"=1,"inner"={"tag"="a"}},2={"depth"=2},3={}}}""",
            true
        },
        {
            "editions_test.proto", "ztest3.Modern",
            // Presence and packing follow the features of the file and of each field.
            """{plain=0, kept=0, packed={1,2}, expanded={3,4}}""",
            "kept: 0 packed: [1, 2] expanded: 3 expanded: 4",
            """{"expanded"={1=3,2=4},"kept"=0,"packed"={1=1,2=2}}""",
            true
        },
        {
            "editions_test.proto", "ztest3.Modern",
            // Delimited messages are written as groups (never map entries); a field's own feature leaves the others to the file.
            """{text="", box={a=1}, boxes={{a=2}, {}}, prefixed={a=3}, named={[4]={a=5}}}""",
            "box { a: 1 } boxes { a: 2 } boxes { } prefixed { a: 3 } named { key: 4 value { a: 5 } }",
            """{"box"={"a"=1},"boxes"={1={"a"=2},2={}},"named"={4={"a"=5}},"prefixed"={"a"=3}}""",
            true
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Encoded_bytes_mean_what_the_compiler_reads_from_the_same_text(
        string file, string type, string table, string text, string _, bool sameBytes)
    {
        byte[] ours = m_Lua.Bytes($"return pb.encode('{type}', {table})");
        byte[] reference = Protoc.Encode(file, type, text);

        Assert.Equal(Protoc.Decode(file, type, reference), Protoc.Decode(file, type, ours));
        if (sameBytes)
        {
            Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(ours));
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Compiler_bytes_decode_to_the_expected_table(
        string file, string type, string _, string text, string expected, bool sameBytes)
    {
        m_Lua.SetBytes("input", Protoc.Encode(file, type, text));

        Assert.Equal(expected, m_Lua.Run($"return dump(pb.decode('{type}', input))"));
        if (sameBytes)
        {
            Assert.Equal("true", m_Lua.Run($"return pb.encode('{type}', pb.decode('{type}', input)) == input"));
        }
    }

    [Fact]
    public void Unknown_fields_of_every_wire_type_are_skipped()
    {
        byte[] newer = Protoc.Encode("codec_test.proto", "ztest.ItemV2",
            """id: 5 name: "n" children { id: 6 } extra_fixed: 1 extra_bytes: "zz" extra_varint: -3 extra_float: 1.5 extra_message { id: 9 } extra_packed: [1, 2, 3]""");
        // An unknown group (field 20) with a varint inside.
        byte[] group = [0xA3, 0x01, 0x08, 0x01, 0xA4, 0x01];
        m_Lua.SetBytes("input", [.. newer, .. group]);

        Assert.Equal("""{"children"={1={"id"=6}},"id"=5,"name"="n"}""", m_Lua.Run("return dump(pb.decode('ztest.Item', input))"));
    }

    [Fact]
    public void Extension_fields_are_skipped_as_unknown_ones()
    {
        m_Lua.SetBytes("input", Protoc.Encode("legacy_test.proto", "ztest2.Legacy", "id: 1 [ztest2.bonus]: 5"));

        Assert.Equal("""{"id"=1}""", m_Lua.Run("return dump(pb.decode('ztest2.Legacy', input))"));
    }

    [Theory]
    [InlineData("number: 1", "text: \"a\"", """{"text"="a"}""")]
    [InlineData("text: \"a\"", "item { id: 2 }", """{"item"={"id"=2}}""")]
    [InlineData("item { id: 1 }", "item { name: \"n\" }", """{"item"={"id"=1,"name"="n"}}""")]
    [InlineData("item { children { id: 1 } }", "item { children { id: 2 } }", """{"item"={"children"={1={"id"=1},2={"id"=2}}}}""")]
    public void Concatenated_messages_merge_as_the_wire_format_says(string first, string second, string expected)
    {
        m_Lua.SetBytes("input", [.. Protoc.Encode("codec_test.proto", "ztest.Choice", first), .. Protoc.Encode("codec_test.proto", "ztest.Choice", second)]);

        Assert.Equal(expected, m_Lua.Run("return dump(pb.decode('ztest.Choice', input))"));
    }

    [Theory]
    [InlineData("next { mark_number: 1 }", "next { mark_text: \"a\" }", """{"next"={"mark_text"="a"}}""")]
    [InlineData("next { mark_text: \"a\" value: 2 }", "next { mark_number: 3 }", """{"next"={"mark_number"=3,"value"=2}}""")]
    [InlineData("next { next { mark_number: 1 } }", "next { next { mark_text: \"b\" } }", """{"next"={"next"={"mark_text"="b"}}}""")]
    public void A_oneof_member_in_a_merged_message_replaces_the_member_it_held(string first, string second, string expected)
    {
        byte[] whole = [.. Protoc.Encode("codec_test.proto", "ztest.Deep", first), .. Protoc.Encode("codec_test.proto", "ztest.Deep", second)];
        m_Lua.SetBytes("input", whole);

        Assert.Equal(expected, m_Lua.Run("return dump(pb.decode('ztest.Deep', input))"));
        Assert.Equal(Protoc.Decode("codec_test.proto", "ztest.Deep", whole),
            Protoc.Decode("codec_test.proto", "ztest.Deep", m_Lua.Bytes("return pb.encode('ztest.Deep', pb.decode('ztest.Deep', input))")));
    }

    [Theory]
    [InlineData("12020506", """{"unpacked_ints"={1=5,2=6}}""")]
    [InlineData("08010802", """{"packed_ints"={1=1,2=2}}""")]
    [InlineData("0801" + "0A020203", """{"packed_ints"={1=1,2=2,3=3}}""")]
    public void Repeated_scalars_decode_from_packed_and_unpacked_runs(string hex, string expected)
    {
        m_Lua.SetBytes("input", Convert.FromHexString(hex));

        Assert.Equal(expected, m_Lua.Run("return dump(pb.decode('ztest.Repeats', input))"));
    }

    [Fact]
    public void Absent_fields_read_their_defaults_without_being_stored()
    {
        m_Lua.SetBytes("legacy", Protoc.Encode("legacy_test.proto", "ztest2.Legacy", "id: 1"));
        m_Lua.SetBytes("empty", []);

        Assert.Equal("42 nil hi FAST a\u0001b -inf 0 nil",
            m_Lua.Run("local t = pb.decode('ztest2.Legacy', legacy) return table.concat({t.count, tostring(rawget(t, 'count')), t.label, t.mode, t.blob, tostring(t.ratio), t.zero, tostring(t.extra)}, ' ')"));
        Assert.Equal("0 '' COLOR_NONE false 0 nil nil",
            m_Lua.Run("local t = pb.decode('ztest.Scalars', empty) return table.concat({t.f_int32, \"'\" .. t.f_string .. \"'\", t.f_enum, tostring(t.f_bool), t.f_double, tostring(pb.decode('ztest.Choice', empty).number), tostring(pb.decode('ztest.Choice', empty).maybe)}, ' ')"));
        Assert.Equal("""{"blob"="a\1b","count"=42,"id"=0,"label"="hi","mode"="FAST","ratio"=-inf,"scale"=0.10000000149011612,"zero"=0}""",
            m_Lua.Run("return dump(pb.defaults('ztest2.Legacy'))"));
        // A float's default is the float the field holds, so it survives the wire unchanged.
        Assert.Equal("true", m_Lua.Run("local d = pb.decode('ztest2.Legacy', '').scale return d == pb.decode('ztest2.Legacy', pb.encode('ztest2.Legacy', {scale = d})).scale"));
    }

    [Theory]
    // id (varint) sent length-delimited, children (a message) sent as a varint, then a valid name.
    [InlineData("0A0100" + "1801" + "1203616263")]
    // The same with the valid name first.
    [InlineData("1203616263" + "0A020102" + "1805")]
    public void A_known_field_on_another_wire_type_is_an_unknown_field_as_the_compiler_reads_it(string hex)
    {
        byte[] bytes = Convert.FromHexString(hex);
        string theirs = Protoc.Decode("codec_test.proto", "ztest.Item", bytes);
        m_Lua.SetBytes("input", bytes);

        Assert.Matches("(?m)^1: ", theirs);
        Assert.Matches("(?m)^3: ", theirs);
        Assert.Contains("name: \"abc\"", theirs);
        Assert.Equal("nil nil abc", m_Lua.Run("local t = pb.decode('ztest.Item', input) return tostring(rawget(t, 'id')) .. ' ' .. tostring(rawget(t, 'children')) .. ' ' .. t.name"));
        // Unknown fields are not kept, so the round trip gives what the compiler writes for the known ones.
        Assert.Equal(Protoc.Encode("codec_test.proto", "ztest.Item", "name: \"abc\""),
            m_Lua.Bytes("return pb.encode('ztest.Item', pb.decode('ztest.Item', input))"));
    }

    [Fact]
    public void Decoded_tables_encode_back_to_the_same_bytes()
    {
        m_Lua.SetBytes("input", Protoc.Encode("legacy_test.proto", "ztest2.Legacy", "id: 3 values: 9 Extra { a: 1 }"));

        // Defaults served by the metatable are not written back.
        Assert.Equal("true", m_Lua.Run("return pb.encode('ztest2.Legacy', pb.decode('ztest2.Legacy', input)) == input"));
    }

    [Fact]
    public void Not_a_number_survives_a_round_trip()
    {
        Assert.Equal("true", m_Lua.Run("local x = pb.decode('ztest.Scalars', pb.encode('ztest.Scalars', {f_double = 0/0, f_float = 0/0})) return x.f_double ~= x.f_double and x.f_float ~= x.f_float"));
    }
}
