using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tweening;

/// <summary>
/// A float running from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds of
/// game time along an ease curve, owned by a scene object: each step hands the value to the update
/// callback, the last step (exactly <see cref="To"/>) is followed by the completion callback.
/// Killing it, cancelling its owner's tweens or destroying the owner stops it without completion.
/// A callback that throws is logged and ends the tween.
/// </summary>
public sealed class Tween
{
    private readonly Action<float>? m_OnUpdate;
    private readonly Action? m_OnComplete;

    internal Tween(SceneObject owner, float from, float to, float duration, Ease ease, Action<float>? onUpdate, Action? onComplete)
    {
        Owner = owner;
        From = from;
        To = to;
        Duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        Ease = ease;
        m_OnUpdate = onUpdate;
        m_OnComplete = onComplete;
    }

    public SceneObject Owner { get; }

    public float From { get; }

    public float To { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>Game seconds run so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The value of the last step.</summary>
    public float Value { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>The value at <paramref name="elapsed"/> seconds.</summary>
    public float ValueAt(float elapsed) =>
        Duration <= 0f ? To : From + (To - From) * EaseCurves.Evaluate(Ease, elapsed / Duration);

    /// <summary>Stops it where it is; the completion callback is not called.</summary>
    public void Kill() => IsKilled = true;

    /// <summary>Runs <paramref name="delta"/> game seconds; false once it has ended.</summary>
    internal bool Advance(float delta)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Owner.IsDestroyed)
        {
            IsKilled = true;
            return false;
        }

        Elapsed = MathF.Min(Duration, Elapsed + delta);
        bool done = Elapsed >= Duration;
        Value = done ? To : ValueAt(Elapsed);
        try
        {
            m_OnUpdate?.Invoke(Value);
            if (done && !IsKilled)
            {
                IsComplete = true;
                m_OnComplete?.Invoke();
            }
        }
        catch (Exception e)
        {
            PlatformLog.Exception($"Tween of '{Owner.Name}'", e);
            IsKilled = !IsComplete;
            return false;
        }

        return IsActive;
    }
}
