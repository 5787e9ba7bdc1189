/*
 * Pins the order in which the engine calls behaviours as objects are made, switched, destroyed,
 * paused and quit. A test builds SceneObjects carrying Recorder components, drives frames through
 * HeadlessHost, and compares the "name:Callback" lines in the log with an exact list. The
 * constructor puts this test's log in the static Recorder.Shared before any object exists, and
 * Dispose takes it out again. The 0.02 s fixed step decides which frames contain FixedUpdate, so
 * tests pick their frame lengths with care or filter those lines out.
 */
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Support;

namespace Zantor.Platform.Tests.Scene;

public sealed class LifeCycleTests : IDisposable
{
    /// <summary>
    /// Tests make objects by name alone and find them again in m_Host.World, so the host is created
    /// here, before a test body runs.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly CallLog m_Log = new();
    private readonly LogCapture m_Capture = new();

    /// <summary>
    /// Field initializers run before this body, so the log already exists. The slot is static: code
    /// in another test that replaced it while this one runs would divert the events.
    /// </summary>
    public LifeCycleTests() => Recorder.Shared = m_Log;

    public void Dispose()
    {
        Recorder.Shared = null;
        m_Capture.Dispose();
    }

    /// <summary>The log without fixed steps, for tests about the other callbacks (0.01 s frames owe one every other frame).</summary>
    private List<string> WithoutFixedSteps() => m_Log.Events.Where(e => !e.EndsWith(":FixedUpdate")).ToList();

    /// <summary>"p" with child "c", each with a recorder, past their first frame, with the log cleared.</summary>
    private (SceneObject Parent, SceneObject Child) StartedParentAndChild()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        Add(parent);
        Add(child);
        // This frame uses up Awake, OnEnable and Start, so what is logged after the Clear comes
        // from the test itself. It also leaves 0.01 s on the fixed step clock, and the next 0.01 s
        // frame therefore owes a FixedUpdate.
        m_Host.Step(0.01f);
        m_Log.Clear();
        return (parent, child);
    }

    private static Recorder Add(SceneObject obj, string label = "")
    {
        // Awake runs inside AddComponent, before a label can be set, so it is logged under the object's name.
        var r = obj.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void Added_to_an_active_object_awakes_and_enables_at_once_and_starts_before_its_first_update()
    {
        var obj = new SceneObject("a");
        Add(obj);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, m_Log.Events);

        // A 0.02 s frame owes exactly one fixed step, so FixedUpdate appears in both frames here.
        // Start comes before it, not merely before Update.
        m_Host.Step(0.02f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, m_Log.Events);

        m_Log.Clear();
        m_Host.Step(0.02f);
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate" }, m_Log.Events);
    }

    [Fact]
    public void On_an_inactive_object_nothing_runs_until_the_first_activation_which_awakes_even_a_disabled_behaviour()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = Add(obj);
        // Awake has not run yet, so switching off logs nothing, not even OnDisable.
        r.Enabled = false;
        m_Host.Step();
        Assert.Empty(m_Log.Events);

        // Activation runs Awake inside the call, but the cleared Enabled flag holds back OnEnable,
        // Start and the updates until it is set.
        obj.SetActive(true);
        Assert.Equal(new[] { "a:Awake" }, m_Log.Events);
        m_Host.Step();
        Assert.Equal(new[] { "a:Awake" }, m_Log.Events);

        r.Enabled = true;
        m_Host.Step(0.01f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, WithoutFixedSteps());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_it_without_a_second_awake_or_start()
    {
        var (parent, child) = StartedParentAndChild();

        parent.SetActive(false);
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable" }, m_Log.Events);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays on; only the state derived from its
        // ancestors changes. That is why reactivating the parent is enough to bring the child
        // back.
        Assert.True(child.ActiveSelf);

        m_Log.Clear();
        // The second 0.01 s frame owes a fixed step, so the empty log shows that FixedUpdate skips
        // inactive objects too.
        m_Host.Step(0.01f);
        Assert.Empty(m_Log.Events);

        parent.SetActive(true);
        // The frame before used up the owed fixed step, so this one has none and the whole log can
        // be compared unfiltered.
        m_Host.Step(0.01f);
        Assert.Equal(new[] { "p:OnEnable", "c:OnEnable", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate" }, m_Log.Events);
    }

    [Fact]
    public void A_behaviour_enabled_during_update_starts_in_the_next_frame_and_does_not_update_before()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var rb = Add(b);
        rb.Enabled = false;
        // Enabling "b" logs b:OnEnable inside a's Update, between a:Update and a:LateUpdate. "b"
        // gets no LateUpdate in that frame either, because it has not started.
        Add(a).OnUpdateDo = _ => rb.Enabled = true;
        m_Host.Step(0.01f);
        Assert.Equal(new[] { "b:Awake", "b:OnEnable", "b:OnDisable", "a:Awake", "a:OnEnable", "a:Start", "a:Update", "b:OnEnable", "a:LateUpdate" }, m_Log.Events);
        m_Log.Clear();

        // The two frames add up to 0.015 s, short of a fixed step. "b" was added first but now
        // updates after "a", since it was enabled again later. Setting Enabled to true a second
        // time logs no further OnEnable.
        m_Host.Step(0.005f);
        Assert.Equal(new[] { "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, m_Log.Events);
    }

    [Fact]
    public void Objects_switched_on_and_off_many_times_before_a_frame_start_once_and_update_in_the_order_last_enabled()
    {
        var objects = new[] { new SceneObject("a"), new SceneObject("b"), new SceneObject("c") };
        foreach (var obj in objects) Add(obj);
        for (int round = 0; round < 100; round++)
        {
            // Each round ends with the objects enabled in the order c, a, b. Updates follow that
            // order, while Start keeps the order of adding, a, b, c, and runs once per object
            // despite the 100 rounds.
            foreach (var obj in objects) obj.SetActive(false);
            foreach (int i in new[] { 2, 0, 1 }) objects[i].SetActive(true);
        }

        m_Log.Clear();
        m_Host.Step(0.01f);
        Assert.Equal(new[] { "a:Start", "b:Start", "c:Start", "c:Update", "a:Update", "b:Update", "c:LateUpdate", "a:LateUpdate", "b:LateUpdate" },
            WithoutFixedSteps());
    }

    [Fact]
    public void Deferred_destroy_keeps_the_object_to_the_end_of_the_frame_then_disables_and_destroys_parents_first()
    {
        var (parent, child) = StartedParentAndChild();

        // Destroy only marks the object. Until the frame ends it can be found by path and still
        // gets its updates.
        parent.Destroy();
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroyPending);
        Assert.Same(child, m_Host.World.Find("p/c"));

        m_Host.Step(0.01f);
        // The teardown makes two passes over the subtree: both OnDisable calls come before the
        // first OnDestroy, so a parent's OnDestroy runs when its child is already disabled.
        Assert.Equal(new[]
        {
            "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate",
            "p:OnDisable", "c:OnDisable", "p:OnDestroy", "c:OnDestroy",
        }, WithoutFixedSteps());
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(m_Host.World.Find("p"));
        Assert.Equal(0, m_Host.World.ObjectCount);
    }

    [Fact]
    public void Destroy_immediate_runs_the_callbacks_before_returning_and_later_frames_skip_the_object()
    {
        var obj = new SceneObject("a");
        var r = Add(obj);
        m_Host.Step(0.01f);
        m_Log.Clear();

        obj.DestroyImmediate();
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, m_Log.Events);
        Assert.True(obj.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.False(r.IsAlive());

        // This frame owes a fixed step as well as an update, so a count still at 2 shows that
        // neither reaches the destroyed object.
        m_Host.Step(0.01f);
        Assert.Equal(2, m_Log.Events.Count);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_behaviours()
    {
        var obj = new SceneObject("a");
        var first = Add(obj, "first");
        Add(obj, "second");
        m_Host.Step(0.01f);
        m_Log.Clear();

        // Destroying a component is deferred like destroying an object, so "first" still gets
        // Update and LateUpdate in this frame and is torn down after them.
        first.Destroy();
        m_Host.Step(0.01f);
        Assert.Equal(new[] { "first:Update", "second:Update", "first:LateUpdate", "second:LateUpdate", "first:OnDisable", "first:OnDestroy" }, WithoutFixedSteps());
        Assert.Null(obj.GetComponents<Recorder>().FirstOrDefault(x => x == first));
        Assert.False(obj.IsDestroyed);
    }

    /// <summary>
    /// Lets a test run its own code in the middle of a teardown. It writes nothing to the log, so
    /// its callbacks are missing from the expected lists, and it does nothing while Then is null.
    /// </summary>
    private sealed class OnDisableDo : Behaviour
    {
        public Action? Then { get; set; }

        protected override void OnDisable() => Then?.Invoke();
    }

    [Fact]
    public void Behaviours_re_enabled_or_added_by_the_callbacks_of_a_dying_object_stay_off()
    {
        var obj = new SceneObject("a");
        var other = Add(obj, "other");
        var hook = obj.AddComponent<OnDisableDo>();
        Recorder? late = null;
        hook.Then = () =>
        {
            // "other" stands before the hook on the object and has already had its OnDisable. If
            // this toggle took effect, a second OnEnable or OnDisable would be logged.
            other.Enabled = false;
            other.Enabled = true;
            // Adding still returns a component, but it gets no Awake. It is destroyed with its
            // object, so it must not be left behind in the update list.
            late = Add(obj, "late");
        };
        m_Host.Step(0.01f);
        m_Log.Clear();

        obj.DestroyImmediate();
        // Two frames give a wrongly queued Start, Update or FixedUpdate the time to show up in the
        // log.
        m_Host.StepFrames(2, 0.01f);

        Assert.Equal(new[] { "other:OnDisable", "other:OnDestroy" }, m_Log.Events);
        Assert.False(other.IsActiveAndEnabled);
        Assert.True(late!.IsDestroyed);
        Assert.False(late.IsActiveAndEnabled);
        Assert.Equal(0, m_Host.World.Behaviours.UpdateCount);
    }

    [Fact]
    public void A_child_moved_away_by_its_dying_parents_callbacks_goes_with_the_parent()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var keeper = new SceneObject("q");
        // Runs during the parent's teardown, when the child is already marked to go with it. The
        // move has no effect and is logged as an error that names the child.
        parent.AddComponent<OnDisableDo>().Then = () => child.Transform.SetParent(keeper.Transform);

        parent.DestroyImmediate();

        Assert.True(child.IsDestroyed);
        Assert.Equal(0, keeper.Transform.ChildCount);
        // Inactive objects are included so that a child left behind in a switched-off state would
        // be found as well.
        Assert.Null(m_Host.World.Find("c", includeInactive: true));
        Assert.Contains(m_Capture.Errors, e => e.Contains("'c' is being destroyed"));
    }

    [Fact]
    public void A_behaviour_that_switches_itself_back_on_while_destroyed_stays_off()
    {
        var obj = new SceneObject("a");
        var doomed = obj.AddComponent<OnDisableDo>();
        int disables = 0;
        doomed.Then = () =>
        {
            disables++;
            // Clearing Enabled inside OnDisable could call OnDisable again. The count of 1 shows
            // that it is not re-entered.
            doomed.Enabled = false;
            doomed.Enabled = true;
        };
        m_Host.Step(0.01f);

        doomed.DestroyImmediate();

        Assert.Equal(1, disables);
        Assert.True(doomed.IsDestroyed);
        Assert.False(doomed.IsActiveAndEnabled);
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void A_never_activated_behaviour_gets_no_destroy_callback()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        Add(obj);
        // OnDestroy is paired with Awake: an object that never awoke is destroyed silently. "off"
        // in the pause and quit test did awake, and so gets its OnDestroy although it is inactive.
        obj.DestroyImmediate();
        Assert.Empty(m_Log.Events);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_behaviour_in_its_own_update_stops_its_later_calls_of_that_frame()
    {
        var obj = new SceneObject("a");
        // The teardown runs inside Update, so OnDisable and OnDestroy follow a:Update directly and
        // LateUpdate is dropped.
        Add(obj).OnUpdateDo = r => r.DestroyImmediate();
        m_Host.Step(0.01f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:OnDisable", "a:OnDestroy" }, m_Log.Events);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_behaviours_still_run()
    {
        // "bad" is added first, so it throws before "good" has had its turn. An exception that
        // escaped would cost "good" both of its callbacks.
        var bad = new SceneObject("bad");
        Add(bad).OnUpdateDo = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good");
        Add(good);
        m_Host.Step(0.01f);

        Assert.Contains("good:Update", m_Log.Events);
        Assert.Contains("good:LateUpdate", m_Log.Events);
        Assert.Contains(m_Capture.Errors, e => e.Contains("boom") && e.Contains("bad"));
    }

    [Fact]
    public void Pause_and_quit_reach_active_behaviours_only_and_quit_destroys_everything()
    {
        Add(new SceneObject("on"));
        var off = new SceneObject("off");
        Add(off);
        off.SetActive(false);
        m_Host.Step(0.01f);
        m_Log.Clear();

        m_Host.Pause(true);
        // Repeating the same pause state sends no second callback.
        m_Host.Pause(true);
        m_Host.Pause(false);
        m_Host.Quit();
        // The log ends with the quit teardown, so a frame stepped after quitting calls nothing.
        // "off" shows only OnDestroy, as its OnDisable came with SetActive(false) and was cleared.
        m_Host.Step(0.01f);

        Assert.Equal(new[] { "on:Pause(True)", "on:Pause(False)", "on:Quit", "on:OnDisable", "on:OnDestroy", "off:OnDestroy" }, m_Log.Events);
        Assert.True(m_Host.Engine.HasQuit);
    }

    [Fact]
    public void A_quit_request_ends_after_the_current_frame()
    {
        var obj = new SceneObject("a");
        Add(obj).OnUpdateDo = _ => m_Host.App.Quit();
        m_Host.Step(0.01f);
        Assert.True(m_Host.Engine.HasQuit);
        // The entry right after a:Update must be a:LateUpdate, which shows that the request waits
        // for the rest of the frame before Quit is sent.
        Assert.Equal("a:LateUpdate", m_Log.Events[m_Log.Events.IndexOf("a:Update") + 1]);
        Assert.Contains("a:Quit", m_Log.Events);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Quitting_from_inside_an_update_finishes_the_frame_before_the_quit_path()
    {
        var obj = new SceneObject("a");
        // Calls the engine directly instead of going through App. The order must be the same: the
        // frame is completed, then Quit, OnDisable and OnDestroy follow.
        Add(obj).OnUpdateDo = _ => m_Host.Engine.Quit();
        m_Host.Step(0.01f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:Quit", "a:OnDisable", "a:OnDestroy" }, WithoutFixedSteps());
    }
}
