using System.Collections;
using System.Numerics;
using System.Reflection;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Content;

/// <summary>
/// Copies a scene object with its whole subtree: names, tags, layers, active flags, local placement
/// and every component with its fields. A field that refers to an object or component inside the
/// copied tree refers to its copy; lists and arrays are copied, not shared; event subscriptions are
/// not copied, nor are fields marked <see cref="DerivedStateAttribute"/>. The copy is built inactive and then takes the source's active flag.
/// </summary>
public static class SceneObjectCloner
{
    private static readonly MethodInfo s_WithTransform = typeof(SceneObject).GetMethod(nameof(SceneObject.WithTransform))!;

    public static SceneObject Clone(SceneObject source, Transform? parent = null) => Copy(source, parent, null);

    /// <summary>The copy is placed at the world position and rotation before any component wakes, so they see where they stand.</summary>
    public static SceneObject Clone(SceneObject source, Vector3 position, Quaternion rotation) => Copy(source, null, (position, rotation));

    private static SceneObject Copy(SceneObject source, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsDestroyed)
            throw new InvalidOperationException($"cannot copy the destroyed object {source.Name}");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root = NewObject(source, null);
        // Inactive before the first component is added, so nothing wakes before its fields are copied.
        root.SetActive(false);
        InactiveTree.Build(root, placement, () =>
        {
            if (parent != null)
                root.Transform.SetParent(parent, keepWorldPlacement: false);
            Fill(source, root, map);
            BuildChildren(source, root, map);
            foreach (var (from, to) in map.ToArray())
            {
                if (from is Component c)
                    CopyFields(c, (Component)to, map);
            }

            // Rectangles copied field by field are laid out again under the copy's parents.
            foreach (object to in map.Values)
            {
                if (to is UI.UIRect rect)
                    rect.Refresh();
            }
        });
        root.SetActive(source.ActiveSelf);
        return root;
    }

    private static SceneObject NewObject(SceneObject source, Transform? parent)
    {
        Type transformType = source.Transform.GetType();
        return transformType == typeof(Transform)
            ? new SceneObject(source.Name, parent)
            : (SceneObject)s_WithTransform.MakeGenericMethod(transformType).Invoke(null, [source.Name, parent])!;
    }

    private static void Fill(SceneObject source, SceneObject copy, Dictionary<object, object> map)
    {
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (Component component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
                continue;
            map[component] = copy.AddComponent(component.GetType());
        }
    }

    private static void BuildChildren(SceneObject source, SceneObject copy, Dictionary<object, object> map)
    {
        foreach (Transform child in source.Transform.Children)
        {
            SceneObject childCopy = NewObject(child.SceneObject, copy.Transform);
            childCopy.SetActive(child.SceneObject.ActiveSelf);
            Fill(child.SceneObject, childCopy, map);
            BuildChildren(child.SceneObject, childCopy, map);
        }
    }

    /// <summary>Fields declared by the component's own classes; the platform's base classes keep their own state.</summary>
    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        for (Type? type = from.GetType(); type != null && !IsPlatformBase(type); type = type.BaseType)
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || typeof(Delegate).IsAssignableFrom(field.FieldType) || field.IsDefined(typeof(DerivedStateAttribute)))
                    continue;
                field.SetValue(to, Remap(field.GetValue(from), map));
            }
        }
    }

    private static bool IsPlatformBase(Type type) =>
        type == typeof(Component) || type == typeof(Behaviour) || type == typeof(Transform) || type == typeof(SceneEntity) || type == typeof(object);

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneEntity entity:
                return map.TryGetValue(entity, out object? copy) ? copy : entity;
            case Array array when !array.GetType().GetElementType()!.IsPrimitive:
            {
                var result = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) result.SetValue(Remap(array.GetValue(i), map), i);
                return result;
            }
            case Array array:
                return array.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) result.Add(Remap(item, map));
                return result;
            }
            default:
                return value;
        }
    }
}
