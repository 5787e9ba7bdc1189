namespace Zantor.Platform.Rendering;

/// <summary>Turns draw lists into pixels (or records them).</summary>
public interface IRenderBackend
{
    /// <summary>Start of a frame drawn to a screen of that size.</summary>
    void BeginFrame(int screenWidth, int screenHeight);

    /// <summary>Draws one camera's list, sorted, into its target.</summary>
    void Draw(DrawList list);

    void EndFrame();

    /// <summary>Copies pixels of a target (null: the screen) into an image, rows from the top.</summary>
    /// <returns>False when the backend has no pixels for it.</returns>
    bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, ImageTexture destination);

    /// <summary>The texture will not be drawn again: its copies can go.</summary>
    void Release(Texture texture);
}
