/*
 * Reads zip records by hand to find each entry's raw data, then unpacks and verifies it. The
 * constructor opens its own handle on the archive and loads the directory through FindDirectory
 * and ReadDirectory. CopyTo then looks up a record by index, lets DataStart find the first data
 * byte, and reads through a BoundedStream, inflating where needed. Sizes and CRC come from the
 * ZipArchiveEntry passed in, so the index and the entry must belong together. All reads share the
 * position of m_file and set it first, so one instance serves one copy at a time.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Zantor.Client.Online;

/// <summary>
/// Reads the bytes of a patch archive's entries straight from the archive file and checks each against
/// its directory record: its CRC, and that it inflates to exactly its declared size. The platform's
/// reader checks neither and stops at the declared size, so a damaged entry would be installed as it is.
/// The directory itself is the platform reader's; this reads only where each entry's data lies.
/// </summary>
internal sealed class ZipEntryReader : IDisposable
{
    /// <summary>
    /// The signatures are written as little-endian numbers: 0x06054b50 is the bytes 50 4B 05 06,
    /// "PK" followed by 5 and 6.
    /// </summary>
    private const uint EndOfDirectorySignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const uint DirectorySignature = 0x02014b50;
    private const uint LocalHeaderSignature = 0x04034b50;
    /// <summary>
    /// Both sizes cover the fixed part alone; the comment, or the name and extra field, follow it.
    /// </summary>
    private const int EndOfDirectorySize = 22;
    private const int LocalHeaderSize = 30;
    private const ushort Stored = 0;
    private const ushort Deflated = 8;

    private readonly FileStream m_file;
    /// <summary>
    /// Kept in directory order, which is what makes the index given to CopyTo valid.
    /// </summary>
    private readonly List<Record> m_records;

    private readonly record struct Record(ushort Method, bool Encrypted, long LocalHeader);

    public ZipEntryReader(string path, int entryCount)
    {
        // A buffer size of 1 turns off FileStream's own buffering, as callers read in blocks and
        // move the position often. FileShare.Read lets the platform's reader hold the same archive
        // open.
        m_file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        try
        {
            m_records = ReadDirectory(m_file);
            // Records are matched to platform entries by index alone, so a differing count would
            // pair data with the wrong entry.
            if (m_records.Count != entryCount)
                throw new InvalidDataException($"The archive's directory holds {m_records.Count} entries where {entryCount} were read.");
        }
        catch
        {
            // A constructor that throws leaves the caller nothing to dispose, so the handle is
            // closed here.
            m_file.Dispose();
            throw;
        }
    }

    /// <summary>Writes the data of entry <paramref name="index"/> (its place in the directory) to
    /// <paramref name="output"/> in blocks of the buffer's size, telling each block's length to
    /// <paramref name="onBlock"/> before it is written. Throws <see cref="InvalidDataException"/> for data
    /// that does not match the entry's record; what was written by then must be thrown away.</summary>
    public void CopyTo(int index, ZipArchiveEntry entry, Stream output, byte[] buffer, Action<int> onBlock)
    {
        var record = m_records[index];
        if (record.Encrypted) throw new InvalidDataException($"The archive entry \"{entry.FullName}\" is encrypted.");
        if (record.Method != Stored && record.Method != Deflated)
            throw new InvalidDataException($"The archive entry \"{entry.FullName}\" uses compression method {record.Method}, which patches do not use.");
        // BoundedStream does not override Dispose, so ending this window leaves m_file open for
        // the next entry.
        using var data = new BoundedStream(m_file, DataStart(record, entry), entry.CompressedLength);
        using Stream input = record.Method == Deflated ? new DeflateStream(data, CompressionMode.Decompress) : data;
        var crc = new Crc32();
        long declared = entry.Length;
        long total = 0;
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += n;
            // Tested before the block is written, so the output never grows past the declared
            // size. With 5,000 declared and blocks of 4,096, a second block of 904 passes and one
            // of 1,000 throws.
            if (total > declared)
                throw new InvalidDataException($"The archive entry \"{entry.FullName}\" inflates to more than its declared {declared} bytes.");
            crc.Append(buffer.AsSpan(0, n));
            // The callback may throw to stop the copy, as the size cap in ZipFile.Extract does,
            // and the block is then not written.
            onBlock(n);
            output.Write(buffer, 0, n);
        }
        if (total < declared)
            throw new InvalidDataException($"The archive entry \"{entry.FullName}\" inflates to {total} of its declared {declared} bytes.");
        uint actual = crc.GetCurrentHashAsUInt32();
        if (actual != entry.Crc32)
            throw new InvalidDataException($"The archive entry \"{entry.FullName}\" fails its CRC check: {actual:X8} where {entry.Crc32:X8} is declared.");
    }

    /// <summary>
    /// The local header has its own name and extra lengths, and these can differ from the
    /// directory's, so the start is computed from the header itself. A header at 1,000 with a name
    /// of 12 and an extra field of 20 bytes puts the data at 1,000 + 30 + 12 + 20 = 1,062.
    /// </summary>
    private long DataStart(Record record, ZipArchiveEntry entry)
    {
        Span<byte> header = stackalloc byte[LocalHeaderSize];
        m_file.Position = record.LocalHeader;
        // A short read is not left to throw by itself, so a cut-off header gives the same error,
        // naming the entry, as a wrong signature.
        if (m_file.ReadAtLeast(header, LocalHeaderSize, throwOnEndOfStream: false) < LocalHeaderSize
            || BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeaderSignature)
            throw new InvalidDataException($"The archive entry \"{entry.FullName}\" has no local header.");
        long start = record.LocalHeader + LocalHeaderSize + BinaryPrimitives.ReadUInt16LittleEndian(header[26..])
            + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        if (start + entry.CompressedLength > m_file.Length)
            throw new InvalidDataException($"The archive entry \"{entry.FullName}\" runs past the end of the archive.");
        return start;
    }

    /// <summary>
    /// Each record is 46 fixed bytes followed by name, extra field and comment. All three must be
    /// passed over exactly, or the next signature check fails.
    /// </summary>
    private static List<Record> ReadDirectory(FileStream file)
    {
        var (offset, count) = FindDirectory(file);
        // The count comes from the archive, so it reserves room for at most 65,536 records up
        // front; the list still grows beyond that.
        var records = new List<Record>((int)Math.Min(count, 65536));
        var fixedPart = new byte[46];
        file.Position = offset;
        for (long i = 0; i < count; i++)
        {
            file.ReadExactly(fixedPart);
            if (BinaryPrimitives.ReadUInt32LittleEndian(fixedPart) != DirectorySignature)
                throw new InvalidDataException("The archive's directory is damaged.");
            ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(fixedPart.AsSpan(8));
            ushort method = BinaryPrimitives.ReadUInt16LittleEndian(fixedPart.AsSpan(10));
            uint compressed = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart.AsSpan(20));
            uint uncompressed = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart.AsSpan(24));
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(fixedPart.AsSpan(28));
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(fixedPart.AsSpan(30));
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(fixedPart.AsSpan(32));
            long localHeader = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart.AsSpan(42));
            file.Seek(nameLength, SeekOrigin.Current);
            // An offset of 0xFFFFFFFF means that the real one is in the zip64 extra field, so only
            // then is that field read.
            if (localHeader == uint.MaxValue)
            {
                var extra = new byte[extraLength];
                file.ReadExactly(extra);
                localHeader = Zip64LocalHeader(extra, uncompressed == uint.MaxValue, compressed == uint.MaxValue);
                file.Seek(commentLength, SeekOrigin.Current);
            }
            else
            {
                file.Seek(extraLength + commentLength, SeekOrigin.Current);
            }
            // Bit 0 of the flags marks an encrypted entry.
            records.Add(new Record(method, (flags & 1) != 0, localHeader));
        }
        return records;
    }

    /// <summary>The 64-bit local header offset of a zip64 extra field, after the sizes it also holds.</summary>
    private static long Zip64LocalHeader(byte[] extra, bool hasUncompressed, bool hasCompressed)
    {
        // The extra field is a chain of blocks, each a 2-byte id and a 2-byte size before its
        // data. The walk ends when fewer than 4 bytes are left.
        for (int at = 0; at + 4 <= extra.Length;)
        {
            ushort id = BinaryPrimitives.ReadUInt16LittleEndian(extra.AsSpan(at));
            int size = BinaryPrimitives.ReadUInt16LittleEndian(extra.AsSpan(at + 2));
            if (id == 1)
            {
                // A size is present in the block only if its 32-bit field was saturated, and the
                // sizes come before the offset. For a block at 0, the offset lies at 20 with both
                // sizes and at 4 with neither.
                int field = at + 4 + (hasUncompressed ? 8 : 0) + (hasCompressed ? 8 : 0);
                // The value must fit both the block's stated size and the bytes at hand.
                if (field + 8 <= at + 4 + size && field + 8 <= extra.Length)
                    return BinaryPrimitives.ReadInt64LittleEndian(extra.AsSpan(field));
                break;
            }
            at += 4 + size;
        }
        throw new InvalidDataException("The archive's directory lacks a 64-bit entry offset.");
    }

    /// <summary>Where the directory starts and how many records it holds, from its end record (and the
    /// zip64 end record when the archive needs one).</summary>
    private static (long Offset, long Count) FindDirectory(FileStream file)
    {
        // The archive's comment can take up to 65,535 bytes after the 22-byte end record, so the
        // last 65,557 bytes are enough to search. A file under 22 bytes skips the loop and ends at
        // the exception.
        int tail = (int)Math.Min(file.Length, EndOfDirectorySize + ushort.MaxValue);
        var bytes = new byte[tail];
        file.Position = file.Length - tail;
        file.ReadExactly(bytes);
        // Searches backwards, so the signature nearest the end of the file wins.
        for (int at = tail - EndOfDirectorySize; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) != EndOfDirectorySignature) continue;
            long count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 10));
            long offset = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 16));
            // Saturated values alone do not prove zip64: without a locator in the 20 bytes just
            // before, they are taken as they are, as for an archive of exactly 65,535 entries.
            if ((count == ushort.MaxValue || offset == uint.MaxValue) && at >= 20
                && BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at - 20)) == Zip64LocatorSignature)
            {
                var end = new byte[56];
                // The end record's position is 8 bytes into the locator, hence at - 20 + 8.
                file.Position = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(at - 12));
                file.ReadExactly(end);
                if (BinaryPrimitives.ReadUInt32LittleEndian(end) != Zip64EndSignature)
                    throw new InvalidDataException("The archive's zip64 end record is damaged.");
                count = BinaryPrimitives.ReadInt64LittleEndian(end.AsSpan(32));
                offset = BinaryPrimitives.ReadInt64LittleEndian(end.AsSpan(48));
            }
            return (offset, count);
        }
        throw new InvalidDataException("The archive has no end of directory record.");
    }

    public void Dispose() => m_file.Dispose();

    /// <summary>A read-only window of the archive: an entry's compressed bytes and nothing after them, so
    /// data that does not end within its declared length reads short.</summary>
    private sealed class BoundedStream(FileStream file, long start, long length) : Stream
    {
        /// <summary>
        /// Bytes handed out so far; the place in the archive is always start plus this.
        /// </summary>
        private long m_read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;

        public override long Position
        {
            get => m_read;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            long left = length - m_read;
            if (left <= 0 || buffer.IsEmpty) return 0;
            // Clips the request to the window: with 5,000 bytes and a buffer of 4,096, the second
            // read asks for 904, so the next record's bytes never reach the inflater.
            if (buffer.Length > left) buffer = buffer[..(int)left];
            // Set on each read, because the handle's position is shared with DataStart and earlier
            // windows.
            file.Position = start + m_read;
            int n = file.Read(buffer);
            m_read += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
