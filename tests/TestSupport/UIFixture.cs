using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.TestSupport;

/// <summary>
/// A headless host with a 200x100 screen, a rasterising backend, a UI camera at z -100 and a
/// screen-space canvas on it: one canvas unit is one pixel, canvas (0, 0) is the screen's centre
/// (screen point 100, 50; target pixel 100, 50 counted from the top). Input is scripted. The
/// camera is "UICamera" on black unless the test names another (the client's widgets look for
/// "MainCamera").
/// </summary>
public sealed class UIFixture
{
    public const int Width = 200, Height = 100;

    public UIFixture(bool withEvents = true, string cameraName = "UICamera", Color? background = null)
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height });
        Backend = new HeadlessRenderBackend();
        Host.Engine.Rendering.UseBackend(Backend);
        Host.Engine.InputPoll = Input;
        var cameraObject = new SceneObject(cameraName);
        cameraObject.Transform.Position = new Vector3(0, 0, -100);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 5;
        Camera.BackgroundColor = background ?? Color.Black;
        Canvas = AddCanvas("Canvas", 0);
        Root = (UIRect)Canvas.Transform;
        if (withEvents)
        {
            Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        }
    }

    public HeadlessHost Host { get; }

    public HeadlessRenderBackend Backend { get; }

    public RenderSystem System => Host.Engine.Rendering;

    public ScriptedInputPoll Input { get; } = new();

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public UIRect Root { get; }

    public EventSystem? Events { get; }

    public UIRebuildRegistry Registry => UIRebuildRegistry.For(Host.World);

    public Canvas AddCanvas(string name, int sortingOrder)
    {
        var o = SceneObject.WithTransform<UIRect>(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.WorldCamera = Camera;
        canvas.SortingOrder = sortingOrder;
        o.AddComponent<UIRaycaster>();
        canvas.UpdatePlacement();
        return canvas;
    }

    /// <summary>A UI object with a component of type T, its rectangle centred on its anchors at the parent's centre.</summary>
    public T Add<T>(string name, Transform? parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var rect = NewRect(name, parent ?? Root, position, size);
        return rect.SceneObject.AddComponent<T>();
    }

    public Image AddImage(string name, Transform? parent, Vector2 position, Vector2 size, Color color)
    {
        var image = Add<Image>(name, parent, position, size);
        image.Color = color;
        return image;
    }

    public static UIRect NewRect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = (UIRect)SceneObject.WithTransform<UIRect>(name, parent).Transform;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A canvas point as a screen point (origin bottom left).</summary>
    public static Vector2 Screen(float x, float y) => new(Width / 2f + x, Height / 2f + y);

    public void Frame() => Host.Step();

    public RecordedDrawList Drawn => Backend.LastOf(Camera.SceneObject.Name)!;

    /// <summary>The graphics of the last frame in drawing order.</summary>
    public List<string> DrawnNames() =>
        Drawn.Commands.Select(c => c.Source is Graphic g ? g.Name : c.Source?.ToString() ?? "").ToList();

    public RecordedCommand CommandOf(Graphic graphic) => Drawn.Commands.Single(c => ReferenceEquals(c.Source, graphic));

    public ImageTexture Pixels()
    {
        var image = new ImageTexture("read", Width, Height, TextureFormat.Rgb24);
        Assert.True(System.ReadPixels(0, 0, Width, Height, image));
        return image;
    }

    /// <summary>The pixel at a canvas point.</summary>
    public static Color At(ImageTexture image, float x, float y) => image.GetPixel((int)(Width / 2f + x), (int)(Height / 2f - y));
}
