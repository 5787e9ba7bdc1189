using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Zantor.Client.Tests.Support;

/// <summary>How an entry's record can disagree with its data.</summary>
public enum EntryDamage
{
    /// <summary>The CRC of the record is not that of the data.</summary>
    WrongCrc,
    /// <summary>The record declares more bytes than the data inflates to.</summary>
    InflatesShort,
    /// <summary>The record declares fewer bytes than the data inflates to.</summary>
    InflatesLong,
    /// <summary>As <see cref="InflatesLong"/>, with the CRC made over the declared part, so only the
    /// inflated length shows the damage.</summary>
    InflatesLongWithItsPrefixCrc,
}

public static class EntryDamages
{
    private const int Shift = 10;

    /// <summary>A copy of <paramref name="archive"/> whose entry <paramref name="name"/> has its record changed
    /// the same way in its local header and in the directory, as a faulty packer or a damaged copy leaves it.</summary>
    public static byte[] Damage(this byte[] archive, string name, EntryDamage damage)
    {
        byte[] data = Inflate(archive, name);
        var bytes = archive.ToArray();
        byte[] nameBytes = Encoding.UTF8.GetBytes(name);
        // Local header: CRC at 14, sizes at 18 and 22, name at 30. Directory record: at 16, 20, 24 and 46.
        Change(bytes, Find(bytes, 0x04034b50, 30, 26, nameBytes) + 14, data, damage);
        Change(bytes, Find(bytes, 0x02014b50, 46, 28, nameBytes) + 16, data, damage);
        return bytes;
    }

    private static void Change(byte[] bytes, int crcAt, byte[] data, EntryDamage damage)
    {
        var crc = bytes.AsSpan(crcAt, 4);
        var size = bytes.AsSpan(crcAt + 8, 4);
        switch (damage)
        {
            case EntryDamage.WrongCrc:
                BinaryPrimitives.WriteUInt32LittleEndian(crc, BinaryPrimitives.ReadUInt32LittleEndian(crc) ^ 0x00010000);
                break;
            case EntryDamage.InflatesShort:
                BinaryPrimitives.WriteInt32LittleEndian(size, data.Length + Shift);
                break;
            case EntryDamage.InflatesLong:
                BinaryPrimitives.WriteInt32LittleEndian(size, data.Length - Shift);
                break;
            case EntryDamage.InflatesLongWithItsPrefixCrc:
                BinaryPrimitives.WriteInt32LittleEndian(size, data.Length - Shift);
                BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.HashToUInt32(data.AsSpan(0, data.Length - Shift)));
                break;
        }
    }

    private static int Find(byte[] bytes, uint signature, int nameAt, int nameLengthAt, byte[] name)
    {
        for (int at = 0; at + nameAt + name.Length <= bytes.Length; at++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) == signature
                && BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + nameLengthAt)) == name.Length
                && bytes.AsSpan(at + nameAt, name.Length).SequenceEqual(name))
                return at;
        }
        throw new ArgumentException($"The archive has no entry \"{Encoding.UTF8.GetString(name)}\".");
    }

    private static byte[] Inflate(byte[] archive, string name)
    {
        using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        using var stream = zip.GetEntry(name)!.Open();
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
