using System.Numerics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Animation;

/// <summary>
/// One property a clip can drive: how to find its owner on an animated object (once, when the
/// clip binds) and how to write a value into it (every frame). Owners are found and written
/// through these two functions, never by reflection.
/// </summary>
public sealed class AnimatedProperty
{
    public AnimatedProperty(string component, string property, Func<SceneObject, object?> findOwner, Action<object, float> write)
    {
        Component = component;
        Property = property;
        FindOwner = findOwner;
        Write = write;
    }

    public string Component { get; }

    public string Property { get; }

    /// <summary>The object whose value is written, or null when the scene object lacks it.</summary>
    public Func<SceneObject, object?> FindOwner { get; }

    public Action<object, float> Write { get; }

    /// <summary>Which axis of a transform it writes, for the binding's direct path; None for the others.</summary>
    internal TransformChannel Channel { get; init; }
}

internal enum TransformChannel
{
    None,
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}

/// <summary>
/// The fixed table of properties clips can animate, by component and property name (matched
/// without regard to case). Built in: "transform" with "position.x|y|z" (local), "rotation.x|y|z"
/// (local angles in degrees), "scale.x|y|z"; "object" with "active" (on above 0.5); the UI toolkit's
/// "canvasgroup" "alpha" and "graphic" "color.r|g|b|a". The table is whole before any clip is read
/// (the packer checks clips against it), so those are added here; others may add theirs with <see cref="Register"/>.
/// </summary>
public static class AnimatedProperties
{
    private static readonly Dictionary<(string, string), AnimatedProperty> s_Table = new(new NameComparer());

    static AnimatedProperties()
    {
        RegisterChannel("position.x", TransformChannel.PositionX);
        RegisterChannel("position.y", TransformChannel.PositionY);
        RegisterChannel("position.z", TransformChannel.PositionZ);
        Register("transform", "rotation.x", FindTransform, static (o, v) => SetAngle((Transform)o, 0, v));
        Register("transform", "rotation.y", FindTransform, static (o, v) => SetAngle((Transform)o, 1, v));
        Register("transform", "rotation.z", FindTransform, static (o, v) => SetAngle((Transform)o, 2, v));
        RegisterChannel("scale.x", TransformChannel.ScaleX);
        RegisterChannel("scale.y", TransformChannel.ScaleY);
        RegisterChannel("scale.z", TransformChannel.ScaleZ);
        Register("object", "active", static o => o, static (o, v) =>
        {
            var so = (SceneObject)o;
            bool on = v > 0.5f;
            if (so.ActiveSelf != on)
            {
                so.SetActive(on);
            }
        });
        UI.UIAnimatedProperties.Register();
    }

    /// <summary>Adds or replaces a property; call at start-up, before clips bind.</summary>
    public static void Register(string component, string property, Func<SceneObject, object?> findOwner, Action<object, float> write) =>
        s_Table[(component, property)] = new AnimatedProperty(component, property, findOwner, write);

    public static AnimatedProperty? Find(string component, string property) =>
        s_Table.TryGetValue((component, property), out var p) ? p : null;

    private static object? FindTransform(SceneObject o) => o.Transform;

    private static void RegisterChannel(string property, TransformChannel channel) =>
        s_Table[("transform", property)] = new AnimatedProperty("transform", property, FindTransform, (o, v) => Write((Transform)o, channel, v)) { Channel = channel };

    /// <summary>Writes one axis of a transform's local position or scale: the binding calls this
    /// directly for the most animated properties, saving a delegate call per curve and frame.</summary>
    internal static void Write(Transform t, TransformChannel channel, float v)
    {
        switch (channel)
        {
            case TransformChannel.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case TransformChannel.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case TransformChannel.PositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case TransformChannel.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case TransformChannel.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case TransformChannel.ScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
        }
    }

    private static void SetAngle(Transform t, int axis, float degrees)
    {
        // A 2D turn (about z alone) is built directly: reading the angles back from the rotation
        // would cost a decomposition per write.
        var q = t.LocalRotation;
        if (axis == 2 && q.X == 0f && q.Y == 0f)
        {
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
            return;
        }

        var e = t.LocalEulerAngles;
        e = axis switch { 0 => e with { X = degrees }, 1 => e with { Y = degrees }, _ => e with { Z = degrees } };
        t.LocalEulerAngles = e;
    }

    private sealed class NameComparer : IEqualityComparer<(string, string)>
    {
        public bool Equals((string, string) a, (string, string) b) =>
            string.Equals(a.Item1, b.Item1, StringComparison.OrdinalIgnoreCase) && string.Equals(a.Item2, b.Item2, StringComparison.OrdinalIgnoreCase);

        public int GetHashCode((string, string) k) =>
            HashCode.Combine(StringComparer.OrdinalIgnoreCase.GetHashCode(k.Item1), StringComparer.OrdinalIgnoreCase.GetHashCode(k.Item2));
    }
}
