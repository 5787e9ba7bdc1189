using System.Numerics;
using System.Text.Json;
using Zantor.Platform.UI;

namespace Zantor.Platform.Content;

/// <summary>
/// The "rect" block of a prefab or scene node: the node's object gets a <see cref="UIRect"/> with
/// these anchors, pivot, size delta and anchored position (each optional, as a new rectangle has
/// them). The node's "position" then gives only the z; x and y come from the anchored position.
/// </summary>
public sealed record PrefabRect(Vector2? AnchorMin, Vector2? AnchorMax, Vector2? Pivot, Vector2? SizeDelta, Vector2? AnchoredPosition)
{
    public static PrefabRect? Read(JsonElement node, string what)
    {
        if (!node.TryGetProperty("rect", out JsonElement rect))
            return null;
        if (rect.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{what}: \"rect\" is not an object");
        return new PrefabRect(Vector(rect, "anchorMin"), Vector(rect, "anchorMax"), Vector(rect, "pivot"),
            Vector(rect, "sizeDelta"), Vector(rect, "anchoredPosition"));
    }

    /// <summary>Lays the rectangle out; the parent must stand already (its size places the anchors).</summary>
    public void ApplyTo(UIRect rect)
    {
        float z = rect.LocalPosition.Z;
        if (AnchorMin is { } min)
            rect.AnchorMin = min;
        if (AnchorMax is { } max)
            rect.AnchorMax = max;
        if (Pivot is { } pivot)
            rect.Pivot = pivot;
        if (SizeDelta is { } size)
            rect.SizeDelta = size;
        rect.AnchoredPosition3D = new Vector3(AnchoredPosition ?? Vector2.Zero, z);
    }

    private static Vector2? Vector(JsonElement rect, string name) =>
        JsonSettings.OptionalFloats(rect, name, 2) is { } f ? new Vector2(f[0], f[1]) : null;
}
