using StbImageWriteSharp;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Raylib.Tests.Support;

/// <summary>Compares two RGB(A) images of one size channel by channel.</summary>
internal static class ImageCompare
{
    /// <summary>The share of pixels whose largest channel difference exceeds <paramref name="tolerance"/> (0..255).</summary>
    public static double MismatchShare(ImageTexture a, ImageTexture b, int tolerance)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return 1;
        }

        int bad = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                uint pa = a.GetPixel(x, y).ToRgba32(), pb = b.GetPixel(x, y).ToRgba32();
                int worst = 0;
                for (int k = 0; k < 24; k += 8)
                {
                    worst = Math.Max(worst, Math.Abs((int)((pa >> k) & 0xFF) - (int)((pb >> k) & 0xFF)));
                }

                bad += worst > tolerance ? 1 : 0;
            }
        }

        return (double)bad / (a.Width * a.Height);
    }

    /// <summary>Keeps an image next to the test binaries, to look at when a comparison fails.</summary>
    public static string Save(ImageTexture image, string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "images");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name + ".png");
        using var stream = File.Create(path);
        var components = image.Format == TextureFormat.Rgba32 ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue;
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, components, stream);
        return path;
    }
}
