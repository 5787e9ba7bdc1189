using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Text;

namespace Zantor.Player.Demo;

/// <summary>
/// The demo's world: a background, a few sprites whose sorting orders decide which covers which,
/// a line of text, all seen by the main camera; and a second camera that films another corner of
/// the world into a render texture, which a sprite of the main view shows like a monitor.
/// </summary>
public sealed class DemoWorldScene
{
    public const int HiddenLayer = 16;
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private readonly Placement _bouncer;

    private DemoWorldScene(RenderSystem system, Font? font)
    {
        System = system;
        Main = new Camera(system, new Placement { Position = new Vector3(0, 0, -100) }, "MainCamera")
        {
            OrthographicSize = 5,
            CullingMask = ~(1 << HiddenLayer),
            BackgroundColor = new Color(0.05f, 0.05f, 0.1f, 1),
        };

        Background = new SpriteRenderer(system, new Placement { Position = new Vector3(0, 0, 90) },
            Sprite.FromTexture(DemoTextures.Gradient("sky", 32, 32, new Color(0.2f, 0.35f, 0.7f), new Color(0.9f, 0.6f, 0.4f)), 32f / 10f))
        {
            SortingOrder = -1000,
        };
        ((Placement)Background.Placement).Scale = new Vector2(1.8f, 1f);

        var disc = DemoTextures.Disc("disc", 64);
        Back = Disc(disc, new Vector3(-2.2f, 0.2f, 0), new Color(0.2f, 0.4f, 1f), order: 0, size: 3.2f);
        Middle = Disc(disc, new Vector3(-0.6f, -0.6f, -60), new Color(1f, 0.25f, 0.25f), order: 1, size: 2.6f);
        Front = Disc(disc, new Vector3(0.8f, 0.1f, 50), new Color(0.3f, 0.9f, 0.35f), order: 2, size: 2.2f);
        _bouncer = (Placement)Front.Placement;
        Hidden = new SpriteRenderer(system, new Placement { Position = new Vector3(0, 0, -80), Layer = HiddenLayer }, Sprite.FromTexture(disc, 10f))
        {
            Color = Color.Black,
            SortingOrder = 100,
        };

        Title = new TextRenderer(system, new Placement { Position = new Vector3(0, 3.9f, 0) }, new TextSettings
        {
            Font = font,
            FontSize = 48,
            Anchor = TextAnchor.MiddleCenter,
            Extents = new Vector2(1600, 120),
            Color = Color.White,
        })
        {
            Text = "Zantor <color=#FFD040>world</color> demo",
            SortingOrder = 50,
        };

        // Another corner of the world, filmed by the second camera.
        Monitor = system.TemporaryTextures.GetTemporary(160, 90, 24, 1, "monitor")!;
        MonitorCamera = new Camera(system, new Placement { Position = new Vector3(100, 0, -100) }, "MonitorCamera")
        {
            OrthographicSize = 2.5f,
            TargetTexture = Monitor,
            Depth = -1,
            BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 1),
        };
        Filmed = new SpriteRenderer(system, new Placement { Position = new Vector3(100, 0, 0), RotationZ = 15 },
            Sprite.FromTexture(DemoTextures.Checker("checker", 32, 8, Color.Yellow, new Color(0.6f, 0.1f, 0.6f)), 32f / 3.6f));
        MonitorScreen = new SpriteRenderer(system, new Placement { Position = new Vector3(5.6f, -2.9f, -90) }, Sprite.FromTexture(Monitor, 160f / 4.8f))
        {
            SortingOrder = 10,
        };
    }

    public RenderSystem System { get; }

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
    public static DemoWorldScene Build(RenderSystem system, Font? font) => new(system, font);

    public static Font? LoadDefaultFont() => TrueTypeFont.LoadFile(FontPath);

    /// <summary>Moves the front disc and turns the filmed board, so a running demo shows life.</summary>
    public void Animate(float seconds)
    {
        _bouncer.Position = new Vector3(0.8f, 0.1f + MathF.Sin(seconds * 2f) * 0.6f, 50);
        ((Placement)Filmed.Placement).RotationZ = 15 + seconds * 40f;
    }

    private SpriteRenderer Disc(ImageTexture texture, Vector3 position, Color color, int order, float size) =>
        new(System, new Placement { Position = position }, Sprite.FromTexture(texture, texture.Width / size))
        {
            Color = color,
            SortingOrder = order,
        };
}
