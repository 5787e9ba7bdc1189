namespace Zantor.Platform.Content;

/// <summary>A TrueType font file kept as its bytes; the text layer reads metrics and glyphs from them.</summary>
public sealed class FontAsset : Asset
{
    private byte[] m_Data;

    public FontAsset(string name, byte[] data) : base(name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!LooksLikeFontFile(data))
            throw new InvalidDataException($"font {name}: not a TrueType or OpenType file");
        m_Data = data;
    }

    public byte[] Data => m_Data;

    public override long MemorySize => m_Data.LongLength;

    /// <summary>Checks the sfnt version tag at the start of the file.</summary>
    public static bool LooksLikeFontFile(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
            return false;
        uint tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        return tag is 0x00010000u or 0x4F54544Fu /* OTTO */ or 0x74727565u /* true */ or 0x74746366u /* ttcf */;
    }

    protected override void OnDestroyed() => m_Data = [];
}
