using StbImageSharp;

namespace Zantor.Platform.Content;

/// <summary>
/// A decoded image: 8-bit RGBA pixels, rows from the top. A drawing backend uploads from
/// <see cref="Pixels"/>; <see cref="Version"/> changes whenever the pixels do, so it knows to upload again.
/// </summary>
public sealed class TextureAsset : Asset
{
    private byte[] m_Pixels;

    public TextureAsset(string name, int width, int height, byte[]? pixels = null) : base(name)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture {name}: size {width}x{height} is not positive");
        long length = (long)width * height * 4;
        if (pixels != null && pixels.Length != length)
            throw new ArgumentException($"texture {name}: {pixels.Length} bytes given, {length} expected", nameof(pixels));
        Width = width;
        Height = height;
        m_Pixels = pixels ?? new byte[length];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, 4 per pixel, row after row from the top.</summary>
    public byte[] Pixels => m_Pixels;

    public int Version { get; private set; }

    public override long MemorySize => m_Pixels.LongLength;

    /// <summary>The longest side an image file may have: that of the largest texture a graphics card takes.</summary>
    public const int MaxImageSide = 16384;

    /// <summary>Decodes a PNG (or any format the image decoder reads) into RGBA pixels.</summary>
    public static TextureAsset FromImageFile(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageInfo? header;
        ImageResult? image = null;
        try
        {
            // The decoder allocates what the header claims before it reads a pixel: a few bytes could ask
            // for gigabytes.
            header = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (header is { Width: <= MaxImageSide, Height: <= MaxImageSide })
                image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"texture {name}: not a readable image ({ex.Message})", ex);
        }
        if (header is not { } size)
            throw new InvalidDataException($"texture {name}: not a readable image (unknown image format)");
        if (image == null)
            throw new InvalidDataException($"texture {name}: {size.Width}x{size.Height} pixels, above the largest side of {MaxImageSide}");
        return new TextureAsset(name, image.Width, image.Height, image.Data);
    }

    /// <summary>Reads one pixel as (r, g, b, a) bytes.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return (m_Pixels[i], m_Pixels[i + 1], m_Pixels[i + 2], m_Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = Offset(x, y);
        m_Pixels[i] = r;
        m_Pixels[i + 1] = g;
        m_Pixels[i + 2] = b;
        m_Pixels[i + 3] = a;
        MarkChanged();
    }

    /// <summary>Call after writing into <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    protected override void OnDestroyed() => m_Pixels = [];
}
