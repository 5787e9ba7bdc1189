using Zantor.Platform.Rendering;

namespace Zantor.Player.Demo;

/// <summary>Pictures of the demo world, drawn in code so the scene needs no files.</summary>
internal static class DemoTextures
{
    /// <summary>A vertical blend from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static ImageTexture Gradient(string name, int width, int height, Color top, Color bottom)
    {
        var t = new ImageTexture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height > 1 ? (float)y / (height - 1) : 0);
            for (int x = 0; x < width; x++)
            {
                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A white disc with a soft one-pixel edge on transparent ground (tinted by the renderer).</summary>
    public static ImageTexture Disc(string name, int size)
    {
        var t = new ImageTexture(name, size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float alpha = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                t.SetPixel(x, y, Color.White.WithAlpha(alpha));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A checker board of two colours, <paramref name="cell"/> pixels a square.</summary>
    public static ImageTexture Checker(string name, int size, int cell, Color a, Color b)
    {
        var t = new ImageTexture(name, size, size) { Filter = FilterMode.Point };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
            }
        }

        t.Apply();
        return t;
    }
}
