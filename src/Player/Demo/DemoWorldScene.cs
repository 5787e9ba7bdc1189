using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.Text;

namespace Zantor.Player.Demo;

/// <summary>
/// The demo's world: a background, a few sprites whose sorting orders decide which covers which,
/// a line of text, all seen by the main camera; and a second camera that films another corner of
/// the world into a render texture, which a sprite of the main view shows like a monitor.
/// Built as scene objects of the current world.
/// </summary>
public sealed class DemoWorldScene
{
    public const int HiddenLayer = 16;
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private DemoWorldScene(Font? font)
    {
        Main = Object("MainCamera", new Vector3(0, 0, -100)).AddComponent<Camera>();
        Main.OrthographicSize = 5;
        Main.CullingMask = ~(1 << HiddenLayer);
        Main.BackgroundColor = new Color(0.05f, 0.05f, 0.1f, 1);

        var sky = DemoTextures.Gradient("sky", 32, 32, new Color(0.2f, 0.35f, 0.7f), new Color(0.9f, 0.6f, 0.4f));
        Background = Sprite("Background", new Vector3(0, 0, 90), Platform.Rendering.Sprite.FromTexture(sky, 32f / 10f), Color.White, -1000);
        Background.Transform.LocalScale = new Vector3(1.8f, 1f, 1f);

        var disc = DemoTextures.Disc("disc", 64);
        Back = Disc("BlueDisc", disc, new Vector3(-2.2f, 0.2f, 0), new Color(0.2f, 0.4f, 1f), order: 0, size: 3.2f);
        Middle = Disc("RedDisc", disc, new Vector3(-0.6f, -0.6f, -60), new Color(1f, 0.25f, 0.25f), order: 1, size: 2.6f);
        Front = Disc("GreenDisc", disc, new Vector3(0.8f, 0.1f, 50), new Color(0.3f, 0.9f, 0.35f), order: 2, size: 2.2f);
        Hidden = Disc("HiddenDisc", disc, new Vector3(0, 0, -80), Color.Black, order: 100, size: 6.4f);
        Hidden.SceneObject.Layer = HiddenLayer;

        Title = Object("Title", new Vector3(0, 3.9f, 0)).AddComponent<TextRenderer>();
        Title.Settings = new TextSettings
        {
            Font = font,
            FontSize = 48,
            Anchor = TextAnchor.MiddleCenter,
            Extents = new Vector2(1600, 120),
            Color = Color.White,
        };
        Title.Text = "Zantor <color=#FFD040>world</color> demo";
        Title.SortingOrder = 50;

        // Another corner of the world, filmed by the second camera.
        var system = Main.System;
        Monitor = system.TemporaryTextures.GetTemporary(160, 90, 24, 1, "monitor")!;
        MonitorCamera = Object("MonitorCamera", new Vector3(100, 0, -100)).AddComponent<Camera>();
        MonitorCamera.OrthographicSize = 2.5f;
        MonitorCamera.TargetTexture = Monitor;
        MonitorCamera.Depth = -1;
        MonitorCamera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 1);
        var checker = DemoTextures.Checker("checker", 32, 8, Color.Yellow, new Color(0.6f, 0.1f, 0.6f));
        Filmed = Sprite("Board", new Vector3(100, 0, 0), Platform.Rendering.Sprite.FromTexture(checker, 32f / 3.6f), Color.White, 0);
        Filmed.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        MonitorScreen = Sprite("MonitorScreen", new Vector3(5.6f, -2.9f, -90), Platform.Rendering.Sprite.FromTexture(Monitor, 160f / 4.8f), Color.White, 10);
    }

    public Camera Main { get; }

    public Camera MonitorCamera { get; }

    public RenderTexture Monitor { get; }

    public SpriteRenderer Background { get; }

    public SpriteRenderer Back { get; }

    public SpriteRenderer Middle { get; }

    public SpriteRenderer Front { get; }

    public SpriteRenderer Hidden { get; }

    public SpriteRenderer Filmed { get; }

    public SpriteRenderer MonitorScreen { get; }

    public TextRenderer Title { get; }

    /// <param name="font">The title's font; null leaves the title out (with one error line).</param>
    public static DemoWorldScene Build(Font? font) => new(font);

    public static Font? LoadDefaultFont() => TrueTypeFont.LoadFile(FontPath);

    /// <summary>Moves the front disc and turns the filmed board, so a running demo shows life.</summary>
    public void Animate(float seconds)
    {
        Front.Transform.Position = new Vector3(0.8f, 0.1f + MathF.Sin(seconds * 2f) * 0.6f, 50);
        Filmed.Transform.LocalEulerAngles = new Vector3(0, 0, 15 + seconds * 40f);
    }

    private static SceneObject Object(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o;
    }

    private static SpriteRenderer Sprite(string name, Vector3 position, Sprite sprite, Color color, int order)
    {
        var r = Object(name, position).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    private static SpriteRenderer Disc(string name, ImageTexture texture, Vector3 position, Color color, int order, float size) =>
        Sprite(name, position, Platform.Rendering.Sprite.FromTexture(texture, texture.Width / size), color, order);
}
