using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI.Events;

/// <summary>
/// Delivery of events to receivers: to every active receiver of a kind on one object, or to the
/// nearest object up the hierarchy that has one. A receiver that throws is logged; the others
/// still hear the event. Delivery allocates nothing: callers pass static lambdas.
/// </summary>
public static class UIEvents
{
    /// <summary>Calls <paramref name="call"/> on each active receiver of type T on <paramref name="target"/>.</summary>
    /// <returns>Whether there was one.</returns>
    public static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> call) where T : class, IEventReceiver
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }

        bool found = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T receiver && IsLive(components[i]))
            {
                found = true;
                try
                {
                    call(receiver, data);
                }
                catch (Exception e)
                {
                    PlatformLog.Exception($"{typeof(T).Name} on '{target.Name}'", e);
                }
            }
        }

        return found;
    }

    /// <summary>Delivers to the nearest object at or above <paramref name="root"/> with a receiver of type T.</summary>
    /// <returns>The object that heard it, or null.</returns>
    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? root, TData data, Action<T, TData> call) where T : class, IEventReceiver
    {
        var target = FindReceiver<T>(root);
        if (target != null)
        {
            Execute(target, data, call);
        }

        return target;
    }

    /// <summary>The nearest object at or above <paramref name="root"/> with an active receiver of type T.</summary>
    public static SceneObject? FindReceiver<T>(SceneObject? root) where T : class, IEventReceiver
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
        {
            if (HasReceiver<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    public static bool HasReceiver<T>(SceneObject target) where T : class, IEventReceiver
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }

        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
