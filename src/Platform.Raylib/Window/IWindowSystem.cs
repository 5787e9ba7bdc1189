using Zantor.Platform.Rendering;

namespace Zantor.Platform.Raylib.Window;

/// <summary>The native window under the window host: small, so the host's paths run with a stand-in in tests.</summary>
public interface IWindowSystem
{
    /// <summary>Opens the window; throws when no window can be opened (no display, no GL).</summary>
    void Open(WindowOptions options);

    /// <summary>The user asked to close the window (its close button or the system's close).</summary>
    bool CloseRequested { get; }

    bool IsFocused { get; }

    int Width { get; }

    int Height { get; }

    float Dpi { get; }

    /// <summary>The back buffer the frame is drawn into; also paces the frame when it ends.</summary>
    IRenderSurface Surface { get; }

    /// <summary>Frames per second to wait for at the end of each frame; 0 or less does not wait.</summary>
    void SetTargetFrameRate(int framesPerSecond);

    void SetVSync(bool on);

    void Resize(int width, int height, bool fullScreen);

    void Close();
}
