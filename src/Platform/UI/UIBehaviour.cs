using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>
/// The base of UI components: it hears when its rectangle changes size, when its object (or a
/// parent) moves to another parent, and when the canvas above it may have changed.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    // An object keeps the transform it was made with: looked up once, it saves two hops a call.
    [DerivedState]
    private UIRect? m_Rect;

    /// <summary>The object's rectangle; null when the object was made with a plain transform.</summary>
    public UIRect? Rect => m_Rect ??= Transform as UIRect;

    /// <summary>The rectangle's size changed.</summary>
    protected virtual void OnRectSizeChanged()
    {
    }

    /// <summary>This object or one of its parents moved to another parent.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>The canvas this element draws in may be another one now (a move, or a canvas above
    /// was switched on or off).</summary>
    protected virtual void OnCanvasChanged()
    {
    }

    /// <summary>A child joined or left this object, or the children's order changed.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    protected sealed override void OnTransformParentChanged()
    {
        OnParentChanged();
        OnCanvasChanged();
    }

    // Called for every rectangle a layout pass resizes: no delegate is made for it.
    internal void RunRectSizeChanged()
    {
        try
        {
            OnRectSizeChanged();
        }
        catch (Exception e)
        {
            PlatformLog.Exception($"{GetType().Name}.{nameof(OnRectSizeChanged)} on '{SceneObject.Name}'", e);
        }
    }

    internal void RunCanvasChanged() => Guard(OnCanvasChanged, nameof(OnCanvasChanged));

    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            PlatformLog.Exception($"{GetType().Name}.{what} on '{SceneObject.Name}'", e);
        }
    }

    internal static void NotifyChildrenChanged(Transform parent)
    {
        var components = parent.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour ui && !ui.IsDestroyed)
            {
                ui.Guard(ui.OnChildrenChanged, nameof(OnChildrenChanged));
            }
        }
    }

    /// <summary>Tells every UI behaviour at and below <paramref name="root"/> that its canvas may have changed.</summary>
    internal static void NotifyCanvasChanged(Transform root)
    {
        var components = root.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour ui && !ui.IsDestroyed)
            {
                ui.RunCanvasChanged();
            }
        }

        for (int i = 0; i < root.ChildCount; i++)
        {
            NotifyCanvasChanged(root.GetChild(i));
        }
    }
}
