/*
 * Turns prefab JSON into a tree of PrefabNode objects, checking structure, layer range and
 * component types on the way. Read parses the bytes and hands the root element to ReadNode, which
 * calls itself for each child; the scene decoder enters at ReadNode directly, once per root
 * object. Bad structure ends the whole read with InvalidDataException, so callers get no partial
 * tree.
 */
using System.Text.Json;

namespace Zantor.Platform.Content;

/// <summary>
/// Reads a prefab file: a JSON object tree of nodes with "name", "tag", "layer", "active",
/// "position", "rotation", "scale", "components" (each with "type" and "fields") and "children".
/// Every component type must be registered, so a prefab never loads half-understood.
/// </summary>
public static class PrefabReader
{
    private const int MaxDepth = 64;

    public static PrefabNode Read(byte[] json, string what)
    {
        using JsonDocument document = JsonSettings.ParseDocument(json, what);
        // The document is disposed on return, so the tree must not hold elements that point into
        // it; PrefabComponent clones its fields for this reason.
        return ReadNode(document.RootElement, what, 0);
    }

    public static PrefabNode ReadNode(JsonElement e, string what, int depth)
    {
        // The root is depth 0 and the test is strict, so depth 64 still passes and a chain of 65
        // nodes is accepted; a 66th throws.
        if (depth > MaxDepth)
            throw new InvalidDataException($"{what}: objects nested deeper than {MaxDepth}");
        // Comes before the property lookups below, because TryGetProperty throws
        // InvalidOperationException on an element that is not an object.
        if (e.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{what}: an object node is not a JSON object");
        int layer = JsonSettings.Int(e, "layer", 0);
        if (layer is < 0 or > 31)
            throw new InvalidDataException($"{what}: layer {layer} is outside 0..31");

        var components = new List<PrefabComponent>();
        if (e.TryGetProperty("components", out JsonElement list))
        {
            if (list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{what}: \"components\" is not an array");
            foreach (JsonElement c in list.EnumerateArray())
            {
                string? type = JsonSettings.String(c, "type");
                if (string.IsNullOrEmpty(type))
                    throw new InvalidDataException($"{what}: a component names no type");
                if (!ComponentTypeRegistry.IsRegistered(type))
                    throw new InvalidDataException($"{what}: unknown component type \"{type}\"");
                // Without "fields" the default element has kind Undefined, which PrefabComponent
                // replaces with an empty object, as it does with any other non-object.
                components.Add(new PrefabComponent(type, c.TryGetProperty("fields", out JsonElement f) ? f : default));
            }
        }

        var children = new List<PrefabNode>();
        if (e.TryGetProperty("children", out JsonElement kids))
        {
            if (kids.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{what}: \"children\" is not an array");
            foreach (JsonElement child in kids.EnumerateArray())
                children.Add(ReadNode(child, what, depth + 1));
        }

        // PrefabInstantiator.Fill indexes these arrays without a length check, so the fallbacks
        // must keep three, four and three elements; the rotation fallback is the identity
        // quaternion.
        return new PrefabNode
        {
            Name = JsonSettings.String(e, "name") ?? "GameObject",
            Tag = JsonSettings.String(e, "tag") ?? "Untagged",
            Layer = layer,
            Active = JsonSettings.Bool(e, "active", true),
            Position = JsonSettings.OptionalFloats(e, "position", 3) ?? [0, 0, 0],
            Rotation = JsonSettings.OptionalFloats(e, "rotation", 4) ?? [0, 0, 0, 1],
            Scale = JsonSettings.OptionalFloats(e, "scale", 3) ?? [1, 1, 1],
            Rect = PrefabRect.Read(e, what),
            Components = components,
            Children = children,
        };
    }
}
