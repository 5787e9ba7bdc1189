/*
 * Checks how canvases turn UI elements into draw commands, mostly through a fixture with a 200 x
 * 100 screen whose centre is the canvas origin. A test builds elements, runs a frame, then looks
 * up the commands by the graphic that produced them or samples pixels. Changes to a graphic queue
 * it for a rebuild, and the next frame rebuilds what is queued before drawing; otherwise the
 * cached mesh is drawn again. Screen y runs down while canvas y runs up, so expected heights are
 * flipped. Mapping of screen points and the interaction rule of canvas groups are asked for
 * directly, without looking at commands.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using UIText = Zantor.Platform.UI.Text;

namespace Zantor.Platform.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps log lines of the other
/// classes in it out of the counts made here.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public class CanvasTests
{
    [Fact]
    public void A_screen_space_canvas_covers_its_camera_and_draws_an_image_where_its_rectangle_is()
    {
        var f = new UIFixture();
        var image = f.AddImage("box", null, new Vector2(-50, 20), new Vector2(20, 10), Color.Red);
        f.Frame();

        Assert.Equal(new Vector2(200, 100), f.Root.Size);
        var v = f.CommandOf(image).Vertices;
        // A command holds the quad as two triangles, so its four corners become six vertices.
        Assert.Equal(6, v.Length);
        var xs = v.Select(p => p.Position.X).ToArray();
        var ys = v.Select(p => p.Position.Y).ToArray();
        // The centre is at screen x 100 - 50 = 50 and y 50 - 20 = 30; half of 20 x 10 to each side
        // gives 40 to 60 and 25 to 35.
        Assert.Equal(40, xs.Min(), 3);
        Assert.Equal(60, xs.Max(), 3);
        Assert.Equal(25, ys.Min(), 3);
        Assert.Equal(35, ys.Max(), 3);
        Assert.Equal(Color.Red, UIFixture.At(f.Pixels(), -50, 20));
        Assert.Equal(Color.Black, UIFixture.At(f.Pixels(), 0, 0));
    }

    [Fact]
    public void A_canvas_scaler_matching_width_or_height_sets_the_scale_factor_and_the_canvas_size()
    {
        var f = new UIFixture();
        var scaler = f.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(400, 100);
        scaler.MatchWidthOrHeight = 0;
        f.Frame();
        // Matching the width gives 200 / 400 = 0.5, and the canvas measures the screen divided by
        // that: 400 x 200.
        Assert.Equal(0.5f, f.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(400, 200), f.Root.Size);

        scaler.MatchWidthOrHeight = 1;
        f.Frame();
        // Matching the height gives 100 / 100 = 1, so the canvas is as large as the screen and the
        // reference width has no effect.
        Assert.Equal(1f, f.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(200, 100), f.Root.Size);
    }

    [Fact]
    public void Canvas_group_alphas_multiply_into_the_vertices_drawn()
    {
        var f = new UIFixture();
        var panel = UIFixture.NewRect("panel", f.Root, Vector2.Zero, new Vector2(100, 50));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UIFixture.NewRect("inner", panel, Vector2.Zero, new Vector2(80, 40));
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = f.AddImage("img", inner, Vector2.Zero, new Vector2(10, 10), new Color(1, 1, 1, 0.8f));
        f.Frame();
        // Alpha is the top byte of the packed colour: 0.8 x 255 = 204, and the two groups multiply
        // to 0.25.
        Assert.All(f.CommandOf(image).Vertices, v => Assert.Equal(51u, v.Color >> 24)); // 204 x 0.25

        innerGroup.IgnoreParentGroups = true;
        // Tells the registry that the grouping changed. The plain alpha change further down goes
        // without this call.
        f.Registry.HierarchyChanged();
        f.Frame();
        // Only the inner group counts now: 204 x 0.5 = 102.
        Assert.All(f.CommandOf(image).Vertices, v => Assert.Equal(102u, v.Color >> 24));

        innerGroup.Alpha = 0;
        f.Frame();
        // At alpha 0 the graphic gets no command at all, instead of one with invisible triangles.
        Assert.DoesNotContain(f.Drawn.Commands, c => ReferenceEquals(c.Source, image));
    }

    [Fact]
    public void Canvases_sort_by_their_order_and_elements_by_hierarchy_order()
    {
        var f = new UIFixture();
        var top = f.AddCanvas("Top", 5);
        f.AddImage("a", null, Vector2.Zero, new Vector2(10, 10), Color.Red);
        var b = f.AddImage("b", null, Vector2.Zero, new Vector2(10, 10), Color.Green);
        f.AddImage("over", top.Transform, Vector2.Zero, new Vector2(10, 10), Color.Blue);
        var bottom = f.AddCanvas("Bottom", -5);
        f.AddImage("under", bottom.Transform, Vector2.Zero, new Vector2(10, 10), Color.White);
        f.Frame();
        // The order of creation does not matter between canvases: -5 comes before the main canvas,
        // and 5 after it. Within one canvas, a later sibling is drawn on top.
        Assert.Equal(["under", "a", "b", "over"], f.DrawnNames());

        b.Transform.SetAsFirstSibling();
        f.Frame();
        Assert.Equal(["under", "b", "a", "over"], f.DrawnNames());

        // A nested canvas draws inside its parent's order unless it sorts by itself.
        var nested = SceneObject.WithTransform<UIRect>("Nested", f.Root).AddComponent<Canvas>();
        // Has no effect until OverrideSorting is set, so the nested image first keeps its place
        // after its siblings.
        nested.SortingOrder = -100;
        f.AddImage("nested", nested.Transform, Vector2.Zero, new Vector2(10, 10), Color.Yellow);
        f.Frame();
        Assert.Equal(["under", "b", "a", "nested", "over"], f.DrawnNames());

        nested.OverrideSorting = true;
        f.Registry.HierarchyChanged();
        f.Frame();
        // Now -100 is compared with the other canvases' orders and comes before -5.
        Assert.Equal(["nested", "under", "b", "a", "over"], f.DrawnNames());
        // The images overlap at the centre, so the pixel shows the one drawn last.
        Assert.Equal(Color.Blue, UIFixture.At(f.Pixels(), 0, 0));
    }

    [Fact]
    public void Only_the_graphics_marked_dirty_are_rebuilt()
    {
        var f = new UIFixture();
        var images = Enumerable.Range(0, 5).Select(i => f.AddImage($"i{i}", null, new Vector2(i * 20, 0), new Vector2(10, 10), Color.White)).ToArray();
        f.Frame();
        // Taken after the first frame, which builds the new images, so that only later rebuilds
        // are counted.
        long start = f.Registry.GraphicRebuilds;
        var versions = images.Select(i => i.CanvasMesh.Version).ToArray();

        f.Frame();
        Assert.Equal(start, f.Registry.GraphicRebuilds);

        images[2].Color = Color.Red;
        // A second change before the frame must not cause a second rebuild.
        images[2].Color = Color.Green;
        ((UIRect)images[4].Transform).SizeDelta = new Vector2(12, 12);
        f.Frame();
        // One rebuild for the recoloured image and one for the resized image.
        Assert.Equal(start + 2, f.Registry.GraphicRebuilds);
        Assert.Equal([versions[0], versions[1], versions[2] + 1, versions[3], versions[4] + 1], images.Select(i => i.CanvasMesh.Version).ToArray());

        // Moving an element changes no geometry: it is drawn from the same cached triangles.
        images[0].Transform.LocalPosition += new Vector3(5, 0, 0);
        f.Frame();
        Assert.Equal(start + 2, f.Registry.GraphicRebuilds);
        // Screen centre 100, plus the move of 5, plus half the width of 10.
        Assert.Equal(100 + 5 + 5, f.CommandOf(images[0]).Vertices.Max(v => v.Position.X), 3);
    }

    [Fact]
    public void A_camera_rendered_by_hand_before_the_pre_render_stage_draws_the_current_ui()
    {
        var f = new UIFixture();
        f.Frame();
        var image = f.AddImage("late", null, Vector2.Zero, new Vector2(10, 10), Color.Red);
        // No frame runs after the image is added, so rendering the camera has to bring the queued
        // graphic up to date by itself.
        Assert.True(f.Camera.Render());
        var list = f.Camera.DrawList;
        Assert.Contains(Enumerable.Range(0, list.CommandCount), i => ReferenceEquals(list[i].Source, image));
        // The queue entry is used up, so the image does not wait for another rebuild.
        Assert.False(image.IsRebuildQueued);
    }

    [Fact]
    public void A_graphic_outside_any_canvas_draws_nothing_and_logs_nothing()
    {
        using var log = new LogCapture();
        var f = new UIFixture();
        var loose = (UIRect)SceneObject.WithTransform<UIRect>("loose").Transform;
        var image = loose.SceneObject.AddComponent<Image>();
        var text = loose.SceneObject.AddComponent<Image>();
        f.Frame();
        f.Frame();
        Assert.DoesNotContain(f.Drawn.Commands, c => ReferenceEquals(c.Source, image) || ReferenceEquals(c.Source, text));
        Assert.Equal(0, image.CanvasMesh.VertexCount);
        // Lower levels may still be logged; only warnings and worse count.
        Assert.DoesNotContain(log.Lines, l => l.Level >= Zantor.Platform.Diagnostics.PlatformLog.Level.Warning);
    }

    // Writes a quad into the lent mesh storage, then fails while asked to.
    private sealed class FailingFill : Graphic
    {
        public bool Fail;

        protected override void OnFillMesh(VertexBuilder builder)
        {
            // Fills in the quad before the failure, so the builder already holds vertices when the
            // exception comes.
            base.OnFillMesh(builder);
            if (Fail)
            {
                throw new InvalidOperationException("fill broke");
            }
        }
    }

    [Fact]
    public void A_fill_that_fails_half_way_draws_nothing_logs_and_spares_the_others()
    {
        using var log = new LogCapture();
        var f = new UIFixture();
        var broken = f.Add<FailingFill>("broken", null, Vector2.Zero, new Vector2(10, 10));
        var after = f.AddImage("after", null, new Vector2(30, 0), new Vector2(10, 10), Color.White);
        f.Frame();
        Assert.Equal(4, broken.CanvasMesh.VertexCount);

        broken.Fail = true;
        // Fail is a plain field that queues nothing, so the graphic must be marked dirty by hand
        // for OnFillMesh to run again.
        broken.SetVerticesDirty();
        // Queues the second image for the same frame; its new colour shows that the rebuilds went
        // on after the failure.
        after.Color = Color.Red;
        f.Frame();
        // The partly written quad is thrown away, and the mesh from the earlier good fill is not
        // kept either.
        Assert.Equal(0, broken.CanvasMesh.IndexCount);
        Assert.DoesNotContain(f.Drawn.Commands, c => ReferenceEquals(c.Source, broken));
        Assert.Equal(UIVertex.Pack(Color.Red), f.CommandOf(after).Vertices[0].Color);
        Assert.Single(log.Errors, e => e.Contains("broken") && e.Contains("fill broke"));

        broken.Fail = false;
        broken.SetVerticesDirty();
        f.Frame();
        // The failure is not lasting: the next successful fill is drawn again.
        Assert.Equal(6, f.CommandOf(broken).Vertices.Length);
    }

    /// <summary>
    /// With -10 x -10 the product is positive, so testing width times height alone would not catch
    /// it; each side has to be above zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 10)]
    [InlineData(-10, 10)]
    [InlineData(-10, -10)]
    public void A_graphic_without_area_draws_nothing(float width, float height)
    {
        using var log = new LogCapture();
        var f = new UIFixture();
        var image = f.AddImage("flat", null, Vector2.Zero, new Vector2(width, height), Color.White);
        image.Type = ImageType.Sliced;
        f.Frame();
        Assert.DoesNotContain(f.Drawn.Commands, c => ReferenceEquals(c.Source, image));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_text_whose_font_is_missing_logs_once_and_draws_nothing()
    {
        using var log = new LogCapture();
        var f = new UIFixture();
        var text = f.Add<UIText>("label", null, Vector2.Zero, new Vector2(100, 20));
        text.Content = "hello";
        f.Frame();
        // Makes the text rebuild and meet the missing font again, which must not log a second
        // error.
        text.Color = Color.Red;
        f.Frame();
        f.Frame();
        Assert.Single(log.Errors, e => e.Contains("label") && e.Contains("font"));
        Assert.DoesNotContain(f.Drawn.Commands, c => ReferenceEquals(c.Source, text));
    }

    [Fact]
    public void The_default_ui_material_draws_every_graphic_without_one_and_its_shader_can_be_replaced()
    {
        var f = new UIFixture();
        var image = f.AddImage("plain", null, Vector2.Zero, new Vector2(10, 10), Color.White);
        f.Frame();
        Assert.Same(f.Canvas.DefaultMaterial, f.CommandOf(image).Command.Material);

        // Changes the shader inside the shared material, so the image needs no new material to be
        // drawn in gray.
        f.Canvas.DefaultMaterial.SetShader(f.System.Shaders.Find(ShaderLibrary.ImageGrayName)!);
        f.Frame();
        Assert.Equal(ShaderProgram.Gray, f.CommandOf(image).Command.Program);
        // Puts the default shader back, so that later use of this material does not draw in gray.
        f.Canvas.DefaultMaterial.SetShader(f.System.Shaders.Find(ShaderLibrary.UIDefaultName)!);
    }

    [Fact]
    public void A_world_space_canvas_draws_in_every_camera_that_sees_its_layer_at_its_place_in_the_world()
    {
        var f = new UIFixture();
        var o = SceneObject.WithTransform<UIRect>("World");
        o.Layer = 3;
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var rect = (UIRect)o.Transform;
        rect.SizeDelta = new Vector2(40, 20);
        // Brings canvas units down to world size: 40 x 20 units become 4 x 2 in the world.
        rect.LocalScale = new Vector3(0.1f, 0.1f, 1);
        rect.Position = new Vector3(2, 1, 0);
        var image = f.AddImage("sign", rect, Vector2.Zero, new Vector2(40, 20), Color.Green);
        f.Frame();

        // 40 x 20 canvas units at 0.1 world units each, centred on world (2, 1): screen x 100 + 20 +- 20.
        var v = f.CommandOf(image).Vertices;
        Assert.Equal(100, v.Min(p => p.Position.X), 3);
        Assert.Equal(140, v.Max(p => p.Position.X), 3);
        // The camera shows 10 pixels for each world unit: y is 50 - 10 for the position, less 10
        // for half the height.
        Assert.Equal(30, v.Min(p => p.Position.Y), 3);

        // Clears only the bit of layer 3, so the camera still sees the other layers.
        f.Camera.CullingMask = ~(1 << 3);
        f.Frame();
        Assert.DoesNotContain(f.Drawn.Commands, c => ReferenceEquals(c.Source, image));
    }

    [Fact]
    public void Screen_points_map_to_a_rectangles_local_points_and_back()
    {
        var f = new UIFixture();
        var rect = UIFixture.NewRect("box", f.Root, new Vector2(30, -10), new Vector2(40, 20));
        rect.Pivot = new Vector2(0, 0);
        // Turns the box about its bottom left corner at (30, -10): its x axis now points up and
        // its y axis left, so it covers x 10 to 30 and y -10 to 30.
        rect.LocalEulerAngles = new Vector3(0, 0, 90);
        f.Frame();

        Assert.True(UIGeometry.ScreenPointToLocalPointInRectangle(rect, UIFixture.Screen(25, -5), f.Camera, out var local));
        // The point lies 5 left of the pivot and 5 above it, which is local y 5 and local x 5.
        Assert.Equal(5, local.X, 3);
        Assert.Equal(5, local.Y, 3);
        var back = UIGeometry.LocalPointToScreenPoint(rect, local, f.Camera);
        Assert.Equal(UIFixture.Screen(25, -5).X, back.X, 3);
        Assert.Equal(UIFixture.Screen(25, -5).Y, back.Y, 3);
        Assert.True(UIGeometry.RectangleContainsScreenPoint(rect, UIFixture.Screen(25, -5), f.Camera));
        // x 35 lies to the right of the turned box, though the box would contain it without the
        // turn.
        Assert.False(UIGeometry.RectangleContainsScreenPoint(rect, UIFixture.Screen(35, -5), f.Camera));

        f.Camera.ViewportRect = new RectF(0, 0, 0, 0);
        // With an empty viewport no screen point can be mapped, and the call reports this with
        // false instead of throwing.
        Assert.False(UIGeometry.ScreenPointToLocalPointInRectangle(rect, UIFixture.Screen(25, -5), f.Camera, out _));
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_says_so_for_everything_below_it_unless_a_group_ignores_its_parents()
    {
        var f = new UIFixture();
        var panel = UIFixture.NewRect("panel", f.Root, Vector2.Zero, new Vector2(100, 50));
        panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        var inner = UIFixture.NewRect("inner", panel, Vector2.Zero, new Vector2(10, 10));
        var leaf = UIFixture.NewRect("leaf", inner, Vector2.Zero, new Vector2(10, 10));
        // The leaf has no group of its own; the answer comes from the panel two levels up, and no
        // frame is needed for it.
        Assert.False(CanvasGroup.AllowsInteraction(leaf));

        inner.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        // The search stops at the inner group, which allows interaction itself, and never reaches
        // the panel.
        Assert.True(CanvasGroup.AllowsInteraction(leaf));
        // With no group on it or above it, an element may be used.
        Assert.True(CanvasGroup.AllowsInteraction(f.Root));
    }
}
