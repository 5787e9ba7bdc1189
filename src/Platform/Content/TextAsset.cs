using System.Text;

namespace Zantor.Platform.Content;

/// <summary>A text or raw data file of a bundle.</summary>
public sealed class TextAsset : Asset
{
    private byte[] m_Bytes;
    private string? m_Text;

    public TextAsset(string name, byte[] bytes) : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        m_Bytes = bytes;
    }

    public byte[] Bytes => m_Bytes;

    /// <summary>The bytes as text: UTF-8 unless a byte-order mark names another encoding (the mark is dropped).</summary>
    public string Text => m_Text ??= DecodeText(m_Bytes);

    public override long MemorySize => m_Bytes.LongLength + (m_Text?.Length ?? 0) * 2L;

    public static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    protected override void OnDestroyed()
    {
        m_Bytes = [];
        m_Text = null;
    }
}
