/*
 * Covers what a UI object shows: text and its fitting, colours, sprites loaded from bundles,
 * visibility, toggles and position. Tests of text and images get their element from Label, which
 * writes a dialog, shows it and runs frames so that the element exists. Sprite tests write small
 * bundles into the shipped folder, set an image by name, let frames pass for the load and then
 * compare the sprite's name with the bundle's reference count from Refs. The remaining tests wrap
 * a bare scene object directly, and some of them also reach it from Lua.
 */
using System.Text;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>The UI object's text, colours and sprites from bundles with their references.</summary>
public sealed class UIObjectContentTests : UITest
{
    /// <summary>
    /// The font files are packed into the shipped folder before PreInit runs, and the labels made
    /// later ask for DejaVuSans by name.
    /// </summary>
    public UIObjectContentTests()
    {
        Zantor.Pack.BundlePacker.PackTree(Path.Combine(RepositoryFolders.Root, "samples", "demo", "content", "ui", "uifont"),
            TestBundles.ShippedPath(Folder, ""));
        Assets.PreInit();
        Frames(2);
    }

    /// <summary>
    /// The element carries both a Text and an Image, so one label serves the text, colour and
    /// sprite tests. The dialog has to be shown and given its frames before GetUIObject can return
    /// the element.
    /// </summary>
    private ZTUIObject Label(float width = 400, float height = 200)
    {
        WriteDialog("texts", $$"""
            { "name": "label", "rect": { "sizeDelta": [{{width}}, {{height}}] },
              "components": [ { "type": "Text", "fields": { "font": "DejaVuSans", "fontSize": 20 } }, { "type": "Image" } ] }
            """);
        var dlg = ZTUIManager.GetUIDlgByLuaName("texts");
        dlg.SetShow(true);
        Frames();
        return dlg.GetUIObject("label")!;
    }

    /// <summary>
    /// Every byte is 200, alpha included. The tests look at names and counts, not at pixels, so
    /// only the size matters, as when atlas rectangles must fit inside the picture.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var pixels = Enumerable.Repeat((byte)200, width * height * 4).ToArray();
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    private void WriteSprite(string name) =>
        TestBundles.Write(TestBundles.ShippedPath(Folder, $"sprite/{name}.bundle"),
            $$"""{ "name": "sprite/{{name}}.bundle", "assets": [ { "name": "{{name}}", "kind": "sprite", "file": "s.png" } ] }""",
            ("s.png", Png(4, 4)));

    /// <summary>
    /// A bundle missing from the cache gives -1, so an expected 0 means more than "not in use": the
    /// bundle is still cached and nobody holds a reference.
    /// </summary>
    private int Refs(string bundle) => Assets.NormalCachedObjects.TryGetValue(bundle, out var entry) ? entry.RefCount : -1;

    /// <summary>
    /// Only the horizontal fit is on, so the width follows the text's preferred width while the
    /// height stays at 200. A first width below 400 shows that the rectangle also shrinks.
    /// </summary>
    [Fact]
    public void SetText_fits_the_rectangle_of_a_text_that_carries_a_content_fit()
    {
        var label = Label(width: 400, height: 200);
        var fit = label.SceneObject.AddComponent<UIContentFitText>();
        fit.HorizontalFit = true;
        label.SetText("a little");
        var rect = (UIRect)label.Transform;
        float first = rect.SizeDelta.X;
        label.SetText("a much longer line of text");

        Assert.InRange(first, 1, 399);
        Assert.True(rect.SizeDelta.X > first);
        Assert.Equal(label.GetComponent<Text>()!.PreferredWidth, rect.SizeDelta.X);
        Assert.Equal(200, rect.SizeDelta.Y);
    }

    /// <summary>
    /// The C# literal holds a backslash and the letter n, not a line break. SetText converts the
    /// pair, and it also clears _CacheText; SetPureText stores the characters as they are.
    /// </summary>
    [Fact]
    public void SetText_turns_backslash_n_into_a_line_break_and_SetPureText_keeps_it()
    {
        var label = Label();
        label.SetText("one\\ntwo");
        Assert.Equal("one\ntwo", label.GetText());
        label.SetPureText("one\\ntwo");
        Assert.Equal("one\\ntwo", label.GetText());
        label._CacheText = "x";
        label.SetText("y");
        Assert.Null(label._CacheText);
    }

    [Fact]
    public void A_text_too_long_for_its_rectangle_ends_in_one_ellipsis_and_a_short_one_stays_whole()
    {
        var label = Label(120, 30);
        label.SetTextWithEllipsis("short");
        Assert.Equal("short", label.GetText());

        string longText = string.Concat(Enumerable.Repeat("word ", 40));
        label.SetTextWithEllipsis(longText);
        string shown = label.GetText();
        Assert.EndsWith("…", shown);
        Assert.True(shown.Length < longText.Length);
        // Cutting one character off the end must leave an exact beginning of the long text, so a
        // second ellipsis or any altered character would fail here.
        Assert.StartsWith(shown[..^1], longText);
    }

    /// <summary>
    /// A limit of 0 means no limit and leaves the width at 100. With a limit of two lines the
    /// hundred characters need more room, so the rectangle grows, and it ends on a whole number.
    /// </summary>
    [Fact]
    public void A_line_limit_widens_the_text_to_fit_its_lines_and_no_limit_keeps_the_width()
    {
        var label = Label(100, 400);
        string text = string.Concat(Enumerable.Repeat("word ", 20));
        label.SetTextLimitLine(0, 100, text);
        Assert.Equal(100, label.GetRectWidth(), 3);

        label.SetTextLimitLine(2, 100, text);
        Assert.True(label.GetRectWidth() > 100);
        Assert.Equal(label.GetRectWidth(), MathF.Round(label.GetRectWidth()));
    }

    /// <summary>
    /// The last pair is alpha: 80 in hexadecimal is 128, so 128 / 255, about 0.5. SetAlpha then
    /// replaces that part alone, and the red stays.
    /// </summary>
    [Fact]
    public void Colours_in_RRGGBBAA_reach_the_image_and_the_text_and_alpha_keeps_the_colour()
    {
        var label = Label();
        label.SetColor("FF000080");
        var text = label.GetComponent<Text>()!;
        var image = label.GetComponent<Image>()!;
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), text.Color);
        Assert.Equal(text.Color, image.Color);

        label.SetAlpha(0.25f);
        Assert.Equal(new Color(1, 0, 0, 0.25f), image.Color);
        Assert.Equal(0.25f, label.GetAlpha());
    }

    [Fact]
    public void A_sprite_from_its_bundle_holds_one_reference_until_replaced_cleared_or_destroyed()
    {
        WriteSprite("a");
        WriteSprite("b");
        var label = Label();

        label.SetUIImage("a");
        Frames();
        Assert.Equal(("a", 1), (label.GetSpriteName(), Refs("sprite/a.bundle")));
        label.SetUIImage("a");
        // Asking for the sprite already shown starts no load, so there is no task id and the count
        // is not raised again.
        Assert.Equal(0u, label.SpriteTaskId);

        label.SetUIImage("b");
        Frames();
        Assert.Equal(("b", 0, 1), (label.GetSpriteName(), Refs("sprite/a.bundle"), Refs("sprite/b.bundle")));

        label.ClearImage();
        Assert.Equal(("", 0), (label.GetSpriteName(), Refs("sprite/b.bundle")));
        label.SetUIImage("b");
        Frames();
        Assert.Equal(1, Refs("sprite/b.bundle"));

        // Immediate destruction lets the count be read on the next line without running a frame,
        // so the reference must be released during the destroy itself.
        label.SceneObject.DestroyImmediate();
        Assert.Equal(0, Refs("sprite/b.bundle"));
    }

    [Fact]
    public void A_sprite_replaced_before_its_load_arrives_is_never_shown_nor_referenced()
    {
        WriteSprite("a");
        WriteSprite("b");
        var label = Label();
        // With loads off the calling thread, the request for "b" is made while the one for "a" is
        // still outstanding.
        Assets.LoadOnCallingThread = false;

        label.SetUIImage("a");
        label.SetUIImage("b");
        PumpUntil(() => Assets.LiveTaskCount == 0, "the sprite loads");
        Frames();

        Assert.Equal("b", label.GetSpriteName());
        // Zero rather than -1 shows that the bundle of "a" did reach the cache, yet its late
        // arrival left no reference behind.
        Assert.Equal(0, Refs("sprite/a.bundle"));
        Assert.Equal(1, Refs("sprite/b.bundle"));
    }

    /// <summary>
    /// The name splits at the colon: "icons:blue" means the sprite blue in ui/icons.bundle. The 4
    /// by 2 picture holds two 2 by 2 sprites side by side. When the bundle does not exist, the
    /// error is logged and the earlier sprite stays.
    /// </summary>
    [Fact]
    public void An_atlas_sprite_comes_from_the_named_atlas_bundle_and_a_missing_bundle_is_logged()
    {
        TestBundles.Write(TestBundles.ShippedPath(Folder, "ui/icons.bundle"),
            """{ "name": "ui/icons.bundle", "assets": [ { "name": "icons", "kind": "atlas", "file": "a.png", "sprites": [ { "name": "red", "rect": [0, 0, 2, 2] }, { "name": "blue", "rect": [2, 0, 2, 2] } ] } ] }""",
            ("a.png", Png(4, 2)));
        var label = Label();

        label.SetUIImage("icons:blue");
        Frames();
        Assert.Equal(("blue", 1), (label.GetSpriteName(), Refs("ui/icons.bundle")));

        label.SetUIImage("none:red");
        Frames();
        Assert.Contains(Log.Errors, e => e.Contains("SetAtlasSprite, file not exist! FIle: ui/none.bundle Assets: red"));
        Assert.Equal("blue", label.GetSpriteName());
    }

    /// <summary>
    /// Hiding sets alpha to 0 and moves the object to layer 16, but leaves it active, so ActiveSelf
    /// cannot tell whether it is visible. Showing restores alpha 1 and layer 5.
    /// </summary>
    [Fact]
    public void Visibility_through_a_canvas_group_uses_alpha_and_the_hidden_layer()
    {
        var obj = SceneObject.WithTransform<UIRect>("panel");
        obj.AddComponent<CanvasGroup>();
        obj.Layer = 16;
        var ui = ZTUIObject.GetZTUIObject(obj.Transform)!;

        ui.SetVisible(true);
        Assert.Equal((1f, 5, true), (obj.GetComponent<CanvasGroup>()!.Alpha, obj.Layer, ui.IsVisible()));
        ui.SetVisible(false);
        Assert.Equal((0f, 16, true), (obj.GetComponent<CanvasGroup>()!.Alpha, obj.Layer, obj.ActiveSelf));
    }

    [Fact]
    public void Toggling_on_an_already_on_toggle_still_tells_the_scripts()
    {
        var obj = SceneObject.WithTransform<UIRect>("toggle");
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        // The toggle is switched on silently first, so the later SetToggleOn(true) changes nothing
        // in its state and the script call has to come from SetToggleOn regardless.
        toggle.SetIsOnWithoutNotify(true);
        var ui = ZTUIObject.GetZTUIObject(obj.Transform)!;
        VM.WrappedClasses.Push(VM.State, ui);
        VM.State.SetGlobal("t");
        Script("t:RegListener(21, function(o) Calls[#Calls + 1] = tostring(o:GetToggleOn()) end)");

        ui.SetToggleOn(true);
        Assert.Contains("true", TakeCalls());
    }

    /// <summary>
    /// The y of 900 is cut to 712: half the design height, 812, less the margin of 100.
    /// </summary>
    [Fact]
    public void The_canvas_position_is_clamped_to_half_the_design_size_less_the_margins()
    {
        var ui = ZTUIObject.GetZTUIObject(SceneObject.WithTransform<UIRect>("p").Transform)!;
        ui.SetCanvasPos(0, 900, 0, 0, 100, 0);
        Assert.Equal(712, ui.GetPosY());
    }

    [Fact]
    public void Scripts_read_and_write_the_trace_offset_and_read_the_scale_as_tables()
    {
        var ui = ZTUIObject.GetZTUIObject(SceneObject.WithTransform<UIRect>("p").Transform)!;
        ui.SetRectFrameScale(2, 3);
        VM.WrappedClasses.Push(VM.State, ui);
        VM.State.SetGlobal("p");
        Script("p.TraceOffset = { x = 4, y = -5 }");

        Assert.Equal(new System.Numerics.Vector2(4, -5), ui.TraceOffset);
        // Lua numbers may come back as integers or floating point, so they are all made doubles
        // before the comparison. SetRectFrameScale gives x and y only, and z reads 1.
        Assert.Equal(new object?[] { 4.0, -5.0, 2.0, 3.0, 1.0 },
            EvalAll("p.TraceOffset.x, p.TraceOffset.y, p:GetScale().x, p:GetScale().y, p:GetScale().z").Select(Convert.ToDouble).Cast<object?>().ToArray());
    }
}
