/*
 * Follows dialogs through show, hide, preload, fake hide, cancelled load and unload, with the Lua
 * side recorded as a list of calls. A test writes a dialog bundle, creates the dialog's Lua table,
 * drives the C# dialog and then compares state, reference counts or the recorded calls. TakeCalls
 * hands over the calls since it was last used, so a test empties the list before the step it wants
 * to look at. Where the moment within a load matters, loading is moved off the calling thread and
 * pumped up to a condition.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Dlg = Zantor.Client.UI.ZTDlgBase<Zantor.Client.UI.ZTMonoDlg>;

namespace Zantor.Client.Tests.UI;

public sealed class DialogLifeCycleTests : UITest
{
    private const string Button = """{ "name": "btn", "rect": {}, "components": [ { "type": "Image" }, { "type": "Button" } ] }""";

    /// <summary>
    /// The script creates the table under this name, and the manager then finds the C# dialog by
    /// the same name, so the script has to run first. No bundle is needed at this point; one is
    /// requested when the dialog is shown or preloaded.
    /// </summary>
    private Dlg Dialog(string name)
    {
        Script($"DialogTable('{name}')");
        return (Dlg)ZTUIManager.GetUIDlgByLuaName(name);
    }

    [Fact]
    public void A_first_show_runs_the_notifications_in_their_order_over_the_frames()
    {
        WriteDialog("bag", Button);
        var dlg = Dialog("bag");

        dlg.SetShow(true);
        Frames();

        Assert.True(dlg.IsShow());
        Assert.Equal(ZTUIManager.Instance.GetCanvas(ZTUIManager.CanvasType.Windows)!.Transform, dlg.GetMonoDlg()!.Transform.Parent);
        // The order is the contract with the scripts: the state climbs 1, 2, 3, with a hidden
        // notice between 1 and 2, then the dialog turns visible, onInit precedes onShow, and the
        // UI manager hears of it last.
        Assert.Equal(new[]
        {
            "bag.onDlgState 1", "bag.onDlgShow false", "bag.onDlgState 2", "bag.onDlgState 3", "bag.onDlgShow true",
            "bag.onInit", "bag.onShow", "UIManager.onDlgShow bag",
        }, TakeCalls());
    }

    [Fact]
    public void Hide_show_and_unload_send_each_change_once_and_unload_calls_destroy_without_a_hide()
    {
        WriteDialog("bag");
        var dlg = Dialog("bag");
        dlg.SetShow(true);
        Frames();
        // Drops the calls of the first show, so the next comparison holds the hide alone.
        TakeCalls();

        dlg.SetShow(false);
        dlg.SetShow(false);
        Assert.Equal(new[] { "bag.onDlgShow false", "bag.onHide", "UIManager.onDlgHide bag" }, TakeCalls());
        dlg.SetShow(true);
        dlg.SetShow(true);
        Assert.Equal(new[] { "bag.onDlgShow true", "bag.onShow", "UIManager.onDlgShow bag" }, TakeCalls());

        // The root is kept before the unload, because GetMonoDlg returns null afterwards and its
        // destruction could not be checked.
        var root = dlg.GetMonoDlg()!.SceneObject;
        dlg.Unload();
        Frames(1);

        Assert.Equal(new[] { "bag.onDlgState 0", "bag.onDlgShow false", "bag.onDestroy" }, TakeCalls());
        Assert.True(root.IsDestroyed);
        Assert.False(dlg.IsLoaded());
        Assert.Null(dlg.GetMonoDlg());
    }

    [Fact]
    public void A_preloaded_dialog_stays_hidden_until_shown_and_then_starts_without_a_second_load()
    {
        WriteDialog("bag");
        var dlg = Dialog("bag");
        dlg.Preload();
        Frames();
        Assert.True(dlg.IsLoaded());
        Assert.False(dlg.IsShow());
        // Preloading builds the object but leaves it inactive, so loaded and shown are separate
        // states.
        Assert.False(dlg.GetMonoDlg()!.SceneObject.ActiveSelf);

        dlg.SetShow(true);
        Frames();

        Assert.True(dlg.IsShow());
        // A single child under the canvas shows that the later show reused the preloaded object
        // instead of creating another.
        Assert.Single(ZTUIManager.Instance.GetCanvas(ZTUIManager.CanvasType.Windows)!.Transform.Children);
    }

    [Fact]
    public void Fake_hiding_moves_the_root_away_and_onto_the_hidden_layer_only_while_loaded()
    {
        WriteDialog("bag");
        var dlg = Dialog("bag");
        // Before the load there is no root to move, so the request is ignored and the flag stays
        // false.
        dlg.SetFakeHidden(true);
        Assert.False(dlg.IsFakeHidden());

        dlg.SetShow(true);
        Frames();
        dlg.SetFakeHidden(true);
        var root = dlg.GetMonoDlg()!.SceneObject;
        Assert.True(dlg.IsFakeHidden());
        Assert.Equal((new Vector3(-100000, 0, 0), 16), (root.Transform.LocalPosition, root.Layer));
        // Fake hiding changes position and layer alone; the dialog still counts as shown, unlike
        // after SetShow(false).
        Assert.True(dlg.IsShow());

        dlg.SetFakeHidden(false);
        Assert.Equal((Vector3.Zero, 5), (root.Transform.LocalPosition, root.Layer));
    }

    [Fact]
    public void Dependencies_load_one_at_a_time_before_the_dialog_and_each_holds_one_reference()
    {
        TestBundles.WriteShaders(TestBundles.ShippedPath(Folder, "ui/first.bundle"), "ui/first.bundle", "a");
        TestBundles.WriteShaders(TestBundles.ShippedPath(Folder, "ui/second.bundle"), "ui/second.bundle", "b");
        WriteDialog("bag");
        // The manifest is keyed by the dialog's bundle path, and the order of the list is the
        // order of loading.
        UI.dicUIDependency["ui/bag.ui"] = ["ui/first.bundle", "ui/second.bundle"];
        var dlg = Dialog("bag");

        Assets.LoadOnCallingThread = false;
        dlg.SetShow(true);
        Assert.Equal(0, dlg.LoadedDependCount);
        PumpUntil(() => dlg.LoadedDependCount == 1, "the first dependency");
        // Once the first dependency is in, the second must not even have a cache entry, which
        // shows that they are requested one after the other.
        Assert.False(Assets.NormalCachedObjects.ContainsKey("ui/second.bundle"));
        PumpUntil(dlg.IsShow, "the show");

        Assert.Equal(1, Assets.NormalCachedObjects["ui/first.bundle"].RefCount);
        Assert.Equal(1, Assets.NormalCachedObjects["ui/second.bundle"].RefCount);
        dlg.Unload();
        // The entry stays in the cache with a count of zero after the unload; a removed entry
        // would make this lookup throw.
        Assert.Equal(0, Assets.NormalCachedObjects["ui/first.bundle"].RefCount);
        Assert.Equal(0, Assets.NormalCachedObjects["ui/second.bundle"].RefCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancelling_a_load_gives_back_the_dependency_references_and_its_late_delivery_is_ignored(bool byHide)
    {
        TestBundles.WriteShaders(TestBundles.ShippedPath(Folder, "ui/first.bundle"), "ui/first.bundle", "a");
        WriteDialog("bag");
        var dlg = Dialog("bag");
        dlg.AddCustomDepend("ui/first.bundle");

        Assets.LoadOnCallingThread = false;
        dlg.SetShow(true);
        // Stops the load halfway: the dependency is already held, while the dialog itself has not
        // been shown. Both ways of cancelling have to work from this point.
        PumpUntil(() => dlg.LoadedDependCount == 1, "the dependency");
        if (byHide) dlg.SetShow(false);
        else dlg.Unload();

        // Checked before any more pumping, so the reference has to be given back by the cancelling
        // call itself and not by the end of the load.
        Assert.Equal(0, Assets.NormalCachedObjects["ui/first.bundle"].RefCount);
        PumpUntil(() => Assets.LiveTaskCount == 0, "the loads");
        Frames();
        Assert.False(dlg.IsLoaded());
        Assert.Empty(ZTUIManager.Instance.GetCanvas(ZTUIManager.CanvasType.Windows)!.Transform.Children);

        dlg.SetShow(true);
        PumpUntil(dlg.IsShow, "the second show");
        // A count of 1 after the second show means the cancelled attempt left no reference behind;
        // a leak would give 2.
        Assert.Equal(1, Assets.NormalCachedObjects["ui/first.bundle"].RefCount);
    }

    [Fact]
    public void A_dialog_removed_from_the_manifest_by_the_script_loads_without_dependencies()
    {
        WriteDialog("bag");
        // This bundle is not written anywhere, so the entry stands for a dependency that could not
        // be loaded if the dialog still asked for it.
        UI.dicUIDependency["ui/bag.ui"] = ["ui/missing.bundle"];
        var dlg = Dialog("bag");
        dlg.RemoveCustomDepend();
        dlg.SetShow(true);
        Frames();
        Assert.True(dlg.IsShow());
    }

    [Fact]
    public void A_missing_dialog_bundle_logs_one_line_naming_it_and_the_dialog_stays_new()
    {
        var dlg = Dialog("nothere");
        dlg.SetShow(true);
        Frames();

        var error = Assert.Single(Log.Errors);
        Assert.Contains("ui/nothere.ui", error);
        Assert.False(dlg.IsLoaded());
    }

    [Fact]
    public void A_bundle_without_an_object_returns_the_dialog_to_new_with_one_error()
    {
        // The bundle exists under the dialog's path but holds a shader and no prefab, so the
        // failure comes after the file has been found, unlike with a missing bundle.
        TestBundles.WriteShaders(TestBundles.ShippedPath(Folder, "ui/bag.ui"), "ui/bag.ui", "notaprefab");
        var dlg = Dialog("bag");
        dlg.SetShow(true);
        Frames();

        Assert.Single(Log.Errors, e => e.Contains("dialog bag"));
        Assert.Equal(Dlg.ZTDlgBaseState.E_NEW, dlg.State);
        // Unloading and hiding a dialog that is back in the new state must be harmless; the test
        // passes here by not throwing.
        dlg.Unload();
        dlg.SetShow(false);
    }

    [Fact]
    public void A_root_without_a_panel_configuration_gets_the_default_one()
    {
        // The prefab is written by hand with a name and a rect and no components, so nothing in it
        // states a layer or a canvas and the defaults have to apply.
        Zantor.Client.Tests.Support.TestBundles.Write(TestBundles.ShippedPath(Folder, "ui/bag.ui"),
            """{ "name": "ui/bag.ui", "assets": [ { "name": "bag", "kind": "prefab", "file": "d.prefab" } ] }""",
            ("d.prefab", System.Text.Encoding.UTF8.GetBytes("""{ "name": "bag", "rect": {} }""")));
        var dlg = Dialog("bag");
        dlg.SetShow(true);
        Frames();

        Assert.True(dlg.IsShow());
        Assert.Equal(1000, dlg.GetPanelLayer());
        Assert.Equal((int)ZTUIManager.CanvasType.Windows, dlg.GetCanvasType());
    }

    [Fact]
    public void A_dialog_timer_of_an_unloaded_dialog_never_fires()
    {
        WriteDialog("bag");
        var dlg = Dialog("bag");
        dlg.SetShow(true);
        Frames();
        int fired = 0;
        dlg.StartTimer(0.1f, () => fired++, true);
        dlg.Unload();
        // One second is far past the 0.1 s of the timer, so a timer that had survived the unload
        // would fire here.
        Zantor.Client.Core.ZTTimerManager.Instance.DoUpdate(1f);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Without_onCommonDestroy_the_table_gets_onDestroy_and_with_it_only_onCommonDestroy()
    {
        WriteDialog("bag");
        var dlg = Dialog("bag");
        dlg.SetShow(true);
        Frames();
        // The function is added after the dialog is shown, so the choice between the two callbacks
        // has to see the table as it is by then. The case without it is covered by the unload test
        // above, which expects bag.onDestroy.
        Script("function bag.onCommonDestroy() Calls[#Calls + 1] = 'bag.onCommonDestroy' end");
        TakeCalls();
        dlg.Unload();
        var calls = TakeCalls();
        Assert.Contains("bag.onCommonDestroy", calls);
        Assert.DoesNotContain("bag.onDestroy", calls);
    }
}
