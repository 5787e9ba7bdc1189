using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.UI;

/// <summary>The geometry of a filled image: a share of the rectangle cut along an axis or swept round its centre.</summary>
internal static class ImageFill
{
    public static void Fill(VertexBuilder builder, RectF rect, Vector2 uvMin, Vector2 uvMax, uint color,
        FillMethod method, float amount, int origin, bool clockwise)
    {
        if (amount <= 0f)
        {
            return;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount, du = (uvMax.X - uvMin.X) * amount;
                bool fromRight = origin == 1;
                var min = new Vector2(fromRight ? rect.XMax - w : rect.X, rect.Y);
                var uv0 = new Vector2(fromRight ? uvMax.X - du : uvMin.X, uvMin.Y);
                builder.AddRect(min, min + new Vector2(w, rect.Height), uv0, uv0 + new Vector2(du, uvMax.Y - uvMin.Y), color);
                break;
            }

            case FillMethod.Vertical:
            {
                float h = rect.Height * amount, dv = (uvMax.Y - uvMin.Y) * amount;
                bool fromTop = origin == 1;
                var min = new Vector2(rect.X, fromTop ? rect.YMax - h : rect.Y);
                var uv0 = new Vector2(uvMin.X, fromTop ? uvMax.Y - dv : uvMin.Y);
                builder.AddRect(min, min + new Vector2(rect.Width, h), uv0, uv0 + new Vector2(uvMax.X - uvMin.X, dv), color);
                break;
            }

            default:
                Radial(builder, rect, uvMin, uvMax, color, amount, origin, clockwise);
                break;
        }
    }

    // A fan from the centre over the part of the edge the sweep covers: the corners within it, and
    // the edge points where it starts and ends.
    private static void Radial(VertexBuilder builder, RectF rect, Vector2 uvMin, Vector2 uvMax, uint color, float amount, int origin, bool clockwise)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        // Angles in turns, counter-clockwise from the right; origin 0 bottom, 1 right, 2 top, 3 left.
        float start = (origin & 3) switch { 0 => 0.75f, 1 => 0f, 2 => 0.25f, _ => 0.5f };
        float sweep = amount * (clockwise ? -1f : 1f);
        var centre = rect.Center;
        int first = builder.VertexCount;
        builder.AddVertex(Vertex(centre, rect, uvMin, uvMax, color));
        builder.AddVertex(Vertex(EdgePoint(rect, start), rect, uvMin, uvMax, color));
        // The corners lie at these angles of a square mapped onto the rectangle.
        Span<float> corners = stackalloc float[] { 0.125f, 0.375f, 0.625f, 0.875f };
        for (int k = 1; k <= 4; k++)
        {
            for (int c = 0; c < 4; c++)
            {
                float along = clockwise ? Wrap(start - corners[c]) : Wrap(corners[c] - start);
                if (along > 0 && along < amount && along >= (k - 1) * 0.25f && along < k * 0.25f)
                {
                    builder.AddVertex(Vertex(EdgePoint(rect, corners[c]), rect, uvMin, uvMax, color));
                    builder.AddTriangle(first, builder.VertexCount - 2, builder.VertexCount - 1);
                }
            }
        }

        builder.AddVertex(Vertex(EdgePoint(rect, start + sweep), rect, uvMin, uvMax, color));
        builder.AddTriangle(first, builder.VertexCount - 2, builder.VertexCount - 1);
    }

    private static float Wrap(float turns) => turns - MathF.Floor(turns);

    // The point of the rectangle's edge at an angle measured on the unit square around its centre.
    private static Vector2 EdgePoint(RectF rect, float turns)
    {
        float a = turns * MathF.Tau;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float s = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        d *= s;
        return rect.Center + new Vector2(d.X * rect.Width * 0.5f, d.Y * rect.Height * 0.5f);
    }

    private static UIVertex Vertex(Vector2 p, RectF rect, Vector2 uvMin, Vector2 uvMax, uint color)
    {
        var t = new Vector2((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        return new UIVertex(new Vector3(p, 0), color, uvMin + (uvMax - uvMin) * t);
    }
}
