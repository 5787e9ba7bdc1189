/*
 * Writes small dialogs, shows them through the UI manager, and checks what their showing and
 * hiding does to sibling order, to effect objects and to the world. Shown is the usual way in: it
 * writes the dialog, declares its Lua table, shows it and runs frames until it is up. The
 * visibility components are mostly set up on an inactive object and switched on afterwards, so
 * that their fields are filled when they start to listen. Later changes to a dialog or key take
 * effect at once, and the tests assert right after them without running frames.
 */
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Client.World;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.UI;

/// <summary>Panel layers ordering dialogs on their canvases, visibility driven by dialogs and keys, full-screen dialogs and the fake screen.</summary>
public sealed class PanelAndVisibilityTests : UITest
{
    private IZTDlgBase Shown(string name, string panel = "")
    {
        // The dialog must be written and its Lua table declared before it is looked up and shown.
        // The panel text is JSON with the panel's settings, such as its layer; left empty, none
        // are given.
        WriteDialog(name, panel: panel);
        Script($"DialogTable('{name}')");
        var dlg = ZTUIManager.GetUIDlgByLuaName(name);
        dlg.SetShow(true);
        Frames();
        return dlg;
    }

    private static int Sibling(IZTDlgBase dlg) => dlg.GetMonoDlg()!.Transform.SiblingIndex;

    [Fact]
    public void Layers_order_the_dialogs_of_a_canvas_and_a_new_layer_or_canvas_reorders_them()
    {
        var a = Shown("a", """{ "layer": 1000 }""");
        var b = Shown("b", """{ "layer": 10 }""");
        var c = Shown("c", """{ "layer": 500 }""");
        // Dialogs stand in rising order of layer whatever order they were shown in: 10 gets index
        // 0, 500 gets 1 and 1000 gets 2.
        Assert.Equal((2, 0, 1), (Sibling(a), Sibling(b), Sibling(c)));

        b.SetPanelLayer(2000);
        Assert.Equal(2, Sibling(b));

        // The dialog leaves the other two behind and is alone on the new canvas, hence index 0.
        c.SetCanvasType((int)ZTUIManager.CanvasType.Topend);
        Assert.Equal(UI.GetCanvas(ZTUIManager.CanvasType.Topend)!.Transform, c.GetMonoDlg()!.Transform.Parent);
        Assert.Equal(0, Sibling(c));
        Assert.Equal((int)ZTUIManager.CanvasType.Topend, c.GetCanvasType());
    }

    [Fact]
    public void A_component_table_finds_by_index_and_by_name_the_first_of_equal_names_and_ignores_a_NUL_tail()
    {
        var root = SceneObject.WithTransform<Zantor.Platform.UI.UIRect>("root");
        var table = root.AddComponent<UIComponentTable>();
        var items = new[] { "a", "b", "a" }.Select(n => (Zantor.Platform.UI.UIRect)SceneObject.WithTransform<Zantor.Platform.UI.UIRect>(n, root.Transform).Transform).ToArray();
        table.aryComps = items;

        Assert.Same(items[0], table.GetCompByName("a"));
        // The name counts only up to the NUL character, so "b\0stale" finds "b".
        Assert.Same(items[1], table.GetCompByName("b\0stale"));
        Assert.Same(items[2], table.GetCompByIndex(2));
        // An index below zero or equal to the length gives null instead of throwing.
        Assert.Null(table.GetCompByIndex(-1));
        Assert.Null(table.GetCompByIndex(3));
        Assert.Null(table.GetCompByName("c"));
    }

    [Fact]
    public void An_effect_hidden_by_two_dialogs_shows_again_only_when_both_are_hidden()
    {
        // Both dialogs are shown once and hidden again, so they are loaded but not visible when
        // the effect starts.
        var a = Shown("a");
        a.SetShow(false);
        var b = Shown("b");
        b.SetShow(false);
        var fx = new SceneObject("fx");
        fx.SetActive(false);
        fx.AddComponent<UIFXActive>().m_hideByUI = ["a", "b"];
        fx.SetActive(true);
        Assert.True(fx.ActiveSelf);

        a.SetShow(true);
        Assert.False(fx.ActiveSelf);
        b.SetShow(true);
        // Hiding one dialog is not enough while the other is still shown.
        a.SetShow(false);
        Assert.False(fx.ActiveSelf);
        b.SetShow(false);
        Assert.True(fx.ActiveSelf);
    }

    [Fact]
    public void An_effect_shown_by_a_dialog_lives_while_it_is_shown_and_goes_with_its_unload()
    {
        var a = Shown("a");
        a.SetShow(false);
        var fx = new SceneObject("fx");
        fx.SetActive(false);
        fx.AddComponent<UIFXShow>().m_ShowByUI = ["a"];
        fx.SetActive(true);
        Assert.False(fx.ActiveSelf);

        a.SetShow(true);
        Assert.True(fx.ActiveSelf);
        // The dialog is unloaded while still shown, and that has to hide the effect just as hiding
        // the dialog would.
        a.Unload();
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void A_repeated_object_key_is_refused_with_an_error_and_disabling_it_frees_the_key()
    {
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<UIFXObjectActive>().m_hideByObjectKey = ["k"];
        Frames(1);
        var first = new SceneObject("first");
        first.AddComponent<UIFXObjectKey>().ObjectKeyName = "k";
        // The key was set after the component had been added to an active object; switching the
        // object off and on makes it register with the key in place.
        first.SetActive(false);
        first.SetActive(true);
        Assert.False(hidden.ActiveSelf);

        var second = new SceneObject("second");
        second.SetActive(false);
        second.AddComponent<UIFXObjectKey>().ObjectKeyName = "k";
        second.SetActive(true);
        Assert.Contains(Log.Errors, e => e.Contains("UIFXObjectKey repeated key k object second"));

        // Disabling the refused object releases the key as well, so the hidden object comes back
        // although the first one is still active.
        second.SetActive(false);
        Assert.True(hidden.ActiveSelf);
    }

    [Fact]
    public void A_reversed_target_inside_a_dialog_takes_its_state_when_the_dialog_starts()
    {
        WriteDialog("mybag", """{ "name": "badge", "rect": {} }""");
        Script("DialogTable('mybag')");
        var pointer = new SceneObject("pointer");
        pointer.SetActive(false);
        pointer.AddComponent<UIReverseActiveEx>().targetUIComPaths = ["mybag/badge"];
        // The dialog is not shown yet, so the path has no target at this point. The reversed state
        // is applied once the dialog starts: pointer on means badge off.
        pointer.SetActive(true);

        var dlg = ZTUIManager.GetUIDlgByLuaName("mybag");
        dlg.SetShow(true);
        Frames();

        Assert.False(ZTUIManager.GetUIComByPath("mybag/badge")!.SceneObject.ActiveSelf);
        pointer.SetActive(false);
        Assert.True(ZTUIManager.GetUIComByPath("mybag/badge")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Full_screen_dialogs_switch_the_world_off_until_the_last_is_hidden_and_the_fake_screen_shows_meanwhile()
    {
        // The fake screen is a dialog of its own, on its own canvas, and has to be written before
        // a full-screen dialog calls for it.
        TestBundles.WriteDialog(Folder, "ui/uifakescreen.ui", "uifakescreen",
            """, "children": [ { "name": "rawimage", "rect": {}, "components": [ { "type": "RawImage" } ] } ]""", """{ "m_canvasType": "FakeScreen" }""");
        var main = ZTCameraManager.Instance.mainCamera!;
        var worldCanvas = UI.GetCanvas(ZTUIManager.CanvasType.WorldSpace)!;
        var one = Shown("one", """{ "IsFullScreen": true }""");
        Frames();
        var two = Shown("two", """{ "IsFullScreen": true }""");

        Assert.False(main.Enabled);
        Assert.True(ZTUIFakescreen.Instance.IsShow());
        // While the world is off its canvas is parked under the hidden transform; at the end it
        // stands at the root again, with no parent.
        Assert.Same(UI.transUIHidden, worldCanvas.Transform.Parent);
        var texture = ZTUIFakescreen.Instance.Texture!;
        Assert.Equal((64, 36), (texture.Width, texture.Height));
        Assert.Same(texture, ((Monouifakescreen)ZTUIFakescreen.Instance.GetMonoDlg()!).rawimage!.Texture);

        // Two full-screen dialogs are up, so hiding the first leaves the camera off; only hiding
        // the second brings the world back.
        one.SetShow(false);
        Assert.False(main.Enabled);
        two.SetShow(false);
        Assert.True(main.Enabled);
        Assert.False(ZTUIFakescreen.Instance.IsShow());
        Assert.Null(worldCanvas.Transform.Parent);
    }
}
