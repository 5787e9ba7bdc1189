using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Raylib.Tests.Support;
using Zantor.Platform.Raylib.Tests.Window;
using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Platform.Tweening;
using Zantor.Platform.UI;

namespace Zantor.Platform.Raylib.Tests.Rendering;

// The controls of the demo's canvas: the login panel (name field, toggle, button), the settings
// panel (slider, toggle group) sliding in, and the list of 30 rows in a scroll view, worked by
// scripted input and, in a real window, by the X display's keyboard and pointer.
public sealed partial class DemoCanvasTests
{
    /// <summary>A point given in reference pixels from the screen's top left, as window pixels from the top left.</summary>
    private static (int X, int Y) Window(float x, float y) => ((int)(x / 2), (int)(y / 2));

    /// <summary>The same point as a screen point (from the bottom left).</summary>
    private static Vector2 Screen(float x, float y) => new(x / 2, H - y / 2);

    // The name field's centre: the login panel stands 20, 90 from the top left; padding 12, title 30, spacing 10, field 44.
    private static readonly Vector2 s_NameField = new(200, 90 + 12 + 30 + 10 + 22);

    private static T Find<T>(World world, string path) where T : class =>
        world.Find("Canvas")!.Transform.Find(path)!.SceneObject.GetComponent<T>()!;

    private void LoadRunning(Engine engine, Action frame)
    {
        Load(engine, frame);
        engine.Clock.TimeScale = 1;
    }

    [Fact]
    public void The_demo_controls_answer_scripted_pointer_and_keys()
    {
        var host = new HeadlessHost(new HostOptions { ScreenWidth = W, ScreenHeight = H });
        host.Engine.Rendering.UseBackend(new HeadlessRenderBackend(rasterize: false));
        var input = new ScriptedInputPoll();
        host.Engine.InputPoll = input;
        LoadRunning(host.Engine, () => host.Step());
        var settings = (UIRect)host.World.Find("Canvas")!.Transform.Find("Settings")!;
        var slide = settings.SceneObject.GetComponent<SlideIn>()!;
        host.Step();
        float start = settings.AnchoredPosition.X;
        host.StepFrames(60);

        // The first frame moved it 1/60 s along an ease-out cubic curve of 0.8 s from 420 to the left.
        Assert.Equal(20 - 420 * (1 - EaseCurves.Evaluate(Ease.OutCubic, 1 / 60f / 0.8f)), start, 1);
        Assert.False(slide.IsSliding);
        Assert.Equal(20, settings.AnchoredPosition.X, 3);

        var name = Find<InputField>(host.World, "Login/Name");
        var ended = new List<string>();
        name.OnEndEdit.AddListener(ended.Add);
        input.Frame().Press(Screen(s_NameField.X, s_NameField.Y));
        input.Frame().Release();
        input.Frame().Type("hero");
        input.Frame().Tap(Key.Enter);
        host.StepFrames(4);
        Assert.Equal(["hero"], ended);

        var remember = Find<Toggle>(host.World, "Login/Remember");
        input.Frame().Press(Screen(20 + 14 + 15, 90 + 12 + 30 + 10 + 44 + 10 + 16));
        input.Frame().Release();
        host.StepFrames(2);
        Assert.False(remember.IsOn);

        // The settings panel: 20, 330 from the top left; padding 10, title 26, spacing 10, volume 26, then the toggles.
        var high = Find<Toggle>(host.World, "Settings/Quality/High");
        input.Frame().Press(Screen(20 + 14 + 332 * 5 / 6f, 330 + 10 + 26 + 10 + 26 + 10 + 18));
        input.Frame().Release();
        host.StepFrames(2);
        Assert.True(high.IsOn);
        Assert.False(Find<Toggle>(host.World, "Settings/Quality/Medium").IsOn);

        var volume = Find<Slider>(host.World, "Settings/Volume");
        Assert.Equal(7, volume.Value);
        input.Frame().Press(Screen(20 + 14 + 10 + 312 * 0.2f, 330 + 10 + 26 + 10 + 13));
        input.Frame().Release();
        input.Frame().Tap(Key.Right);
        host.StepFrames(3);
        Assert.Equal(3, volume.Value);

        var list = Find<ScrollView>(host.World, "List");
        Assert.Equal(30, Find<TemplateList>(host.World, "List/Viewport/Content").Items.Count);
        Assert.Equal("Row 30", Find<Zantor.Platform.UI.Text>(host.World, "List/Viewport/Content/Row 30/Label").Content);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);
        input.Frame().Move(Screen(1280 - 170, 90 + 190));
        input.Frame().Wheel(0, -3);
        host.StepFrames(2);
        Assert.Equal(90f, list.Content!.AnchoredPosition.Y, 1);
        Assert.True(list.VerticalScrollbar!.Value < 1);
    }

    [XWindowFact]
    public void Real_keys_typed_into_the_demo_name_field_reach_it()
    {
        string title = "controls-" + Guid.NewGuid().ToString("N");
        using var host = VirtualDisplay.OpenWindow(new WindowOptions { Title = title, Width = W, Height = H, TargetFrameRate = 0, OpenAudioDevice = false });
        LoadRunning(host.Engine, () => Assert.True(host.RunFrame()));
        var name = Find<InputField>(host.World, "Login/Name");
        var ended = new List<string>();
        name.OnEndEdit.AddListener(ended.Add);
        using var display = XDisplayClient.Open();
        ClickInWindow(display, title, host, Window(s_NameField.X, s_NameField.Y));
        Assert.True(name.IsFocused);

        foreach (char c in "zan")
        {
            Assert.True(display.StrikeKey(c), $"no key for '{c}'");
            Frames(host, 3);
        }

        display.StrikeKey(0xFF08);
        Frames(host, 3);
        display.StrikeKey('x');
        Frames(host, 30);
        ImageCompare.Save(Shoot(host), "demo-controls-typed");
        display.StrikeKey(0xFF0D);
        Frames(host, 3);

        Assert.Equal("zax", name.Text);
        Assert.Equal(["zax"], ended);
    }

    private static Zantor.Platform.Rendering.ImageTexture Shoot(WindowHost host)
    {
        string path = Path.Combine(Path.GetTempPath(), "zantor-controls-" + Guid.NewGuid().ToString("N") + ".png");
        var capture = host.Engine.CaptureScreenshot(path);
        Assert.True(host.RunFrame());
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        File.Delete(path);
        return new Zantor.Platform.Rendering.ImageTexture("screenshot", image.Width, image.Height, Zantor.Platform.Rendering.TextureFormat.Rgba32, image.Data);
    }
}
