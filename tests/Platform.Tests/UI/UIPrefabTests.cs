/*
 * Checks the path of a UI prefab from JSON through the reader and the instantiator to drawn
 * rectangles, and then on to a clone. ReadPrefab parses the text and attaches the assets of the
 * prefab's own bundle, while OneAsset answers for those of another bundle through the static
 * AssetResolver.Current. That resolver has to be set before instantiating, as references are
 * resolved then, and Dispose clears it again after each test. Warnings are captured throughout, so
 * a test can tell a clean load from a partial one.
 */
using System.Numerics;
using System.Text;
using Zantor.Platform.Content;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Platform.Tests.UI;

[Collection(PlatformLogCollection.Name)]
public sealed class UIPrefabTests : IDisposable
{
    private readonly UIFixture m_F = new(withEvents: false);
    private readonly LogCapture m_Log = new();

    public UIPrefabTests()
    {
        // The reader refuses component types it does not know, so this has to come before any
        // prefab that names IconStrip is read.
        ComponentTypeRegistry.Register<IconStrip>();
    }

    public void Dispose()
    {
        // The resolver is static and would otherwise stay in place for later tests.
        AssetResolver.Current = null;
        m_Log.Dispose();
    }

    /// <summary>A widget whose fields are lists and arrays of objects and sprites, with a cache that copies do not take.</summary>
    public sealed class IconStrip : Behaviour
    {
        /// <summary>
        /// The JSON gives names of child objects, and each is resolved to the Image on that child.
        /// </summary>
        public List<Image> Slots = [];
        public Sprite[] Icons = [];
        public Color Tint;

        /// <summary>
        /// The prefab sets this to 3, but a clone starts again from 0, unlike Spacing.
        /// </summary>
        [DerivedState]
        public int Laid;

        public int Spacing;
    }

    private static Prefab ReadPrefab(string json, params Asset[] bundleAssets)
    {
        var prefab = new Prefab("panel", PrefabReader.Read(Encoding.UTF8.GetBytes(json), "prefab panel"));
        // Set by reflection, which needs the property to keep a setter; without one SetValue
        // throws.
        typeof(Prefab).GetProperty(nameof(Prefab.BundleAssets))!.SetValue(prefab, bundleAssets);
        return prefab;
    }

    /// <summary>
    /// Answers for a single asset. A null bundle name matches any bundle, but the asset's name and
    /// type must both fit, or the result is null.
    /// </summary>
    private sealed class OneAsset(string bundle, Asset asset) : IAssetResolver
    {
        public Asset? Find(string? name, string assetName, Type type) =>
            (name == null || name == bundle) && asset.Name == assetName && type.IsInstanceOfType(asset) ? asset : null;
    }

    private static readonly TextureAsset s_Texture = new("atlas", 8, 8);

    /// <summary>
    /// The root is stretched over its parent less 20 on each axis. A hangs from the upper left
    /// corner and takes its sprite from the other bundle; B has both a rect and a position, to show
    /// which of the two wins.
    /// </summary>
    private const string PanelJson = """
        { "name": "Panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -20] },
          "components": [ { "type": "Image", "fields": { "sprite": "frame", "type": "Sliced", "color": "FF000080" } },
                          { "type": "IconStrip", "fields": { "slots": ["A", "B"], "icons": ["frame", "shared"], "tint": [0, 1, 0], "laid": 3, "spacing": 4 } } ],
          "children": [
            { "name": "A", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [5, -5], "sizeDelta": [30, 20] },
              "components": [ { "type": "Image", "fields": { "sprite": { "bundle": "ui/shared.bundle", "asset": "shared" } } } ] },
            { "name": "B", "rect": { "sizeDelta": [10, 10] }, "position": [7, 7, 3],
              "components": [ { "type": "Image", "fields": { "material": "gray" } } ] } ] }
        """;

    private Prefab Panel() => ReadPrefab(PanelJson,
        new SpriteAsset("frame", s_Texture, new PixelRect(0, 0, 4, 4), border: new SpriteBorder(1, 1, 1, 1)),
        new MaterialAsset("gray", ShaderLibrary.ImageGrayName));

    [Fact]
    public void A_prefab_with_rect_blocks_builds_ui_rectangles_with_drawing_assets_of_its_own_and_other_bundles()
    {
        AssetResolver.Current = new OneAsset("ui/shared.bundle", new SpriteAsset("shared", s_Texture, new PixelRect(4, 4, 4, 4)));

        var panel = PrefabInstantiator.Instantiate(Panel(), m_F.Root);

        var rect = Assert.IsType<UIRect>(panel.Transform);
        // The size delta of -20 takes 20 from each side of the 200 by 100 root.
        Assert.Equal(new Vector2(180, 80), rect.Size);
        var image = panel.GetComponent<Image>()!;
        Assert.Equal(("frame", ImageType.Sliced), (image.Sprite!.Name, image.Type));
        Assert.Equal(new Vector4(1, 1, 1, 1), image.Sprite.Border);
        // The last two hex digits are alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), image.Color);

        var a = panel.Transform.Find("A")!;
        // The panel's pivot is its centre, so its upper left corner is at (-90, 40), and A's
        // offset of (5, -5) puts it at (-85, 35).
        Assert.Equal(new Vector3(-90 + 5, 40 - 5, 0), a.LocalPosition);
        Assert.Equal("shared", a.SceneObject.GetComponent<Image>()!.Sprite!.Name);
        var b = (UIRect)panel.Transform.Find("B")!;
        // For a rectangle only z is taken from the position; x and y come from the anchored
        // position, here zero.
        Assert.Equal(new Vector3(0, 0, 3), b.LocalPosition);
        Assert.Equal(ShaderProgram.Gray, b.SceneObject.GetComponent<Image>()!.Material!.Shader!.Program);

        var strip = panel.GetComponent<IconStrip>()!;
        Assert.Equal([a.SceneObject, b.SceneObject], strip.Slots.Select(s => s.SceneObject));
        Assert.Equal(["frame", "shared"], strip.Icons.Select(i => i.Name));
        // Three numbers make an opaque colour.
        Assert.Equal(new Color(0, 1, 0, 1), strip.Tint);
        Assert.Empty(m_Log.Warnings);

        m_F.Frame();
        Assert.Contains(m_F.Drawn.Commands, c => ReferenceEquals(c.Source, image));
    }

    [Fact]
    public void A_bad_field_value_logs_one_warning_naming_prefab_component_and_field_and_the_rest_loads()
    {
        Prefab prefab = ReadPrefab("""
            { "name": "Panel", "rect": { "sizeDelta": [50, 50] },
              "components": [ { "type": "Image", "fields": { "color": "not a colour", "sprite": "missing", "fillAmount": 0.5 } } ] }
            """);

        var panel = PrefabInstantiator.Instantiate(prefab, m_F.Root);

        var warnings = m_Log.Warnings.ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("prefab panel") && w.Contains("Image") && w.Contains("\"color\""));
        Assert.Contains(warnings, w => w.Contains("prefab panel") && w.Contains("Image") && w.Contains("\"sprite\""));
        // The fill amount comes after both bad fields, so reading has carried on past them.
        Assert.Equal(0.5f, panel.GetComponent<Image>()!.FillAmount);
    }

    [Fact]
    public void An_unknown_component_type_refuses_the_prefab_naming_it()
    {
        // The refusal comes while reading, before anything is instantiated.
        var ex = Assert.Throws<InvalidDataException>(() => PrefabReader.Read(
            Encoding.UTF8.GetBytes("""{ "name": "P", "rect": {}, "components": [ { "type": "Gizmo" } ] }"""), "prefab p"));
        Assert.Contains("prefab p", ex.Message);
        Assert.Contains("Gizmo", ex.Message);
    }

    [Fact]
    public void A_copy_takes_the_rectangles_and_fields_but_not_derived_state()
    {
        AssetResolver.Current = new OneAsset("ui/shared.bundle", new SpriteAsset("shared", s_Texture, new PixelRect(4, 4, 4, 4)));
        var panel = PrefabInstantiator.Instantiate(Panel(), m_F.Root);
        m_F.Frame();
        var other = UIFixture.NewRect("other", m_F.Root, Vector2.Zero, new Vector2(60, 40));

        var copy = SceneObjectCloner.Clone(panel, other);

        var strip = copy.GetComponent<IconStrip>()!;
        // Laid is left out of the copy while Spacing is carried over.
        Assert.Equal((0, 4), (strip.Laid, strip.Spacing));
        // References inside the copied tree point at the copy's own children, not at the
        // original's.
        Assert.Same(copy.Transform.Find("A")!.SceneObject, strip.Slots[0].SceneObject);
        // The copy keeps its stretch and measures itself against its new parent: 60 by 40 less 20
        // on each axis.
        Assert.Equal(new Vector2(40, 20), ((UIRect)copy.Transform).Size);
        var image = copy.GetComponent<Image>()!;
        Assert.NotSame(panel.GetComponent<CanvasMesh>(), image.CanvasMesh);
        m_F.Frame();
        Assert.Contains(m_F.Drawn.Commands, c => ReferenceEquals(c.Source, image));
    }
}
