using System.Numerics;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// A black border <see cref="OutlineXY"/> units wide round each glyph: every quad is copied,
/// the original grown outward and blackened, the copy drawn on top. Quads of zero height (spaces)
/// get no border.
/// </summary>
public class UIShaderOutline : MeshEffect
{
    private const uint Black = 0xFF000000;
    public static EUIGraphicLevel SystemGraphicLevel = EUIGraphicLevel.Level_Medium;
    public EUIGraphicLevel SelfGraphicLevel = EUIGraphicLevel.Level_Low;
    public int OutlineXY = 2;

    protected override void ModifyStream(List<UIVertex> stream)
    {
        if (SystemGraphicLevel < SelfGraphicLevel)
        {
            return;
        }

        int n = stream.Count;
        stream.Capacity = Math.Max(stream.Capacity, n * 2);
        float o = OutlineXY;
        for (int i = 0; i < n; i++)
        {
            if (i % 6 == 0 && i + 2 < n && stream[i].Position.Y == stream[i + 2].Position.Y)
            {
                i += 5;
                continue;
            }

            var v = stream[i];
            stream.Add(v);
            v.Position += (i % 6) switch
            {
                0 or 5 => new Vector3(-o, o, 0),
                1 => new Vector3(o, o, 0),
                2 or 3 => new Vector3(o, -o, 0),
                _ => new Vector3(-o, -o, 0),
            };
            v.Color = Black;
            stream[i] = v;
        }
    }
}
