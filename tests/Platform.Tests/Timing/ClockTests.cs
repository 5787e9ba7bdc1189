/*
 * Feeds hand-picked frame times to the game clock and checks what it makes of them: scaled,
 * unscaled and real time, fixed steps and a smoothed delta. Tests that need behaviours step a
 * headless host, which drives clock and scene together; others build a bare GameClock and call it
 * directly. There the order is BeginFrame, then PendingFixedSteps, then one enter and exit for
 * each step. The damping tests at the end use no clock: the caller passes the time step and keeps
 * the velocity between calls.
 */
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.Timing;

namespace Zantor.Platform.Tests.Timing;

public sealed class ClockTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public List<float> Deltas { get; } = new();

        protected override void FixedUpdate()
        {
            Steps++;
            // Read during the step, where Delta gives the fixed step length instead of the frame's
            // delta.
            Deltas.Add(World.Clock.Delta);
        }
    }

    /// <summary>
    /// Frame times add up and the rest is carried over: 3 frames of 0.05 s make 0.15 s, so 7 steps
    /// of 0.02 s run and 0.01 s waits. One frame of 0.1 s runs 5 steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.01f, 1, 0)]
    [InlineData(0.01f, 2, 1)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(0.016f, 5, 4)]
    [InlineData(0.05f, 3, 7)]
    [InlineData(1f / 60, 60, 50)]
    public void Fixed_steps_run_as_often_as_the_accumulated_game_time_needs(float delta, int frames, int expectedSteps)
    {
        var host = new HeadlessHost();
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        host.StepFrames(frames, delta);
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.All(counter.Deltas, d => Assert.Equal(GameClock.FixedStepSeconds, d));
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_fixed_steps_but_not_unscaled_or_real_time()
    {
        var host = new HeadlessHost();
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        host.StepFrames(2, 0.02f);
        host.Clock.TimeScale = 0;
        host.StepFrames(10, 0.02f);

        var clock = host.Clock;
        Assert.Equal(2, counter.Steps);
        Assert.Equal(0.04f, clock.Time, 5);
        Assert.Equal(0f, clock.Delta);
        Assert.Equal(0.02f, clock.UnscaledDelta, 6);
        // Unscaled time counts the frozen frames too: 12 x 0.02 = 0.24, against 2 x 0.02 = 0.04 of
        // game time.
        Assert.Equal(0.24f, clock.UnscaledTime, 5);
        Assert.Equal(0.24f, clock.RealTimeSinceStart, 5);
        Assert.Equal(12, clock.FrameCount);

        // At double scale a frame of 0.02 s is 0.04 s of game time, enough for two more fixed
        // steps.
        clock.TimeScale = 2;
        host.Step(0.02f);
        Assert.Equal(0.08f, clock.Time, 5);
        Assert.Equal(4, counter.Steps);
    }

    [Fact]
    public void Real_time_moves_by_itself_while_frames_measure_only_their_deltas()
    {
        var host = new HeadlessHost();
        host.Step(0.5f);
        host.PassRealTime(10);
        Assert.Equal(10.5f, host.Clock.RealTimeSinceStart, 4);
        Assert.Equal(0.5f, host.Clock.UnscaledTime, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_time_scales_and_deltas_are_refused(float value)
    {
        var clock = new GameClock(new ManualTimeSource());
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.BeginFrame(value));
        // A refused value must leave the old scale in place, here the starting 1.
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void Long_sessions_keep_fixed_steps_exact()
    {
        var clock = new GameClock(new ManualTimeSource());
        long steps = 0;
        for (int i = 0; i < 216_000; i++) // one hour at 60 frames per second
        {
            clock.BeginFrame(1f / 60);
            for (int n = clock.PendingFixedSteps(); n > 0; n--)
            {
                clock.EnterFixedStep();
                clock.ExitFixedStep();
                steps++;
            }
        }

        // 3600 s / 0.02 s = 180,000 steps; rounding of 1/60 may leave the last one pending, but
        // error must not build up beyond that.
        Assert.InRange(steps, 179_999, 180_000);
    }

    [Fact]
    public void The_smoothed_delta_starts_at_the_first_frame_and_follows_later_frames_gradually()
    {
        var host = new HeadlessHost();
        host.Step(0.1f);
        Assert.Equal(0.1f, host.Clock.SmoothDelta, 5);
        host.Step(0.2f);
        // Each frame moves a fifth of the way to the new delta: 0.1 + 0.2 x (0.2 - 0.1) = 0.12.
        // With time stopped the scaled delta is 0, so 0.12 x 0.8 = 0.096 follows.
        Assert.Equal(0.12f, host.Clock.SmoothDelta, 5);
        host.Clock.TimeScale = 0;
        host.Step(0.2f);
        Assert.Equal(0.096f, host.Clock.SmoothDelta, 5);
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(5f, -5f, 1f)]
    [InlineData(2f, 2.001f, 0.05f)]
    public void A_damped_value_moves_steadily_to_its_target_without_passing_it(float start, float target, float smoothTime)
    {
        float value = start, velocity = 0f, lastGap = MathF.Abs(target - start);
        for (int i = 0; i < 600; i++)
        {
            value = Damping.SmoothDamp(value, target, ref velocity, smoothTime, 1f / 60f);
            float gap = MathF.Abs(target - value);
            Assert.True(gap <= lastGap + 1e-6f, $"frame {i}: moved away from the target ({gap} after {lastGap})");
            // Math.Sign gives 0 on the target itself, so arriving is allowed and only the opposite
            // sign fails.
            Assert.True(Math.Sign(target - value) != -Math.Sign(target - start), $"frame {i}: passed the target ({value})");
            lastGap = gap;
        }

        Assert.Equal(target, value, 3);
    }

    [Fact]
    public void A_damped_step_with_no_time_and_a_capped_speed_behave()
    {
        float velocity = 0f;
        Assert.Equal(3f, Damping.SmoothDamp(3f, 9f, ref velocity, 0.2f, 0f));
        float capped = Damping.SmoothDamp(0f, 100f, ref velocity, 0.5f, 0.1f, maxSpeed: 2f);
        // The speed cap bounds the step: 2 per second x 0.1 s = 0.2 at most.
        Assert.InRange(capped, 0f, 0.2f + 1e-4f);

        var v = System.Numerics.Vector3.Zero;
        // A single step a hundred times longer than the smoothing time must land on the target,
        // not swing past it.
        var p = Damping.SmoothDamp(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(3, 4, 0), ref v, 0.1f, 10f);
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(3, 4, 0), p) < 1e-3f);
    }
}
