/*
 * Centres and sizes a background once, in Awake, so later canvas or sprite changes are not
 * followed. Without an image or a UI rectangle the component destroys itself.
 */
using System.Numerics;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Sizes a background image, centred, to cover the canvas area while keeping its aspect.</summary>
public class UIBackGroundSet : Behaviour
{
    public bool JustFullScreen;
    public bool UseImageRatio = true;
    public float UseRatio = 1.778f;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image == null || Transform is not UIRect rect)
        {
            Destroy();
            return;
        }

        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        if (JustFullScreen || image.Sprite == null)
        {
            rect.SizeDelta = new Vector2(ScreenRatioInfo.CanvasRealWidth, ScreenRatioInfo.CanvasRealHeight);
            return;
        }

        // A texture's own ratio replaces UseRatio; with no texture, or one of height 0, the
        // configured value stands.
        if (UseImageRatio && image.Sprite.Texture is { Height: > 0 } texture)
        {
            UseRatio = texture.Width / (float)texture.Height;
        }

        // The axis that would fall short is matched and the other overflows: on a 2000 by 1000
        // canvas with ScreenRatio 2, ratio 1.6 gives 2000 by 1250 and ratio 2.5 gives 2500 by
        // 1000.
        rect.SizeDelta = UseRatio < ScreenRatioInfo.ScreenRatio
            ? new Vector2(ScreenRatioInfo.CanvasRealWidth, ScreenRatioInfo.CanvasRealWidth / UseRatio)
            : new Vector2(ScreenRatioInfo.CanvasRealHeight * UseRatio, ScreenRatioInfo.CanvasRealHeight);
    }
}
