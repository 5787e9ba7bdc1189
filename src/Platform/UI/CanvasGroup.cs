namespace Zantor.Platform.UI;

/// <summary>
/// Settings for a whole subtree of UI: its alpha multiplies into every element below (and into
/// nested groups' alphas), and it can stop the elements below from taking pointer hits or from
/// being interactable. A group that ignores its parents' groups starts the chain again.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float m_Alpha = 1f;

    public float Alpha
    {
        get => m_Alpha;
        set => m_Alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>When false, nothing below takes pointer hits (they pass through to what lies under).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, controls below do not react (read by the controls).</summary>
    public bool Interactable { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    protected override void OnEnable() => UIRebuildRegistry.For(World).HierarchyChanged();

    protected override void OnDisable() => UIRebuildRegistry.For(World).HierarchyChanged();

    /// <summary>Whether the element at <paramref name="t"/> can be interacted with, as every enabled group above it says.</summary>
    public static bool AllowsInteraction(Scene.Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var components = p.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable)
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
