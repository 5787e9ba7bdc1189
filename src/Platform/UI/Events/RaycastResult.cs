using System.Numerics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI.Events;

/// <summary>One UI element under a screen point.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public Graphic? Graphic;

    /// <summary>The raycaster (and so the canvas) that found it.</summary>
    public UIRaycaster? Module;

    /// <summary>From the camera to the canvas plane, world units.</summary>
    public float Distance;

    /// <summary>Place in its canvas's drawing order: higher is drawn later, on top.</summary>
    public int Depth;

    public int SortingOrder;

    public Vector3 WorldPosition;

    public Vector2 ScreenPosition;

    public readonly bool IsValid => SceneObject != null;

    /// <summary>Whether <paramref name="a"/> lies over <paramref name="b"/>: a higher sorting order,
    /// then within one canvas the later drawn, between canvases the nearer.</summary>
    public static bool IsAbove(in RaycastResult a, in RaycastResult b)
    {
        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder > b.SortingOrder;
        }

        if (a.Module == b.Module)
        {
            return a.Depth > b.Depth;
        }

        return a.Distance < b.Distance;
    }
}
