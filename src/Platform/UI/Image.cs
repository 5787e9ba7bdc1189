using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,

    /// <summary>A part of the sprite shown by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Draws a sprite in its rectangle: simple, sliced by the sprite's border, or filled.</summary>
public sealed partial class Image : Graphic
{
    private Sprite? m_Sprite;
    private ImageType m_Type;
    private FillMethod m_FillMethod;
    private float m_FillAmount = 1f;
    private int m_FillOrigin;
    private bool m_FillClockwise = true;
    private bool m_PreserveAspect;
    private bool m_FillCenter = true;

    public Sprite? Sprite
    {
        get => m_Sprite;
        set
        {
            if (!ReferenceEquals(value, m_Sprite))
            {
                m_Sprite = value;
                SetAllDirty();
            }
        }
    }

    public ImageType Type
    {
        get => m_Type;
        set => Set(ref m_Type, value);
    }

    public FillMethod FillMethod
    {
        get => m_FillMethod;
        set => Set(ref m_FillMethod, value);
    }

    /// <summary>0..1, the share shown by a filled image.</summary>
    public float FillAmount
    {
        get => m_FillAmount;
        set => Set(ref m_FillAmount, Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
    }

    /// <summary>For horizontal fill 0 starts at the left, 1 at the right; vertical 0 bottom, 1 top;
    /// radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin
    {
        get => m_FillOrigin;
        set => Set(ref m_FillOrigin, value);
    }

    public bool FillClockwise
    {
        get => m_FillClockwise;
        set => Set(ref m_FillClockwise, value);
    }

    public bool FillCenter
    {
        get => m_FillCenter;
        set => Set(ref m_FillCenter, value);
    }

    public bool PreserveAspect
    {
        get => m_PreserveAspect;
        set => Set(ref m_PreserveAspect, value);
    }

    public override Texture? MainTexture => m_Sprite?.Texture ?? base.MainTexture;

    /// <summary>Canvas units a sprite pixel: the canvas's reference pixels per unit over the sprite's.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return m_Sprite != null && m_Sprite.PixelsPerUnit > 0 ? m_Sprite.PixelsPerUnit / reference : 1f;
        }
    }

    /// <summary>The sprite's size in canvas units (0 without a sprite).</summary>
    public Vector2 NativeSize => m_Sprite == null ? Vector2.Zero : new Vector2(m_Sprite.Rect.Width, m_Sprite.Rect.Height) / PixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (m_Sprite == null || Rect is not { } rect)
        {
            return;
        }

        var size = NativeSize;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
    }

    protected override void OnFillMesh(VertexBuilder builder)
    {
        var rect = GetPixelAdjustedRect();
        if (m_PreserveAspect && m_Sprite is { Rect: { Width: > 0, Height: > 0 } sr})
        {
            rect = FitAspect(rect, sr.Width / sr.Height);
        }

        uint color = PackedColor;
        var (uvMin, uvMax) = m_Sprite?.OuterUV ?? (Vector2.Zero, Vector2.One);
        // Sprite coordinates count v from the top; the rectangle's y grows upward.
        var uvBottomLeft = new Vector2(uvMin.X, uvMax.Y);
        var uvTopRight = new Vector2(uvMax.X, uvMin.Y);
        switch (m_Type)
        {
            case ImageType.Sliced when m_Sprite != null && m_Sprite.Border != Vector4.Zero:
                FillSliced(builder, rect, color);
                break;
            case ImageType.Filled:
                ImageFill.Fill(builder, rect, uvBottomLeft, uvTopRight, color, m_FillMethod, m_FillAmount, m_FillOrigin, m_FillClockwise);
                break;
            default:
                builder.AddRect(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), uvBottomLeft, uvTopRight, color);
                break;
        }
    }

    private void FillSliced(VertexBuilder builder, RectF rect, uint color)
    {
        var sprite = m_Sprite!;
        var (outerMin, outerMax) = sprite.OuterUV;
        var (innerMin, innerMax) = sprite.InnerUV;
        // Border in canvas units; where the rectangle is smaller than both borders they shrink in proportion.
        var border = sprite.Border / PixelsPerUnit;
        float scaleX = border.X + border.Z > rect.Width ? rect.Width / (border.X + border.Z) : 1f;
        float scaleY = border.Y + border.W > rect.Height ? rect.Height / (border.Y + border.W) : 1f;
        Span<float> xs = stackalloc float[] { rect.X, rect.X + border.X * scaleX, rect.XMax - border.Z * scaleX, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + border.Y * scaleY, rect.YMax - border.W * scaleY, rect.YMax };
        Span<float> us = stackalloc float[] { outerMin.X, innerMin.X, innerMax.X, outerMax.X };
        // v from the top: the bottom row of the rectangle takes the sprite's bottom (largest v).
        Span<float> vs = stackalloc float[] { outerMax.Y, innerMax.Y, innerMin.Y, outerMin.Y };
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !m_FillCenter)
                {
                    continue;
                }

                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                {
                    continue;
                }

                builder.AddRect(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
        }
    }

    private static RectF FitAspect(RectF r, float aspect)
    {
        if (r.Height <= 0 || aspect <= 0)
        {
            return r;
        }

        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }

        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }
}
