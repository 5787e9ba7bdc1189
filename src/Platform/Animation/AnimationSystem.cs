using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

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
/// every behaviour, not only those that happen to update first. It joins its engine the first
/// time a component of that engine's world needs it.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly SteppedList<IAnimated> m_Members = new();

    public int MemberCount => m_Members.Count;

    /// <summary>The system of the running engine of <paramref name="world"/>; null without one (the
    /// components then only move when sampled by hand).</summary>
    public static AnimationSystem? Of(World world)
    {
        if (!Engine.HasCurrent || Engine.Current.World != world)
        {
            return null;
        }

        var engine = Engine.Current;
        return engine.GetSystem<AnimationSystem>() ?? engine.AddSystem(new AnimationSystem());
    }

    internal void Add(IAnimated member) => m_Members.Add(member);

    internal void Remove(IAnimated member) => m_Members.Remove(member);

    public override void AfterUpdate()
    {
        var clock = Engine.World.Clock;
        float delta = clock.Delta, unscaled = clock.UnscaledDelta;
        m_Members.BeginWalk();
        try
        {
            int count = m_Members.WalkCount;
            for (int i = 0; i < count; i++)
            {
                if (m_Members[i] is not { } member)
                {
                    continue;
                }

                // One member that fails leaves the others moving.
                try
                {
                    member.Advance(delta, unscaled);
                }
                catch (Exception e)
                {
                    PlatformLog.Exception($"Animating {member}", e);
                }
            }
        }
        finally
        {
            m_Members.EndWalk();
        }
    }
}
