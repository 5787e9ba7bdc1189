using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.UI;

/// <summary>One corner of UI geometry in its element's own space: position, packed 8-bit RGBA colour
/// (R in the lowest byte, as draw vertices pack it) and texture coordinates (v from the top row).</summary>
public struct UIVertex
{
    public Vector3 Position;
    public uint Color;
    public Vector2 UV;

    public UIVertex(Vector3 position, uint color, Vector2 uv)
    {
        Position = position;
        Color = color;
        UV = uv;
    }

    /// <summary>Packs a colour to 8 bits a channel, clamped, rounding halves to even (127.5 → 128, 0.5 → 0).</summary>
    public static uint Pack(Color c) =>
        ToByte(c.R) | ((uint)ToByte(c.G) << 8) | ((uint)ToByte(c.B) << 16) | ((uint)ToByte(c.A) << 24);

    /// <summary>Multiplies two packed colours channel by channel.</summary>
    public static uint Multiply(uint a, uint b)
    {
        if (b == 0xFFFFFFFF)
        {
            return a;
        }

        uint r = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            uint x = (a >> shift) & 0xFF, y = (b >> shift) & 0xFF;
            r |= ((x * y + 127) / 255) << shift;
        }

        return r;
    }

    /// <summary>The alpha byte times <paramref name="alpha"/> (0..1).</summary>
    public static uint ScaleAlpha(uint color, float alpha)
    {
        uint a = color >> 24;
        uint scaled = (uint)Math.Round(a * Math.Clamp(alpha, 0f, 1f), MidpointRounding.ToEven);
        return (color & 0x00FFFFFF) | (scaled << 24);
    }

    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
