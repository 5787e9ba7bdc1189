using System.Collections.Concurrent;
using System.Reflection;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Content;

/// <summary>
/// Maps the component type names that prefabs use to classes. The platform's own components join
/// on first use; the client joins its assembly the same way; a type registered by hand under a
/// name replaces whatever had it. Bundles are decoded on loader threads, hence the concurrent table.
/// </summary>
public static class ComponentTypeRegistry
{
    private static readonly ConcurrentDictionary<string, Type> s_types = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, bool> s_assemblies = new();
    private static readonly object s_joining = new();

    /// <summary>Registers a type under its class name and, when given, another name.</summary>
    public static void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"component type {type.Name} needs a public constructor without arguments", nameof(type));
        s_types[name ?? type.Name] = type;
    }

    public static void Register<T>(string? name = null) where T : new() => Register(typeof(T), name);

    /// <summary>
    /// Registers every public, concrete component class of the assembly that has a public constructor
    /// without arguments, by class name. Transforms are not components a prefab lists. A name already
    /// taken keeps its type, with a warning.
    /// </summary>
    public static void RegisterComponentsOf(Assembly assembly)
    {
        if (s_assemblies.ContainsKey(assembly))
            return;
        // The assembly counts as joined only once all its types are in: a second loader thread
        // decoding its first prefab meanwhile waits here instead of finding the table half filled.
        lock (s_joining)
        {
            if (s_assemblies.ContainsKey(assembly))
                return;
            foreach (Type type in assembly.GetExportedTypes())
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)
                    || typeof(Transform).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
                    continue;
                if (!s_types.TryAdd(type.Name, type) && s_types[type.Name] != type)
                    PlatformLog.Warn($"Component type name {type.Name} is taken by {s_types[type.Name].FullName}; {type.FullName} is not registered under it");
            }
            s_assemblies[assembly] = true;
        }
    }

    public static bool IsRegistered(string name) => Resolve(name) != null;

    public static Type? Resolve(string name)
    {
        RegisterComponentsOf(typeof(Component).Assembly);
        return s_types.GetValueOrDefault(name);
    }

    public static bool Unregister(string name) => s_types.TryRemove(name, out _);

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            RegisterComponentsOf(typeof(Component).Assembly);
            return [.. s_types.Keys];
        }
    }
}
