using Zantor.Platform.Rendering;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>A vertical colour gradient over the whole mesh, from <see cref="bottomColor"/> at its
/// lowest vertex to <see cref="topColor"/> at its highest, in place of the graphic's colour.</summary>
public class UIShaderGradient : MeshEffect
{
    public static EUIGraphicLevel SystemGraphicLevel = EUIGraphicLevel.Level_Medium;
    public EUIGraphicLevel SelfGraphicLevel = EUIGraphicLevel.Level_Low;
    public Color topColor = Color.White;
    public Color bottomColor = Color.Black;

    protected override void ModifyStream(List<UIVertex> stream)
    {
        if (SystemGraphicLevel < SelfGraphicLevel || stream.Count == 0)
        {
            return;
        }

        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var v in stream)
        {
            minY = Math.Min(minY, v.Position.Y);
            maxY = Math.Max(maxY, v.Position.Y);
        }

        float height = maxY - minY;
        uint top = UIVertex.Pack(topColor), bottom = UIVertex.Pack(bottomColor);
        for (int i = 0; i < stream.Count; i++)
        {
            var v = stream[i];
            // A mesh without height has no gradient to run along: it takes the bottom colour.
            float t = height > 0 ? Math.Clamp((v.Position.Y - minY) / height, 0f, 1f) : 0f;
            v.Color = Lerp(bottom, top, t);
            stream[i] = v;
        }
    }

    /// <summary>Per 8-bit channel, the fraction truncated.</summary>
    internal static uint Lerp(uint from, uint to, float t)
    {
        uint result = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            int a = (int)((from >> shift) & 0xFF), b = (int)((to >> shift) & 0xFF);
            result |= (uint)(int)(a + (b - a) * t) << shift;
        }

        return result;
    }
}
