/*
 * Builds a headless UI scene once, in its constructor, and then exposes its pieces for benchmarks
 * to drive. The host comes first because the render system and the rebuild registry are reached
 * through it; camera, canvas and event system follow, then the optional grid. Construction ends
 * with one frame and one registry run, so callers start from a scene that has already been
 * stepped.
 */
using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Bench.UI;

/// <summary>A 1280x720 screen-space canvas of 500 images in a grid of 20 panels of 25, as the UI benchmarks share it.</summary>
internal sealed class UICanvas
{
    /// <summary>
    /// Equals the default 20 panels times 25 images and does not follow the constructor's argument;
    /// Images.Count gives the number really built.
    /// </summary>
    public const int Elements = 500;

    /// <param name="panels">Panels of 25 images (0: an empty canvas for benchmarks that bring their own elements).</param>
    public UICanvas(int panels = 20)
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        System = Host.Engine.Rendering;
        System.UseBackend(new HeadlessRenderBackend(rasterize: false) { Record = false });
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.Position = new Vector3(0, 0, -100);
        Camera = cameraObject.AddComponent<Camera>();
        var canvasObject = SceneObject.WithTransform<UIRect>("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.WorldCamera = Camera;
        canvasObject.AddComponent<UIRaycaster>();
        Canvas.UpdatePlacement();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        for (int p = 0; p < panels; p++)
        {
            var panel = (UIRect)SceneObject.WithTransform<UIRect>("panel" + p, Canvas.Transform).Transform;
            // Five panels a row, stepping 280 across and 180 up: panel 7 is column 2, row 1, so it
            // sits at (0, -90).
            panel.AnchoredPosition = new Vector2(-560 + p % 5 * 280, -270 + p / 5 * 180);
            panel.SizeDelta = new Vector2(250, 160);
            for (int i = 0; i < 25; i++)
            {
                var rect = (UIRect)SceneObject.WithTransform<UIRect>("image", panel).Transform;
                // A 50 by 32 pitch fills the 250 by 160 panel with five by five images, leaving
                // gaps of 10 and 8.
                rect.AnchoredPosition = new Vector2(-100 + i % 5 * 50, -64 + i / 5 * 32);
                rect.SizeDelta = new Vector2(40, 24);
                var image = rect.SceneObject.AddComponent<Image>();
                image.Color = new Color(i / 25f, p / 20f, 0.5f, 1);
                Images.Add(image);
            }
        }

        Host.Step();
        Registry.Run();
    }

    public HeadlessHost Host { get; }

    public RenderSystem System { get; }

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public List<Image> Images { get; } = new();

    /// <summary>
    /// Looked up by the host's world on each read, not stored.
    /// </summary>
    public UIRebuildRegistry Registry => UIRebuildRegistry.For(Host.World);
}
