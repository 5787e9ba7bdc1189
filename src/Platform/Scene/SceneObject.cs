using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Scene;

/// <summary>
/// A named node of the scene graph: a transform, components, a tag, a layer and an active switch.
/// Made in the current world's active scene as a root; <see cref="Transform.SetParent"/> moves it.
/// </summary>
public sealed class SceneObject : SceneEntity
{
    public const string DefaultTag = "Untagged";

    private readonly World m_World;
    private readonly List<Component> m_Components = new();
    // Null while a numbered name waits to be written out (see SetNumberedName).
    private string? m_Name;
    private string m_NamePrefix = "";
    private int m_NameNumber;
    private string m_Tag = DefaultTag;
    private int m_Layer;
    private bool m_ActiveSelf = true;
    internal bool m_ActiveInHierarchy = true;
    internal Scene? m_RootScene;
    internal bool m_Dying;

    public SceneObject(string name = "SceneObject")
        : this(name, null, static () => new Transform())
    {
    }

    public SceneObject(string name, Transform? parent)
        : this(name, parent, static () => new Transform())
    {
    }

    private SceneObject(string name, Transform? parent, Func<Transform> makeTransform)
    {
        m_World = World.Current;
        m_Name = name ?? "";
        Transform = (Transform)Component.Create(this, makeTransform);
        m_Components.Add(Transform);
        m_RootScene = m_World.ActiveScene;
        m_RootScene.m_Roots.Add(Transform);
        m_World.Register(this);
        if (parent != null) Transform.SetParent(parent, keepWorldPlacement: false);
    }

    /// <summary>Makes an object whose transform is of a derived kind (the UI's rectangle transform, for one).</summary>
    public static SceneObject WithTransform<T>(string name, Transform? parent = null) where T : Transform, new() =>
        new(name, parent, static () => new T());

    public override World World => m_World;

    public Transform Transform { get; }

    public override string Name
    {
        get => m_Name ??= string.Concat(m_NamePrefix, m_NameNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        set => m_Name = value ?? "";
    }

    /// <summary>Names the object <paramref name="prefix"/> followed by <paramref name="number"/>, the text made only when
    /// the name is first read: objects renamed at every reuse (the cells of a scrolling list) then allocate nothing.</summary>
    public void SetNumberedName(string prefix, int number)
    {
        m_NamePrefix = prefix ?? "";
        m_NameNumber = number;
        m_Name = null;
    }

    public string Tag
    {
        get => m_Tag;
        set => m_Tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    public bool CompareTag(string tag) => m_Tag == tag;

    /// <summary>Render and query layer, 0 to 31.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            if (value != m_Layer) m_World.NoteLayerChange();
            m_Layer = value;
        }
    }

    /// <summary>The layer's bit in a 32-bit layer mask.</summary>
    public int LayerBit => 1 << m_Layer;

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>True when this object and every parent up to the root are active.</summary>
    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    /// <summary>The scene that holds this object's root.</summary>
    public Scene Scene => Transform.Root.SceneObject.m_RootScene!;

    /// <summary>True when the object's root was marked to survive scene changes.</summary>
    public bool SurvivesSceneChange => Scene.IsSurvivorScene;

    public IReadOnlyList<Component> Components => m_Components;

    /// <summary>The components as the list they are kept in, for the platform's walks over many objects a frame.</summary>
    internal List<Component> ComponentList => m_Components;

    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active || IsDestroyed) return;
        m_ActiveSelf = active;
        m_World.RefreshActivation(this);
    }

    /// <summary>Marks the object's root to live on when the active scene is replaced.</summary>
    public void SurviveSceneChange()
    {
        if (IsDestroyed) return;
        var root = Transform.Root;
        if (root != Transform)
            PlatformLog.Warn($"SurviveSceneChange: '{Name}' is not a root; its root '{root.Name}' survives with it.");
        m_World.MoveToSurvivors(root.SceneObject);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        CheckCanAdd(typeof(T));
        return (T)Attach(Component.Create(this, static () => new T()));
    }

    public Component AddComponent(Type type)
    {
        CheckCanAdd(type);
        return Attach(Component.Create(this, type));
    }

    private void CheckCanAdd(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        if (typeof(Transform).IsAssignableFrom(type)) throw new InvalidOperationException("An object has exactly one transform.");
    }

    private Component Attach(Component component)
    {
        m_Components.Add(component);
        ComponentsVersion++;
        if (component is Behaviour behaviour && m_ActiveInHierarchy) behaviour.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_Components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }

        return list;
    }

    /// <summary>The first component of type T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.m_Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of type T on this object and below it to <paramref name="into"/>, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class =>
        CollectInChildren(into, includeInactive);

    /// <summary>The first component of type T on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }

        return null;
    }

    /// <summary>Calls the method named <paramref name="method"/> (no parameter, or one string) on each behaviour of this object.</summary>
    public bool SendMessage(string method, string? argument = null) => MessageDispatch.Send(this, method, argument);

    internal void RemoveComponent(Component component)
    {
        m_Components.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>Grows whenever a component is added or removed (what caches of an object's components compare).</summary>
    public int ComponentsVersion { get; private set; }

    internal Component[] ComponentSnapshot() => m_Components.ToArray();

    internal void CopyComponentsTo(List<Component> into) => into.AddRange(m_Components);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return;
        foreach (var c in m_Components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }

        foreach (var child in Transform.m_Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    internal void SetActiveInHierarchyFlag(bool value) => m_ActiveInHierarchy = value;
}
