using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Scene;
using Zantor.Platform.Timing;

namespace Zantor.Platform.Raylib.Tests.Window;

/// <summary>The window host's quit, pause and timing paths, over a stand-in window (no display needed).</summary>
[Collection(RealWindowCollection.Name)]
public sealed class WindowHostPathTests
{
    private sealed class Listener : Behaviour
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// The invariant culture and the limit of three decimals make the text "Update 0.02" under
        /// any locale and drop float noise from the delta.
        /// </summary>
        protected override void Update() => Heard.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Update {World.Clock.Delta:0.###}"));

        protected override void OnApplicationPause(bool paused) => Heard.Add($"Pause {paused}");

        protected override void OnApplicationQuit() => Heard.Add("Quit");
    }

    [Fact]
    public void Focus_changes_run_the_pause_path_and_closing_the_window_runs_the_quit_path_once()
    {
        var window = new FakeWindow();
        var time = new ManualTimeSource();
        var host = new WindowHost(new WindowOptions(), window, time);
        var listener = new SceneObject("l").AddComponent<Listener>();

        time.Advance(0.02);
        Assert.True(host.RunFrame());
        // The loss of focus is heard in the next frame, ahead of its Update, and Update still runs
        // while paused: "Pause True" comes first, then "Update 0.02".
        window.IsFocused = false;
        time.Advance(0.02);
        Assert.True(host.RunFrame());
        window.IsFocused = true;
        time.Advance(0.02);
        Assert.True(host.RunFrame());
        window.CloseRequested = true;
        Assert.False(host.RunFrame());
        // A call after the quit returns false again and adds no second "Quit"; neither does the
        // Dispose that follows.
        Assert.False(host.RunFrame());
        host.Dispose();

        Assert.Equal(new[] { "Update 0.02", "Pause True", "Update 0.02", "Pause False", "Update 0.02", "Quit" }, listener.Heard);
        Assert.True(window.Closed);
        // Only the three calls that returned true count as window frames.
        Assert.Equal(3, window.Frames);
        Assert.False(host.IsRunning);
    }

    [Fact]
    public void A_long_stall_is_cut_to_the_longest_frame_while_real_time_keeps_it_and_the_screen_follows_the_window()
    {
        var window = new FakeWindow();
        var time = new ManualTimeSource();
        using var host = new WindowHost(new WindowOptions { MaxFrameDelta = 0.25f }, window, time);
        // The 5 s jump exceeds the 0.25 s limit, so the frame's delta is cut to 0.25 while the
        // real time since start still reads 5.
        time.Advance(5);
        window.Width = 1024;
        host.RunFrame();

        Assert.Equal(0.25f, host.Engine.Clock.UnscaledDelta);
        Assert.Equal(5f, host.Engine.Clock.RealTimeSinceStart, 3);
        Assert.Equal(1024, host.Engine.Screen.Width);
        Assert.Equal(144f, host.Engine.Screen.Dpi);
    }

    [Fact]
    public void A_screenshot_on_a_surface_that_cannot_be_read_reports_failure()
    {
        var window = new FakeWindow();
        using var host = new WindowHost(new WindowOptions(), window, new ManualTimeSource());
        var shot = host.Engine.CaptureScreenshot(Path.Combine(Path.GetTempPath(), "never-" + Guid.NewGuid() + ".png"));
        host.RunFrame();
        Assert.True(shot.IsDone);
        Assert.False(shot.Result);
    }

    [Fact]
    public void Display_settings_changed_by_the_game_reach_the_window_once_at_the_next_frame()
    {
        var window = new FakeWindow();
        using var host = new WindowHost(new WindowOptions { TargetFrameRate = 60 }, window, new ManualTimeSource());
        var screen = host.Engine.Screen;
        // The frame rate given in the options is not a change, so the first frame sends the window
        // nothing.
        host.RunFrame();
        Assert.Empty(window.Calls);

        screen.TargetFrameRate = 30;
        screen.VSyncCount = 1;
        screen.RequestResolution(1024, 576, fullScreen: false);
        host.RunFrame();
        // This second frame must add no calls: a setting is sent when it changes, not on every
        // frame.
        host.RunFrame();

        Assert.Equal(new[] { "fps 30", "vsync True", "resize 1024x576 False" }, window.Calls);
        Assert.Equal(1024, screen.Width);
        Assert.Equal(576, screen.Height);
    }

    private sealed class CountingDevice : Zantor.Platform.Audio.IAudioDevice
    {
        public int Updates;
        public bool Disposed;

        public string Name => "counting";

        public Zantor.Platform.Audio.IAudioVoice CreateVoice(Zantor.Platform.Content.AudioClip clip) => throw new InvalidDataException("no voices here");

        public void Update() => Updates++;

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Audio_is_rendered_once_a_frame_and_its_device_let_go_when_the_window_closes()
    {
        var window = new FakeWindow();
        var time = new ManualTimeSource();
        using var host = new WindowHost(new WindowOptions(), window, time);
        var audio = host.Engine.Audio;
        Assert.IsType<Zantor.Platform.Audio.SilentAudioDevice>(audio.Device);

        var device = new CountingDevice();
        audio.UseDevice(device);
        time.Advance(0.02);
        host.RunFrame();
        time.Advance(0.02);
        host.RunFrame();
        Assert.Equal(2, device.Updates);

        window.CloseRequested = true;
        Assert.False(host.RunFrame());
        // The device is already disposed when RunFrame returns false, before the using declaration
        // disposes the host, and a silent device has taken its place.
        Assert.True(device.Disposed);
        Assert.IsType<Zantor.Platform.Audio.SilentAudioDevice>(audio.Device);
    }
}
