/*
 * Converts between screen pixels and canvas units through shared static state. Set derives the
 * canvas size and scale from one screen size, and GetRectOffset applies that scale to a pixel
 * offset. Until Set accepts a size the scale starts at 0, which makes the offsets 0.
 */
using Zantor.Client.Core;
using Zantor.Platform.Diagnostics;

namespace Zantor.Client.UI;

/// <summary>The screen's size and ratio and the canvas area they give: 1280 wide below a ratio of
/// 1.78, else 720 high.</summary>
public static class ScreenRatioInfo
{
    public static float ScreenPxOffset = 88;
    public static bool CanvasMatchWidth = true;
    public static float ScreenWidth;
    public static float ScreenHeight;
    public static float ScreenRatio;
    public static float CanvasRealWidth;
    public static float CanvasRealHeight;
    public static float CanvasScaleToScreen;

    public static void Set(int width, int height)
    {
        // Checked before any field is written, so a refused size neither divides by zero nor
        // leaves the fields half updated.
        if (width <= 0 || height <= 0)
        {
            ZTLogManager.Instance.LogError("ScreenRatioInfo.Set: a screen of {0}x{1} has no ratio; the values are kept", width, height);
            return;
        }

        ScreenWidth = width;
        ScreenHeight = height;
        ScreenRatio = ScreenWidth / ScreenHeight;
        // 1920x1080 gives about 1.7778 and lands here: canvas 1280x720, scale about 0.667.
        if (ScreenRatio < 1.78f)
        {
            CanvasMatchWidth = true;
            CanvasRealWidth = 1280;
            CanvasRealHeight = 1280 / ScreenRatio;
            CanvasScaleToScreen = 1280 / ScreenWidth;
        }
        else
        {
            // 2400x1080 gives about 2.222, so the canvas is 1600x720.
            CanvasMatchWidth = false;
            CanvasRealHeight = 720;
            CanvasRealWidth = ScreenRatio * 720;
            CanvasScaleToScreen = 720 / ScreenHeight;
        }

        PlatformLog.Info(string.Format("Canvas.height:{0},Canvas.width:{1}", CanvasRealHeight, CanvasRealWidth));
    }

    /// <summary>
    /// The right side is negated so a positive offset insets both edges.
    /// </summary>
    public static void GetRectOffset(float offset, out float minX, out float minY, out float maxX, out float maxY)
    {
        minX = CanvasScaleToScreen * offset;
        minY = 0;
        maxX = -CanvasScaleToScreen * offset;
        maxY = 0;
    }

    internal static void ResetForTests()
    {
        ScreenPxOffset = 88;
        CanvasMatchWidth = true;
        ScreenWidth = ScreenHeight = ScreenRatio = CanvasRealWidth = CanvasRealHeight = CanvasScaleToScreen = 0;
    }
}
