using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.UI;

/// <summary>Draws any texture (a render texture, say) over its rectangle, showing the part of it that
/// <see cref="UVRect"/> names (x, y from the texture's bottom left, in 0..1).</summary>
public sealed class RawImage : Graphic
{
    private Texture? m_Texture;
    private RectF m_UVRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => m_Texture;
        set
        {
            if (!ReferenceEquals(value, m_Texture))
            {
                m_Texture = value;
                SetMaterialDirty();
            }
        }
    }

    public RectF UVRect
    {
        get => m_UVRect;
        set
        {
            if (value != m_UVRect)
            {
                m_UVRect = value;
                SetVerticesDirty();
            }
        }
    }

    public override Texture? MainTexture => m_Texture ?? base.MainTexture;

    /// <summary>Sizes the rectangle to the shown part of the texture, in pixels.</summary>
    public void SetNativeSize()
    {
        if (m_Texture == null || Rect is not { } rect)
        {
            return;
        }

        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(m_Texture.Width * m_UVRect.Width, m_Texture.Height * m_UVRect.Height);
    }

    protected override void OnFillMesh(VertexBuilder builder)
    {
        var r = GetPixelAdjustedRect();
        var uv = m_UVRect;
        // Draw coordinates count v from the top row.
        builder.AddRect(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax),
            new Vector2(uv.X, 1f - uv.Y), new Vector2(uv.XMax, 1f - uv.YMax), PackedColor);
    }
}
