using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.UI;

/// <summary>Draws a copy of the graphic's triangles under it, moved by <see cref="EffectDistance"/> and in
/// <see cref="EffectColor"/> (its alpha multiplied by the vertices' alpha when <see cref="UseGraphicAlpha"/>).</summary>
public class Shadow : MeshEffect
{
    private Color m_EffectColor = new(0, 0, 0, 0.5f);
    private Vector2 m_EffectDistance = new(1, -1);
    private bool m_UseGraphicAlpha = true;

    public Color EffectColor
    {
        get => m_EffectColor;
        set
        {
            m_EffectColor = value;
            Refresh();
        }
    }

    public Vector2 EffectDistance
    {
        get => m_EffectDistance;
        set
        {
            m_EffectDistance = value;
            Refresh();
        }
    }

    public bool UseGraphicAlpha
    {
        get => m_UseGraphicAlpha;
        set
        {
            m_UseGraphicAlpha = value;
            Refresh();
        }
    }

    protected override void ModifyStream(List<UIVertex> stream) => AddCopy(stream, 0, stream.Count, m_EffectDistance);

    /// <summary>Puts a moved, recoloured copy of vertices [start, end) in front of the stream, so the original draws over it.</summary>
    protected void AddCopy(List<UIVertex> stream, int start, int end, Vector2 offset)
    {
        uint color = UIVertex.Pack(m_EffectColor);
        for (int i = start; i < end; i++)
        {
            var v = stream[i];
            v.Position += new Vector3(offset, 0);
            v.Color = m_UseGraphicAlpha ? UIVertex.ScaleAlpha(color, (v.Color >> 24) / 255f) : color;
            stream.Add(v);
        }

        // The copies were appended; they must come first so the original covers them.
        MoveToFront(stream, stream.Count - (end - start));
    }

    // Three reversals turn [a | b] into [b | a] in place.
    private static void MoveToFront(List<UIVertex> stream, int from)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(stream);
        span[..from].Reverse();
        span[from..].Reverse();
        span.Reverse();
    }
}
