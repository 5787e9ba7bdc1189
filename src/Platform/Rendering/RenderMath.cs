using System.Numerics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Rendering;

internal static class RenderMath
{
    /// <summary>A transform's local x, y to world x, y: the plane part of its matrix (cameras look along z).</summary>
    public static Matrix3x2 PlaneMatrix(Transform t)
    {
        var m = t.LocalToWorld;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    /// <summary>A texture coordinate (v from the top row down, as draw coordinates count it) tiled by a
    /// material's scale and offset, which count, as content gives them, from the bottom row up.</summary>
    public static Vector2 Tile(float u, float vFromTop, Vector2 scale, Vector2 offset) =>
        new(u * scale.X + offset.X, 1f - ((1f - vFromTop) * scale.Y + offset.Y));
}
