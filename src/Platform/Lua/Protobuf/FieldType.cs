/*
 * Defines the value types a field can have and maps each to its wire layout, its fitness for
 * packing and its schema name. FieldSchema derives its wire type here once, in its constructor,
 * and falls back to the name when no message or enum type is attached.
 */
namespace Zantor.Platform.Lua.Protobuf;

/// <summary>The value type of a field, numbered as in descriptor sets.</summary>
public enum FieldType
{
    /// <summary>
    /// These values come from descriptor data, so renumbering a member would make existing
    /// descriptors resolve to the wrong type.
    /// </summary>
    Double = 1,
    Float = 2,
    Int64 = 3,
    UInt64 = 4,
    Int32 = 5,
    Fixed64 = 6,
    Fixed32 = 7,
    Bool = 8,
    String = 9,
    Group = 10,
    Message = 11,
    Bytes = 12,
    UInt32 = 13,
    Enum = 14,
    SFixed32 = 15,
    SFixed64 = 16,
    SInt32 = 17,
    SInt64 = 18,
}

internal static class FieldTypes
{
    /// <summary>
    /// Varint is the fallback for the plain and zigzag integers, bool and enum; a new type with
    /// another layout needs its own arm, or it is silently treated as a varint.
    /// </summary>
    internal static WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireType.LengthDelimited,
        FieldType.Group => WireType.StartGroup,
        _ => WireType.Varint,
    };

    /// <summary>Only scalars of fixed or varint layout may share one length-delimited run.</summary>
    internal static bool IsPackable(FieldType type) =>
        type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    /// <summary>
    /// A value outside the enum yields "unknown" instead of throwing.
    /// </summary>
    internal static string NameOf(FieldType type) => type switch
    {
        FieldType.Double => "double",
        FieldType.Float => "float",
        FieldType.Int64 => "int64",
        FieldType.UInt64 => "uint64",
        FieldType.Int32 => "int32",
        FieldType.Fixed64 => "fixed64",
        FieldType.Fixed32 => "fixed32",
        FieldType.Bool => "bool",
        FieldType.String => "string",
        FieldType.Group => "group",
        FieldType.Message => "message",
        FieldType.Bytes => "bytes",
        FieldType.UInt32 => "uint32",
        FieldType.Enum => "enum",
        FieldType.SFixed32 => "sfixed32",
        FieldType.SFixed64 => "sfixed64",
        FieldType.SInt32 => "sint32",
        FieldType.SInt64 => "sint64",
        _ => "unknown",
    };
}
