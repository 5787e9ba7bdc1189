using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// A sprite drawn as a regular polygon of <see cref="segments"/> sides about the rectangle's pivot,
/// its radius the pivot's distance from the left edge; pointer hits land only inside the polygon.
/// </summary>
public class UICircleImage : Graphic
{
    public const int FILL_PERCENT = 100;
    public float thickness = 5f;
    public int segments = 6;
    public int InitAngle;
    private Sprite? m_Sprite;

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (!ReferenceEquals(value, m_Sprite))
            {
                m_Sprite = value;
                SetAllDirty();
            }
        }
    }

    public override Texture? MainTexture => m_Sprite?.Texture ?? base.MainTexture;

    protected override void OnRectSizeChanged()
    {
        base.OnRectSizeChanged();
        thickness = Math.Clamp(thickness, 0f, (Rect?.Rect.Width ?? 0f) * 0.5f);
    }

    protected override void OnFillMesh(VertexBuilder builder)
    {
        builder.Clear();
        if (segments + 1 <= 0 || Rect is not { } rect)
        {
            return;
        }

        var r = rect.Rect;
        float w = r.Width, h = r.Height;
        var (uvMin, uvMax) = m_Sprite?.InnerUV ?? (Vector2.Zero, Vector2.One);
        // Sprite coordinates count v from the top: left, bottom, right, top.
        float left = uvMin.X, bottom = uvMax.Y, right = uvMax.X, top = uvMin.Y;
        var uvCentre = new Vector2((left + right) * 0.5f, (bottom + top) * 0.5f);
        var uvSize = new Vector2(right - left, top - bottom);
        float radius = -(rect.Pivot.X * w);
        float step = 2 * MathF.PI / Math.Max(1, segments);
        float angle = InitAngle * MathF.PI / 180f;
        uint color = PackedColor;
        var previous = Vector2.Zero;
        for (int i = 0; i <= segments; i++)
        {
            var p = new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
            builder.AddQuad(Corner(previous, color, uvCentre, uvSize, w, h), Corner(p, color, uvCentre, uvSize, w, h),
                Corner(Vector2.Zero, color, uvCentre, uvSize, w, h), Corner(Vector2.Zero, color, uvCentre, uvSize, w, h));
            angle += step;
            previous = p;
        }
    }

    /// <summary>Inside the polygon only, not the whole rectangle.</summary>
    public override bool HitTest(Vector2 screenPoint, Camera? camera)
    {
        if (Rect is not { } rect || segments < 3)
        {
            return false;
        }

        var world = UIGeometry.ScreenToWorldPoint(camera, screenPoint, Transform.Position.Z);
        var back = Transform.InverseTransformPoint(world);
        var local = new Vector2(back.X, back.Y);
        float radius = -(rect.Pivot.X * rect.Rect.Width);
        float step = 2 * MathF.PI / segments;
        float angle = InitAngle * MathF.PI / 180f;
        // Convex and centred on the pivot: inside when on the inner side of every edge.
        float sign = 0;
        for (int i = 0; i < segments; i++)
        {
            var a = new Vector2(radius * MathF.Cos(angle + i * step), radius * MathF.Sin(angle + i * step));
            var b = new Vector2(radius * MathF.Cos(angle + (i + 1) * step), radius * MathF.Sin(angle + (i + 1) * step));
            float cross = (b.X - a.X) * (local.Y - a.Y) - (b.Y - a.Y) * (local.X - a.X);
            if (sign == 0)
            {
                sign = MathF.Sign(cross);
            }
            else if (cross != 0 && MathF.Sign(cross) != sign)
            {
                return false;
            }
        }

        return true;
    }

    private static UIVertex Corner(Vector2 p, uint color, Vector2 uvCentre, Vector2 uvSize, float w, float h) =>
        new(new Vector3(p, 0), color, new Vector2(uvCentre.X + p.X / w * uvSize.X, uvCentre.Y + p.Y / h * uvSize.Y));
}
