namespace Zantor.Platform.Rendering;

public enum TextureFormat
{
    Rgba32,
    Rgb24,
}

/// <summary>A texture whose pixels live in managed memory, rows from the top, tightly packed.</summary>
public sealed class ImageTexture : Texture
{
    public ImageTexture(string name, int width, int height, TextureFormat format = TextureFormat.Rgba32, byte[]? pixels = null)
        : base(name, width, height)
    {
        if (width < 0 || height < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "texture size cannot be negative");
        }

        Format = format;
        int size = width * height * BytesPerPixel;
        if (pixels != null && pixels.Length != size)
        {
            throw new ArgumentException($"texture '{name}' needs {size} bytes of pixels, got {pixels.Length}", nameof(pixels));
        }

        Pixels = pixels ?? new byte[size];
    }

    /// <summary>Shows the pixels of a loaded texture asset without copying them; the asset's changes show too.</summary>
    internal ImageTexture(Content.TextureAsset source)
        : base(source.Name, source.Width, source.Height)
    {
        Format = TextureFormat.Rgba32;
        m_Source = source;
        Pixels = source.Pixels;
    }

    private readonly Content.TextureAsset? m_Source;

    /// <summary>The loaded texture asset whose pixels this shows; null for a texture made in code.</summary>
    public Content.TextureAsset? Source => m_Source;

    public TextureFormat Format { get; }

    public int BytesPerPixel => Format == TextureFormat.Rgba32 ? 4 : 3;

    public byte[] Pixels { get => m_Source?.Pixels ?? m_Pixels; private set => m_Pixels = value; }

    private byte[] m_Pixels = Array.Empty<byte>();

    /// <summary>False once a loaded asset behind it was destroyed (its pixels are gone).</summary>
    public bool HasPixels => Pixels.Length >= Width * Height * BytesPerPixel;

    public override int Version => base.Version + (m_Source?.Version ?? 0);

    /// <summary>Call after writing into <see cref="Pixels"/> so that backends upload the change.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the old pixels are dropped.</summary>
    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * BytesPerPixel];
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * BytesPerPixel;
        byte a = Format == TextureFormat.Rgba32 ? Pixels[i + 3] : (byte)255;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], a);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * BytesPerPixel;
        uint p = c.ToRgba32();
        Pixels[i] = (byte)p;
        Pixels[i + 1] = (byte)(p >> 8);
        Pixels[i + 2] = (byte)(p >> 16);
        if (Format == TextureFormat.Rgba32)
        {
            Pixels[i + 3] = (byte)(p >> 24);
        }
    }

    /// <summary>A single-colour texture, handy for backgrounds and tests.</summary>
    public static ImageTexture Solid(string name, int width, int height, Color c)
    {
        var t = new ImageTexture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }
}
