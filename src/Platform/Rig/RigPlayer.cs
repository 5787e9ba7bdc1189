using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Rig;

/// <summary>
/// Plays the animations of a rig on its scene object: one current animation by name, with a loop
/// flag and a time scale, stepped every frame by game time. Setting the current name starts that
/// animation; setting the name that already plays goes on with it, unless it ran to its end; the
/// empty name stops and shows the setup pose. <see cref="AnimationEnded"/> tells the name each time
/// an animation reaches its end: once per lap of a looping one, once for one that does not loop.
/// </summary>
public sealed class RigPlayer : Behaviour
{
    private RigAsset? m_Rig;
    private RigPose? m_Pose;
    private RigAnimation? m_Current;
    private bool m_Ended;

    /// <summary>The rig played; setting one makes its pose in the setup placement.</summary>
    public RigAsset? Rig
    {
        get => m_Rig;
        set
        {
            m_Rig = value;
            m_Pose = value == null ? null : new RigPose(value);
            m_Current = null;
            Time = 0f;
        }
    }

    public RigPose? Pose => m_Pose;

    public bool Loop { get; set; } = true;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds into the current animation (within one lap).</summary>
    public float Time { get; private set; }

    /// <summary>Told the animation's name whenever it reaches its end.</summary>
    public event Action<string>? AnimationEnded;

    /// <summary>The current animation's name; empty when none plays.</summary>
    public string AnimationName
    {
        get => m_Current?.Name ?? string.Empty;
        set => Play(value);
    }

    public bool HasAnimation(string? name) => m_Rig?.FindAnimation(name) != null;

    /// <summary>The animation's length in seconds, or 0 when the rig has none of that name.</summary>
    public float GetDuration(string? name) => m_Rig?.FindAnimation(name)?.Duration ?? 0f;

    public Bone? FindBone(string? name) => m_Pose?.FindBone(name);

    /// <summary>A point of the rig's own space (where bones give their world x and y) in world space.</summary>
    public Vector3 TransformPoint(float x, float y) => Transform.TransformPoint(new Vector3(x, y, 0f));

    private void Play(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            m_Current = null;
            Time = 0f;
            m_Pose?.SetToSetup();
            m_Pose?.UpdateWorld();
            return;
        }

        RigAnimation? animation = m_Rig?.FindAnimation(name);
        if (animation == null)
        {
            PlatformLog.Warn($"Rig '{m_Rig?.Name}' has no animation '{name}'");
            return;
        }

        if (ReferenceEquals(animation, m_Current) && !m_Ended)
        {
            return;
        }

        m_Current = animation;
        m_Ended = false;
        Time = 0f;
        ApplyPose();
    }

    protected override void Update() => Step(World.Clock.Delta);

    /// <summary>Advances the current animation by <paramref name="delta"/> seconds of game time and poses the rig.</summary>
    public void Step(float delta)
    {
        RigAnimation? animation = m_Current;
        if (animation == null || m_Pose == null)
        {
            return;
        }

        if (!m_Ended)
        {
            Time += delta * TimeScale;
            float duration = animation.Duration;
            if (Time >= duration)
            {
                if (Loop && duration > 0f)
                {
                    // Each lap passed in this step is one end, told in order.
                    while (Time >= duration && ReferenceEquals(m_Current, animation))
                    {
                        Time -= duration;
                        AnimationEnded?.Invoke(animation.Name);
                    }
                }
                else
                {
                    Time = duration;
                    m_Ended = true;
                    AnimationEnded?.Invoke(animation.Name);
                }
            }
        }

        // A listener may have played another animation (or stopped); that one is posed at its start.
        if (ReferenceEquals(m_Current, animation))
        {
            ApplyPose();
        }
    }

    private void ApplyPose()
    {
        if (m_Current != null && m_Pose != null)
        {
            m_Pose.Apply(m_Current, Time);
            m_Pose.UpdateWorld();
        }
    }
}
