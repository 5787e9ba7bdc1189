using System.Text;
using System.Text.Unicode;
using Zantor.Client.Core;
using Zantor.Client.Script;
using Zantor.Platform.Lua;

namespace Zantor.Client.Resources;

/// <summary>
/// A data file the scripts read in the manner of Lua's io library: read whole at open, then read all
/// at once, by line or by byte count, and positioned with a seek. Write-side calls do nothing.
/// <para>Text mode (the default) gives UTF-8: a UTF-8 byte-order mark is stepped over, a UTF-16 or
/// UTF-32 file (told by its mark) is turned into UTF-8 at open, and positions then count in that
/// text. Byte mode ("b" in the mode) gives the bytes as they are. All reads work on one byte
/// position, so seeks, counted reads and line reads always agree.</para>
/// <para>Closing frees the file's script handle: a script value of a closed file then finds no file,
/// and its reads give nil and its seeks -1, as for a closed one, while the object itself can go.</para>
/// </summary>
public sealed class ZTAssetFile : IZTScriptObject
{
    public const string NumberModeText = "sorry dear, this mode do not implement!";

    private static readonly byte[] s_NumberModeBytes = Encoding.UTF8.GetBytes(NumberModeText);

    private ScriptHandle m_luaHandle;
    private byte[]? m_Bytes;
    private int m_Position;
    private bool m_TextMode;

    /// <summary>Where text begins: after a UTF-8 byte-order mark, else 0.</summary>
    private int m_TextStart;

    public string FileName { get; private set; } = "";

    public bool IsOpen => m_Bytes != null;

    public int GetLuaIntPtr() => m_luaHandle.Get(this);

    public bool Open(string? path, string? mode)
    {
        FileName = path ?? "";
        if (string.IsNullOrEmpty(path))
        {
            ZTLogManager.Instance.LogError("ZTAssetFile:Open file failed! File Name is null or empty");
            return false;
        }

        byte[]? bytes = ZTArchiveManager.Instance.LoadFile(path);
        if (bytes == null || bytes.Length == 0)
        {
            ZTLogManager.Instance.LogError("ZTAssetFile:Open file failed! File: {0}", path);
            return false;
        }

        m_TextMode = mode == null || !mode.Contains('b');
        m_TextStart = 0;
        if (m_TextMode) bytes = AsUtf8(bytes, out m_TextStart);
        m_Bytes = bytes;
        m_Position = 0;
        return true;
    }

    public void Close()
    {
        m_Bytes = null;
        m_Position = 0;
        m_luaHandle.Free();
        ZTAssetFileManager.Instance.RemoveFile(this);
    }

    /// <summary>By mode: "*a" (also for an empty or missing mode) the rest, "*l" a line, "*n" a fixed text; null for any other.</summary>
    public byte[]? Read(string? mode)
    {
        if (m_Bytes == null) return null;
        if (string.IsNullOrEmpty(mode) || mode.StartsWith("*a", StringComparison.Ordinal)) return ReadAll();
        if (mode.StartsWith("*l", StringComparison.Ordinal)) return ReadLine();
        if (mode.StartsWith("*n", StringComparison.Ordinal)) return (byte[])s_NumberModeBytes.Clone();
        return null;
    }

    /// <summary>Exactly <paramref name="count"/> bytes, or null when fewer are left (the position then moves past those there).</summary>
    public byte[]? Read(int count)
    {
        if (count < 0 || m_Bytes == null) return null;
        int start = Math.Min(m_Position, m_Bytes.Length);
        int available = Math.Min(count, m_Bytes.Length - start);
        m_Position = start + available;
        return available < count ? null : m_Bytes.AsSpan(start, count).ToArray();
    }

    /// <summary>
    /// Text mode: the next line without its terminator (LF, CR LF or CR). Byte mode: up to and with
    /// the next LF. Null when nothing is left. A line may be as long as the file.
    /// </summary>
    public byte[]? ReadLine()
    {
        if (m_Bytes == null) return null;
        int start = TextPosition();
        if (start >= m_Bytes.Length) return null;
        var rest = m_Bytes.AsSpan(start);
        if (!m_TextMode)
        {
            int lf = rest.IndexOf((byte)'\n');
            int length = lf < 0 ? rest.Length : lf + 1;
            m_Position = start + length;
            return rest[..length].ToArray();
        }

        int end = rest.IndexOfAny((byte)'\r', (byte)'\n');
        int consumed = end < 0 ? rest.Length : end + 1;
        if (end >= 0 && rest[end] == '\r' && end + 1 < rest.Length && rest[end + 1] == '\n') consumed++;
        m_Position = start + consumed;
        return Text(end < 0 ? rest : rest[..end]);
    }

    /// <summary>The new position, or -1 for no file, an unknown mode or a position before the start (logged; the position stays).</summary>
    public int Seek(string? mode, int offset)
    {
        if (m_Bytes == null) return -1;
        long from;
        switch (mode)
        {
            case "set": from = 0; break;
            case "cur": from = m_Position; break;
            case "end": from = m_Bytes.Length; break;
            default:
                ZTLogManager.Instance.LogError("ZTAssetFile:Seek file to unknown pos! File: {0}, Mode: {1}", FileName, mode ?? "");
                return -1;
        }

        long target = from + offset;
        if (target < 0 || target > int.MaxValue)
        {
            ZTLogManager.Instance.LogError("ZTAssetFile:Seek before the start of the file! File: {0}, Mode: {1}, Offset: {2}", FileName, mode, offset);
            return -1;
        }
        m_Position = (int)target;
        return m_Position;
    }

    public void SetVBuf() { }

    public void Flush() { }

    public void Write() { }

    private byte[] ReadAll()
    {
        int start = TextPosition();
        if (start >= m_Bytes!.Length)
        {
            m_Position = Math.Max(m_Position, m_Bytes.Length);
            return [];
        }
        m_Position = m_Bytes.Length;
        var rest = m_Bytes.AsSpan(start);
        return m_TextMode ? Text(rest) : rest.ToArray();
    }

    /// <summary>Text never begins inside the byte-order mark.</summary>
    private int TextPosition() => m_TextMode ? Math.Max(m_Position, m_TextStart) : m_Position;

    /// <summary>The bytes as UTF-8 text: bytes that are no UTF-8 become the replacement character, as a decoding reader gives them.</summary>
    private static byte[] Text(ReadOnlySpan<byte> bytes) =>
        Utf8.IsValid(bytes) ? bytes.ToArray() : Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes));

    /// <summary>UTF-8 bytes stay as they are (textStart skips their mark); a UTF-16 or UTF-32 file is turned into UTF-8.</summary>
    private static byte[] AsUtf8(byte[] bytes, out int textStart)
    {
        textStart = 0;
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            textStart = Encoding.UTF8.Preamble.Length;
            return bytes;
        }

        // UTF-32 first: its little-endian mark begins with the UTF-16 one.
        foreach (Encoding encoding in s_MarkedEncodings)
        {
            var mark = encoding.Preamble;
            if (span.StartsWith(mark)) return Encoding.UTF8.GetBytes(encoding.GetString(span[mark.Length..]));
        }
        return bytes;
    }

    private static readonly Encoding[] s_MarkedEncodings =
    [
        new UTF32Encoding(bigEndian: false, byteOrderMark: true),
        new UTF32Encoding(bigEndian: true, byteOrderMark: true),
        new UnicodeEncoding(bigEndian: false, byteOrderMark: true),
        new UnicodeEncoding(bigEndian: true, byteOrderMark: true),
    ];
}
