using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Animation;

/// <summary>
/// A clip's curves tied to the objects below one animated object: each curve's owner and writer
/// are found once, so a frame only evaluates curves and calls writers. Curves whose path names no
/// object, or whose object lacks the property, are logged once when binding and then skipped.
/// A struct over one array, so a player reaches its bound curves in one hop.
/// </summary>
internal readonly struct ClipBinding
{
    private readonly Bound[] m_Bound;

    private ClipBinding(Bound[] bound) => m_Bound = bound;

    // The curve's arrays are held here directly: a frame of many players is bound by memory hops, not arithmetic.
    private readonly record struct Bound(ClipKey[] Keys, float[] InverseSpans, object Owner, SceneEntity? Entity,
        Action<object, float> Write, Transform? Transform, TransformChannel Channel);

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

            bound.Add(new Bound(curve.KeyArray, curve.InverseSpans, owner, owner as SceneEntity, property.Write,
                owner as Transform, owner is Transform ? property.Channel : TransformChannel.None));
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

            float value = ClipCurve.Evaluate(b.Keys, b.InverseSpans, clipTime);
            if (b.Channel != TransformChannel.None)
            {
                AnimatedProperties.Write(b.Transform!, b.Channel, value);
            }
            else
            {
                b.Write(b.Owner, value);
            }
        }
    }
}
