using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Client.UI;

/// <summary>
/// Measures a list of rectangles of changing height (the active ones of <see cref="dynamicRect"/>),
/// sizes itself to their summed height and widest extent, and stacks them top down when
/// <see cref="autoSetDynamicRectChildPosY"/> is set.
/// </summary>
public sealed class UIHeightGroup : UIMeasuringGroup
{
    public float absoluteDistanceX;
    public float absoluteDistanceY;
    public List<UIRect> dynamicRect = new();
    public bool autoSetDynamicRectChildPosY;
    public float dynamicRectChildSpacing;

    public override void CalculateLayoutInputVertical()
    {
        float width = 0, height = 0;
        foreach (var rect in dynamicRect)
        {
            if (rect == null || rect.IsDestroyed || !rect.SceneObject.ActiveSelf)
                continue;
            if (rect.SceneObject.GetComponent<ContentSizeFitter>() is { } fitter)
                fitter.SetLayoutVertical();
            height += MathF.Max(rect.SizeDelta.Y, 0);
            width = MathF.Max(width, rect.SizeDelta.X + rect.AnchoredPosition.X);
        }

        TakeSize(width + absoluteDistanceX, height + absoluteDistanceY, width, height);
    }

    public override void SetLayoutHorizontal()
    {
    }

    public override void SetLayoutVertical()
    {
        if (dynamicRect.Count == 0 || !autoSetDynamicRectChildPosY)
            return;
        float y = 0;
        foreach (var rect in dynamicRect)
        {
            if (rect == null || rect.IsDestroyed || !rect.SceneObject.ActiveSelf)
                continue;
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = -y };
            y += rect.SizeDelta.Y + dynamicRectChildSpacing;
        }
    }
}
