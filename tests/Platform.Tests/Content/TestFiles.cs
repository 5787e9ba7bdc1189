using System.IO.Compression;
using System.Text;
using StbImageWriteSharp;

namespace Zantor.Platform.Tests.Content;

/// <summary>Small files made in code: PNG images, WAV sounds and bundle archives written entry by entry.</summary>
internal static class TestFiles
{
    public const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>A PNG whose pixel (x, y) is (x, y, x + y, 255), so every pixel can be checked after decoding.</summary>
    public static byte[] GradientPng(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                pixels[i] = (byte)x;
                pixels[i + 1] = (byte)y;
                pixels[i + 2] = (byte)(x + y);
                pixels[i + 3] = 255;
            }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>A 16-bit PCM WAV holding the given samples.</summary>
    public static byte[] Wav16(int channels, int frequency, params short[] samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        int dataLength = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataLength);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataLength);
        foreach (short s in samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Writes an archive with exactly the given entries (the index among them, or not).</summary>
    public static string WriteZip(string path, params (string Name, byte[] Content)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, FileMode.Create);
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create);
        foreach (var (name, content) in entries)
        {
            using Stream s = zip.CreateEntry(name).Open();
            s.Write(content);
        }
        return path;
    }

    /// <summary>Writes a bundle whose index is the given JSON.</summary>
    public static string WriteBundle(string path, string indexJson, params (string Name, byte[] Content)[] files) =>
        WriteZip(path, [("bundle.json", Utf8(indexJson)), .. files]);
}

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zantor-test-" + Guid.NewGuid().ToString("N"));

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
