/*
 * Opens the real raylib window on a virtual display and checks it from outside: pixels are read
 * back from a screenshot file, while focus changes and the close request come from a separate X
 * display client. The tests call RunFrame themselves, and what they request or send is seen only
 * when a later frame runs. Small Behaviour listeners record the updates, pauses and quit that
 * reach the scene. RealWindowCollection supplies the name by which test classes join the
 * collection that is kept from running in parallel.
 */
using System.Diagnostics;
using Raylib_cs;
using StbImageSharp;
using Zantor.Platform.Raylib.Tests.Support;
using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Raylib.Tests.Window;

/// <summary>Raylib has one window per process, so every test that opens the real window lives in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}

[Collection(RealWindowCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "zantor-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, recursive: true);
    }

    private sealed class QuitListener : Behaviour
    {
        public int Updates;
        public bool HeardQuit;

        protected override void Update() => Updates++;

        protected override void OnApplicationQuit() => HeardQuit = true;
    }

    [WindowFact]
    public void The_window_renders_the_clear_colour_and_a_rectangle_into_a_screenshot_and_quits_through_the_quit_path()
    {
        Assert.True(VirtualDisplay.Problem == null, VirtualDisplay.Problem);
        var background = new Color(20, 90, 200, 255);
        var fill = new Color(230, 40, 30, 255);
        var renderer = new TestPatternRenderer { Background = background };
        // Covers x 40 to 140 and y 30 to 90, so the pixel at (90, 60) checked below is its centre,
        // and (10, 10) and (300, 220) lie well outside.
        renderer.Rectangles.Add((new Rectangle(40, 30, 100, 60), fill));
        string shot = Path.Combine(m_Folder, "shot.png");

        using var host = VirtualDisplay.OpenWindow(new WindowOptions { Title = "smoke", Width = 320, Height = 240, TargetFrameRate = 0 });
        host.Engine.Renderer = renderer;
        var listener = new SceneObject("listener").AddComponent<QuitListener>();
        for (int i = 0; i < 3; i++) Assert.True(host.RunFrame());
        // The capture is only requested here; the next frame renders the picture and completes the
        // request.
        var capture = host.Engine.CaptureScreenshot(shot);
        Assert.True(host.RunFrame());

        Assert.True(capture.IsDone);
        Assert.True(capture.Result, "the screenshot was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(320, image.Width);
        Assert.Equal(240, image.Height);
        AssertPixel(image, 90, 60, fill);
        AssertPixel(image, 10, 10, background);
        AssertPixel(image, 300, 220, background);
        // Three frames before the capture and one for it.
        Assert.Equal(4, listener.Updates);

        // Quit only asks: the next RunFrame runs the quit path, destroys the listener and returns
        // false.
        host.Engine.App.Quit();
        Assert.False(host.RunFrame());
        Assert.True(listener.HeardQuit);
        Assert.True(listener.IsDestroyed);
        Assert.False(host.IsRunning);
    }

    private sealed class PathListener : Behaviour
    {
        public List<string> Heard { get; } = new();

        protected override void OnApplicationPause(bool paused) => Heard.Add($"Pause {paused}");

        protected override void OnApplicationQuit() => Heard.Add("Quit");
    }

    [XWindowFact]
    public void The_real_window_runs_the_pause_path_when_the_focus_leaves_and_comes_back_and_the_quit_path_when_asked_to_close()
    {
        Assert.True(VirtualDisplay.Problem == null, VirtualDisplay.Problem);
        // The X client finds the window by its title, so the title has to be unique on the
        // display.
        string title = "paths-" + Guid.NewGuid().ToString("N");
        using var host = VirtualDisplay.OpenWindow(new WindowOptions { Title = title, Width = 200, Height = 150, TargetFrameRate = 0, OpenAudioDevice = false });
        var listener = new SceneObject("listener").AddComponent<PathListener>();
        using var display = XDisplayClient.Open();
        int errorsBefore = XDisplayClient.Errors;
        nuint window = display.FindWindow(title);
        Assert.NotEqual((nuint)0, window);
        display.Focus(window);
        // These frames let the window take in its first focus, so that losing it later is a
        // change. No pause may be heard yet, since the next wait expects a count of exactly 1.
        RunFramesUntil(host, () => false, frames: 3);

        // The window hears of the change when it next reads its events, at the end of a frame.
        display.FocusNothing();
        RunFramesUntil(host, () => listener.Heard.Count == 1);
        display.Focus(window);
        RunFramesUntil(host, () => listener.Heard.Count == 2);
        Assert.Equal(new[] { "Pause True", "Pause False" }, listener.Heard);

        display.AskToClose(window);
        var clock = Stopwatch.StartNew();
        // The 10 s limit only prevents a hang; the assertion after the loop tells a real close
        // from a timeout.
        while (host.RunFrame() && clock.Elapsed < TimeSpan.FromSeconds(10)) { }
        Assert.False(host.IsRunning, "the window did not close when asked to");
        Assert.Equal(new[] { "Pause True", "Pause False", "Quit" }, listener.Heard);
        Assert.True(listener.IsDestroyed);
        Assert.Equal(errorsBefore, XDisplayClient.Errors);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (or a few seconds pass, or the given number of frames ran).</summary>
    internal static void RunFramesUntil(WindowHost host, Func<bool> done, int frames = int.MaxValue)
    {
        var clock = Stopwatch.StartNew();
        // Running out of time does not fail here, so callers must assert the outcome themselves. A
        // frame that returns false, meaning the host has quit, does fail.
        for (int i = 0; i < frames && !done() && clock.Elapsed < TimeSpan.FromSeconds(10); i++) Assert.True(host.RunFrame());
    }

    private static void AssertPixel(ImageResult image, int x, int y, Color expected)
    {
        // Pixels are stored row by row, four bytes each: (90, 60) in an image 320 wide starts at
        // (60 * 320 + 90) * 4 = 77160.
        int i = (y * image.Width + x) * 4;
        var actual = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        // Allows a difference of 2 per channel for rounding; alpha is not compared.
        Assert.True(
            Math.Abs(actual.Item1 - expected.R) <= 2 && Math.Abs(actual.Item2 - expected.G) <= 2 && Math.Abs(actual.Item3 - expected.B) <= 2,
            $"pixel ({x},{y}) is {actual}, expected ({expected.R}, {expected.G}, {expected.B})");
    }
}
