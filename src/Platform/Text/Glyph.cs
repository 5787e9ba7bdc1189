using System.Numerics;

namespace Zantor.Platform.Text;

/// <summary>
/// One character's metrics at one size, in pixels: the box relative to the pen on the baseline
/// (y up), the advance, and where it sits in its font's texture (v = 0 at the top row).
/// </summary>
public readonly record struct Glyph(float MinX, float MinY, float MaxX, float MaxY, float Advance, Vector2 UvMin, Vector2 UvMax)
{
    public bool HasArea => MaxX > MinX && MaxY > MinY;
}
