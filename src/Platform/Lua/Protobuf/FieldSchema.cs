using System.Text;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>One field of a message type, with its value type resolved against the store.</summary>
public sealed class FieldSchema
{
    internal FieldSchema(string name, int number, FieldType type, bool repeated, bool required)
    {
        Name = name;
        NameBytes = Encoding.UTF8.GetBytes(name);
        Number = number;
        Type = type;
        IsRepeated = repeated;
        IsRequired = required;
        WireType = FieldTypes.WireTypeOf(type);
    }

    public string Name { get; }

    /// <summary>Position in the owning message's <see cref="MessageSchema.Fields"/>.</summary>
    internal int Index { get; set; }

    /// <summary>The name as UTF-8, pushed as the key of the field in script tables.</summary>
    internal byte[] NameBytes { get; }

    public int Number { get; }

    public FieldType Type { get; }

    public WireType WireType { get; }

    public bool IsRepeated { get; }

    public bool IsRequired { get; }

    /// <summary>Repeated scalars written as one length-delimited run (decoding accepts both forms).</summary>
    public bool IsPacked { get; internal set; }

    /// <summary>Whether an absent value differs from its default, so that a set default is still written.</summary>
    public bool HasPresence { get; internal set; }

    /// <summary>Index into the owning message's oneofs, or -1. Synthetic oneofs of proto3 optional fields count.</summary>
    public int OneofIndex { get; internal set; } = -1;

    /// <summary>The default as the script sees it: long, double, bool, string, byte[] or the enum name; null for messages.</summary>
    public object? DefaultValue { get; internal set; }

    public MessageSchema? MessageType { get; internal set; }

    public EnumSchema? EnumType { get; internal set; }

    /// <summary>Set when the field is a map: the message type is its entry with key field 1 and value field 2.</summary>
    public bool IsMap => MessageType is { IsMapEntry: true } && IsRepeated;

    /// <summary>The full name of the referenced message or enum type (without leading dot), or the scalar name.</summary>
    public string TypeName => MessageType?.FullName ?? EnumType?.FullName ?? FieldTypes.NameOf(Type);

    internal string TypeNameInDescriptor { get; set; } = "";
}
