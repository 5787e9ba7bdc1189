/*
 * Checks UIActor, which films a model with its own camera into a pooled render texture and shows
 * that texture on the card's raw image. The constructor writes the bundles, sets the texture
 * height and builds a canvas with a UI camera, and AddCard puts cards on it. Calls that set a
 * model or weapon start a load, and LoadAll brings it in. Results are read from the actor's
 * objects, from recorded draw commands or from pixels of the headless backend. Textures belong to
 * the shared pool, so its InUseCount shows whether a card gave its own back.
 */
using System.Numerics;
using System.Text;
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Client.World;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>
/// A hero card on a canvas: a raw image with a model camera under it (2 units high, 32 texture pixels
/// a unit at the 64-pixel texture size used here) and the anchor 1.25 units below the camera, so the
/// hero's grey body covers the middle of the texture.
/// </summary>
public sealed class UIActorTests : CharacterTest
{
    private const string SwordModel = "character/sword.bundle";
    private const int TextureSize = 64;
    private readonly HeadlessRenderBackend m_Backend = new();
    private readonly Canvas m_Canvas;

    public UIActorTests()
    {
        // Bundles have to be on disk before a test requests them, and the texture height has to be
        // set before a card takes its texture.
        WriteHeroBundle();
        WriteSwordBundle();
        ZantorDefine.UIRenderTextureHeight = TextureSize;
        Host.Engine.Rendering.UseBackend(m_Backend);
        var uiCamera = new SceneObject("UICamera").AddComponent<Camera>();
        uiCamera.Transform.Position = new Vector3(0, 0, -100);
        // This camera sees only the UI layer, so a hero reaches the screen through the card's
        // texture and not by being drawn directly.
        uiCamera.CullingMask = 1 << ZantorDefine.LayerUI;
        var canvasObject = SceneObject.WithTransform<UIRect>("Canvas");
        canvasObject.Layer = ZantorDefine.LayerUI;
        m_Canvas = canvasObject.AddComponent<Canvas>();
        m_Canvas.WorldCamera = uiCamera;
        m_Canvas.UpdatePlacement();
    }

    private RenderTexturePool Pool => Host.Engine.Rendering.TemporaryTextures;

    /// <summary>
    /// The author callback sets fields while the card is still inactive. Passing false for
    /// withCamera gives a card that has only a raw image, for the error case.
    /// </summary>
    private UIActor AddCard(string name = "HeroCard", Action<UIActor>? author = null, bool withCamera = true)
    {
        var card = SceneObject.WithTransform<UIRect>(name, m_Canvas.Transform);
        card.Layer = ZantorDefine.LayerUI;
        ((UIRect)card.Transform).SizeDelta = new Vector2(100, 100);
        card.AddComponent<RawImage>();
        Transform? anchor = null;
        if (withCamera)
        {
            var cameraObject = new SceneObject(name + "Camera", card.Transform);
            var camera = cameraObject.AddComponent<Camera>();
            camera.OrthographicSize = 1f;
            camera.NearClip = 0f;
            // The anchor is 10 ahead, inside the depth range of 0 to 50. Cameras stand 100 apart,
            // so the range ends before the next one's model.
            camera.FarClip = 50f;
            anchor = new SceneObject(name + "Anchor", cameraObject.Transform).Transform;
            anchor.LocalPosition = new Vector3(0, -1.25f, 10);
        }
        // Authored fields are in place before the component wakes, as a prefab gives them.
        card.SetActive(false);
        var actor = card.AddComponent<UIActor>();
        actor.actorPoint = anchor;
        author?.Invoke(actor);
        card.SetActive(true);
        return actor;
    }

    private ImageTexture TexturePixels(UIActor actor)
    {
        var system = Host.Engine.Rendering;
        // ReadPixels reads the active target; setting it back to null makes later reads take the
        // screen again, as the filming test does.
        system.ActiveTarget = actor.Texture;
        var image = new ImageTexture("read", 1, 1);
        Assert.True(system.ReadPixels(0, 0, actor.Texture!.Width, actor.Texture.Height, image));
        system.ActiveTarget = null;
        return image;
    }

    /// <summary>How many pixels of the texture's middle row the grey body covers.</summary>
    private int BodyWidth(UIActor actor)
    {
        var image = TexturePixels(actor);
        int count = 0;
        // The texture is clear, alpha 0, around the body, so 0.5 separates the two. At 32 pixels a
        // unit, a count of 32 is a body one unit wide.
        for (int x = 0; x < image.Width; x++)
            if (image.GetPixel(x, image.Height / 2).A > 0.5f) count++;
        return count;
    }

    [Fact]
    public void The_model_is_filmed_alone_into_the_texture_that_the_card_shows()
    {
        var actor = AddCard();
        // A monster standing right in front of the model camera, on its own layer.
        var stranger = new SceneObject("Stranger") { Layer = ZantorDefine.LayerMonster };
        stranger.Transform.Position = actor.m_camera!.Transform.Position + new Vector3(0, 0, 5);
        var sprite = stranger.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("red", ImageTexture.Solid("red", 4, 4, Color.White), new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1f);
        sprite.Color = Color.Red;
        // The image stays hidden until there is a model to show.
        Assert.False(actor.rawImage!.Enabled);

        actor.SetActorModel(HeroModel, "", "");
        LoadAll();

        Assert.True(actor.IsActorLoaded);
        var model = actor.CharacterObject!;
        Assert.Same(actor.actorPoint, model.Transform.Parent);
        Assert.Equal(ZantorDefine.LayerUIModel, model.Layer);
        Assert.True(actor.rawImage.Enabled);
        Assert.Same(actor.Texture, actor.rawImage.Texture);
        Assert.Equal(UIActor.UIModelCullingMask, actor.m_camera.CullingMask);

        // The camera draws in the frame's update, before the frame's own render begins: its last list holds it.
        var drawn = new RecordedDrawList(actor.m_camera.DrawList);
        Assert.Same(actor.Texture, drawn.Target);
        Assert.NotEmpty(drawn.Commands);
        Assert.All(drawn.Commands, c => Assert.Equal(ZantorDefine.LayerUIModel, ((Component)c.Source!).SceneObject.Layer));
        var pixels = TexturePixels(actor);
        var middle = pixels.GetPixel(TextureSize / 2, TextureSize / 2);
        // The body's grey (200 in every channel, alpha too) blended over the clear texture.
        Assert.Equal(200f / 255f * (200f / 255f), middle.R, 2);
        // The stranger is pure red; had it been filmed, red and blue would differ.
        Assert.Equal(middle.R, middle.B, 2);
        Assert.Equal(0f, pixels.GetPixel(2, 2).A, 2);

        // The screen shows the texture through the card's raw image, in the middle of the canvas.
        var screen = new ImageTexture("screen", 1, 1);
        Assert.True(Host.Engine.Rendering.ReadPixels(0, 0, 1280, 720, screen));
        var shown = screen.GetPixel(640, 360);
        // Without the card the UI camera's background (red 0.19) shows there.
        Assert.True(shown.R > 0.45f, $"the card shows {shown}");
    }

    [Fact]
    public void A_turned_model_shows_narrower_and_keeps_a_turn_given_before_it_loaded()
    {
        var actor = AddCard();
        // No model exists yet, so the card has to keep the turn and apply it when the model
        // arrives.
        actor.SetActorRotation(0, 60, 0);
        actor.SetActorModel(HeroModel, "", "");
        LoadAll();

        Assert.Equal(60f, actor.CharacterObject!.Transform.LocalEulerAngles.Y, 3);
        int turned = BodyWidth(actor);
        actor.SetActorRotation(0, 0, 0);
        // The camera draws in the update, so a step is needed before the new pose is in the
        // texture.
        Step(0f);
        int facing = BodyWidth(actor);

        Assert.Equal(32, facing);
        // A flat body turned by 60 degrees shows cos 60 = 0.5 of its width: 32 * 0.5 = 16.
        Assert.Equal(16, turned);
    }

    [Fact]
    public void A_card_gives_its_texture_back_when_disabled_and_takes_a_new_one_when_enabled()
    {
        var actor = AddCard();
        LoadAll();
        var first = actor.Texture!;
        Assert.True(first.IsTemporaryInUse);

        // A returned texture can go to another renter, so the camera and the raw image must let go
        // of it as well.
        actor.Enabled = false;
        Assert.False(first.IsTemporaryInUse);
        Assert.Null(actor.m_camera!.TargetTexture);
        Assert.Null(actor.rawImage!.Texture);
        Assert.Equal(0, Pool.InUseCount);

        actor.Enabled = true;
        Assert.NotNull(actor.Texture);
        Assert.Same(actor.Texture, actor.rawImage.Texture);
        Assert.Equal(1, Pool.InUseCount);
    }

    [Fact]
    public void Destroying_a_card_returns_its_texture_and_releases_the_model_and_a_weapon_still_loading()
    {
        var actor = AddCard();
        actor.SetActorModel(HeroModel, "", "");
        LoadAll();
        var model = actor.CharacterObject!;
        // The weapon is requested but not loaded when the card goes; LoadAll after Destroy lets
        // that load finish late.
        actor.SetWeaponModel(SwordModel);
        var card = actor.SceneObject;

        card.Destroy();
        LoadAll();

        Assert.Equal(0, Pool.InUseCount);
        Assert.True(model.IsDestroyed);
        Assert.Null(actor.Actor);
        // The sword prefab carries a RotateSelf, so one that is still active would mean a weapon
        // left behind.
        Assert.Empty(Host.World.ActiveBehaviours().OfType<RotateSelf>());
    }

    /// <summary>
    /// With the system level at medium, a high card is still drawn, only cheaper: 64 / 2 = 32
    /// pixels and antialiasing 1 instead of 2.
    /// </summary>
    [Theory]
    [InlineData(EUIGraphicLevel.Level_Low, TextureSize)]
    [InlineData(EUIGraphicLevel.Level_Medium, TextureSize)]
    [InlineData(EUIGraphicLevel.Level_High, TextureSize / 2)]
    public void A_card_above_the_system_level_renders_at_half_size(EUIGraphicLevel level, int size)
    {
        var actor = AddCard(author: a => a.SelfGraphicLevel = level);

        Assert.Equal(size, actor.Texture!.Width);
        Assert.Equal(size, actor.Texture.Height);
        Assert.Equal(size == TextureSize ? 2 : 1, actor.Texture.AntiAliasing);
    }

    [Fact]
    public void Cameras_started_one_after_another_sit_100_apart_and_wrap_beyond_the_limit()
    {
        // Each camera takes the next offset and moves it on by 100. After 200 the next would be
        // 300, above 250, so the fourth starts over at 0 and leaves 100 for a following card.
        var actors = Enumerable.Range(0, 4).Select(i => AddCard("Card" + i, a => a.MaxCamerPosZ = 250)).ToList();
        Step(0f);

        // Offsets count in the camera's own scale, which undoes the canvas's: 100 world units apart.
        Assert.Equal(new[] { 0f, 100f, 200f, 0f }, actors.Select(a => MathF.Round(a.m_camera!.Transform.LocalPosition.Z / a.m_camera.Transform.LocalScale.Z)));
        Assert.Equal(new[] { 0f, 100f, 200f, 0f }, actors.Select(a => MathF.Round(a.m_camera!.Transform.Position.Z - a.Transform.Position.Z, 2)));
        Assert.Equal(100, UIActor.NextCameraPosZ);
    }

    /// <summary>
    /// A 300 by 600 card has aspect 0.5 and takes the middle half of the square: width 0.5,
    /// starting at (1 - 0.5) / 2 = 0.25. The 600 by 300 card takes the whole texture.
    /// </summary>
    [Theory]
    [InlineData(300f, 600f, 0.25f, 0.5f)]
    [InlineData(600f, 300f, 0f, 1f)]
    public void A_card_keeps_its_aspect_by_cropping_the_square_texture(float width, float height, float x, float w)
    {
        var actor = AddCard(author: a => ((UIRect)a.Transform).SizeDelta = new Vector2(width, height));
        Step(0f);

        var uv = actor.rawImage!.UVRect;
        Assert.Equal(new[] { x, 0f, w, 1f }, new[] { uv.X, uv.Y, uv.Width, uv.Height });
    }

    [Fact]
    public void A_card_without_a_camera_logs_the_error_and_removes_only_itself()
    {
        var actor = AddCard(withCamera: false);
        Step(0f);

        Assert.Contains(Log.Errors, e => e.Contains("UIActor error no camera or rawimage"));
        // The component goes but the card's object stays, and no texture is left rented.
        Assert.True(actor.IsDestroyed);
        Assert.False(actor.SceneObject.IsDestroyed);
        Assert.Equal(0, Pool.InUseCount);
    }

    [Fact]
    public void Weapons_hang_on_the_model_and_spin_and_the_same_model_again_changes_nothing()
    {
        var actor = AddCard();
        actor.SetActorModel(HeroModel, SwordModel, SwordModel);
        LoadAll();

        var main = actor.MainWeaponObject!;
        var second = actor.SubWeaponObject!;
        Assert.Same(actor.CharacterObject!.Transform, main.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.6f, 0), main.Transform.LocalPosition);
        Assert.Equal(ZantorDefine.LayerUIModel, main.Layer);
        Assert.Equal(200f, main.GetComponent<RotateSelf>()!.Speed);
        // The second weapon spins the other way: it gets the negative of the speed, also when
        // SetRotateSpeed changes it later.
        Assert.Equal(-200f, second.GetComponent<RotateSelf>()!.Speed);
        actor.SetRotateSpeed(90f);
        Assert.Equal(-90f, second.GetComponent<RotateSelf>()!.Speed);

        var model = actor.CharacterObject;
        // The model file is the same, so the empty weapon names in this call are ignored too;
        // otherwise the sword would be gone.
        actor.SetActorModel(HeroModel, "", "");
        LoadAll();
        Assert.Same(model, actor.CharacterObject);
        Assert.Same(main, actor.MainWeaponObject);
        Assert.Equal(SwordModel, actor.Actor!.WeaponFile);
    }

    [Fact]
    public void A_new_main_weapon_reloads_only_the_main_weapon_and_one_that_arrives_before_the_model_stays_at_the_origin()
    {
        var actor = AddCard();
        // Without a model there is nothing to hang the weapon on, so it has no parent and stays at
        // zero, though already on the model layer.
        actor.SetWeaponModel(SwordModel);
        LoadAll();
        var lone = actor.MainWeaponObject!;
        Assert.Null(lone.Transform.Parent);
        Assert.Equal(Vector3.Zero, lone.Transform.Position);
        Assert.Equal(ZantorDefine.LayerUIModel, lone.Layer);

        actor.SetActorModel(HeroModel, SwordModel, SwordModel);
        LoadAll();
        var second = actor.SubWeaponObject!;
        // No bundle is written under this name, so the load fails and is logged, while the second
        // weapon has to remain the same object.
        actor.SetWeaponModel(SwordModel + "x");
        LoadAll();

        Assert.Same(second, actor.SubWeaponObject);
        Assert.Contains(Log.Errors, e => e.Contains("Load Model " + SwordModel + "x failed!"));
    }

    /// <summary>
    /// The prefab has just a RotateSelf, the component that the weapon tests look up for the spin
    /// speed.
    /// </summary>
    private void WriteSwordBundle()
    {
        const string index = """
            { "name": "character/sword.bundle", "assets": [ { "name": "sword", "kind": "prefab", "file": "sword.prefab" } ] }
            """;
        const string prefab = """{ "name": "sword", "components": [ { "type": "RotateSelf" } ] }""";
        TestBundles.Write(TestBundles.ShippedPath(Folder, SwordModel), index, ("sword.prefab", Encoding.UTF8.GetBytes(prefab)));
    }
}
