/*
 * Checks what a RigRenderer hands to the render backend: vertex positions and UVs, draw order,
 * shader and fill phase, and where it finds its atlas. Parts builds an atlas whose region names
 * match those in RigFiles.Arm, and Model puts a player and a renderer on one object. A test
 * supplies the atlas, calls Frame on the fixture and reads the commands recorded for "MainCamera".
 * The expected pixels follow from the world origin lying at (100, 50), ten pixels to a unit, with
 * y pointing down.
 */
using System.Numerics;
using Zantor.Platform.Content;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rig;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Rendering;

namespace Zantor.Platform.Tests.Rig;

/// <summary>
/// Shares its xUnit collection with RigBundleTests, so the two classes do not run in parallel while
/// one of them captures the log.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public sealed class RigRendererTests
{
    private readonly RenderFixture m_f = new();

    private static SpriteAtlas Parts(string name = "parts")
    {
        // Four by two pixels at four bytes each. "red" covers the left half, so its U runs from 0
        // to 0.5 and its V from 0 to 1.
        var texture = new TextureAsset(name + "-texture", 4, 2, new byte[4 * 2 * 4]);
        return new SpriteAtlas(name, texture,
        [
            new SpriteAsset("red", texture, new PixelRect(0, 0, 2, 2)),
            new SpriteAsset("green", texture, new PixelRect(2, 0, 2, 2)),
        ]);
    }

    private (RigPlayer Player, RigRenderer Renderer) Model(RigAsset rig, int order = 0)
    {
        var o = new SceneObject("model");
        var player = o.AddComponent<RigPlayer>();
        player.Rig = rig;
        var renderer = o.AddComponent<RigRenderer>();
        renderer.SortingOrder = order;
        return (player, renderer);
    }

    [Fact]
    public void Each_slot_draws_its_sprite_where_its_bone_places_it()
    {
        var rig = RigFiles.Read();
        rig.BundleAssets = [Parts()];
        Model(rig);

        m_f.Frame();

        var command = Assert.Single(m_f.Backend.LastOf("MainCamera")!.Commands);
        // The hand (1 x 0.5) is centred on the arm, one unit right of the origin: 10 pixels a unit.
        Assert.Equal(6, command.Vertices.Length);
        Assert.Equal(new Vector2(105, 47.5f), command.Vertices[0].Position);
        Assert.Equal(new Vector2(115, 52.5f), command.Vertices[2].Position);
        Assert.Equal(new Vector2(0, 0), command.Vertices[0].UV);
        Assert.Equal(new Vector2(0.5f, 1), command.Vertices[2].UV);
    }

    [Fact]
    public void The_pose_of_the_frame_is_drawn()
    {
        var rig = RigFiles.Read();
        rig.BundleAssets = [Parts()];
        var (player, _) = Model(rig);
        player.AnimationName = "swing";
        player.Step(1f);   // the root turned 90 degrees, the arm three units out: the hand stands upright at (0, 3)

        m_f.Frame();

        var v = m_f.Backend.LastOf("MainCamera")!.Commands[0].Vertices;
        float minX = v.ToArray().Min(p => p.Position.X), maxY = v.ToArray().Max(p => p.Position.Y);
        // Upright, the hand is 0.5 wide and 1 high: x starts at -0.25, which is pixel 97.5, and y
        // spans 2.5 to 3.5, whose lower edge is pixel 25.
        Assert.Equal(97.5f, minX, 2);
        Assert.Equal(50 - 25f, maxY, 2);
    }

    [Fact]
    public void The_hurt_flash_and_the_sorting_order_work_as_for_sprites()
    {
        var rig = RigFiles.Read();
        rig.BundleAssets = [Parts()];
        var (_, renderer) = Model(rig, order: 5);
        renderer.Material = new Material(m_f.System.Shaders.Find(ShaderLibrary.FillFlashName));
        var block = new MaterialPropertyBlock();
        block.SetFloat("_FillPhase", 0.5f);
        renderer.SetPropertyBlock(block);
        m_f.AddSprite("front", Vector3.Zero, Color.White, order: 6);
        m_f.AddSprite("back", Vector3.Zero, Color.White, order: 4);

        m_f.Frame();

        var commands = m_f.Backend.LastOf("MainCamera")!.Commands;
        Assert.Equal(3, commands.Count);
        // Orders 4, 5 and 6 put the rig between the two sprites, although it was created before
        // them.
        Assert.Same(renderer, commands[1].Command.Source);
        Assert.Equal(ShaderProgram.Flash, commands[1].Command.Program);
        Assert.Equal(0.5f, commands[1].Command.FillPhase);
    }

    [Fact]
    public void An_atlas_of_another_loaded_bundle_serves_the_rig()
    {
        var rig = RigFiles.Read();
        var atlas = Parts("parts");
        // BundleAssets stays unset here, so the atlas can be found only by its name, "parts",
        // among the loaded ones.
        LoadedAtlases.Add(atlas);
        Model(rig);

        m_f.Frame();

        Assert.Single(m_f.Backend.LastOf("MainCamera")!.Commands);
        // Keeps the atlas reachable until the frame has been drawn, so garbage collection cannot
        // take it earlier.
        GC.KeepAlive(atlas);
    }

    [Fact]
    public void A_rig_whose_atlas_is_not_loaded_draws_nothing_and_says_so_once()
    {
        using var log = new LogCapture();
        var rig = RigFiles.Read("""{ "atlas": "nowhere", "bones": [ { "name": "a" } ], "attachments": [ { "name": "x", "width": 1, "height": 1 } ], "slots": [ { "name": "s", "bone": "a", "attachment": "x" } ] }""");
        Model(rig);

        m_f.Frame();
        // The second frame meets the same missing atlas and must not add a second error.
        m_f.Frame();

        Assert.Empty(m_f.Backend.LastOf("MainCamera")!.Commands);
        Assert.Single(log.Errors, e => e.Contains("atlas 'nowhere' is not loaded"));
    }

    [Fact]
    public void A_shader_named_by_content_draws_the_rig_when_no_material_is_given()
    {
        var rig = RigFiles.Read();
        rig.BundleAssets = [Parts()];
        var (_, renderer) = Model(rig);
        renderer.ShaderName = ShaderLibrary.FillFlashName;

        m_f.Frame();

        Assert.Equal(ShaderProgram.Flash, Assert.Single(m_f.Backend.LastOf("MainCamera")!.Commands).Command.Program);
        // Drawing by ShaderName also leaves a material with that shader on the renderer, though
        // the test never assigned one.
        Assert.Equal(ShaderLibrary.FillFlashName, renderer.Material!.Shader!.Name);
    }
}
