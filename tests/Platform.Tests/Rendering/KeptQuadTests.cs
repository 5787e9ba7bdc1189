/*
 * Checks that a sprite drawn from a kept quad looks the same as one drawn for the first time. Each
 * case builds two identical scenes: one runs frames before the change so that a quad is already
 * kept, the other gets the change before its first frame. The vertices and draw commands recorded
 * by the headless backend are then compared. The second half does the same for a row of three
 * sprites, where a step on one sprite shifts the places of the others in the draw list.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Rendering;

/// <summary>
/// A sprite keeps its finished quad from frame to frame: every change of what the quad is made
/// from must show in the next frame exactly as if the sprite had been drawn afresh.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public class KeptQuadTests
{
    private sealed record Scene(RenderFixture Fixture, SpriteRenderer Sprite, Transform Parent);

    public static TheoryData<string> Changes => new()
    {
        "move", "move parent", "turn parent", "scale", "reparent", "colour", "flip x", "flip y", "other sprite",
        "sorting order", "material tint", "material tiling", "material swap", "override colour", "move camera",
        "camera size", "resize screen",
    };

    /// <summary>
    /// Makes one named change to a built scene. It runs on both the kept and the fresh scene, so a
    /// case must give the same result whether or not frames have been drawn before it.
    /// </summary>
    private static void Apply(string change, Scene s)
    {
        var sprite = s.Sprite;
        switch (change)
        {
            case "move": sprite.Transform.LocalPosition += new Vector3(1, 0.5f, 0); break;
            case "move parent": s.Parent.Position += new Vector3(-2, 1, 0); break;
            case "turn parent": s.Parent.LocalEulerAngles = new Vector3(0, 0, 30); break;
            case "scale": sprite.Transform.LocalScale = new Vector3(2, 1, 1); break;
            // Keeping the local placement is what makes this case visible: the parent's offset of
            // (1, -1) drops out and the sprite moves. Keeping the world placement would leave the
            // quad where it was.
            case "reparent": sprite.Transform.SetParent(null, keepWorldPlacement: false); break;
            case "colour": sprite.Color = Color.Blue; break;
            case "flip x": sprite.FlipX = true; break;
            case "flip y": sprite.FlipY = true; break;
            // The new sprite differs in size and pivot but shares the texture: 4x2 pixels at 2 per
            // unit make 2x1 units, placed by a corner instead of the centre.
            case "other sprite": sprite.Sprite = new Sprite("wide", sprite.Sprite!.Texture, new RectF(0, 0, 4, 2), new Vector2(0, 0), 2f); break;
            case "sorting order": sprite.SortingOrder = 3; break;
            case "material tint": sprite.Material!.Color = new Color(1, 0, 0, 0.5f); break;
            case "material tiling": sprite.Material!.MainTextureScale = new Vector2(2, 2); break;
            // The scene starts with the gray shader, so this swap shows as a different program
            // even where the vertices stay equal.
            case "material swap": sprite.Material = new Material(s.Fixture.System.Shaders.Find(ShaderLibrary.FillFlashName)); break;
            case "override colour":
                var block = new MaterialPropertyBlock();
                block.SetVector(ShaderProperty.Color, new Vector4(0, 1, 0, 1));
                sprite.SetPropertyBlock(block);
                break;
            case "move camera": s.Fixture.Main.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case "camera size": s.Fixture.Main.OrthographicSize = 2.5f; break;
            // The height stays 100, so the scale remains 10 pixels per unit. Only the screen's
            // centre moves, from x 100 to x 150, and the quad has to follow it.
            case "resize screen": s.Fixture.Host.Engine.Screen.RequestResolution(300, 100, fullScreen: false); break;
        }
    }

    /// <summary>
    /// Gives the sprite a parent and a material of its own, because the parent and material cases
    /// in Apply need something to change.
    /// </summary>
    private static Scene Build()
    {
        var f = new RenderFixture();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(1, -1, 0);
        var sprite = f.AddSprite("kept", new Vector3(0.5f, 0.5f, 5), Color.White);
        sprite.Transform.SetParent(parent);
        sprite.Material = new Material(f.System.Shaders.Find(ShaderLibrary.ImageGrayName));
        return new Scene(f, sprite, parent);
    }

    /// <summary>
    /// Takes the main camera's latest drawing and insists on exactly one command, so a sprite that
    /// vanished or was drawn twice fails here and not in a later comparison.
    /// </summary>
    private static (DrawVertex[] Vertices, DrawCommand Command) Drawn(Scene s)
    {
        var command = Assert.Single(s.Fixture.Backend.LastOf("MainCamera")!.Commands);
        return (command.Vertices, command.Command);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_kept_frame_draws_as_a_fresh_sprite_would(string change)
    {
        var kept = Build();
        kept.Fixture.Frame();
        // The first frame makes the quad and the second can reuse it, so the change below meets a
        // quad that is already kept.
        kept.Fixture.Frame();
        var before = Drawn(kept);
        Apply(change, kept);
        kept.Fixture.Frame();
        var after = Drawn(kept);

        var fresh = Build();
        // No frame has run in this scene yet, so nothing kept can influence the expected result.
        Apply(change, fresh);
        fresh.Fixture.Frame();
        var expected = Drawn(fresh);

        Assert.Equal(expected.Vertices, after.Vertices);
        // Sorting order, program and depth are compared from the command as well, since a change
        // may show there while the vertices stay equal.
        Assert.Equal((expected.Command.SortingOrder, expected.Command.Program, expected.Command.Depth),
            (after.Command.SortingOrder, after.Command.Program, after.Command.Depth));
        // Guards against an empty case: a change with no visible effect would pass the comparisons
        // above even if the kept quad were never renewed. Sorting order and program count as
        // visible because some changes touch only those.
        Assert.False(before.Vertices.SequenceEqual(after.Vertices) && before.Command.SortingOrder == after.Command.SortingOrder
            && before.Command.Program == after.Command.Program, "the change shows in the frame");
    }

    [Fact]
    public void A_sprite_seen_by_two_cameras_keeps_a_quad_for_each()
    {
        var s = Build();
        var side = s.Fixture.AddCamera("Side", new Vector3(3, 0, -100), depth: 1);
        s.Fixture.Frame();
        s.Fixture.Frame();
        var main = Assert.Single(s.Fixture.Backend.LastOf("MainCamera")!.Commands).Vertices;
        var other = Assert.Single(s.Fixture.Backend.LastOf(side.Name)!.Commands).Vertices;
        // The side camera stands 3 units further right, so at 10 pixels per unit the same corner
        // lands 30 pixels further left. One quad shared by both cameras would give equal
        // positions.
        Assert.Equal(main[0].Position.X - 30, other[0].Position.X, 3);
    }

    // Steps on a row of three sprites, a frame after each: they move the places of the others' quads
    // in the list, or leave a place to something else for a frame.
    public static TheoryData<string> RowChanges => new()
    {
        "hide a", "hide a|show a", "hide b|show b", "a to the front", "c behind a", "a to hidden layer",
        "add d", "hide a|move c", "hide b|add d|show b", "a to layer 8|mask without 8",
    };

    /// <summary>
    /// Performs one step. Steps that start with a verb are handled by the first switch, with the
    /// sprite's name as second word; the others are matched as whole phrases by the second. A step
    /// that matches neither changes nothing, so a new entry in RowChanges may need a case here.
    /// </summary>
    private static void ApplyToRow(string step, RenderFixture f, Dictionary<string, SpriteRenderer> row)
    {
        var parts = step.Split(' ');
        switch (parts[0])
        {
            case "hide": row[parts[1]].Enabled = false; break;
            case "show": row[parts[1]].Enabled = true; break;
            case "move": row[parts[1]].Transform.Position += new Vector3(0.5f, 0.25f, 0); break;
            case "add": row[parts[1]] = f.AddSprite(parts[1], new Vector3(-3, 2, 3), Color.White); break;
        }

        switch (step)
        {
            case "a to the front": row["a"].SortingOrder = 2; break;
            // Moves c from z 5 to z 55, past a at z 10. Both have sorting order 0, so depth alone
            // decides between them.
            case "c behind a": row["c"].Transform.Position += new Vector3(0, 0, 50); break;
            case "a to hidden layer": row["a"].SceneObject.Layer = 16; break;
            // Layer 8 is still in the camera's mask at this point, so a stays drawn until the mask
            // step removes that bit.
            case "a to layer 8": row["a"].SceneObject.Layer = 8; break;
            case "mask without 8": f.Main.CullingMask &= ~(1 << 8); break;
        }
    }

    /// <summary>
    /// The sprites are created in the order a, b, c, but b has the higher sorting order and a and c
    /// differ in depth, so places in the draw list need not follow creation.
    /// </summary>
    private static (RenderFixture, Dictionary<string, SpriteRenderer>) BuildRow()
    {
        var f = new RenderFixture();
        var row = new Dictionary<string, SpriteRenderer>
        {
            ["a"] = f.AddSprite("a", new Vector3(-6, 0, 10), Color.Red),
            ["b"] = f.AddSprite("b", new Vector3(0, 1, 20), Color.Green, order: 1),
            ["c"] = f.AddSprite("c", new Vector3(5, -1, 5), Color.Blue),
        };
        return (f, row);
    }

    /// <summary>
    /// Pairs each command with its sprite's name, in drawing order. The cast holds because these
    /// scenes contain sprites only.
    /// </summary>
    private static List<(string, DrawVertex[])> DrawnRow(RenderFixture f) =>
        f.Backend.LastOf("MainCamera")!.Commands.Select(c => (((SpriteRenderer)c.Command.Source!).Sprite!.Name, c.Vertices)).ToList();

    [Theory]
    [MemberData(nameof(RowChanges))]
    public void Changes_that_move_other_quads_in_the_list_draw_as_a_fresh_row_would(string steps)
    {
        var (kept, keptRow) = BuildRow();
        kept.Frame();
        kept.Frame();
        foreach (var step in steps.Split('|'))
        {
            ApplyToRow(step, kept, keptRow);
            kept.Frame();
        }

        // One more frame without a change, so the compared picture comes after the quads have had
        // a chance to be kept in their new places.
        kept.Frame();

        var (fresh, freshRow) = BuildRow();
        foreach (var step in steps.Split('|'))
        {
            ApplyToRow(step, fresh, freshRow);
        }

        fresh.Frame();
        var expected = DrawnRow(fresh);
        var actual = DrawnRow(kept);
        // Comparing the names first settles both order and count, so the loop below can index both
        // lists by the same i.
        Assert.Equal(expected.Select(e => e.Item1), actual.Select(a => a.Item1));
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Item2, actual[i].Item2);
        }
    }
}
