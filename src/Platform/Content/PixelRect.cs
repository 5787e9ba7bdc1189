namespace Zantor.Platform.Content;

/// <summary>A rectangle of whole pixels; X and Y are the top-left corner, rows counted from the top.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>Compared by subtraction: a huge width from a bundle would wrap X + Width round to a small number.</summary>
    public bool FitsIn(int width, int height) =>
        X >= 0 && Y >= 0 && Width > 0 && Height > 0 && Width <= width - X && Height <= height - Y;
}

/// <summary>Widths of the four fixed edges of a sliced sprite, in pixels.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
