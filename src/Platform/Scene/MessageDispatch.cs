/*
 * Calls a method by name on one scene object's behaviours: Send walks the components and invokes
 * what Lookup finds by reflection, cached per runtime type and name.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Scene;

/// <summary>Calls a method by name on the behaviours of an object (the way native code reaches script-free components).</summary>
internal static class MessageDispatch
{
    /// <summary>
    /// A null value records a failed lookup, so repeated misses skip reflection too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_Methods = new();

    public static bool Send(SceneObject target, string method, string? argument)
    {
        bool delivered = false;
        // Walking a copy lets a called method add or remove components without breaking the loop.
        foreach (var component in target.ComponentSnapshot())
        {
            if (component is not Behaviour behaviour || behaviour.IsDestroyed) continue;
            var info = s_Methods.GetOrAdd((behaviour.GetType(), method), static key => Lookup(key.Item1, key.Item2));
            if (info == null) continue;
            // Set before the call, so a method that throws still counts as delivered.
            delivered = true;
            try
            {
                info.Invoke(behaviour, info.GetParameters().Length == 0 ? null : new object?[] { argument });
            }
            catch (TargetInvocationException e)
            {
                PlatformLog.Exception($"{behaviour.GetType().Name}.{method} on '{target.Name}'", e.InnerException ?? e);
            }
        }

        return delivered;
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Going up one type at a time finds private base methods, and the most derived match wins,
        // even a parameterless one over a base's string version.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var withString = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, new[] { typeof(string) });
            if (withString != null) return withString;
            var bare = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (bare != null) return bare;
        }

        return null;
    }
}
