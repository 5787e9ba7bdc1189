/*
 * Tests StateAnimator, which plays named states on layers, by stepping a headless host and reading
 * the root's x. The constructor adds two states whose x ranges do not overlap, Idle from 0 to 2
 * and Hit from 10 to 20, so the position alone shows which state wrote last. States are started by
 * name or by hash, and time is reported as a fraction of the state's length.
 */
using Zantor.Platform.Animation;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Animation;

public sealed class StateAnimatorTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly SceneObject m_Root = new("Hero");
    private readonly StateAnimator m_Animator;

    public StateAnimatorTests()
    {
        m_Animator = m_Root.AddComponent<StateAnimator>();
        // Idle is the default state, which starts without a Play call. It lasts 2 s and Hit 1 s,
        // so the same step moves their normalized times by different amounts.
        m_Animator.AddState("Idle", Clip("idle", 2f, ClipWrap.Loop, 0f, 2f));
        m_Animator.AddState("Hit", Clip("hit", 1f, ClipWrap.Once, 10f, 20f));
    }

    /// <summary>
    /// The empty path targets the animator's own object, so no child is needed.
    /// </summary>
    private static AnimationClip Clip(string name, float length, ClipWrap wrap, float from, float to) =>
        new(name, length, wrap, [new ClipCurve("", "transform", "position.x", [new ClipKey(0f, from), new ClipKey(length, to)])]);

    private float X => m_Root.Transform.LocalPosition.X;

    [Fact]
    public void An_enabled_animator_starts_its_default_state_and_counts_its_normalized_time()
    {
        // One second of a 2 s clip is a normalized 0.5, and x is 1.
        m_Host.StepFrames(2, 0.5f);
        Assert.Equal("Idle", m_Animator.GetCurrentState()!.Name);
        Assert.Equal(0.5f, m_Animator.GetNormalizedTime(), 4);
        Assert.Equal(1f, X, 4);
    }

    [Fact]
    public void Playing_a_state_by_name_or_hash_starts_it_at_the_normalized_time_given()
    {
        Assert.True(m_Animator.Play("Hit", 0, 0.5f));
        Assert.Equal(0.5f, m_Animator.GetNormalizedTime(), 4);
        // Starting at 0.5, a quarter second of the 1 s clip leads to 0.75, so x is 10 + 7.5.
        m_Host.Step(0.25f);
        Assert.Equal(17.5f, X, 4);

        m_Host.StepFrames(2, 0.25f);
        // Played through: past 1, holding the last pose.
        Assert.Equal(1.25f, m_Animator.GetNormalizedTime(), 4);
        Assert.Equal(20f, X, 4);

        // With no time given, the state starts again from 0 even though it is already the current
        // one.
        Assert.True(m_Animator.Play(StateAnimator.NameToHash("Hit")));
        Assert.Equal(0f, m_Animator.GetNormalizedTime());
    }

    [Fact]
    public void Hash_zero_and_an_empty_name_restart_the_default_state()
    {
        m_Animator.Play("Hit");
        m_Host.Step(0.5f);
        // Hash 0 is what NameToHash gives for an empty name, so both forms select the default
        // state.
        Assert.True(m_Animator.Play(0, 0, 0f));
        Assert.Equal("Idle", m_Animator.GetCurrentState()!.Name);
        Assert.Equal(0f, m_Animator.GetNormalizedTime());
        m_Host.Step(0.5f);
        Assert.Equal(0.5f, X, 4);

        Assert.True(m_Animator.Play("", 0, 0.5f));
        Assert.Equal(0.5f, m_Animator.GetNormalizedTime(), 4);
    }

    [Fact]
    public void Speed_scales_time_and_speed_zero_or_disabling_holds_it()
    {
        m_Animator.Play("Hit");
        m_Animator.Speed = 2f;
        m_Host.Step(0.25f);
        Assert.Equal(0.5f, m_Animator.GetNormalizedTime(), 4);

        // Speed 0 freezes the time without leaving the state or rewinding it.
        m_Animator.Speed = 0f;
        m_Host.Step(0.25f);
        Assert.Equal(0.5f, m_Animator.GetNormalizedTime(), 4);

        m_Animator.Speed = 1f;
        m_Animator.Enabled = false;
        m_Host.Step(0.25f);
        Assert.Equal(0.5f, m_Animator.GetNormalizedTime(), 4);
    }

    [Fact]
    public void A_higher_layer_writes_over_a_lower_one_and_unknown_states_are_refused()
    {
        m_Animator.Play("Idle", 0);
        m_Animator.Play("Hit", 1);
        // Both layers advance by 0.5 s: Idle alone would put x at 0.5, but Hit on layer 1 writes
        // 15 over it. Idle's own time still counts, at 0.5 of 2 s.
        m_Host.Step(0.5f);
        Assert.Equal(15f, X, 4);
        Assert.Equal(2, m_Animator.LayerCount);
        Assert.Equal(0.25f, m_Animator.GetNormalizedTime(0), 4);

        Assert.False(m_Animator.Play("Run"));
        Assert.False(m_Animator.Play(12345));
        Assert.False(m_Animator.Play("Hit", -1));
        // Asking about a layer that does not exist gives 0 instead of throwing.
        Assert.Equal(0f, m_Animator.GetNormalizedTime(5));
    }

    [Fact]
    public void State_hashes_are_stable_and_never_zero_for_a_name()
    {
        Assert.Equal(StateAnimator.NameToHash("Hit"), StateAnimator.NameToHash("Hit"));
        Assert.NotEqual(StateAnimator.NameToHash("Hit"), StateAnimator.NameToHash("Idle"));
        Assert.NotEqual(0, StateAnimator.NameToHash("Hit"));
        Assert.Equal(0, StateAnimator.NameToHash(""));
    }
}
