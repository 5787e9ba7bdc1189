/*
 * Drives the update dialog through its timer without a running update. The constructor packs the
 * demo's bundles, loads the string table and shows the dialog; each test then puts a state and
 * sizes into ZTAutoUpdate with SetProgressForTests and calls Ticks so that the dialog reads them.
 * Results are read from the widgets, and in one case from the updater's state and the log. Dialog,
 * updater and timer manager are shared instances, so the set-up must come before any tick.
 */
using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using static Zantor.Client.Online.ZTAutoUpdate;

namespace Zantor.Client.Tests.Online;

/// <summary>The update dialog over the demo's resource and string table, ticking on the UI timer channel.</summary>
public sealed class UpdateDialogTests : UITest
{
    private static ZTUIAutoUpdate Dialog => ZTUIAutoUpdate.Instance;

    private static Monouiupdate Widgets => Dialog.Widgets!;

    public UpdateDialogTests()
    {
        // Bundles and string table must be in the test folder before the Init and PreInit calls
        // below, and those come before the dialog is shown.
        foreach (string content in new[] { "uiupdate", "uifont" })
            Zantor.Pack.BundlePacker.PackTree(Path.Combine(RepositoryFolders.Root, "samples", "demo", "content", "ui", content), TestBundles.ShippedPath(Folder, ""));
        File.Copy(Path.Combine(RepositoryFolders.DemoConfig, "localstr.text"), Path.Combine(Folder.Root, "pruxconfig", "localstr.text"));
        ZTAutoUpdateString.Instance.Init();
        Assets.PreInit();
        ZTTimerManager.Instance.Init();
        Frames(2);
        Dialog.SetShow(true);
        Frames();
    }

    /// <summary>
    /// Advances time by exactly one dialog interval per step, so the count equals the number of
    /// dialog ticks as long as a single timer is registered.
    /// </summary>
    private static void Ticks(int count)
    {
        for (int i = 0; i < count; i++) ZTTimerManager.Instance.DoUpdate(ZTUIAutoUpdate.TickSeconds);
    }

    [Fact]
    public void The_dialog_shows_from_its_bundle_with_the_progress_at_zero_and_both_prompts_hidden()
    {
        Assert.True(Dialog.IsShow());
        Assert.Equal("0%", Widgets.text_percent!.Content);
        Assert.Equal(0, Widgets.slider_progress!.Value);
        Assert.False(Widgets.group_confirm!.SceneObject.ActiveSelf);
        Assert.False(Widgets.group_confirmhard!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With sizes in bytes, 3 &lt;&lt; 20 is 3 MB and 1 &lt;&lt; 20 is 1 MB, so the slider stands
    /// at 1/3 and the percentage is cut to 33. Both follow at once, while the description keeps the
    /// previous state's text for ten ticks and is rebuilt at the eleventh.
    /// </summary>
    [Fact]
    public void A_third_of_the_patch_shows_33_percent_and_the_download_text_waits_for_its_eleventh_tick()
    {
        ZTAutoUpdate.Instance.SetProgressForTests(UpdateState.US_QueryPatchSize, 3 << 20, 0);
        Ticks(1);
        ZTAutoUpdate.Instance.SetProgressForTests(UpdateState.US_DownloadingPatch, 3 << 20, 1 << 20);
        Ticks(10);
        Assert.Equal("Measuring the update...", Widgets.text_description!.Content);
        Assert.Equal(1f / 3, Widgets.slider_progress!.Value, 4);
        Assert.Equal("33%", Widgets.text_percent!.Content);

        Ticks(1);
        Assert.Equal("Downloading 1.00 MB of 3.00 MB...", Widgets.text_description.Content);
    }

    [Fact]
    public void Starting_hides_the_slider_and_unzipping_shows_it_again()
    {
        ZTAutoUpdate.Instance.SetProgressForTests(UpdateState.US_Start, 0, 0);
        Ticks(1);
        Assert.Equal("Checking for updates...", Widgets.text_description!.Content);
        Assert.False(Widgets.slider_progress!.SceneObject.ActiveSelf);

        // The slider was just hidden by the start state, so this step shows that the dialog turns
        // it back on rather than leaving it as it was.
        ZTAutoUpdate.Instance.SetProgressForTests(UpdateState.US_ProcessPatch, 0, 0);
        Ticks(1);
        Assert.Equal("Installing the update...", Widgets.text_description.Content);
        Assert.True(Widgets.slider_progress.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_download_prompt_shows_the_remaining_size_once_and_its_button_confirms()
    {
        ZTAutoUpdate.Instance.SetProgressForTests(UpdateState.US_WaitForComfirm, 5 << 20, 0);
        Ticks(1);
        Assert.True(Widgets.group_confirm!.SceneObject.ActiveSelf);
        Assert.Equal("An update of 5.00 MB is available. Download it now?", Widgets.text_message!.Content);

        // Overwriting the text reveals a rebuild: if the second tick filled the prompt again,
        // "kept" would be gone.
        Widgets.text_message.Content = "kept";
        Ticks(1);
        Assert.Equal("kept", Widgets.text_message.Content);

        Widgets.button_ok!.OnClick.Invoke();
        Assert.False(Widgets.group_confirm.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_update_error_is_answered_at_the_next_tick_with_force_enter_and_the_client_starts()
    {
        ZTAutoUpdate.Instance.SetProgressForTests(UpdateState.US_WaitForErrorComfirm, 0, 0, UpdateError.UE_DownloadUpdateInfoFailed);
        // One tick is enough to answer the error: the state is already finished and the hard
        // prompt stays hidden. The text for the finished state follows at the next tick.
        Ticks(1);
        Assert.Equal(UpdateState.US_Finished, ZTAutoUpdate.Instance.CurState);
        Assert.Contains(Log.Errors, e => e.Contains("force enter with error: UE_DownloadUpdateInfoFailed"));
        Assert.False(Widgets.group_confirmhard!.SceneObject.ActiveSelf);

        Ticks(1);
        Assert.Equal("Ready.", Widgets.text_description!.Content);
    }

    [Fact]
    public void A_second_show_ends_the_first_tick_so_one_tick_runs()
    {
        // The constructor has already shown the dialog, so this is the second show. A timer left
        // over from the first would run beside the new one.
        Dialog.SetShow(false);
        Dialog.SetShow(true);
        ZTAutoUpdate.Instance.SetProgressForTests(UpdateState.US_QueryPatchSize, 2 << 20, 0);
        // This tick puts up the measuring text, which the final assertion expects to find
        // unchanged.
        Ticks(1);
        ZTAutoUpdate.Instance.SetProgressForTests(UpdateState.US_DownloadingPatch, 2 << 20, 1 << 20);
        // Two ticks would count the ten quiet ticks in five steps and rebuild the text at the sixth.
        Ticks(6);
        Assert.Equal("Measuring the update...", Widgets.text_description!.Content);
    }
}
