using System.IO.MemoryMappedFiles;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Zantor.Client.Core;

/// <summary>
/// An append-only text file that loses no line when the process dies, at the cost of a memory copy
/// per line. New lines go to a small journal file next to the log ("name.log.tail") through a
/// shared memory mapping: once copied they belong to the operating system's page cache, which
/// outlives the process, and the mapping's pages are reused so no line pays a system call or a page
/// fault. The journal is appended to the log in one write when it fills, every
/// <see cref="FlushInterval"/> and on <see cref="Dispose"/>; a journal left by a process that died
/// is appended by <see cref="RecoverAbandoned"/> at the next start. Thread-safe.
/// </summary>
internal sealed unsafe class ZTJournaledLogWriter : IDisposable
{
    public const string JournalExtension = ".tail";
    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(200);

    // Journal layout: magic, the log offset at which the pending bytes belong, their count, then the bytes.
    private const int HeaderSize = 64;
    private const int BaseOffset = 8;
    private const int PendingOffset = 16;
    internal const int Capacity = 256 * 1024;
    private static readonly byte[] s_magic = "ZTLOGTL1"u8.ToArray();

    private static readonly Encoding s_utf8 = new UTF8Encoding(false);
    private static readonly byte[] s_newLine = s_utf8.GetBytes(Environment.NewLine);

    private readonly object m_gate = new();
    private readonly SafeFileHandle m_log;
    private readonly string m_journalPath;
    private readonly FileStream m_journal;
    private readonly MemoryMappedFile m_map;
    private readonly MemoryMappedViewAccessor m_view;
    private readonly byte* m_header;
    private readonly byte* m_data;
    private readonly Timer m_timer;
    private long m_base;
    private int m_pending;
    private bool m_disposed;

    private ZTJournaledLogWriter(string path, SafeFileHandle log)
    {
        Path = path;
        m_log = log;
        m_journalPath = path + JournalExtension;
        // The journal's blocks are reserved when it is made: a page of a sparse mapping that the disk
        // cannot back when it is first written kills the process instead of failing a call.
        m_journal = new FileStream(m_journalPath, new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.ReadWrite,
            Share = FileShare.ReadWrite | FileShare.Delete,
            BufferSize = 1,
            PreallocationSize = HeaderSize + Capacity,
        });
        m_map = MemoryMappedFile.CreateFromFile(m_journal, null, HeaderSize + Capacity,
            MemoryMappedFileAccess.ReadWrite, HandleInheritability.None, leaveOpen: true);
        m_view = m_map.CreateViewAccessor(0, HeaderSize + Capacity, MemoryMappedFileAccess.ReadWrite);
        byte* pointer = null;
        m_view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        m_header = pointer + m_view.PointerOffset;
        m_data = m_header + HeaderSize;
        s_magic.CopyTo(new Span<byte>(m_header, s_magic.Length));
        WriteHeader(0, 0);
        m_timer = new Timer(_ => Flush(), null, FlushInterval, FlushInterval);
    }

    public string Path { get; }

    /// <summary>Creates a new log file; throws <see cref="IOException"/> when one of that name exists.</summary>
    public static ZTJournaledLogWriter CreateNew(string path)
    {
        var log = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            return new ZTJournaledLogWriter(path, log);
        }
        catch
        {
            // No journal, no log: the new file would stay empty.
            log.Dispose();
            TryDelete(path);
            throw;
        }
    }

    public void WriteLine(string line)
    {
        lock (m_gate)
        {
            if (m_disposed) return;
            int room = Capacity - m_pending;
            if (s_utf8.GetMaxByteCount(line.Length) + s_newLine.Length > room)
            {
                int exact = s_utf8.GetByteCount(line) + s_newLine.Length;
                if (exact > room) FlushLocked();
                if (exact > Capacity)
                {
                    WriteThrough(line);
                    return;
                }
            }
            var target = new Span<byte>(m_data + m_pending, Capacity - m_pending);
            int n = s_utf8.GetBytes(line, target);
            s_newLine.CopyTo(target.Slice(n));
            m_pending += n + s_newLine.Length;
            // The count is written after the bytes it covers.
            Volatile.Write(ref *(long*)(m_header + PendingOffset), m_pending);
        }
    }

    /// <summary>Appends the journal's pending lines to the log now.</summary>
    public void Flush()
    {
        lock (m_gate)
        {
            if (!m_disposed) FlushLocked();
        }
    }

    public void Dispose()
    {
        lock (m_gate)
        {
            if (m_disposed) return;
            FlushLocked();
            m_disposed = true;
            m_timer.Dispose();
            m_view.SafeMemoryMappedViewHandle.ReleasePointer();
            m_view.Dispose();
            m_map.Dispose();
            m_journal.Dispose();
            m_log.Dispose();
            // Its lines are in the log now; a journal only stays behind when a process dies.
            TryDelete(m_journalPath);
        }
    }

    /// <summary>Appends to their logs the journals that processes which died left in a folder, and
    /// deletes them. A journal that a running process still writes cannot be opened exclusively and
    /// is left alone.</summary>
    public static void RecoverAbandoned(string folder, string pattern)
    {
        if (!Directory.Exists(folder)) return;
        foreach (string journal in Directory.GetFiles(folder, pattern + JournalExtension, SearchOption.TopDirectoryOnly))
        {
            try
            {
                RecoverOne(journal);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // In use by a running client, or not ours to change.
            }
        }
    }

    private static void RecoverOne(string journalPath)
    {
        using (var journal = new FileStream(journalPath, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            var header = new byte[HeaderSize];
            if (journal.Read(header, 0, HeaderSize) == HeaderSize && header.AsSpan(0, s_magic.Length).SequenceEqual(s_magic))
            {
                long logOffset = BitConverter.ToInt64(header, BaseOffset);
                long pending = BitConverter.ToInt64(header, PendingOffset);
                string logPath = journalPath.Substring(0, journalPath.Length - JournalExtension.Length);
                if (pending > 0 && pending <= Capacity && logOffset >= 0 && File.Exists(logPath))
                {
                    var bytes = new byte[pending];
                    journal.ReadExactly(bytes);
                    using var log = File.OpenHandle(logPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                    // Written at the recorded offset, so a flush that was cut short is not appended twice.
                    RandomAccess.Write(log, bytes, logOffset);
                    RandomAccess.SetLength(log, logOffset + pending);
                }
            }
        }
        File.Delete(journalPath);
    }

    private void FlushLocked()
    {
        if (m_pending == 0) return;
        long next = m_base + m_pending;
        try
        {
            RandomAccess.Write(m_log, new ReadOnlySpan<byte>(m_data, m_pending), m_base);
        }
        catch (IOException)
        {
            // A full or failing disk: these lines cannot be kept, and logging must not stop the game.
            next = m_base;
        }
        m_pending = 0;
        // Pending first: if the process dies between the two, nothing is appended twice.
        WriteHeader(m_base, 0);
        m_base = next;
        WriteHeader(m_base, 0);
    }

    private void WriteThrough(string line)
    {
        byte[] bytes = s_utf8.GetBytes(line + Environment.NewLine);
        try
        {
            RandomAccess.Write(m_log, bytes, m_base);
        }
        catch (IOException)
        {
            return;
        }
        m_base += bytes.Length;
        WriteHeader(m_base, 0);
    }

    private void WriteHeader(long logOffset, long pending)
    {
        Volatile.Write(ref *(long*)(m_header + PendingOffset), pending);
        Volatile.Write(ref *(long*)(m_header + BaseOffset), logOffset);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
