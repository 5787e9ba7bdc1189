/*
 * Runs tweens on a headless host and checks the values they hand to callbacks or write to
 * transforms. A tween belongs to an owner object, advances with the host's scaled game time, and
 * ends either complete or killed; only completion runs the completion callback. xUnit builds a new
 * instance of the class for each test, so host, tween system and owner are not carried from one
 * test to the next.
 */
using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.Tweening;

namespace Zantor.Platform.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// Initializers run in textual order, so the host exists before the owner object is created,
    /// and both before the constructor installs the tween system.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly TweenSystem m_Tweens;
    private readonly SceneObject m_Owner = new("Panel");

    public TweenTests()
    {
        m_Tweens = TweenSystem.Install(m_Host.Engine);
    }

    /// <summary>
    /// OutCubic is 1 - (1 - t)^3, so 0.25 gives 1 - 0.421875 = 0.578125. Times outside 0 to 1 are
    /// clamped: unclamped, 1.5 would give 1.125 and -1 would give -7.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 1.5f, 1f)]
    [InlineData(Ease.OutCubic, -1f, 0f)]
    public void Ease_curves_give_their_values_at_chosen_times(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);
    }

    [Fact]
    public void A_tween_steps_on_game_time_to_its_end_value_then_completes_once()
    {
        var values = new List<float>();
        int completed = 0;
        var tween = m_Tweens.Float(m_Owner, 10, 20, 0.5f, values.Add, () => completed++, Ease.OutCubic);

        // 3 x 0.125 s of a 0.5 s tween is t = 0.75.
        m_Host.StepFrames(3, 0.125f);
        Assert.Equal(10 + 10 * EaseCurves.Evaluate(Ease.OutCubic, 0.75f), values[^1], 4);
        Assert.Equal(0, completed);

        m_Host.StepFrames(3, 0.125f);

        // Four values for six frames: the start value is not reported, the fourth frame reaches
        // the end, and the last two report nothing more.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }.Select(t => 10 + 10 * EaseCurves.Evaluate(Ease.OutCubic, t)), values);
        Assert.Equal(20f, values[^1]);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, m_Tweens.RunningCount);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_tweens_where_they_stand()
    {
        var values = new List<float>();
        m_Tweens.Float(m_Owner, 0, 1, 1, values.Add);
        m_Host.Step(0.25f);

        m_Host.Clock.TimeScale = 0;
        m_Host.StepFrames(10, 0.25f);
        // Holds whether a frozen tween repeats its value or stays silent, as long as it does not
        // move.
        Assert.All(values, v => Assert.Equal(0.25f, v, 5));

        m_Host.Clock.TimeScale = 2;
        // Double scale makes this frame worth 0.5 s, so the tween goes on from 0.25 to 0.75.
        m_Host.Step(0.25f);
        Assert.Equal(0.75f, values[^1], 5);
    }

    [Fact]
    public void Cancelling_an_owner_stops_its_tweens_without_completion_and_leaves_others_running()
    {
        var other = new SceneObject("Other");
        bool completed = false;
        float last = -1;
        m_Tweens.Float(m_Owner, 0, 1, 1, v => last = v, () => completed = true);
        m_Tweens.MoveLocalX(m_Owner.Transform, 100, 1);
        var kept = m_Tweens.Float(other, 0, 1, 1, null);
        m_Host.Step(0.5f);

        // The count takes in the move, which was started on the owner's transform and so belongs
        // to the owner as well.
        Assert.Equal(2, m_Tweens.Cancel(m_Owner));
        // Two more seconds would have finished the cancelled tweens, so values still at the
        // halfway mark show that they stopped.
        m_Host.StepFrames(4, 0.5f);

        Assert.False(completed);
        Assert.Equal(0.5f, last);
        Assert.Equal(50f, m_Owner.Transform.LocalPosition.X, 3);
        Assert.False(m_Tweens.IsTweening(m_Owner));
        Assert.True(kept.IsComplete);
    }

    [Fact]
    public void Timed_moves_change_the_axes_they_name()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        foreach (var o in new[] { a, b, c })
        {
            o.Transform.LocalPosition = new Vector3(10, 20, 5);
        }

        m_Tweens.MoveLocal(a.Transform, new Vector3(110, 220, 0), 1);
        m_Tweens.MoveLocalX(b.Transform, 110, 1);
        m_Tweens.MoveLocalY(c.Transform, 220, 1, Ease.OutCubic);
        m_Host.Step(0.5f);

        // Without an ease the move is linear, so half the time is half the way on each axis: z
        // goes from 5 to 2.5.
        Assert.Equal(new Vector3(60, 120, 2.5f), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(60, 20, 5), b.Transform.LocalPosition);
        Assert.Equal(new Vector3(10, 20 + 200 * 0.875f, 5), c.Transform.LocalPosition);
        m_Host.Step(0.5f);
        Assert.Equal(new Vector3(110, 220, 0), a.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_of_zero_duration_finishes_at_once_and_a_destroyed_owner_ends_its_tweens()
    {
        float value = 0;
        bool completed = false;
        var instant = m_Tweens.Float(m_Owner, 3, 7, 0, v => value = v, () => completed = true);
        // No frame has been stepped yet: the end value and the completion arrive inside the call
        // to Float.
        Assert.Equal(7f, value);
        Assert.True(completed);
        Assert.True(instant.IsComplete);

        var dying = new SceneObject("Dying");
        var doomed = m_Tweens.Float(dying, 0, 1, 1, null);
        dying.Destroy();
        m_Host.StepFrames(2, 0.1f);
        // An owner's destruction kills the tween instead of completing it.
        Assert.True(doomed.IsKilled);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_ends_only_its_tween()
    {
        using var log = new LogCapture();
        var broken = m_Tweens.Float(m_Owner, 0, 1, 1, _ => throw new InvalidOperationException("tween fault"));
        float other = 0;
        m_Tweens.Float(m_Owner, 0, 1, 1, v => other = v);

        m_Host.StepFrames(2, 0.25f);

        Assert.True(broken.IsKilled);
        Assert.Equal(0.5f, other);
        // A single error for two frames shows that the failing callback was not called again,
        // while the other tween reached 2 x 0.25 = 0.5.
        Assert.Single(log.Errors, e => e.Contains("tween fault"));
    }
}
