using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Rendering;

/// <summary>
/// An orthographic camera looking down +z from its object's position. Screen points are target
/// pixels with the origin at the bottom left and y up; their z is the distance in front of the camera.
/// Enabled cameras of active objects draw every frame, those with a <see cref="TargetTexture"/> first,
/// each group by increasing <see cref="Depth"/>; any camera,
/// enabled or not, draws once more when <see cref="Render"/> is called.
/// </summary>
public sealed class Camera : Behaviour
{
    private float? m_Aspect;
    private RenderSystem? m_System;

    public RenderSystem System => m_System ??= Engine.Of(World).Rendering;

    /// <summary>World position of the camera (its object's).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width over height; follows the viewport's pixels until set.</summary>
    public float Aspect
    {
        get => m_Aspect ?? (PixelRect.Height > 0 ? PixelRect.Width / PixelRect.Height : 0f);
        set => m_Aspect = value;
    }

    public void ResetAspect() => m_Aspect = null;

    /// <summary>Bit n set: layer n is drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in increasing depth: a higher one draws over a lower one of the same target kind.</summary>
    public float Depth { get; set; }

    public ClearFlags ClearFlags { get; set; } = ClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Null draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The part of the target used, normalised 0..1, origin bottom left.</summary>
    public RectF ViewportRect { get; set; } = new(0, 0, 1, 1);

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The list of the last render (the headless backend and tests read it).</summary>
    public DrawList DrawList { get; } = new();

    internal SeenRenderables Seen { get; } = new();

    public int TargetWidth => TargetTexture?.Width ?? System.ScreenWidth;

    public int TargetHeight => TargetTexture?.Height ?? System.ScreenHeight;

    /// <summary>The viewport in target pixels, origin bottom left.</summary>
    public RectF PixelRect
    {
        get
        {
            var r = ViewportRect;
            float x0 = Math.Clamp(r.X, 0, 1), y0 = Math.Clamp(r.Y, 0, 1);
            float x1 = Math.Clamp(r.XMax, 0, 1), y1 = Math.Clamp(r.YMax, 0, 1);
            return new RectF(x0 * TargetWidth, y0 * TargetHeight, MathF.Max(0, x1 - x0) * TargetWidth, MathF.Max(0, y1 - y0) * TargetHeight);
        }
    }

    /// <summary>False when the view has no area (zero viewport, empty target, zero size or aspect):
    /// such a camera is skipped, and conversions return the camera's own position.</summary>
    public bool CanRender
    {
        get
        {
            var px = PixelRect;
            return px.Width >= 1 && px.Height >= 1 && OrthographicSize > 0 && Aspect > 0 && float.IsFinite(Aspect);
        }
    }

    public bool DrawsLayer(int layer) => layer >= 0 && layer < 32 && (CullingMask & (1 << layer)) != 0;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = Transform.Position;
        if (!CanRender)
        {
            return new Vector3(0, 0, world.Z - cam.Z);
        }

        var px = PixelRect;
        float halfH = OrthographicSize, halfW = halfH * Aspect;
        return new Vector3(
            px.X + ((world.X - cam.X) / (2 * halfW) + 0.5f) * px.Width,
            px.Y + ((world.Y - cam.Y) / (2 * halfH) + 0.5f) * px.Height,
            world.Z - cam.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = Transform.Position;
        if (!CanRender)
        {
            return new Vector3(cam.X, cam.Y, cam.Z + screen.Z);
        }

        var px = PixelRect;
        float halfH = OrthographicSize, halfW = halfH * Aspect;
        return new Vector3(
            cam.X + ((screen.X - px.X) / px.Width - 0.5f) * 2 * halfW,
            cam.Y + ((screen.Y - px.Y) / px.Height - 0.5f) * 2 * halfH,
            cam.Z + screen.Z);
    }

    /// <summary>A world point in viewport space: 0..1 across the view, z the distance.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var px = PixelRect;
        return CanRender ? new Vector3((s.X - px.X) / px.Width, (s.Y - px.Y) / px.Height, s.Z) : new Vector3(0, 0, s.Z);
    }

    /// <summary>World x, y to target pixels with the origin at the top left (the draw list's space).</summary>
    public Matrix3x2 WorldToTargetMatrix()
    {
        if (!CanRender)
        {
            return Matrix3x2.Identity;
        }

        var cam = Transform.Position;
        var px = PixelRect;
        float halfH = OrthographicSize, halfW = halfH * Aspect;
        float sx = px.Width / (2 * halfW), sy = px.Height / (2 * halfH);
        float top = TargetHeight - px.YMax;
        return new Matrix3x2(sx, 0, 0, -sy,
            px.X + px.Width * 0.5f - cam.X * sx,
            top + px.Height * 0.5f + cam.Y * sy);
    }

    /// <summary>Renders now, into <see cref="TargetTexture"/> or the screen, whether enabled or not.</summary>
    /// <returns>False when the camera was skipped.</returns>
    public bool Render() => System.RenderCamera(this);

    protected override void Awake() => System.AddCamera(this);

    protected override void OnDestroy() => System.RemoveCamera(this);
}
