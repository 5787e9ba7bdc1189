using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>
/// Clips everything below it to its rectangle: the canvas's elements through the draw commands'
/// scissor rectangle and pointer hits alike. Masks nest: a mask inside another clips to both.
/// Renderers other than canvas meshes join through <see cref="IClippable"/>.
/// </summary>
public sealed class RectMask : UIBehaviour
{
    private readonly List<IClippable> m_Clippables = new();

    /// <summary>The enabled rectangle mask nearest above <paramref name="t"/> (not on it), or null.</summary>
    public static RectMask? Enclosing(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } m)
            {
                return m;
            }
        }

        return null;
    }

    public void AddClippable(IClippable clippable)
    {
        if (!m_Clippables.Contains(clippable))
        {
            m_Clippables.Add(clippable);
        }
    }

    public void RemoveClippable(IClippable clippable) => m_Clippables.Remove(clippable);

    /// <summary>The clip rectangle in world units (x, y bounds of its corners), cut by the masks above it;
    /// false when it has no area.</summary>
    public bool TryGetWorldClip(out RectF clip)
    {
        clip = default;
        if (Rect is not { } rect)
        {
            return false;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = corners[0].X, y0 = corners[0].Y, x1 = x0, y1 = y0;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, corners[i].X);
            y0 = MathF.Min(y0, corners[i].Y);
            x1 = MathF.Max(x1, corners[i].X);
            y1 = MathF.Max(y1, corners[i].Y);
        }

        clip = RectF.FromMinMax(x0, y0, x1, y1);
        if (Enclosing(Transform) is { } outer && outer.TryGetWorldClip(out var outerClip))
        {
            clip = clip.Intersect(outerClip);
        }

        return !clip.IsEmpty;
    }

    /// <summary>Whether a screen point lies inside this mask and every mask above it.</summary>
    public bool Contains(Vector2 screen, Camera? camera)
    {
        for (var m = this; m != null; m = Enclosing(m.Transform))
        {
            if (m.Rect is not { } rect || !UIGeometry.RectangleContainsScreenPoint(rect, screen, camera))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Hands the clippables that joined it the current clip rectangle.</summary>
    internal void PerformClipping()
    {
        if (m_Clippables.Count == 0)
        {
            return;
        }

        bool valid = TryGetWorldClip(out var clip);
        for (int i = m_Clippables.Count - 1; i >= 0; i--)
        {
            var c = m_Clippables[i];
            if (c.SceneObject.IsDestroyed)
            {
                m_Clippables.RemoveAt(i);
                continue;
            }

            c.SetClipRect(clip, valid);
        }
    }

    protected override void OnEnable()
    {
        var registry = UIRebuildRegistry.For(World);
        registry.AddMask(this);
        registry.HierarchyChanged();
    }

    protected override void OnDisable()
    {
        var registry = UIRebuildRegistry.For(World);
        registry.RemoveMask(this);
        registry.HierarchyChanged();
        foreach (var c in m_Clippables)
        {
            c.ClearClip();
        }

        m_Clippables.Clear();
    }

    public override string ToString() => $"RectMask '{Name}'";
}
