using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.Tests.UI;

/// <summary>
/// A headless host with a 200x100 screen drawn by a rasterising backend, the main camera at z -100
/// (10 pixels a world unit, blue background) and a canvas placed on it: one canvas unit is one
/// pixel, canvas (0, 0) is the screen's centre (target pixel 100, 50 counted from the top).
/// </summary>
internal sealed class CameraWidgetScene
{
    public const int Width = 200, Height = 100;

    public CameraWidgetScene()
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height });
        Backend = new HeadlessRenderBackend();
        Host.Engine.Rendering.UseBackend(Backend);
        Host.Engine.InputPoll = Input;
        var cameraObject = new SceneObject("MainCamera");
        cameraObject.Transform.Position = new Vector3(0, 0, -100);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 5;
        Camera.BackgroundColor = Color.Blue;
        var canvasObject = SceneObject.WithTransform<UIRect>("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.WorldCamera = Camera;
        canvasObject.AddComponent<UIRaycaster>();
        Canvas.UpdatePlacement();
        Root = (UIRect)canvasObject.Transform;
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }

    public HeadlessRenderBackend Backend { get; }

    public ScriptedInputPoll Input { get; } = new();

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public UIRect Root { get; }

    public EventSystem Events { get; }

    /// <summary>A rectangle centred at <paramref name="centre"/> of its parent's centre.</summary>
    public UIRect Rect(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var rect = (UIRect)SceneObject.WithTransform<UIRect>(name, parent ?? Root).Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return rect;
    }

    public void Frame(float delta = 1f / 60f) => Host.Step(delta);
}
