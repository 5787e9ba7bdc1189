using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Animation;

/// <summary>
/// A clip's curves tied to the objects below one animated object: each curve's owner and writer
/// are found once, so a frame only evaluates curves and calls writers. Curves whose path names no
/// object, or whose object lacks the property, are logged once when binding and then skipped.
/// </summary>
internal sealed class ClipBinding
{
    private readonly Bound[] m_Bound;

    private ClipBinding(Bound[] bound) => m_Bound = bound;

    private readonly record struct Bound(ClipCurve Curve, object Owner, SceneEntity? Entity, Action<object, float> Write);

    public static ClipBinding Bind(AnimationClip clip, Transform root)
    {
        var bound = new List<Bound>(clip.Curves.Count);
        foreach (var curve in clip.Curves)
        {
            var property = AnimatedProperties.Find(curve.Component, curve.Property);
            if (property == null)
            {
                PlatformLog.Error($"Clip '{clip.Name}' on '{root.Name}': {curve.Component}.{curve.Property} is no property a clip can animate; that curve is skipped");
                continue;
            }

            var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
            if (target == null)
            {
                PlatformLog.Error($"Clip '{clip.Name}' on '{root.Name}': no object at \"{curve.Path}\"; its {curve.Component}.{curve.Property} curve is skipped");
                continue;
            }

            var owner = property.FindOwner(target.SceneObject);
            if (owner == null)
            {
                PlatformLog.Error($"Clip '{clip.Name}' on '{root.Name}': \"{curve.Path}\" has no {curve.Component}; its {curve.Property} curve is skipped");
                continue;
            }

            bound.Add(new Bound(curve, owner, owner as SceneEntity, property.Write));
        }

        return new ClipBinding(bound.ToArray());
    }

    /// <summary>Writes every bound curve's value at <paramref name="clipTime"/> (a time within the clip).</summary>
    public void Apply(float clipTime)
    {
        var bound = m_Bound;
        for (int i = 0; i < bound.Length; i++)
        {
            ref readonly var b = ref bound[i];
            if (b.Entity is { IsDestroyed: true })
            {
                continue;
            }

            b.Write(b.Owner, b.Curve.Evaluate(clipTime));
        }
    }
}
