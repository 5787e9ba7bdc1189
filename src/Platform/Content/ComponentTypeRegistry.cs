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
    private static readonly ConcurrentDictionary<string, Type> s_Types = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, bool> s_Assemblies = new();
    private static readonly object s_Joining = new();

    /// <summary>Registers a type under its class name and, when given, another name.</summary>
    public static void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"component type {type.Name} needs a public constructor without arguments", nameof(type));
        s_Types[name ?? type.Name] = type;
    }

    public static void Register<T>(string? name = null) where T : new() => Register(typeof(T), name);

    /// <summary>
    /// Registers every public, concrete component class of the assembly that has a public constructor
    /// without arguments, by class name. Transforms are not components a prefab lists. A name already
    /// taken keeps its type, with a warning.
    /// </summary>
    public static void RegisterComponentsOf(Assembly assembly)
    {
        if (s_Assemblies.ContainsKey(assembly))
            return;
        // Two loader threads may ask at once: the second waits until every type has joined, instead of
        // finding the assembly marked while its types are still being added.
        lock (s_Joining)
        {
            if (s_Assemblies.ContainsKey(assembly))
                return;
            foreach (Type type in assembly.GetExportedTypes())
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)
                    || typeof(Transform).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
                {
                    continue;
                }

                if (!s_Types.TryAdd(type.Name, type) && s_Types[type.Name] != type)
                    PlatformLog.Warn($"Component type name {type.Name} is taken by {s_Types[type.Name].FullName}; {type.FullName} is not registered under it");
            }

            s_Assemblies[assembly] = true;
        }
    }

    public static bool IsRegistered(string name) => Resolve(name) != null;

    public static Type? Resolve(string name)
    {
        RegisterComponentsOf(typeof(Component).Assembly);
        return s_Types.GetValueOrDefault(name);
    }

    public static bool Unregister(string name) => s_Types.TryRemove(name, out _);

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            RegisterComponentsOf(typeof(Component).Assembly);
            return [.. s_Types.Keys];
        }
    }
}
