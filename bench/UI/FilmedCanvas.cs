using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Platform.Text;
using Zantor.Platform.UI;

namespace Zantor.Bench.UI;

/// <summary>An 800 by 600 headless host that draws without recording, with a canvas a UI camera films, as the scroll benchmarks share it.</summary>
internal sealed class FilmedCanvas
{
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public FilmedCanvas()
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = 800, ScreenHeight = 600 });
        Host.Engine.Rendering.UseBackend(new HeadlessRenderBackend(rasterize: false) { Record = false });
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.Position = new Vector3(0, 0, -100);
        var canvasObject = SceneObject.WithTransform<UIRect>("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.WorldCamera = cameraObject.AddComponent<Camera>();
        canvas.UpdatePlacement();
        Root = canvasObject.Transform;
    }

    public HeadlessHost Host { get; }

    public Transform Root { get; }

    /// <summary>The system's sans font, when it is installed.</summary>
    public static Font? Font => File.Exists(FontPath) ? TrueTypeFont.LoadFile(FontPath) : null;

    /// <summary>A dark view rectangle on the canvas with a masked viewport filling it.</summary>
    public (UIRect View, UIRect Viewport) MaskedView(string name, Vector2 size)
    {
        var view = Rect(name, Root, size);
        view.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.15f);
        var viewport = Rect("Viewport", view, Vector2.Zero);
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SceneObject.AddComponent<RectMask>();
        return (view, viewport);
    }

    public static UIRect Rect(string name, Transform parent, Vector2 size)
    {
        var rect = (UIRect)SceneObject.WithTransform<UIRect>(name, parent).Transform;
        rect.SizeDelta = size;
        return rect;
    }
}
