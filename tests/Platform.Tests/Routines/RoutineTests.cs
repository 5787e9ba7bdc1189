using System.Collections;
using Zantor.Platform.Hosting;
using Zantor.Platform.Routines;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Support;

namespace Zantor.Platform.Tests.Routines;

public sealed class RoutineTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Log = new();

    /// <summary>Writes its own Update and LateUpdate so routine steps can be placed within the frame.</summary>
    private sealed class Host : Behaviour
    {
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
        m_Host.Step();
        m_Log.Clear();

        var routine = host.StartRoutine(Steps(null, Wait.NextFrame));
        Assert.Equal(new[] { "begin" }, m_Log);

        m_Host.Step();
        Assert.Equal(new[] { "begin", "Update", "after0", "LateUpdate" }, m_Log);
        m_Host.Step();
        Assert.True(routine.IsDone);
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
            yield return Wait.EndOfFrame;
            m_Log.Add("eof2");
        }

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
        m_Host.StepFrames(4, 0.02f);
        Assert.False(routine.IsDone);

        m_Host.Clock.TimeScale = 0;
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
        op.Completed += _ => completedOnMain = Environment.CurrentManagedThreadId == mainThread;
        var routine = host.StartRoutine(Steps(op));
        m_Host.StepFrames(3);
        Assert.False(routine.IsDone);

        op.ReportProgress(0.5f);
        Assert.Equal(0.5f, op.Progress);
        var worker = new Thread(() => op.Finish(42));
        worker.Start();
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
            yield return Inner();
            m_Log.Add("after inner");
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
        host.Enabled = false;
        Assert.True(c.IsDone);
        host.Enabled = true;

        var d = host.StartRoutine(Steps(null, null));
        host.SceneObject.Destroy();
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
        var never = host.StartRoutine(Steps());
        Assert.True(never.IsDone);
        Assert.DoesNotContain("begin", m_Log);
        Assert.Single(log.Errors);

        host.SceneObject.SetActive(true);
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("in routine");
        }

        var bad = host.StartRoutine(Throws());
        m_Host.Step();
        Assert.True(bad.IsDone);
        Assert.Contains(log.Errors, e => e.Contains("in routine"));
    }
}
