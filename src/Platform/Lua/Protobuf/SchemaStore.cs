/*
 * Keeps the descriptor files loaded so far and the message and enum schemas built from them. Load
 * merges the new files into a copy of the list and runs a Builder over the whole list: Declare
 * registers the names, then Link fills in fields and resolves references. The store's own fields
 * change only after Link returns, so an exception earlier leaves them alone. Lookups take full
 * names, with or without one leading dot. PbRuntime wraps Load and Clear to release registry
 * references held by the retired schemas.
 */
using System.Globalization;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>
/// The message and enum types known to one Lua VM, loaded from serialized descriptor sets.
/// A load either succeeds whole or leaves the store exactly as it was: the new files are
/// merged with the loaded ones into a fresh set of types, and that set replaces the old one
/// only once every reference in it resolves.
/// </summary>
public sealed class SchemaStore
{
    /// <summary>
    /// The descriptors are kept because each load rebuilds the types from all files, not just from
    /// the new ones.
    /// </summary>
    private readonly List<FileDescriptorProto> m_Files = new();
    /// <summary>
    /// Replaced as a whole by a load, not edited in place. The ordinal comparer is also what allows
    /// lookups by character span in FindMessage.
    /// </summary>
    private Dictionary<string, MessageSchema> m_Messages = new(StringComparer.Ordinal);
    private Dictionary<string, EnumSchema> m_Enums = new(StringComparer.Ordinal);

    public IReadOnlyCollection<MessageSchema> Messages => m_Messages.Values;

    public IReadOnlyCollection<EnumSchema> Enums => m_Enums.Values;

    /// <summary>Loads a serialized descriptor set; a file already loaded under the same name is replaced.</summary>
    public void Load(ReadOnlySpan<byte> descriptorSet)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new PbException("malformed descriptor set: " + e.Message);
        }

        // Works on a copy, so that m_Files still holds the old list if a later step throws.
        var files = new List<FileDescriptorProto>(m_Files);
        foreach (var file in set.File)
        {
            // A replaced file keeps its place: [a, b] merged with a new b and c gives [a, new b,
            // c]. A name repeated within the set itself is handled the same way, so its last file
            // wins.
            int existing = files.FindIndex(f => f.Name == file.Name);
            if (existing >= 0)
            {
                files[existing] = file;
            }
            else
            {
                files.Add(file);
            }
        }

        // Starting from nothing drops types that the new version of a file no longer has. If an
        // unchanged file still refers to one of them, Link fails and so does the load.
        var builder = new Builder();
        foreach (var file in files)
        {
            builder.Declare(file);
        }

        // The last step expected to reject the input, so the store is changed only below it.
        builder.Link();
        m_Files.Clear();
        m_Files.AddRange(files);
        // The schema objects are new even for files that did not change, so an object found before
        // the load no longer belongs to the store.
        m_Messages = builder.Messages;
        m_Enums = builder.Enums;
    }

    /// <summary>
    /// PbRuntime.Clear lists the messages before calling this, since their registry references can
    /// no longer be reached through the store afterwards.
    /// </summary>
    public void Clear()
    {
        m_Files.Clear();
        m_Messages = new(StringComparer.Ordinal);
        m_Enums = new(StringComparer.Ordinal);
    }

    public MessageSchema? FindMessage(string name) => m_Messages.GetValueOrDefault(StripDot(name));

    public EnumSchema? FindEnum(string name) => m_Enums.GetValueOrDefault(StripDot(name));

    /// <summary>Looks a message up by the UTF-8 name a script passed, without making a string.</summary>
    internal MessageSchema? FindMessage(ReadOnlySpan<byte> utf8Name)
    {
        if (utf8Name.Length > 0 && utf8Name[0] == (byte)'.')
        {
            utf8Name = utf8Name[1..];
        }

        // UTF-8 does not decode to more chars than it has bytes, so the byte length is enough
        // room. The limit of 512 chars bounds the stack use at 1 KB; longer names go to the heap.
        Span<char> chars = utf8Name.Length <= 512 ? stackalloc char[utf8Name.Length] : new char[utf8Name.Length];
        int count = Encoding.UTF8.GetChars(utf8Name, chars);
        return m_Messages.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars[..count], out var message) ? message : null;
    }

    /// <summary>
    /// Descriptors write full references as ".pkg.Type" while the dictionaries are keyed
    /// "pkg.Type". Only one dot is removed.
    /// </summary>
    private static string StripDot(string name) => name.StartsWith('.') ? name[1..] : name;

    /// <summary>Builds the types of a list of files in two passes: declare every name, then resolve references.</summary>
    private sealed class Builder
    {
        internal readonly Dictionary<string, MessageSchema> Messages = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, EnumSchema> Enums = new(StringComparer.Ordinal);
        /// <summary>
        /// Messages whose names are declared but whose fields are not yet built, kept with their
        /// descriptors for Link.
        /// </summary>
        private readonly List<(MessageSchema Message, DescriptorProto Proto, FileDescriptorProto File)> m_Pending = new();
        /// <summary>
        /// Maps a full type name to its file. Messages and enums share it, so a message and an enum
        /// cannot have the same full name.
        /// </summary>
        private readonly Dictionary<string, string> m_DeclaredIn = new(StringComparer.Ordinal);

        internal void Declare(FileDescriptorProto file)
        {
            // Without a package the names stand alone: message M is "M", but "a.b.M" in package
            // a.b.
            string prefix = file.Package.Length > 0 ? file.Package + "." : "";
            foreach (var e in file.EnumType)
            {
                DeclareEnum(prefix + e.Name, e, file);
            }

            foreach (var m in file.MessageType)
            {
                DeclareMessage(prefix + m.Name, m, file);
            }
        }

        /// <summary>
        /// Reserves a name before its schema is stored. Without this check a second declaration
        /// would silently overwrite the first in the dictionaries.
        /// </summary>
        private void Claim(string fullName, FileDescriptorProto file)
        {
            if (m_DeclaredIn.TryGetValue(fullName, out var other))
            {
                throw new PbException($"type '{fullName}' is declared in both '{other}' and '{file.Name}'");
            }

            m_DeclaredIn[fullName] = file.Name;
        }

        private void DeclareEnum(string fullName, EnumDescriptorProto proto, FileDescriptorProto file)
        {
            Claim(fullName, file);
            var schema = new EnumSchema(fullName, file.Name);
            foreach (var value in proto.Value)
            {
                schema.Add(value.Name, value.Number);
            }

            // ZeroValue takes the first value as an enum field's default, so an empty enum must be
            // refused here.
            if (schema.Values.Count == 0)
            {
                throw new PbException($"enum '{fullName}' has no values");
            }

            Enums[fullName] = schema;
        }

        private void DeclareMessage(string fullName, DescriptorProto proto, FileDescriptorProto file)
        {
            Claim(fullName, file);
            var schema = new MessageSchema(fullName, file.Name, proto.Options?.MapEntry == true);
            // Registered while still without fields, which lets messages refer to themselves, to
            // each other or to types in files declared later.
            Messages[fullName] = schema;
            m_Pending.Add((schema, proto, file));
            foreach (var e in proto.EnumType)
            {
                DeclareEnum(fullName + "." + e.Name, e, file);
            }

            // Nested types take the outer message's full name as prefix, so Inner in "a.Outer"
            // becomes "a.Outer.Inner". Map entries arrive here as nested types too.
            foreach (var nested in proto.NestedType)
            {
                DeclareMessage(fullName + "." + nested.Name, nested, file);
            }
        }

        /// <summary>
        /// Must run after every file has been declared, because a reference to a name not yet
        /// declared counts as unknown.
        /// </summary>
        internal void Link()
        {
            foreach (var (message, proto, file) in m_Pending)
            {
                var fields = new List<FieldSchema>(proto.Field.Count);
                foreach (var field in proto.Field)
                {
                    fields.Add(LinkField(message, field, proto, file));
                }

                message.Oneofs = proto.OneofDecl.Select(o => o.Name).ToArray();
                message.SetFields(fields);
                // Runs after SetFields, because FieldByNumber needs the fields in place. A missing
                // field and a repeated one both fail the patterns, and key is tested only once it
                // has matched.
                if (message.IsMapEntry && (message.FieldByNumber(1) is not { IsRepeated: false } key
                    || message.FieldByNumber(2) is not { IsRepeated: false }
                    || !IsValidMapKey(key.Type)))
                {
                    throw new PbException($"map entry '{message.FullName}' lacks a valid key field 1 and value field 2");
                }

                message.Seal();
            }
        }

        /// <summary>
        /// Leaves the integer types, bool and string as map keys.
        /// </summary>
        private static bool IsValidMapKey(FieldType type) =>
            type is not (FieldType.Double or FieldType.Float or FieldType.Bytes or FieldType.Message or FieldType.Group or FieldType.Enum);

        private FieldSchema LinkField(MessageSchema owner, FieldDescriptorProto proto, DescriptorProto ownerProto, FileDescriptorProto file)
        {
            string where = $"field '{proto.Name}' of '{owner.FullName}'";
            // The upper limit is 2^29 - 1, the largest number that fits beside the three wire type
            // bits of a 32-bit tag.
            if (proto.Number < 1 || proto.Number > 536_870_911)
            {
                throw new PbException($"{where} has invalid number {proto.Number}");
            }

            // The descriptor's type number is reused directly as a FieldType, so the two enums
            // must agree; numbers FieldType does not define are refused.
            var type = (FieldType)(int)proto.Type;
            if (!Enum.IsDefined(type))
            {
                throw new PbException($"{where} has unknown type {(int)proto.Type}");
            }

            bool editions = file.Syntax == "editions";
            MessageSchema? messageType = null;
            if (type is FieldType.Message or FieldType.Group)
            {
                // Looks up the full name only and does not search enclosing scopes, so a relative
                // reference such as "Inner" for "a.Outer.Inner" is unknown.
                messageType = Messages.GetValueOrDefault(StripDot(proto.TypeName))
                    ?? throw new PbException($"{where} refers to unknown message type '{proto.TypeName}'");
                // Editions write groups as delimited messages; map entries and their fields never are.
                if (type == FieldType.Message && editions && !messageType.IsMapEntry && !owner.IsMapEntry && IsDelimited(proto, file))
                {
                    // Changed before the FieldSchema is created, so the schema and the checks
                    // below treat the field as a group.
                    type = FieldType.Group;
                }
            }

            bool repeated = proto.Label == FieldDescriptorProto.Types.Label.Repeated;
            var field = new FieldSchema(proto.Name, proto.Number, type, repeated,
                proto.Label == FieldDescriptorProto.Types.Label.Required)
            {
                TypeNameInDescriptor = proto.TypeName,
                MessageType = messageType,
            };

            // Must come before the default value is worked out, since both ParseDefault and
            // ZeroValue read EnumType.
            if (type == FieldType.Enum)
            {
                field.EnumType = Enums.GetValueOrDefault(StripDot(proto.TypeName))
                    ?? throw new PbException($"{where} refers to unknown enum type '{proto.TypeName}'");
            }

            // The presence flag is tested because index 0 is a valid oneof and cannot mean "none".
            if (proto.HasOneofIndex)
            {
                if (proto.OneofIndex < 0 || proto.OneofIndex >= ownerProto.OneofDecl.Count)
                {
                    throw new PbException($"{where} names oneof {proto.OneofIndex}, which does not exist");
                }

                field.OneofIndex = proto.OneofIndex;
            }

            bool proto3 = file.Syntax == "proto3";
            if (repeated && FieldTypes.IsPackable(type))
            {
                // An explicit option wins, so packed=false holds in proto3 as well. Otherwise
                // editions pack unless the feature says expanded, proto3 packs, and proto2 does
                // not.
                field.IsPacked = proto.Options?.HasPacked == true ? proto.Options.Packed
                    : editions ? !IsExpanded(proto, file)
                    : proto3;
            }

            // Repeated fields have no presence; single messages, groups and oneof members do.
            // Other single fields have it in proto2, lack it in proto3, and have it in editions
            // unless marked implicit. A proto3 "optional" field gets it through the one-member
            // oneof that protoc creates for it.
            field.HasPresence = !repeated && (type is FieldType.Message or FieldType.Group || field.OneofIndex >= 0
                || (!proto3 && !(editions && IsImplicit(proto, file))));
            // Message and group fields get no default value here, so code that reads DefaultValue
            // must check the type first.
            if (type is not (FieldType.Message or FieldType.Group))
            {
                field.DefaultValue = proto.HasDefaultValue ? ParseDefault(field, proto.DefaultValue, where) : ZeroValue(field);
            }

            return field;
        }

        // A feature is the field's own when the field sets it, else the file's; a field that sets
        // other features only still takes this one from the file.
        private static FeatureSet? FeaturesWith(FieldDescriptorProto field, FileDescriptorProto file, Func<FeatureSet, bool> sets) =>
            field.Options?.Features is { } own && sets(own) ? own
            : file.Options?.Features is { } inFile && sets(inFile) ? inFile
            : null;

        /// <summary>
        /// When neither the field nor the file sets the feature, the comparison with null is false,
        /// which leaves repeated editions fields packed.
        /// </summary>
        private static bool IsExpanded(FieldDescriptorProto field, FileDescriptorProto file) =>
            FeaturesWith(field, file, f => f.HasRepeatedFieldEncoding)?.RepeatedFieldEncoding
                == FeatureSet.Types.RepeatedFieldEncoding.Expanded;

        /// <summary>
        /// An unset feature gives false here too, so editions fields have explicit presence by
        /// default.
        /// </summary>
        private static bool IsImplicit(FieldDescriptorProto field, FileDescriptorProto file) =>
            FeaturesWith(field, file, f => f.HasFieldPresence)?.FieldPresence
                == FeatureSet.Types.FieldPresence.Implicit;

        /// <summary>
        /// An unset feature gives false, which keeps the field length-prefixed.
        /// </summary>
        private static bool IsDelimited(FieldDescriptorProto field, FileDescriptorProto file) =>
            FeaturesWith(field, file, f => f.HasMessageEncoding)?.MessageEncoding
                == FeatureSet.Types.MessageEncoding.Delimited;

        /// <summary>
        /// Fixes the boxed form of defaults: double for reals, long for integers, and for an enum
        /// the name of its first declared value, not its number.
        /// </summary>
        private static object ZeroValue(FieldSchema field) => field.Type switch
        {
            FieldType.Double or FieldType.Float => 0.0,
            FieldType.Bool => false,
            FieldType.String => "",
            FieldType.Bytes => Array.Empty<byte>(),
            FieldType.Enum => field.EnumType!.Values[0].Name,
            _ => 0L,
        };

        private static object ParseDefault(FieldSchema field, string text, string where)
        {
            try
            {
                // Results have the same boxed types as in ZeroValue. Unsigned 64-bit defaults are
                // stored as the long with the same bits, so 18446744073709551615 becomes -1 and a
                // reader must go by the field's type. An enum default must name a declared value.
                return field.Type switch
                {
                    FieldType.Double => ParseReal(text),
                    // A float's default is the float it stands for, as a decoded value of the field would be.
                    FieldType.Float => (double)(float)ParseReal(text),
                    FieldType.Bool => text switch
                    {
                        "true" => true,
                        "false" => false,
                        _ => throw new FormatException(),
                    },
                    FieldType.String => text,
                    FieldType.Bytes => CEscape.Unescape(text),
                    FieldType.Enum => field.EnumType!.TryGetNumber(text, out _) ? text : throw new FormatException(),
                    FieldType.UInt64 or FieldType.Fixed64 => (long)ulong.Parse(text, CultureInfo.InvariantCulture),
                    _ => long.Parse(text, CultureInfo.InvariantCulture),
                };
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // Reached for text that does not parse, for numbers too large for their parser,
                // and for the FormatExceptions thrown by the switch arms above.
                throw new PbException($"{where} has an invalid default '{text}'");
            }
        }

        /// <summary>
        /// Descriptors spell the special values this way, and double.Parse does not accept "inf".
        /// The invariant culture keeps "1.5" from being misread where the decimal sign is a comma.
        /// </summary>
        private static double ParseReal(string text) => text switch
        {
            "inf" => double.PositiveInfinity,
            "-inf" => double.NegativeInfinity,
            "nan" => double.NaN,
            _ => double.Parse(text, CultureInfo.InvariantCulture),
        };
    }
}
