using System.IO.MemoryMappedFiles;
using System.Text;

namespace Zantor.Client.Core;

/// <summary>
/// An append-only text file written through a shared memory mapping of the file. A line belongs to
/// the operating system's page cache as soon as it is copied, so it survives the process dying
/// (a crash in native code included) without costing a system call per line. The file grows by
/// windows; <see cref="Dispose"/> trims it to the bytes written, and
/// <see cref="TrimUnusedTail"/> trims a file left by a process that died.
/// Not thread-safe: the owner serialises writes.
/// </summary>
internal sealed unsafe class ZTMappedLogWriter : IDisposable
{
    // Windows start on this boundary, the coarsest mapping granularity of the supported systems.
    private const long Alignment = 64 * 1024;
    private const long WindowSize = 256 * 1024;

    private static readonly Encoding s_utf8 = new UTF8Encoding(false);
    private static readonly byte[] s_newLine = s_utf8.GetBytes(Environment.NewLine);

    private readonly FileStream m_file;
    private MemoryMappedFile? m_map;
    private MemoryMappedViewAccessor? m_view;
    private byte* m_window;
    private long m_windowStart;
    private long m_windowLength;
    private long m_length;
    private bool m_disposed;

    private ZTMappedLogWriter(FileStream file)
    {
        m_file = file;
    }

    public string Path => m_file.Name;

    /// <summary>Bytes written so far.</summary>
    public long Length => m_length;

    /// <summary>Creates a new file; throws <see cref="IOException"/> when one of that name exists.</summary>
    public static ZTMappedLogWriter CreateNew(string path)
    {
        var file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite,
            FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        return new ZTMappedLogWriter(file);
    }

    public void WriteLine(string line)
    {
        if (m_disposed) return;
        int max = s_utf8.GetMaxByteCount(line.Length) + s_newLine.Length;
        if (Available < max)
        {
            int exact = s_utf8.GetByteCount(line) + s_newLine.Length;
            if (Available < exact) MapWindowAt(m_length, exact);
        }
        var target = new Span<byte>(m_window + (m_length - m_windowStart), (int)Math.Min(Available, int.MaxValue));
        int n = s_utf8.GetBytes(line, target);
        s_newLine.CopyTo(target.Slice(n));
        m_length += n + s_newLine.Length;
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        UnmapWindow();
        try
        {
            m_file.SetLength(m_length);
        }
        finally
        {
            m_file.Dispose();
        }
    }

    /// <summary>Cuts the zero bytes that a process which died while writing left after its last
    /// line. A file that does not end in a zero byte is left alone; a file that a running process
    /// still writes cannot be opened exclusively and throws <see cref="IOException"/>.</summary>
    public static void TrimUnusedTail(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        long end = file.Length;
        var block = new byte[Alignment];
        while (end > 0)
        {
            int count = (int)Math.Min(block.Length, end);
            file.Position = end - count;
            file.ReadExactly(block, 0, count);
            int last = Array.FindLastIndex(block, count - 1, count, b => b != 0);
            if (last >= 0)
            {
                end = end - count + last + 1;
                break;
            }
            end -= count;
        }
        if (end < file.Length) file.SetLength(end);
    }

    private long Available => m_windowStart + m_windowLength - m_length;

    private void MapWindowAt(long position, int needed)
    {
        UnmapWindow();
        m_windowStart = position / Alignment * Alignment;
        m_windowLength = Math.Max(WindowSize, position - m_windowStart + needed);
        // Mapping beyond the end extends the file with zeros; Dispose trims them again.
        m_map = MemoryMappedFile.CreateFromFile(m_file, null, m_windowStart + m_windowLength,
            MemoryMappedFileAccess.ReadWrite, HandleInheritability.None, leaveOpen: true);
        m_view = m_map.CreateViewAccessor(m_windowStart, m_windowLength, MemoryMappedFileAccess.ReadWrite);
        byte* pointer = null;
        m_view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        m_window = pointer + m_view.PointerOffset;
    }

    private void UnmapWindow()
    {
        if (m_view != null)
        {
            m_view.SafeMemoryMappedViewHandle.ReleasePointer();
            m_view.Dispose();
            m_view = null;
        }
        m_map?.Dispose();
        m_map = null;
        m_window = null;
        m_windowLength = 0;
    }
}
