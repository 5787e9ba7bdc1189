/*
 * Checks when routines start, resume and end in relation to the frame, to game time, to operations
 * finished on other threads and to the state of their host. Most tests start an iterator on a Host
 * component, step the HeadlessHost and compare the lines in m_Log, which the iterators and the
 * Host callbacks share. Their order shows where in the frame a routine ran. Tests that care only
 * about the routine set Host.Log to null to keep Update and LateUpdate out of the list.
 */
using System.Collections;
using Zantor.Platform.Hosting;
using Zantor.Platform.Routines;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Routines;

public sealed class RoutineTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Log = new();

    /// <summary>Writes its own Update and LateUpdate so routine steps can be placed within the frame.</summary>
    private sealed class Host : Behaviour
    {
        /// <summary>
        /// While this is null the callbacks write nothing.
        /// </summary>
        public List<string>? Log;

        protected override void Update() => Log?.Add("Update");

        protected override void LateUpdate() => Log?.Add("LateUpdate");
    }

    private Host MakeHost()
    {
        var h = new SceneObject("host").AddComponent<Host>();
        h.Log = m_Log;
        return h;
    }

    /// <summary>
    /// Yields the given waits in turn and logs "after" with the index once each is over. Being an
    /// iterator, it logs "begin" when a routine first advances it, not when Steps is called. With
    /// no waits it would log "begin" and "end" in one go.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        m_Log.Add("begin");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            m_Log.Add("after" + i);
        }

        m_Log.Add("end");
    }

    [Fact]
    public void Starting_runs_synchronously_to_the_first_wait_and_null_resumes_after_update_of_the_next_frame()
    {
        var host = MakeHost();
        // Lets the first frame pass and drops its lines, so that the lists below start with the
        // routine.
        m_Host.Step();
        m_Log.Clear();

        var routine = host.StartRoutine(Steps(null, Wait.NextFrame));
        // The first part has already run when StartRoutine returns, with no frame stepped.
        Assert.Equal(new[] { "begin" }, m_Log);

        m_Host.Step();
        Assert.Equal(new[] { "begin", "Update", "after0", "LateUpdate" }, m_Log);
        m_Host.Step();
        Assert.True(routine.IsDone);
        // Wait.NextFrame resumes at the same place as null, between Update and LateUpdate.
        Assert.Equal(new[] { "begin", "Update", "after0", "LateUpdate", "Update", "after1", "end", "LateUpdate" }, m_Log);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame_and_from_there_in_the_next()
    {
        var host = MakeHost();
        bool started = false;
        host.Log = null;
        m_Host.Step();
        host.Log = m_Log;
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            m_Log.Add("eof1");
            // This wait begins at the end of a frame, so it is met at the end of the next one;
            // resuming at once would put "eof2" before the second "Update".
            yield return Wait.EndOfFrame;
            m_Log.Add("eof2");
        }

        // Starts the routine from inside an Update, so the first wait can end in that same frame.
        // The started flag keeps later frames from starting another.
        var starter = host.SceneObject.AddComponent<Starter>();
        starter.Begin = () =>
        {
            if (started) return;
            started = true;
            host.StartRoutine(Body());
        };
        m_Host.Step();
        m_Host.Step();
        Assert.Equal(new[] { "Update", "LateUpdate", "eof1", "Update", "LateUpdate", "eof2" }, m_Log);
    }

    private sealed class Starter : Behaviour
    {
        public Action? Begin;

        protected override void Update() => Begin?.Invoke();
    }

    [Fact]
    public void Seconds_follow_scaled_game_time_and_hold_while_the_time_scale_is_zero()
    {
        var host = MakeHost();
        host.Log = null;
        var routine = host.StartRoutine(Steps(Wait.Seconds(0.1f)));
        // Four frames make 0.08 s, still short of the 0.1 s wait.
        m_Host.StepFrames(4, 0.02f);
        Assert.False(routine.IsDone);

        m_Host.Clock.TimeScale = 0;
        // Two seconds of frames add nothing at time scale 0; the single 0.02 s frame after it is
        // what completes the wait.
        m_Host.StepFrames(100, 0.02f);
        Assert.False(routine.IsDone);

        m_Host.Clock.TimeScale = 1;
        m_Host.Step(0.02f);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void An_operation_wait_resumes_in_the_frame_after_it_is_done_and_can_finish_on_another_thread()
    {
        var host = MakeHost();
        host.Log = null;
        var op = new AsyncOperation<int>();
        bool completedOnMain = false;
        int mainThread = Environment.CurrentManagedThreadId;
        // Stays false if the callback runs on the worker, so the flag tells both that it ran and
        // on which thread.
        op.Completed += _ => completedOnMain = Environment.CurrentManagedThreadId == mainThread;
        var routine = host.StartRoutine(Steps(op));
        m_Host.StepFrames(3);
        Assert.False(routine.IsDone);

        op.ReportProgress(0.5f);
        Assert.Equal(0.5f, op.Progress);
        var worker = new Thread(() => op.Finish(42));
        worker.Start();
        // Joining makes sure Finish has returned before the checks. IsDone is then already true,
        // but the callback has to wait for the next step on the main thread.
        worker.Join();
        Assert.True(op.IsDone);
        Assert.False(completedOnMain);

        m_Host.Step();
        Assert.True(routine.IsDone);
        Assert.True(completedOnMain);
        Assert.Equal(42, op.Result);
    }

    [Fact]
    public void Nested_iterators_run_inline_and_a_yielded_routine_is_awaited()
    {
        var host = MakeHost();
        host.Log = null;
        IEnumerator Inner()
        {
            m_Log.Add("inner");
            yield return null;
            m_Log.Add("inner done");
        }

        var other = host.StartRoutine(Steps(null, null));
        IEnumerator Outer()
        {
            // A yielded iterator runs as part of this routine, and Outer goes on only when it has
            // finished.
            yield return Inner();
            m_Log.Add("after inner");
            // This routine was started on its own beforehand and logs "end" as its last line,
            // which must come before "after other".
            yield return other;
            m_Log.Add("after other");
        }

        var outer = host.StartRoutine(Outer());
        m_Host.StepFrames(5);
        Assert.True(outer.IsDone);
        Assert.True(m_Log.IndexOf("after other") > m_Log.IndexOf("end"));
        Assert.True(m_Log.IndexOf("inner done") < m_Log.IndexOf("after inner"));
    }

    [Fact]
    public void Stop_one_stop_all_and_a_disabled_or_destroyed_host_end_routines()
    {
        var host = MakeHost();
        host.Log = null;
        var a = host.StartRoutine(Steps(null, null, null));
        var b = host.StartRoutine(Steps(null, null, null));
        host.StopRoutine(a);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        host.StopAllRoutines();
        Assert.True(b.IsDone);

        var c = host.StartRoutine(Steps(null, null));
        // Switching the host off ends the routine at once, without a frame; switching it on again
        // does not bring it back.
        host.Enabled = false;
        Assert.True(c.IsDone);
        host.Enabled = true;

        var d = host.StartRoutine(Steps(null, null));
        host.SceneObject.Destroy();
        // Destroy is carried out during the frame, so the routine is checked only after a step.
        m_Host.Step();
        Assert.True(d.IsDone);
        m_Log.Clear();
        m_Host.StepFrames(3);
        Assert.Empty(m_Log);
    }

    [Fact]
    public void A_routine_on_an_inactive_host_does_not_start_and_a_throwing_routine_ends_with_a_log_line()
    {
        using var log = new LogCapture();
        var host = MakeHost();
        host.Log = null;
        host.SceneObject.SetActive(false);
        // The caller still gets a Routine, already done, and the refusal is logged as an error;
        // the iterator's body is never entered.
        var never = host.StartRoutine(Steps());
        Assert.True(never.IsDone);
        Assert.DoesNotContain("begin", m_Log);
        Assert.Single(log.Errors);

        host.SceneObject.SetActive(true);
        IEnumerator Throws()
        {
            // Waiting first moves the exception out of StartRoutine and into the next frame's
            // step.
            yield return null;
            throw new InvalidOperationException("in routine");
        }

        var bad = host.StartRoutine(Throws());
        m_Host.Step();
        Assert.True(bad.IsDone);
        Assert.Contains(log.Errors, e => e.Contains("in routine"));
    }
    /// <summary>Starts a routine from its Awake, and may switch itself off there.</summary>
    private sealed class AwakeStarter : Behaviour
    {
        /// <summary>
        /// Static because AddComponent runs Awake before it returns, which leaves no moment to set
        /// up the instance. Both fields must therefore be set before the component is added.
        /// </summary>
        public static Func<IEnumerator>? Body;
        public static bool DisableInAwake;
        public Routine? Started;

        protected override void Awake()
        {
            Started = StartRoutine(Body!());
            // Comes after StartRoutine, so the routine has already run to its first wait when its
            // host goes off.
            if (DisableInAwake) Enabled = false;
        }
    }

    [Fact]
    public void A_routine_started_in_awake_runs_unless_awake_leaves_its_host_off()
    {
        AwakeStarter.Body = () => Steps(null, null);
        AwakeStarter.DisableInAwake = false;
        using (var log = new LogCapture())
        {
            var running = new SceneObject("awake").AddComponent<AwakeStarter>();
            Assert.Empty(log.Errors);
            Assert.False(running.Started!.IsDone);
            m_Host.StepFrames(2);
            Assert.True(running.Started.IsDone);
            Assert.Equal(new[] { "begin", "after0", "after1", "end" }, m_Log);
        }

        m_Log.Clear();
        AwakeStarter.DisableInAwake = true;
        var off = new SceneObject("awake off").AddComponent<AwakeStarter>();
        Assert.True(off.Started!.IsDone);
        m_Host.StepFrames(2);
        // "begin" was logged inside Awake; the frames that follow must not carry the ended routine
        // any further.
        Assert.Equal(new[] { "begin" }, m_Log);
    }

    [Fact]
    public void A_routine_waiting_on_an_operation_finished_on_another_thread_mid_frame_resumes_after_its_completion_callbacks()
    {
        var host = MakeHost();
        host.Log = null;
        var op = new AsyncOperation<string>();
        string? loaded = null;
        op.Completed += o => loaded = ((AsyncOperation<string>)o).Result;
        // Three outcomes can be told apart: "unset" means the routine never resumed, null that it
        // resumed before the completion callback, and "bundle" that the order was right.
        string? seen = "unset";
        IEnumerator Body()
        {
            yield return op;
            seen = loaded;
        }

        var routine = host.StartRoutine(Body());
        var starter = host.SceneObject.AddComponent<Starter>();
        starter.Begin = () =>
        {
            // The operation may be finished only in the first of the three frames; later Updates
            // leave it alone.
            if (op.IsDone) return;
            var worker = new Thread(() => op.Finish("bundle"));
            worker.Start();
            // Waiting for the worker places the finish inside this Update, in the middle of the
            // frame.
            worker.Join();
        };
        m_Host.StepFrames(3);
        Assert.True(routine.IsDone);
        Assert.Equal("bundle", seen);
    }

    [Fact]
    public void A_chain_of_waiting_routines_goes_on_when_a_link_is_stopped_or_its_host_destroyed_mid_wait()
    {
        var outerHost = MakeHost();
        outerHost.Log = null;
        var innerHost = new SceneObject("inner host").AddComponent<Host>();
        // Left unfinished until near the end, so both Inner routines can end only by being stopped
        // or by losing their host. "inner resumed" must therefore never be logged.
        var op = new AsyncOperation();
        IEnumerator Inner()
        {
            yield return op;
            m_Log.Add("inner resumed");
        }

        var inner = innerHost.StartRoutine(Inner());
        IEnumerator Outer()
        {
            yield return inner;
            m_Log.Add("outer after inner");
            var second = innerHost.StartRoutine(Inner());
            yield return second;
            m_Log.Add("outer after second");
            yield return op;
            m_Log.Add("outer end");
        }

        var outer = outerHost.StartRoutine(Outer());
        m_Host.StepFrames(2);
        // Ends the first link by hand; the outer routine treats a stopped routine as finished and
        // goes on in the next step.
        innerHost.StopRoutine(inner);
        m_Host.Step();
        Assert.Equal(new[] { "outer after inner" }, m_Log);

        // Destroyed at the end of this frame: its routine ends with it, and the outer one resumes next frame.
        innerHost.SceneObject.Destroy();
        m_Host.Step();
        Assert.False(outer.IsDone);
        m_Host.Step();
        Assert.Equal(new[] { "outer after inner", "outer after second" }, m_Log);

        // Only the outer routine still waits on the operation by now.
        op.Finish();
        m_Host.StepFrames(2);
        Assert.True(outer.IsDone);
        Assert.Equal(new[] { "outer after inner", "outer after second", "outer end" }, m_Log);
    }

    [Fact]
    public void A_host_switched_off_and_on_mid_wait_keeps_the_ended_routine_ended_and_runs_new_ones()
    {
        var host = MakeHost();
        host.Log = null;
        var first = host.StartRoutine(Steps(Wait.Seconds(0.05f), null));
        m_Host.Step(0.02f);
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        var second = host.StartRoutine(Steps(Wait.NextFrame));
        // This adds 0.1 s, more than the 0.05 s the first routine waited for. Had it survived the
        // switch, a second "after0" would be in the list.
        m_Host.StepFrames(5, 0.02f);
        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal(new[] { "begin", "begin", "after0", "end" }, m_Log);
    }
}
