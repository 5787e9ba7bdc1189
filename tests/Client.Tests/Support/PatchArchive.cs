using System.IO.Compression;
using System.Text;

namespace Zantor.Client.Tests.Support;

/// <summary>Builds zip archives in memory from (entry name, text) pairs, names taken as given, ".." included.</summary>
public static class PatchArchive
{
    public static byte[] Build(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var stream = archive.CreateEntry(name, CompressionLevel.Fastest).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return memory.ToArray();
    }
}
