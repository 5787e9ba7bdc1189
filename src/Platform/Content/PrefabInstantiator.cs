using System.Numerics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Content;

/// <summary>
/// Builds live scene objects from a prefab. The tree is built under an inactive root, so no
/// component wakes before every object, component and field is in place; the root then takes
/// the prefab's active flag. Fields are set once the whole tree stands, so a field that names an
/// object or component of the prefab by its path from the root ("" for the root) finds it.
/// </summary>
public static class PrefabInstantiator
{
    public static SceneObject Instantiate(Prefab prefab, Transform? parent = null) => Build(prefab, parent, null);

    /// <summary>The root is placed at the world position and rotation before any component wakes, so they see where they stand.</summary>
    public static SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation) => Build(prefab, null, (position, rotation));

    private static SceneObject Build(Prefab prefab, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (prefab.IsDestroyed)
            throw new InvalidOperationException($"prefab {prefab.Name} was destroyed");
        PrefabNode node = prefab.Root;
        var root = NewObject(node, null);
        root.SetActive(false);
        if (parent != null)
            root.Transform.SetParent(parent, keepWorldPlacement: false);
        InactiveTree.Build(root, placement, () =>
        {
            var pending = new List<PendingFields>();
            Fill(root, node, $"prefab {prefab.Name}", pending);
            ApplyFields(pending, prefab.BundleAssets, (path, type) => FindByPath(root, path, type), strict: false);
        });
        root.SetActive(node.Active);
        return root;
    }

    /// <summary>Sets the fields of the components a tree was filled with, once every object of it stands.</summary>
    internal static void ApplyFields(List<PendingFields> pending, IReadOnlyList<Asset>? assets, Func<string, Type, object?> findInTree, bool strict)
    {
        foreach (var (component, source, where) in pending)
            ComponentFields.Apply(component, source.Fields, assets, where, findInTree, strict);
    }

    /// <summary>What a path from <paramref name="root"/> names ("" the root itself): the object, its transform or a component of the type.</summary>
    internal static object? FindByPath(SceneObject root, string path, Type type)
    {
        Transform? found = path.Length == 0 ? root.Transform : root.Transform.Find(path);
        if (found == null)
            return null;
        if (type.IsInstanceOfType(found.SceneObject))
            return found.SceneObject;
        return type.IsInstanceOfType(found) ? found : found.SceneObject.GetComponent(type);
    }

    /// <summary>An object for the node: with a UI rectangle when the node has a "rect" block.</summary>
    internal static SceneObject NewObject(PrefabNode node, Transform? parent) =>
        node.Rect != null ? SceneObject.WithTransform<UI.UIRect>(node.Name, parent) : new SceneObject(node.Name, parent);

    /// <summary>Gives <paramref name="obj"/> the node's placement, tag, layer and components, and builds its children;
    /// the components' fields wait in <paramref name="pending"/>. <paramref name="what"/> names the content for reports.</summary>
    internal static void Fill(SceneObject obj, PrefabNode node, string what, List<PendingFields> pending)
    {
        obj.Tag = node.Tag;
        obj.Layer = node.Layer;
        Transform t = obj.Transform;
        t.LocalPosition = new Vector3(node.Position[0], node.Position[1], node.Position[2]);
        t.LocalRotation = new Quaternion(node.Rotation[0], node.Rotation[1], node.Rotation[2], node.Rotation[3]);
        t.LocalScale = new Vector3(node.Scale[0], node.Scale[1], node.Scale[2]);
        if (node.Rect != null && t is UI.UIRect rect)
            node.Rect.ApplyTo(rect);
        foreach (PrefabComponent c in node.Components)
        {
            Type type = ComponentTypeRegistry.Resolve(c.TypeName)
                ?? throw new InvalidOperationException($"{what}: component type \"{c.TypeName}\" is no longer registered");
            pending.Add(new PendingFields(obj.AddComponent(type), c, $"{what}, object {node.Name}"));
        }
        foreach (PrefabNode childNode in node.Children)
        {
            var child = NewObject(childNode, t);
            child.SetActive(childNode.Active);
            Fill(child, childNode, what, pending);
        }
    }
}

/// <summary>A component waiting for its fields, with where it stands for reports.</summary>
internal readonly record struct PendingFields(Component Component, PrefabComponent Source, string Where);
