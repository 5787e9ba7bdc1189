using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.UI;

/// <summary>
/// Clips everything below it to the shape its own graphic draws (its opaque pixels), through the
/// stencil buffer: the graphic is drawn into the stencil before the children and taken out again
/// after them, so masks nest (a mask inside a mask clips to both) and later siblings are not
/// clipped. Pointer hits below it must land on its graphic's rectangle too. Without a graphic on
/// its object it clips nothing.
/// </summary>
public sealed class StencilMask : UIBehaviour
{
    private bool m_ShowMaskGraphic = true;

    /// <summary>Whether the mask's graphic is also seen, or only clips.</summary>
    public bool ShowMaskGraphic
    {
        get => m_ShowMaskGraphic;
        set
        {
            if (value != m_ShowMaskGraphic)
            {
                m_ShowMaskGraphic = value;
                UIRebuildRegistry.For(World).HierarchyChanged();
            }
        }
    }

    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>Whether a screen point lands on the mask's graphic.</summary>
    public bool Contains(Vector2 screen, Camera? camera) => Graphic is { } g && g.HitTest(screen, camera);

    protected override void OnEnable() => UIRebuildRegistry.For(World).HierarchyChanged();

    protected override void OnDisable() => UIRebuildRegistry.For(World).HierarchyChanged();
}
