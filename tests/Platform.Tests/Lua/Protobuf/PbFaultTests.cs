/*
 * Feeds broken input to pb.decode, pb.encode and pb.load and checks both the error text and that
 * the VM still works afterwards. Each test drives a PbLua: bytes go in as a Lua global through
 * SetBytes, Error runs a chunk that must fail and returns its message, and Run returns a chunk's
 * result as text. Hand-written rows pin exact messages, while the two corruption tests collect
 * unexpected outcomes in a Lua list and expect it to be empty. The descriptor builders at the end
 * assemble schemas that refer to missing or conflicting things.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Zantor.Platform.Tests.Lua.Protobuf;

/// <summary>Malformed input raises a Lua error with a clear message and changes nothing.</summary>
public sealed class PbFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row starts with its own
    /// VM holding the three test schemas that PbLua loads.
    /// </summary>
    private readonly PbLua m_Lua = new();

    /// <summary>
    /// xUnit calls this after each test case, which frees that case's VM.
    /// </summary>
    public void Dispose() => m_Lua.Dispose();

    /// <summary>
    /// Byte positions count from 0 within the message or payload being read, not from the start of
    /// the input. In 18FF the tag is byte 0 and the varint that never ends starts at byte 1. In
    /// 1A03120568 the inner message is 12 05 68, so its bad length is again at byte 1. A tag is the
    /// field number times 8 plus the wire type: 2B is 43, start of group 5, and 34 is 52, end of
    /// group 6.
    /// </summary>
    [Theory]
    [InlineData("ztest.Scalars", "18FF", "truncated varint at byte 1")]
    [InlineData("ztest.Scalars", "18FFFFFFFFFFFFFFFFFFFF01", "varint longer than 10 bytes at byte 1")]
    [InlineData("ztest.Scalars", "090000", "truncated fixed64 at byte 1")]
    [InlineData("ztest.Scalars", "150000", "truncated fixed32 at byte 1")]
    [InlineData("ztest.Item", "12056869", "length 5 at byte 1 runs past the end of the data")]
    [InlineData("ztest.Item", "12FFFFFFFF0F", "runs past the end of the data")]
    [InlineData("ztest.Item", "00", "invalid field number 0 at byte 0")]
    [InlineData("ztest.Item", "0E", "invalid wire type 6 at byte 0")]
    [InlineData("ztest.Item", "2B0801", "group 5 is not closed before the end of the data")]
    [InlineData("ztest.Item", "2B34", "group 5 is closed by end tag 6")]
    [InlineData("ztest.Item", "0C", "unexpected end-group tag 1 in 'ztest.Item'")]
    [InlineData("ztest.Item", "1A03120568", "length 5 at byte 1 runs past the end")]
    [InlineData("ztest.Repeats", "1A03000000", "truncated fixed64 at byte 0")]
    [InlineData("ztest.Maps", "0A04080112", "length 4 at byte 1 runs past the end")]
    [InlineData("ztest.Maps", "0A050A01611080", "truncated varint at byte 4")]
    [InlineData("ztest2.Legacy", "3B4001", "group 7 of 'ztest2.Legacy.Extra' is not closed")]
    public void Malformed_wire_bytes_raise_a_clear_error(string type, string hex, string message)
    {
        // The bytes travel as a global because raw binary cannot be pasted into the chunk's source
        // text.
        m_Lua.SetBytes("input", Convert.FromHexString(hex));

        // The call is not in tail position, so the chunk's frame stays on the stack and the error
        // can carry its position.
        string error = m_Lua.Error($"local t = pb.decode('{type}', input)");

        // PbLua names its chunks 'test' and the call sits on the first line, hence the prefix
        // 'test:1: '. The rows hold only the part of the message after it, sometimes just a
        // fragment.
        Assert.StartsWith("test:1: pb.decode: ", error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// The innermost message counts as a level too: 99 wrappers make 100 messages, which is still
    /// allowed, and 100 wrappers make 101, which is refused.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void Nesting_deeper_than_the_limit_is_refused(int wrappers, bool refused)
    {
        // The innermost message is field 2 as a varint with value 1. It has no 'next', which is
        // what ends the Lua walk below.
        byte[] bytes = [0x10, 0x01];
        for (int i = 0; i < wrappers; i++)
        {
            // Builds from the inside out, because each wrapper needs the finished length of what
            // it holds: 0A is field 1, length-delimited. Each of the first 63 wrappers adds two
            // bytes, which brings the message to 128 bytes, so the next length takes two bytes, 80
            // 01.
            bytes = [0x0A, .. VarintOf(bytes.Length), .. bytes];
        }

        m_Lua.SetBytes("input", bytes);
        // Counts from 1 for the outermost message and adds one for each 'next' followed, so the
        // result is the number of messages and not of wrappers.
        const string walk = "local t, n = pb.decode('ztest.Deep', input), 1 while t.next do t, n = t.next, n + 1 end return n";

        if (refused)
        {
            Assert.Contains("message nesting deeper than 100", m_Lua.Error(walk));
        }
        else
        {
            Assert.Equal("100", m_Lua.Run(walk));
        }
    }

    /// <summary>
    /// Groups that are skipped yield no table, so the depth limit has to hold on the skipping path
    /// as well. One native stack frame for each of 100,000 levels could end the process, since .NET
    /// cannot catch a stack overflow.
    /// </summary>
    [Fact]
    public void Deeply_nested_unknown_groups_are_refused_without_exhausting_the_stack()
    {
        // Each 2B opens group 5 inside the one before and nothing closes them, so the depth equals
        // the number of bytes.
        byte[] open = Enumerable.Repeat(new byte[] { 0x2B }, 100_000).SelectMany(b => b).ToArray();
        m_Lua.SetBytes("input", open);

        Assert.Contains("message nesting deeper than 100", m_Lua.Error("pb.decode('ztest.Item', input)"));
    }

    /// <summary>
    /// Range rows sit one step past a limit, such as 2147483648 for int32 or 4294967296 for
    /// fixed32. Values are not coerced: '1' is not a number, 0 is not a boolean, and false counts
    /// as a value that was set, not as an absent field. Errors inside nested data name the
    /// innermost type, so a bad map key is reported as field 'key' of the map's entry type.
    /// </summary>
    [Theory]
    [InlineData("ztest.Scalars", "{f_int32 = 'x'}", "field 'f_int32' of 'ztest.Scalars': number expected, got string")]
    [InlineData("ztest.Scalars", "{f_int32 = 2147483648}", "field 'f_int32' of 'ztest.Scalars': 2147483648 is out of range for int32")]
    [InlineData("ztest.Scalars", "{f_sint32 = -2147483649}", "-2147483649 is out of range for sint32")]
    [InlineData("ztest.Scalars", "{f_uint32 = -1}", "-1 is out of range for uint32")]
    [InlineData("ztest.Scalars", "{f_fixed32 = 4294967296}", "4294967296 is out of range for fixed32")]
    [InlineData("ztest.Scalars", "{f_int64 = 1.5}", "number 1.5 has no integer representation")]
    [InlineData("ztest.Scalars", "{f_int64 = 2^63}", "has no integer representation")]
    [InlineData("ztest.Scalars", "{f_enum = 'PURPLE'}", "'PURPLE' is not a value of enum 'ztest.Color'")]
    [InlineData("ztest.Scalars", "{f_enum = true}", "enum name or number expected, got boolean")]
    [InlineData("ztest.Scalars", "{f_bool = 1}", "field 'f_bool' of 'ztest.Scalars': boolean expected, got number")]
    [InlineData("ztest.Scalars", "{f_bool = 0}", "field 'f_bool' of 'ztest.Scalars': boolean expected, got number")]
    [InlineData("ztest.Scalars", "{f_int32 = false}", "field 'f_int32' of 'ztest.Scalars': number expected, got boolean")]
    [InlineData("ztest.Scalars", "{f_enum = false}", "enum name or number expected, got boolean")]
    [InlineData("ztest.Scalars", "{f_string = {}}", "string expected, got table")]
    [InlineData("ztest.Scalars", "{f_double = '1'}", "number expected, got string")]
    [InlineData("ztest.Item", "{children = 5}", "field 'children' of 'ztest.Item': table expected, got number")]
    [InlineData("ztest.Item", "{children = {{id = 1}, {name = 2}}}", "field 'name' of 'ztest.Item': string expected, got number")]
    [InlineData("ztest.Maps", "{counts = {[1] = 2}}", "field 'key' of 'ztest.Maps.CountsEntry': string expected, got number")]
    [InlineData("ztest.Maps", "{items = {[1] = 2}}", "field 'value' of 'ztest.Maps.ItemsEntry': table expected, got number")]
    [InlineData("ztest.Choice", "{number = 1, text = 'a'}", "fields 'number' and 'text' of 'ztest.Choice' are both set, but belong to oneof 'kind'")]
    [InlineData("nope.Missing", "{}", "unknown message type 'nope.Missing'")]
    [InlineData("ztest.Item", "'not a table'", "bad argument #2 (message): table expected, got string")]
    public void Tables_that_do_not_fit_the_type_raise_a_clear_error(string type, string table, string message)
    {
        // The table is pasted in as Lua source, so a row must stay on one line and be a valid Lua
        // expression.
        string error = m_Lua.Error($"local s = pb.encode('{type}', {table})");

        Assert.StartsWith("test:1: pb.encode: ", error);
        Assert.Contains(message, error);
    }

    /// <summary>The type and Lua table of every message that the codec tests check against the compiler.</summary>
    public static TheoryData<string, string> CodecMessages()
    {
        // Reuses the rows of PbCodecTests.Cases, so a case added there is also truncated and
        // corrupted here.
        var data = new TheoryData<string, string>();
        foreach (object[] row in PbCodecTests.Cases)
        {
            // Rows are untyped arrays and only columns 1 and 2 are read, so the type name and the
            // Lua table must stay in those places.
            data.Add((string)row[1], (string)row[2]);
        }

        return data;
    }

    /// <summary>
    /// The inputs are all prefixes shorter than the message, from zero bytes up, and 200 copies
    /// with one byte overwritten. The generator has a fixed seed, so a failure repeats on each run.
    /// An empty message has no byte to overwrite: math.max keeps the modulus at 1, and the copy
    /// becomes a single random byte. A decode that succeeds must give a table that encodes again as
    /// the same type.
    /// </summary>
    [Theory]
    [MemberData(nameof(CodecMessages))]
    public void Truncated_or_corrupted_bytes_never_fail_other_than_with_a_decode_error(string type, string table)
    {
        // Every prefix and a fixed series of one-byte corruptions of a real message, read as its
        // own type and as others: each either decodes to a table that encodes again, or raises
        // a decode error; none may reach the guard's last resort or stop the VM.
        string failures = m_Lua.Run($$"""
            local bytes = pb.encode('{{type}}', {{table}})
            local types = {'{{type}}', 'ztest.Maps', 'ztest.Repeats', 'ztest.Choice', 'ztest2.Legacy', 'ztest3.Modern'}
            local seed = 12345
            local function random(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
            local inputs = {}
            for n = 0, #bytes - 1 do inputs[#inputs + 1] = bytes:sub(1, n) end
            for _ = 1, 200 do
              local at = random(math.max(#bytes, 1)) + 1
              inputs[#inputs + 1] = bytes:sub(1, at - 1) .. string.char(random(256)) .. bytes:sub(at + 1)
            end
            local bad = {}
            for _, input in ipairs(inputs) do
              for _, t in ipairs(types) do
                local ok, result = pcall(pb.decode, t, input)
                if ok then
                  local encoded, why = pcall(pb.encode, t, result)
                  if not encoded then bad[#bad + 1] = t .. ': ' .. tostring(why) end
                elseif type(result) ~= 'string' or not result:find('pb.decode: ', 1, true) or result:find('internal error', 1, true) then
                  bad[#bad + 1] = t .. ': ' .. tostring(result)
                end
              end
            end
            return table.concat(bad, '\n')
            """);

        // Comparing with an empty string, instead of asserting a flag, makes the test report list
        // each type with its error.
        Assert.Equal("", failures);
        // One good round trip in the same VM shows that the preceding failures left the module
        // usable.
        Assert.Equal("""{"id"=7}""", m_Lua.Run("return dump(pb.decode('ztest.Item', pb.encode('ztest.Item', {id = 7})))"));
    }

    /// <summary>
    /// Following t.next leads back to t without end, so the depth limit is what stops the encoder.
    /// The message is the same as for decoding.
    /// </summary>
    [Fact]
    public void A_table_that_contains_itself_is_refused_at_the_nesting_limit()
    {
        Assert.Contains("message nesting deeper than 100", m_Lua.Error("local t = {} t.next = t pb.encode('ztest.Deep', t)"));
    }

    [Fact]
    public void Errors_are_caught_by_pcall_and_leave_the_stack_as_it_was()
    {
        // Field 3 as a varint whose only byte announces another one, so decoding fails in the
        // middle of a value.
        m_Lua.SetBytes("input", [0x18, 0xFF]);

        // 'ok or ok2' is false only if both calls failed, so one unexpected success turns the text
        // into 'true 1 2 3'.
        Assert.Equal("false 1 2 3", m_Lua.Run("""
            local before = select('#', 1, 2, 3)
            local ok = pcall(pb.decode, 'ztest.Scalars', input)
            local ok2 = pcall(pb.encode, 'ztest.Scalars', {f_int32 = 'x'})
            return tostring(ok or ok2) .. ' ' .. table.concat({1, 2, 3}, ' ')
            """));
        Assert.Equal(0, m_Lua.State.Top);
    }

    /// <summary>
    /// The first two rows are not parseable at all, while the others are well-formed sets with a
    /// broken meaning. The builders use package 'bad', so Holder becomes bad.Holder, and type
    /// references carry a leading dot. The last row clashes with ztest.Item, already loaded from
    /// codec_test.proto, and lists the valid type Fine first, so a load that registered types as it
    /// went would leave ztest.Fine behind.
    /// </summary>
    public static TheoryData<string, byte[]> BadDescriptorSets => new()
    {
        { "malformed descriptor set", [0xFF, 0xFF, 0xFF] },
        { "malformed descriptor set", [0x0A, 0x05, 0x0A] },
        { "field 'ref' of 'bad.Holder' refers to unknown message type '.bad.Missing'", SetOf(File("bad1.proto", Message("Holder", Field("ref", 1, FieldDescriptorProto.Types.Type.Message, ".bad.Missing")))) },
        { "field 'color' of 'bad.Holder' refers to unknown enum type '.bad.Shade'", SetOf(File("bad2.proto", Message("Holder", Field("color", 1, FieldDescriptorProto.Types.Type.Enum, ".bad.Shade")))) },
        { "field 'n' of 'bad.Holder' has invalid number 0", SetOf(File("bad3.proto", Message("Holder", Field("n", 0, FieldDescriptorProto.Types.Type.Int32)))) },
        { "message 'bad.Holder' uses field number 1 twice", SetOf(File("bad4.proto", Message("Holder", Field("a", 1, FieldDescriptorProto.Types.Type.Int32), Field("b", 1, FieldDescriptorProto.Types.Type.Int32)))) },
        { "type 'bad.Holder' is declared in both 'bad5.proto' and 'bad6.proto'", SetOf(File("bad5.proto", Message("Holder")), File("bad6.proto", Message("Holder"))) },
        { "map entry 'bad.Holder.ValuesEntry' lacks a valid key field 1 and value field 2", SetOf(File("bad7.proto", MapHolder(FieldDescriptorProto.Types.Type.Double))) },
        { "field 'n' of 'bad.Holder' has an invalid default 'ten'", SetOf(File("bad8.proto", Message("Holder", WithDefault(Field("n", 1, FieldDescriptorProto.Types.Type.Int32), "ten")))) },
        { "field 'n' of 'bad.Holder' names oneof 3, which does not exist", SetOf(File("bad9.proto", Message("Holder", InOneof(Field("n", 1, FieldDescriptorProto.Types.Type.Int32), 3)))) },
        { "field 'n' of 'bad.Holder' has unknown type 99", SetOf(File("bad10.proto", Message("Holder", Field("n", 1, (FieldDescriptorProto.Types.Type)99)))) },
        { "type 'ztest.Item' is declared in both 'codec_test.proto' and 'other.proto'", SetOf(File("other.proto", Message("Fine"), new DescriptorProto { Name = "Item" }).WithPackage("ztest")) },
    };

    [Theory]
    [MemberData(nameof(BadDescriptorSets))]
    public void A_bad_descriptor_set_raises_an_error_and_leaves_the_store_as_it_was(string message, byte[] set)
    {
        // Taken before the bad load, so that types from a half-finished load would show up as a
        // difference.
        string before = m_Lua.Run("return table.concat(pb.types(), ',')");
        m_Lua.SetBytes("set", set);

        string error = m_Lua.Error("pb.load(set)");

        Assert.StartsWith("test:1: pb.load: ", error);
        Assert.Contains(message, error);
        Assert.Equal(before, m_Lua.Run("return table.concat(pb.types(), ',')"));
        // The list of names cannot show a type replaced by another of the same name. Encoding and
        // decoding a real ztest.Item does, since the clashing row declares an Item without fields.
        Assert.Equal("""{"id"=7}""", m_Lua.Run("return dump(pb.decode('ztest.Item', pb.encode('ztest.Item', {id = 7})))"));
    }

    /// <summary>
    /// Prefixes are taken at every seventh length, then 500 copies get one byte overwritten from a
    /// fixed seed. The samples are encoded before any damaged set is loaded.
    /// </summary>
    [Fact]
    public void Truncated_or_corrupted_descriptor_sets_either_load_whole_or_fail_and_change_nothing()
    {
        // Prefixes and one-byte corruptions of the real test set: a failed load raises a load error
        // and leaves the store as it was; a set that loads still decodes and encodes without faults.
        m_Lua.SetBytes("set", Protoc.DescriptorSet("codec_test.proto", "legacy_test.proto", "editions_test.proto"));
        // After a set loads, each non-enum type in the store decodes every sample. Most samples
        // belong to other types, so a decode error is fine there unless it is an internal one. The
        // clear and reload then restore the good schemas; without them the next failed load would
        // be compared with a store that had already changed.
        string failures = m_Lua.Run("""
            local before = table.concat(pb.types(), ',')
            local samples = {
              pb.encode('ztest.Scalars', {f_int32 = 5, f_string = 'x', f_enum = 'RED', f_double = 1.5}),
              pb.encode('ztest.Maps', {counts = {a = 1}, items = {[3] = {id = 1}}}),
              pb.encode('ztest2.Legacy', {id = 1, extra = {a = 1}, values = {1}}),
              pb.encode('ztest3.Modern', {box = {a = 1}, named = {[1] = {a = 2}}}),
            }
            local seed = 99
            local function random(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
            local inputs = {}
            for n = 0, #set - 1, 7 do inputs[#inputs + 1] = set:sub(1, n) end
            for _ = 1, 500 do
              local at = random(#set) + 1
              inputs[#inputs + 1] = set:sub(1, at - 1) .. string.char(random(256)) .. set:sub(at + 1)
            end
            local bad = {}
            for _, input in ipairs(inputs) do
              local ok, why = pcall(pb.load, input)
              if not ok then
                if not tostring(why):find('pb.load: ', 1, true) or tostring(why):find('internal error', 1, true) then bad[#bad + 1] = tostring(why) end
                if table.concat(pb.types(), ',') ~= before then bad[#bad + 1] = 'store changed by: ' .. tostring(why) end
              else
                for _, t in ipairs(pb.types()) do
                  if select(2, pb.type(t)) ~= 'enum' then
                    for _, data in ipairs(samples) do
                      local decoded, result = pcall(pb.decode, t, data)
                      if decoded then
                        local encoded, why2 = pcall(pb.encode, t, result)
                        if not encoded then bad[#bad + 1] = t .. ': ' .. tostring(why2) end
                      elseif tostring(result):find('internal error', 1, true) then
                        bad[#bad + 1] = t .. ': ' .. tostring(result)
                      end
                    end
                  end
                end
                pb.clear()
                pb.load(set)
              end
            end
            return table.concat(bad, '\n')
            """);

        Assert.Equal("", failures);
    }

    /// <summary>
    /// Encodes a length as a base-128 varint, low seven bits first, and expects a value that is not
    /// negative. For example, 300 gives AC 02.
    /// </summary>
    private static byte[] VarintOf(int value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            // The cast to byte drops the bits above the eighth, and setting the top bit tells the
            // reader that another byte follows.
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }

        // Runs even when the loop does not, so a length of 0 still gives one byte, 00.
        bytes.Add((byte)value);
        return bytes.ToArray();
    }

    /// <summary>
    /// Nothing is checked here, so number 0 or a type cast from 99 goes into the descriptor as
    /// given. Fields are optional unless the caller changes the label afterwards.
    /// </summary>
    private static FieldDescriptorProto Field(string name, int number, FieldDescriptorProto.Types.Type type, string typeName = "") =>
        new() { Name = name, Number = number, Type = type, TypeName = typeName, Label = FieldDescriptorProto.Types.Label.Optional };

    /// <summary>
    /// Changes the given field and returns the same object, so that calls can be nested inside a
    /// table row. Descriptors keep defaults as text, which is why an int32 field can carry 'ten'.
    /// </summary>
    private static FieldDescriptorProto WithDefault(FieldDescriptorProto field, string value)
    {
        field.DefaultValue = value;
        return field;
    }

    /// <summary>
    /// Sets only the index and adds no oneof to the message, so whatever index is given points at
    /// nothing.
    /// </summary>
    private static FieldDescriptorProto InOneof(FieldDescriptorProto field, int oneof)
    {
        field.OneofIndex = oneof;
        return field;
    }

    /// <summary>A message with a map field whose entry has a key of the given type.</summary>
    private static DescriptorProto MapHolder(FieldDescriptorProto.Types.Type keyType)
    {
        // A map entry is a message with the key as field 1 and the value as field 2. The failing
        // row passes double, which protobuf does not allow as a key type.
        var entry = Message("ValuesEntry", Field("key", 1, keyType), Field("value", 2, FieldDescriptorProto.Types.Type.Int32));
        // This option is what makes the nested message a map entry; without it the rule about key
        // types would not apply.
        entry.Options = new MessageOptions { MapEntry = true };
        var values = Field("values", 1, FieldDescriptorProto.Types.Type.Message, ".bad.Holder.ValuesEntry");
        // In a descriptor a map is a repeated field of its entry type, so the optional label set
        // by Field has to be replaced.
        values.Label = FieldDescriptorProto.Types.Label.Repeated;
        var holder = Message("Holder", values);
        // Nesting the entry gives it the full name bad.Holder.ValuesEntry, which the type
        // reference of 'values' must match.
        holder.NestedType.Add(entry);
        return holder;
    }

    /// <summary>
    /// Fields keep the order in which they are given, and duplicate numbers are not rejected here.
    /// </summary>
    private static DescriptorProto Message(string name, params FieldDescriptorProto[] fields)
    {
        var message = new DescriptorProto { Name = name };
        message.Field.AddRange(fields);
        return message;
    }

    /// <summary>
    /// The fixed package 'bad' is what makes references such as '.bad.Missing' and the names in the
    /// expected messages line up. Inside this class File means this method, so System.IO.File would
    /// need its full name.
    /// </summary>
    private static FileDescriptorProto File(string name, params DescriptorProto[] messages)
    {
        var file = new FileDescriptorProto { Name = name, Package = "bad", Syntax = "proto3" };
        file.MessageType.AddRange(messages);
        return file;
    }

    /// <summary>
    /// Serializing descriptor messages does not check references or duplicates, so sets that a
    /// schema compiler would refuse can be built. File order is kept, and the duplicate-type row
    /// expects bad5.proto to be named before bad6.proto.
    /// </summary>
    private static byte[] SetOf(params FileDescriptorProto[] files)
    {
        var set = new FileDescriptorSet();
        set.File.AddRange(files);
        return set.ToByteArray();
    }
}

internal static class DescriptorTestExtensions
{
    /// <summary>
    /// Replaces the package on the same object and returns it, so that a row can declare types in
    /// 'ztest', where the real schemas live.
    /// </summary>
    internal static FileDescriptorProto WithPackage(this FileDescriptorProto file, string package)
    {
        file.Package = package;
        return file;
    }
}
