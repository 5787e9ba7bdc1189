using Zantor.Platform.Hosting;

namespace Zantor.Platform.Animation;

/// <summary>Something an animation system advances once a frame.</summary>
internal interface IAnimated
{
    /// <summary>One frame: <paramref name="delta"/> game seconds, <paramref name="unscaledDelta"/> real ones.</summary>
    void Advance(float delta, float unscaledDelta);
}

/// <summary>
/// Advances the enabled clip players and state animators once a frame, right after the behaviours'
/// Update: a pose a clip sets is what LateUpdate sees and what is drawn, whatever order the
/// behaviours ran in. An engine system (not each component's own Update) so that this holds for
/// every behaviour, not only those that happen to update first.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly SteppedList<IAnimated> m_Members = new();

    public int MemberCount => m_Members.Count;

    internal void Add(IAnimated member) => m_Members.Add(member);

    internal void Remove(IAnimated member) => m_Members.Remove(member);

    public override void AfterUpdate()
    {
        var clock = Engine.World.Clock;
        m_Members.StepAll(new Advance(clock.Delta, clock.UnscaledDelta));
    }

    private readonly record struct Advance(float Delta, float UnscaledDelta) : IMemberStep<IAnimated>
    {
        public void Step(IAnimated member) => member.Advance(Delta, UnscaledDelta);
    }
}
