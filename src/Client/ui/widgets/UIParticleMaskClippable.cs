using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// Clips the particle and mesh renderers of its object (and, with <see cref="m_IncludeChild"/>, of
/// its children) by the rectangle mask that encloses it, as graphics are clipped. The clip values go
/// into each renderer's own overrides, so a material shared with renderers outside the mask is not
/// clipped with it.
/// </summary>
public class UIParticleMaskClippable : UIBehaviour, IClippable
{
    private static readonly Vector4 s_Nothing = Vector4.Zero;
    public bool m_IncludeChild;
    public bool m_UseNewMaterial;
    private RectMask? m_ParentMask;
    private List<Renderer>? m_Renderers;
    private readonly MaterialPropertyBlock m_Block = new();

    /// <summary>The mask it joined, or null.</summary>
    public RectMask? ParentMask => m_ParentMask;

    /// <summary>The renderers it clips (found once).</summary>
    public IReadOnlyList<Renderer> Renderers => m_Renderers ??= FindRenderers();

    protected override void Awake()
    {
        if (Transform is not UIRect)
        {
            // A plain transform cannot be cut by a rectangle it does not know; the object keeps its place.
            Zantor.Client.Core.ZTLogManager.Instance.LogWarn("UIParticleMaskClippable '{0}' is not on a UI rectangle; it clips by its enclosing mask only", Name);
        }
    }

    protected override void OnEnable() => RecalculateClipping();

    protected override void OnDisable() => Leave();

    protected override void OnDestroy() => Leave();

    protected override void OnParentChanged() => RecalculateClipping();

    protected override void OnCanvasChanged() => RecalculateClipping();

    /// <summary>Finds the enclosing mask again and joins it.</summary>
    public void RecalculateClipping()
    {
        var mask = IsActiveAndEnabled && !IsDestroyed ? RectMask.Enclosing(Transform) : null;
        if (!ReferenceEquals(mask, m_ParentMask) || m_ParentMask is { IsActiveAndEnabled: false })
        {
            Leave();
        }

        if (mask is { IsActiveAndEnabled: true })
        {
            mask.AddClippable(this);
            m_ParentMask = mask;
        }
    }

    private void Leave()
    {
        if (m_ParentMask != null)
        {
            m_ParentMask.RemoveClippable(this);
            m_ParentMask = null;
            ClearClip();
        }
    }

    public void SetClipRect(RectF worldRect, bool valid)
    {
        var clip = valid && worldRect.Width > 0 && worldRect.Height > 0
            ? new Vector4(worldRect.X, worldRect.Y, worldRect.XMax, worldRect.YMax)
            : s_Nothing;
        Apply(clip, 1f);
    }

    public void ClearClip() => Apply(s_Nothing, 0f);

    private void Apply(Vector4 clip, float use)
    {
        var renderers = Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.IsDestroyed)
            {
                continue;
            }

            if (m_UseNewMaterial)
            {
                renderer.OwnMaterial();
            }

            renderer.GetPropertyBlock(m_Block);
            m_Block.SetVector(ShaderProperty.ClipRect, clip);
            m_Block.SetFloat(ShaderProperty.UseClipRect, use);
            renderer.SetPropertyBlock(m_Block);
        }
    }

    private List<Renderer> FindRenderers()
    {
        if (!m_IncludeChild)
        {
            return GetComponent<Renderer>() is { } own ? new List<Renderer> { own } : new List<Renderer>();
        }

        return SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);
    }
}
