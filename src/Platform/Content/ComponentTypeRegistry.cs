using System.Collections.Concurrent;

namespace Zantor.Platform.Content;

/// <summary>
/// Maps the component type names that prefabs use to classes. Platform and client code both
/// register their component types here, so a prefab can name either. Bundles are decoded on
/// loader threads, hence the concurrent table.
/// </summary>
public static class ComponentTypeRegistry
{
    private static readonly ConcurrentDictionary<string, Type> s_types = new(StringComparer.Ordinal);

    /// <summary>Registers a type under its class name and, when given, another name.</summary>
    public static void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"component type {type.Name} needs a public constructor without arguments", nameof(type));
        s_types[name ?? type.Name] = type;
    }

    public static void Register<T>(string? name = null) where T : new() => Register(typeof(T), name);

    public static bool IsRegistered(string name) => s_types.ContainsKey(name);

    public static Type? Resolve(string name) => s_types.GetValueOrDefault(name);

    public static bool Unregister(string name) => s_types.TryRemove(name, out _);

    public static IReadOnlyCollection<string> Names => [.. s_types.Keys];
}
