namespace Zantor.Platform.Lua.Protobuf;

/// <summary>One message type of the store, with lookups by field number and name.</summary>
public sealed class MessageSchema
{
    // Field numbers up to this bound are looked up by array index, the rest by dictionary.
    private const int DirectLookupLimit = 256;

    private FieldSchema?[] m_ByNumber = [];
    private readonly Dictionary<int, FieldSchema> m_ByLargeNumber = new();
    private readonly Dictionary<string, FieldSchema> m_ByName = new(StringComparer.Ordinal);

    internal MessageSchema(string fullName, string file, bool isMapEntry)
    {
        FullName = fullName;
        File = file;
        IsMapEntry = isMapEntry;
    }

    public string FullName { get; }

    public string File { get; }

    public bool IsMapEntry { get; }

    /// <summary>Fields ordered by number, the order in which they are encoded.</summary>
    public IReadOnlyList<FieldSchema> Fields { get; private set; } = [];

    /// <summary>Names of the oneofs, by the index that fields carry.</summary>
    public IReadOnlyList<string> Oneofs { get; internal set; } = [];

    /// <summary>Registry reference of the metatable that serves defaults of decoded tables; 0 until first needed.</summary>
    internal int DefaultsMetatableRef { get; set; }

    internal bool HasDefaults { get; private set; }

    internal bool HasRepeated { get; private set; }

    internal void SetFields(List<FieldSchema> fields)
    {
        fields.Sort((a, b) => a.Number.CompareTo(b.Number));
        int maxSmall = 0;
        foreach (var field in fields)
        {
            if (!m_ByName.TryAdd(field.Name, field))
            {
                throw new PbException($"message '{FullName}' declares field '{field.Name}' twice");
            }

            if (field.Number < DirectLookupLimit)
            {
                maxSmall = Math.Max(maxSmall, field.Number);
            }
        }

        m_ByNumber = new FieldSchema?[maxSmall + 1];
        FieldSchema? previous = null;
        for (int i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            field.Index = i;
            if (previous != null && previous.Number == field.Number)
            {
                throw new PbException($"message '{FullName}' uses field number {field.Number} twice");
            }

            previous = field;
            if (field.Number < DirectLookupLimit)
            {
                m_ByNumber[field.Number] = field;
            }
            else
            {
                m_ByLargeNumber[field.Number] = field;
            }
        }

        Fields = fields;
    }

    internal void Seal()
    {
        HasDefaults = Fields.Any(IsDefaultedField);
        HasRepeated = Fields.Any(f => f.IsRepeated);
    }

    /// <summary>Singular scalars outside oneofs read their default through the metatable when absent.</summary>
    internal static bool IsDefaultedField(FieldSchema field) =>
        !field.IsRepeated && field.OneofIndex < 0 && field.DefaultValue != null;

    public FieldSchema? FieldByNumber(int number)
    {
        if ((uint)number < (uint)m_ByNumber.Length)
        {
            return m_ByNumber[number];
        }

        return number >= DirectLookupLimit ? m_ByLargeNumber.GetValueOrDefault(number) : null;
    }

    public FieldSchema? FieldByName(string name) => m_ByName.GetValueOrDefault(name);
}
