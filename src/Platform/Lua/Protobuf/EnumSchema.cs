using System.Text;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>One enum type of the store: its values by name and by number.</summary>
public sealed class EnumSchema
{
    private readonly Dictionary<int, byte[]> m_NameBytesByNumber = new();
    private readonly Dictionary<string, int> m_NumberByName = new(StringComparer.Ordinal);
    private readonly List<(string Name, int Number)> m_Values = new();

    internal EnumSchema(string fullName, string file)
    {
        FullName = fullName;
        File = file;
    }

    public string FullName { get; }

    /// <summary>The descriptor file that declares the type.</summary>
    public string File { get; }

    /// <summary>Values in declaration order; the first one is the default of a field that has none.</summary>
    public IReadOnlyList<(string Name, int Number)> Values => m_Values;

    internal void Add(string name, int number)
    {
        if (!m_NumberByName.TryAdd(name, number))
        {
            throw new PbException($"enum '{FullName}' declares '{name}' twice");
        }

        m_Values.Add((name, number));
        // Aliases share a number: the first name declared is the one decoding gives.
        m_NameBytesByNumber.TryAdd(number, Encoding.UTF8.GetBytes(name));
    }

    public bool TryGetNumber(string name, out int number) => m_NumberByName.TryGetValue(name, out number);

    internal bool TryGetNumber(ReadOnlySpan<byte> utf8Name, out int number)
    {
        var lookup = m_NumberByName.GetAlternateLookup<ReadOnlySpan<char>>();
        Span<char> chars = utf8Name.Length <= 256 ? stackalloc char[utf8Name.Length] : new char[utf8Name.Length];
        int count = Encoding.UTF8.GetChars(utf8Name, chars);
        return lookup.TryGetValue(chars[..count], out number);
    }

    internal byte[]? NameBytesOf(int number) => m_NameBytesByNumber.GetValueOrDefault(number);
}
