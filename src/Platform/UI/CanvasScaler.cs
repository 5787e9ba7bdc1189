using System.Numerics;

namespace Zantor.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>The scale factor is <see cref="CanvasScaler.ScaleFactor"/> whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's layout: it scales by the screen's width,
    /// its height or a blend of the two.</summary>
    ScaleWithScreenSize,
}

/// <summary>Sets the scale factor of the canvas on its object from the size of the screen it draws on.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    /// <summary>0 follows the width, 1 the height; between them the scales blend on a log scale,
    /// so a screen twice as wide and half as high keeps the scale at 0.5.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale factor for a screen of <paramref name="screen"/> pixels; always positive and finite.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        float scale = ScaleFactor;
        if (ScaleMode == CanvasScaleMode.ScaleWithScreenSize)
        {
            var reference = ReferenceResolution;
            if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            {
                return 1f;
            }

            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            float logWidth = MathF.Log2(screen.X / reference.X), logHeight = MathF.Log2(screen.Y / reference.Y);
            scale = MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }

        return scale > 0 && float.IsFinite(scale) ? scale : 1f;
    }
}
