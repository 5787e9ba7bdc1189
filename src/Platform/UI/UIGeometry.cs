using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.UI;

/// <summary>Conversions between screen points (pixels, origin bottom left) and UI rectangles through a camera.</summary>
public static class UIGeometry
{
    /// <summary>The world point under a screen point on the plane z = <paramref name="planeZ"/>; without a
    /// camera the screen point is taken as a world point (an overlay in pixels).</summary>
    public static Vector3 ScreenToWorldPoint(Camera? camera, Vector2 screen, float planeZ)
    {
        if (camera == null)
        {
            return new Vector3(screen, planeZ);
        }

        var w = camera.ScreenToWorldPoint(new Vector3(screen, planeZ - camera.Position.Z));
        return new Vector3(w.X, w.Y, planeZ);
    }

    /// <summary>A world point to a screen point; without a camera its x, y as they are.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null)
        {
            return new Vector2(world.X, world.Y);
        }

        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen point in the rectangle's own space (pivot at the origin), on the rectangle's plane.</summary>
    /// <returns>False when the camera cannot see (no area); the point is then zero.</returns>
    public static bool ScreenPointToLocalPointInRectangle(UIRect rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        if (camera is { CanRender: false })
        {
            return false;
        }

        var world = ScreenToWorldPoint(camera, screen, rect.Position.Z);
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A point of the rectangle's own space to a screen point.</summary>
    public static Vector2 LocalPointToScreenPoint(UIRect rect, Vector2 local, Camera? camera) =>
        WorldToScreenPoint(camera, rect.TransformPoint(new Vector3(local, 0)));

    /// <summary>A screen point to a world point on the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(UIRect rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        world = default;
        if (camera is { CanRender: false })
        {
            return false;
        }

        world = ScreenToWorldPoint(camera, screen, rect.Position.Z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(UIRect rect, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && rect.Rect.Contains(local);
}
