using Zantor.Platform.Audio;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Raylib.Audio;
using Zantor.Platform.Raylib.Input;
using Zantor.Platform.Raylib.Rendering;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.Timing;

namespace Zantor.Platform.Raylib.Window;

/// <summary>
/// Runs the engine in a desktop window: one engine frame per window frame, timed by the monotonic clock.
/// Closing the window runs the quit path (behaviours hear the quit, the loop ends); losing focus or being
/// minimised runs the pause path with true, getting focus back with false.
/// <para>The host owns its devices: it makes the render backend (the GPU one in a Raylib window, or
/// what <see cref="WindowOptions.RenderBackend"/> makes) and the sound output, installs them in the
/// engine, and lets them go when the window closes, while the GL context still exists.</para>
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly IWindowSystem m_Window;
    private readonly WindowOptions m_Options;
    private readonly ITimeSource m_Time;
    private readonly IRenderBackend? m_Backend;
    private double m_LastFrameTime;
    private bool m_Focused;
    private bool m_Closed;
    private int m_AppliedFrameRate;
    private int m_AppliedVSync;

    public WindowHost(WindowOptions? options = null, IWindowSystem? window = null, ITimeSource? time = null)
    {
        m_Options = options ?? new WindowOptions();
        m_Window = window ?? new RaylibWindowSystem();
        m_Time = time ?? new StopwatchTimeSource();
        m_Window.Open(m_Options);
        Engine = new Engine(m_Options.Host with { ScreenWidth = m_Window.Width, ScreenHeight = m_Window.Height }, m_Time)
        {
            Surface = m_Window.Surface,
        };
        Engine.Screen.Dpi = m_Window.Dpi;
        Engine.Screen.TargetFrameRate = m_AppliedFrameRate = m_Options.TargetFrameRate;
        m_Focused = m_Window.IsFocused;
        if (m_Window is RaylibWindowSystem)
        {
            Engine.InputPoll = new RaylibInputPoll();
            Engine.Services = new WindowServices(Engine.App);
        }

        m_LastFrameTime = m_Time.Seconds;
        m_Backend = m_Options.RenderBackend?.Invoke() ?? (m_Window is RaylibWindowSystem ? new RaylibRenderBackend() : null);
        if (m_Backend != null) Engine.Rendering.UseBackend(m_Backend);
        // Sound goes out through Raylib beside its window; without an output device it stays silent.
        if (m_Options.OpenAudioDevice && m_Window is RaylibWindowSystem && RaylibAudioDevice.TryOpen() is { } audio)
            Audio.UseDevice(audio);
    }

    private AudioSystem Audio => Engine.Audio;

    /// <summary>The backend this host made and draws with; null when the engine keeps its headless one.</summary>
    public IRenderBackend? RenderBackend => m_Backend;

    public Engine Engine { get; }

    public World World => Engine.World;

    /// <summary>True while frames still run: the window is open and nobody quit.</summary>
    public bool IsRunning => !m_Closed;

    /// <summary>Runs frames until the window is closed or the game quits, then closes the window.</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }

    /// <summary>Runs one frame; false once the loop is over (the quit path has then run and the window is closed).</summary>
    public bool RunFrame()
    {
        if (m_Closed) return false;
        Engine.MakeCurrent();
        if (m_Window.CloseRequested)
        {
            Shutdown();
            return false;
        }

        FollowFocus();
        ApplyDisplaySettings();
        Engine.Screen.Width = m_Window.Width;
        Engine.Screen.Height = m_Window.Height;

        double now = m_Time.Seconds;
        float delta = (float)Math.Min(now - m_LastFrameTime, m_Options.MaxFrameDelta);
        m_LastFrameTime = now;
        Engine.RunFrame(Math.Max(0f, delta));

        if (Engine.HasQuit)
        {
            Shutdown();
            return false;
        }

        return true;
    }

    public void Dispose() => Shutdown();

    private void FollowFocus()
    {
        bool focused = m_Window.IsFocused;
        if (focused == m_Focused) return;
        m_Focused = focused;
        Engine.SetPaused(!focused);
    }

    /// <summary>Carries out what the game changed in the screen settings since the last frame.</summary>
    private void ApplyDisplaySettings()
    {
        var screen = Engine.Screen;
        if (screen.TargetFrameRate != m_AppliedFrameRate)
        {
            m_AppliedFrameRate = screen.TargetFrameRate;
            m_Window.SetTargetFrameRate(m_AppliedFrameRate);
        }

        if (screen.VSyncCount != m_AppliedVSync)
        {
            m_AppliedVSync = screen.VSyncCount;
            m_Window.SetVSync(m_AppliedVSync > 0);
        }

        if (screen.TakePendingResolution() is var (width, height, fullScreen))
        {
            m_Window.Resize(width, height, fullScreen);
            screen.IsFullScreen = fullScreen;
        }
    }

    private void Shutdown()
    {
        if (m_Closed) return;
        m_Closed = true;
        try
        {
            Engine.Quit();
        }
        catch (Exception e)
        {
            PlatformLog.Exception("Quit path", e);
        }
        finally
        {
            ReleaseDevices();
            m_Window.Close();
        }
    }

    // The devices go before the window: the GPU copies need its GL context.
    private void ReleaseDevices()
    {
        try
        {
            if (Audio.Device is not SilentAudioDevice) Audio.UseDevice(new SilentAudioDevice());
            (m_Backend as IDisposable)?.Dispose();
            Engine.DisposeSystems();
        }
        catch (Exception e)
        {
            PlatformLog.Exception("Releasing the window's devices", e);
        }
    }
}
