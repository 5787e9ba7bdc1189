using Zantor.Platform.Scene;
using Zantor.Platform.Timing;

namespace Zantor.Platform.Hosting;

/// <summary>
/// Runs the engine without a window: each step is one frame of exactly the given length, and real
/// time moves by the same amount, so tests are exact and never wait. Making a host makes its world current.
/// </summary>
public sealed class HeadlessHost
{
    private readonly ManualTimeSource m_RealTime = new();

    public HeadlessHost(HostOptions? options = null)
    {
        Engine = new Engine(options ?? new HostOptions(), m_RealTime);
    }

    public Engine Engine { get; }

    public World World => Engine.World;

    public GameClock Clock => Engine.Clock;

    public AppEnvironment App => Engine.App;

    /// <summary>Runs one frame of <paramref name="delta"/> real seconds (game time moves by delta times the time scale).</summary>
    public void Step(float delta = 1f / 60f)
    {
        Engine.MakeCurrent();
        // No window to resize: a requested resolution simply becomes the screen's size.
        if (Engine.Screen.TakePendingResolution() is var (width, height, fullScreen))
        {
            Engine.Screen.Width = width;
            Engine.Screen.Height = height;
            Engine.Screen.IsFullScreen = fullScreen;
        }

        m_RealTime.Advance(delta);
        Engine.RunFrame(delta);
    }

    public void StepFrames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames && !Engine.HasQuit; i++) Step(delta);
    }

    /// <summary>Moves real time without running a frame (a hitch, or time spent in the background).</summary>
    public void PassRealTime(double seconds) => m_RealTime.Advance(seconds);

    public void Pause(bool paused) => Engine.SetPaused(paused);

    public void Quit() => Engine.Quit();
}
