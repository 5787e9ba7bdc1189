using System.Numerics;

namespace Zantor.Platform.UI;

/// <summary>
/// The measures scroll views share: the content as a box in the view's space, the move back inside
/// the view's edges, and the wheel's turn onto the one axis a view scrolls.
/// </summary>
public static class ScrollGeometry
{
    /// <summary>The view's own rectangle as a box in its space.</summary>
    public static ScrollView.Bounds ViewBounds(UIRect view)
    {
        var r = view.Rect;
        return new ScrollView.Bounds(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax));
    }

    /// <summary>The smallest box in the view's space that holds the content's corners (<paramref name="corners"/> is scratch of four).</summary>
    public static ScrollView.Bounds ContentBounds(UIRect view, UIRect content, Span<Vector3> corners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // One matrix from the content's space to the view's serves all four corners; a view scaled to nothing
        // has none, and the corners are undone step by step from world space instead.
        if (Matrix4x4.Invert(view.LocalToWorld, out var worldToView))
        {
            content.GetLocalCorners(corners);
            var contentToView = content.LocalToWorld * worldToView;
            for (int i = 0; i < 4; i++)
            {
                corners[i] = Vector3.Transform(corners[i], contentToView);
            }
        }
        else
        {
            content.GetWorldCorners(corners);
            for (int i = 0; i < 4; i++)
            {
                corners[i] = view.InverseTransformPoint(corners[i]);
            }
        }

        for (int i = 0; i < 4; i++)
        {
            min = Vector2.Min(min, new Vector2(corners[i].X, corners[i].Y));
            max = Vector2.Max(max, new Vector2(corners[i].X, corners[i].Y));
        }

        return new ScrollView.Bounds(min, max);
    }

    /// <summary>A content smaller than the view counts as filling it, grown about its pivot, so it rests against its pivot's side.</summary>
    public static ScrollView.Bounds FillView(ScrollView.Bounds content, ScrollView.Bounds view, Vector2 pivot)
    {
        var size = content.Size;
        var center = content.Center;
        var excess = view.Size - size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = view.Size.X;
        }

        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = view.Size.Y;
        }

        return new ScrollView.Bounds(center - size * 0.5f, center + size * 0.5f);
    }

    /// <summary>The move that would bring the content, moved by <paramref name="delta"/>, back to the view's edges on the axes it scrolls.</summary>
    public static Vector2 Offset(ScrollView.Bounds view, ScrollView.Bounds content, Vector2 delta, bool horizontal, bool vertical)
    {
        var offset = Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (horizontal)
        {
            if (view.Min.X < min.X)
            {
                offset.X = view.Min.X - min.X;
            }
            else if (view.Max.X > max.X)
            {
                offset.X = view.Max.X - max.X;
            }
        }

        if (vertical)
        {
            if (view.Max.Y > max.Y)
            {
                offset.Y = view.Max.Y - max.Y;
            }
            else if (view.Min.Y < min.Y)
            {
                offset.Y = view.Min.Y - min.Y;
            }
        }

        return offset;
    }

    /// <summary>The content's move for a wheel turn: up moves it down, and a view of one axis takes the larger turn on it.</summary>
    public static Vector2 WheelDelta(Vector2 wheel, bool horizontal, bool vertical)
    {
        var delta = new Vector2(wheel.X, -wheel.Y);
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0;
        }

        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0;
        }

        return delta;
    }

    /// <summary>Shows or hides a bar that is not always shown as its axis needs scrolling; true when it changed.</summary>
    public static bool ShowBar(Scrollbar? bar, ScrollbarVisibility visibility, bool needed)
    {
        if (bar is not { IsDestroyed: false } || visibility == ScrollbarVisibility.Permanent || bar.SceneObject.ActiveSelf == needed)
        {
            return false;
        }

        bar.SceneObject.SetActive(needed);
        return true;
    }
}
