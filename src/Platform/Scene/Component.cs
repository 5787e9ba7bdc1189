namespace Zantor.Platform.Scene;

/// <summary>
/// A part attached to one scene object. Made only by <see cref="SceneObject.AddComponent{T}"/>, so the
/// owner is known in the constructor body already (not yet in field initialisers, which run before it).
/// </summary>
public abstract class Component : SceneEntity
{
    [ThreadStatic]
    private static SceneObject? s_Constructing;

    protected Component()
    {
        SceneObject = s_Constructing ?? throw new InvalidOperationException(
            $"{GetType().Name} must be made with SceneObject.AddComponent, not with new.");
        s_Constructing = null;
    }

    public SceneObject SceneObject { get; }

    public Transform Transform => SceneObject.Transform;

    public override World World => SceneObject.World;

    /// <summary>A component is named after its scene object.</summary>
    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag => SceneObject.Tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Called after this object, or one of its parents, moved to another parent.</summary>
    protected virtual void OnTransformParentChanged()
    {
    }

    internal void RunParentChanged()
    {
        try
        {
            OnTransformParentChanged();
        }
        catch (Exception e)
        {
            Diagnostics.PlatformLog.Exception($"{GetType().Name}.OnTransformParentChanged on '{SceneObject.Name}'", e);
        }
    }

    internal static Component Create(SceneObject owner, Func<Component> make)
    {
        s_Constructing = owner;
        try
        {
            return make();
        }
        finally
        {
            s_Constructing = null;
        }
    }

    internal static Component Create(SceneObject owner, Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return Create(owner, () => (Component)Activator.CreateInstance(type, nonPublic: true)!);
    }
}
