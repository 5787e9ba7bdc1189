/*
 * Encodes in-memory pixels to a PNG on disk; the texture overload widens RGB to four bytes per
 * pixel, then leaves size checks and file work to the array overload.
 */
using StbImageWriteSharp;

namespace Zantor.Platform.Rendering;

/// <summary>Writes RGBA pixels as a PNG file, through a temporary file so a reader never sees half an image.</summary>
public static class PngFile
{
    /// <summary>Writes a texture's pixels; RGB textures get an opaque alpha.</summary>
    public static void Write(string path, ImageTexture texture)
    {
        var pixels = texture.Pixels;
        if (texture.Format == TextureFormat.Rgba32)
        {
            Write(path, texture.Width, texture.Height, pixels);
            return;
        }

        var rgba = new byte[texture.Width * texture.Height * 4];
        // Bounded by the shorter array: a 2x2 texture with 6 bytes copies min(4, 2) = 2 pixels;
        // the rest stay zero, transparent black.
        int count = Math.Min(rgba.Length / 4, pixels.Length / 3);
        for (int i = 0; i < count; i++)
        {
            rgba[i * 4] = pixels[i * 3];
            rgba[i * 4 + 1] = pixels[i * 3 + 1];
            rgba[i * 4 + 2] = pixels[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }

        Write(path, texture.Width, texture.Height, rgba);
    }

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        // Refuses before touching the disk; a longer array passes.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Same folder as the target, so the final move is a plain rename.
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
            stream.Flush(flushToDisk: true);
        }

        // Needs the stream closed first, as its unshared handle can block the move. A failed
        // encode never gets here, so an earlier image survives.
        File.Move(temp, path, overwrite: true);
    }
}
