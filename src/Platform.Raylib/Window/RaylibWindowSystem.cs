/*
 * Opens, queries and closes the Raylib window. Open claims a process-wide slot, checks the
 * display, creates the window and only then sets m_Open; Close undoes this in reverse. Until
 * m_Open is set the properties answer with fixed values instead of calling Raylib, but the setters
 * do not check it, so call them between Open and Close.
 */
using Raylib_cs;
using Zantor.Platform.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace Zantor.Platform.Raylib.Window;

/// <summary>The desktop window through Raylib. The library has one window per process, so one may be open at a time.</summary>
public sealed class RaylibWindowSystem : IWindowSystem
{
    private static int s_OpenCount;
    private bool m_Open;

    public RaylibWindowSystem() => Surface = new RaylibSurface();

    public IRenderSurface Surface { get; }

    public bool CloseRequested => m_Open && RaylibApi.WindowShouldClose();

    public bool IsFocused => m_Open && RaylibApi.IsWindowFocused() && !RaylibApi.IsWindowMinimized();

    public int Width => m_Open ? RaylibApi.GetScreenWidth() : 0;

    public int Height => m_Open ? RaylibApi.GetScreenHeight() : 0;

    /// <summary>
    /// Scale 1 means 96 dots per inch, so a scale of 1.25 gives 120.
    /// </summary>
    public float Dpi => m_Open ? RaylibApi.GetWindowScaleDPI().X * 96f : 96f;

    public void Open(WindowOptions options)
    {
        // The atomic swap lets one of two racing callers through; both failure exits below put the
        // slot back to 0 so a later Open can try again.
        if (Interlocked.CompareExchange(ref s_OpenCount, 1, 0) != 0)
            throw new InvalidOperationException("A window is already open in this process; Raylib allows only one.");
        if (DisplayCheck.Problem() is { } problem)
        {
            Interlocked.Exchange(ref s_OpenCount, 0);
            throw new NoDisplayException(problem);
        }

        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        RaylibApi.SetConfigFlags(flags);
        RaylibApi.InitWindow(options.Width, options.Height, options.Title);
        if (!RaylibApi.IsWindowReady())
        {
            Interlocked.Exchange(ref s_OpenCount, 0);
            throw new InvalidOperationException("The window could not be opened (no display or no OpenGL driver).");
        }

        m_Open = true;
        // The game decides what Escape does; it must not close the window.
        RaylibApi.SetExitKey(KeyboardKey.Null);
        SetTargetFrameRate(options.TargetFrameRate);
    }

    public void SetTargetFrameRate(int framesPerSecond) => RaylibApi.SetTargetFPS(Math.Max(0, framesPerSecond));

    public void SetVSync(bool on)
    {
        if (on) RaylibApi.SetWindowState(ConfigFlags.VSyncHint);
        else RaylibApi.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void Resize(int width, int height, bool fullScreen)
    {
        // ToggleFullscreen only flips the current mode, so it is called just when the wanted mode
        // differs.
        if (RaylibApi.IsWindowFullscreen() != fullScreen) RaylibApi.ToggleFullscreen();
        RaylibApi.SetWindowSize(width, height);
    }

    public void Close()
    {
        // An instance that never opened must not close another's window or free its slot; this
        // also makes a second Close harmless.
        if (!m_Open) return;
        m_Open = false;
        RaylibApi.CloseWindow();
        Interlocked.Exchange(ref s_OpenCount, 0);
    }
}
