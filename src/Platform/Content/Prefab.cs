using System.Text.Json;

namespace Zantor.Platform.Content;

/// <summary>
/// A template object tree read from a bundle: each node has a name, tag, layer, active flag,
/// local placement, its components (type name and fields) and ordered children.
/// Instantiating builds live scene objects from it.
/// </summary>
public sealed class Prefab : Asset
{
    public Prefab(string name, PrefabNode root) : base(name)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
    }

    public PrefabNode Root { get; }

    /// <summary>The bundle the prefab came from, for resolving asset fields by name; null when built in code.</summary>
    public IReadOnlyList<Asset>? BundleAssets { get; internal set; }

    public override long MemorySize => 64 + Root.EstimateSize();
}

public sealed class PrefabNode
{
    public string Name { get; init; } = "GameObject";
    public string Tag { get; init; } = "Untagged";
    public int Layer { get; init; }
    public bool Active { get; init; } = true;
    public float[] Position { get; init; } = [0, 0, 0];
    /// <summary>Quaternion x, y, z, w.</summary>
    public float[] Rotation { get; init; } = [0, 0, 0, 1];
    public float[] Scale { get; init; } = [1, 1, 1];
    /// <summary>Set when the node lays its object out as a UI rectangle.</summary>
    public PrefabRect? Rect { get; init; }
    public List<PrefabComponent> Components { get; init; } = [];
    public List<PrefabNode> Children { get; init; } = [];

    internal long EstimateSize()
    {
        long size = 96 + Name.Length * 2 + Tag.Length * 2;
        foreach (PrefabComponent c in Components) size += 48 + c.TypeName.Length * 2 + c.Fields.GetRawText().Length * 2;
        foreach (PrefabNode child in Children) size += child.EstimateSize();
        return size;
    }

    /// <summary>Every node of the tree, depth first, this one first.</summary>
    public IEnumerable<PrefabNode> SelfAndDescendants()
    {
        yield return this;
        foreach (PrefabNode child in Children)
        {
            foreach (PrefabNode node in child.SelfAndDescendants())
                yield return node;
        }
    }
}

/// <summary>One component of a node: its registered type name and its fields as a JSON object.</summary>
public sealed class PrefabComponent
{
    public PrefabComponent(string typeName, JsonElement fields)
    {
        TypeName = typeName;
        Fields = fields.ValueKind == JsonValueKind.Object ? fields.Clone() : s_EmptyFields;
    }

    public string TypeName { get; }

    public JsonElement Fields { get; }

    private static readonly JsonElement s_EmptyFields = JsonDocument.Parse("{}").RootElement.Clone();
}
