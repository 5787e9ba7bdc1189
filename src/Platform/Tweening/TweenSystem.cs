using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tweening;

/// <summary>
/// Runs the tweens of one engine right after the behaviours' Update, on game time: the frame's
/// scaled delta, so a time scale of 0 freezes every tween where it stands, and a slow motion slows
/// them. A tween of zero duration finishes at once, when it is made. Tweens started by a tween's
/// callback run from the next frame on. A frame of running tweens allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> m_Running = new();
    private readonly List<Tween> m_Started = new();
    private bool m_Stepping;

    /// <summary>The engine's tween system, added when it has none.</summary>
    public static TweenSystem Install(Engine engine) => engine.GetSystem<TweenSystem>() ?? engine.AddSystem(new TweenSystem());

    /// <summary>The running engine's tween system.</summary>
    public static TweenSystem Current => Install(Engine.Current);

    public int RunningCount => m_Running.Count + m_Started.Count;

    /// <summary>A float tween owned by <paramref name="owner"/>.</summary>
    public Tween Float(SceneObject owner, float from, float to, float duration, Action<float>? onUpdate, Action? onComplete = null, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var tween = new Tween(owner, from, to, duration, ease, onUpdate, onComplete);
        if (tween.Duration <= 0f)
        {
            tween.Advance(0f);
            return tween;
        }

        (m_Stepping ? m_Started : m_Running).Add(tween);
        return tween;
    }

    /// <summary>Moves the local position to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public Tween MoveLocal(Transform transform, Vector3 target, float duration, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        var start = transform.LocalPosition;
        return Float(transform.SceneObject, 0f, 1f, duration, t => transform.LocalPosition = Vector3.Lerp(start, target, t), onComplete, ease);
    }

    /// <summary>Moves the local x to <paramref name="x"/>; y and z stay as they are at each step.</summary>
    public Tween MoveLocalX(Transform transform, float x, float duration, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        float start = transform.LocalPosition.X;
        return Float(transform.SceneObject, start, x, duration, v => transform.LocalPosition = transform.LocalPosition with { X = v }, onComplete, ease);
    }

    /// <summary>Moves the local y to <paramref name="y"/>; x and z stay as they are at each step.</summary>
    public Tween MoveLocalY(Transform transform, float y, float duration, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        float start = transform.LocalPosition.Y;
        return Float(transform.SceneObject, start, y, duration, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, onComplete, ease);
    }

    /// <summary>Kills every tween owned by <paramref name="owner"/>; returns how many ran.</summary>
    public int Cancel(SceneObject owner)
    {
        return Kill(m_Running, owner) + Kill(m_Started, owner);
    }

    public bool IsTweening(SceneObject owner)
    {
        foreach (var t in m_Running)
        {
            if (t.Owner == owner && t.IsActive)
            {
                return true;
            }
        }

        foreach (var t in m_Started)
        {
            if (t.Owner == owner && t.IsActive)
            {
                return true;
            }
        }

        return false;
    }

    public override void AfterUpdate() => Step(Engine.Clock.Delta);

    /// <summary>Runs every tween by <paramref name="delta"/> game seconds (the frame does this itself).</summary>
    public void Step(float delta)
    {
        m_Stepping = true;
        try
        {
            int kept = 0;
            for (int i = 0; i < m_Running.Count; i++)
            {
                var tween = m_Running[i];
                if (tween.Advance(delta))
                {
                    m_Running[kept++] = tween;
                }
            }

            m_Running.RemoveRange(kept, m_Running.Count - kept);
        }
        finally
        {
            m_Stepping = false;
        }

        if (m_Started.Count > 0)
        {
            m_Running.AddRange(m_Started);
            m_Started.Clear();
        }
    }

    private static int Kill(List<Tween> tweens, SceneObject owner)
    {
        int killed = 0;
        foreach (var t in tweens)
        {
            if (t.Owner == owner && t.IsActive)
            {
                t.Kill();
                killed++;
            }
        }

        return killed;
    }
}
