using StbImageWriteSharp;

namespace Zantor.Pack.Generators;

/// <summary>An RGBA image to draw filled shapes into: light grey, lit from above, with a dark rim, so that
/// slot colours tint them and the flash whitens them.</summary>
internal sealed class ShapeCanvas
{
    private readonly byte[] m_pixels;

    public ShapeCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        m_pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills the pixels of the rectangle for which <paramref name="inside"/> gives a distance
    /// (in pixels) inside the shape, positive within it; the outermost 1.5 pixels are the rim.</summary>
    public void Fill(int x0, int y0, int w, int h, Func<float, float, float> inside)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                float d = inside(x + 0.5f - x0, y + 0.5f - y0);
                if (d <= 0f) continue;
                float shade = 1f - 0.35f * (y - y0) / h;
                byte level = d < 1.5f ? (byte)60 : (byte)(255 * shade);
                int i = (y * Width + x) * 4;
                m_pixels[i] = m_pixels[i + 1] = m_pixels[i + 2] = level;
                m_pixels[i + 3] = (byte)(255 * MathF.Min(1f, d));
            }
        }
    }

    public void Ellipse(int x0, int y0, int w, int h) => Fill(x0, y0, w, h, (x, y) =>
    {
        float rx = w / 2f, ry = h / 2f;
        float nx = (x - rx) / rx, ny = (y - ry) / ry;
        return (1f - MathF.Sqrt(nx * nx + ny * ny)) * MathF.Min(rx, ry);
    });

    public void RoundedBox(int x0, int y0, int w, int h, float radius) => Fill(x0, y0, w, h, (x, y) =>
    {
        float qx = MathF.Abs(x - w / 2f) - (w / 2f - radius), qy = MathF.Abs(y - h / 2f) - (h / 2f - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0);
        return radius - outside;
    });

    /// <summary>A triangle pointing up: apex at the top centre, base along the bottom.</summary>
    public void Triangle(int x0, int y0, int w, int h) => Fill(x0, y0, w, h, (x, y) =>
    {
        float half = w / 2f * (y / h);
        return MathF.Min(MathF.Min(half - MathF.Abs(x - w / 2f), h - y), y) * 0.9f;
    });

    public byte[] ToPng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(m_pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
