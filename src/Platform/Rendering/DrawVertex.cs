using System.Numerics;
using System.Runtime.InteropServices;

namespace Zantor.Platform.Rendering;

/// <summary>One corner of a drawn triangle: target pixels (origin top left, y down), texture coordinates
/// (v = 0 at the top row of the texture's pixels) and a packed RGBA colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public uint Color;

    public DrawVertex(Vector2 position, Vector2 uv, uint color)
    {
        Position = position;
        UV = uv;
        Color = color;
    }
}
