using System.Numerics;

namespace Zantor.Platform.UI;

/// <summary>A shadow in four directions (the effect distance's corners), which outlines the graphic.</summary>
public class Outline : Shadow
{
    public Outline()
    {
    }

    protected override void ModifyStream(List<UIVertex> stream)
    {
        int count = stream.Count;
        var d = EffectDistance;
        // Each copy is of the original triangles, which stay at the end.
        AddCopy(stream, stream.Count - count, stream.Count, new Vector2(d.X, d.Y));
        AddCopy(stream, stream.Count - count, stream.Count, new Vector2(d.X, -d.Y));
        AddCopy(stream, stream.Count - count, stream.Count, new Vector2(-d.X, d.Y));
        AddCopy(stream, stream.Count - count, stream.Count, new Vector2(-d.X, -d.Y));
    }
}
