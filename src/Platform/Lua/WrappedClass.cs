namespace Zantor.Platform.Lua;

/// <summary>
/// A C# class that the binding layer shows to scripts itself: its objects cross as userdata of the
/// class (the same userdata for the same object while scripts hold it), with methods, fields read
/// and written through accessors, and a base class whose methods and fields it inherits. The
/// metatable is kept in the registry under <see cref="Name"/>, and the dotted global of that name
/// ("Zantor.UI.ZTUIObject", say) is the metatable itself, so scripts may replace its methods.
/// </summary>
public sealed class WrappedClass
{
    private readonly List<(string Name, LuaCallback Method)> m_Methods = new();
    private readonly List<(string Name, LuaCallback Get, LuaCallback? Set)> m_Fields = new();

    /// <param name="name">The dotted script name of the class, also its registry key.</param>
    /// <param name="objectType">The C# type whose objects (and subclasses' objects, unless they have a class of their own) it wraps.</param>
    /// <param name="baseName">The wrapped class it derives from, or null.</param>
    public WrappedClass(string name, Type objectType, string? baseName = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a wrapped class needs a name", nameof(name));
        Name = name;
        ObjectType = objectType;
        BaseName = baseName;
    }

    public string Name { get; }

    public Type ObjectType { get; }

    public string? BaseName { get; }

    public IReadOnlyList<(string Name, LuaCallback Method)> Methods => m_Methods;

    public IReadOnlyList<(string Name, LuaCallback Get, LuaCallback? Set)> Fields => m_Fields;

    /// <summary>A method, called with the object at stack index 1 (the colon syntax).</summary>
    public WrappedClass Method(string name, LuaCallback method)
    {
        m_Methods.Add((name, method));
        return this;
    }

    /// <summary>
    /// A field: <paramref name="get"/> is called with the object and pushes the value;
    /// <paramref name="set"/> with the object and the new value. Without a setter, assigning raises.
    /// </summary>
    public WrappedClass Field(string name, LuaCallback get, LuaCallback? set = null)
    {
        m_Fields.Add((name, get, set));
        return this;
    }
}
