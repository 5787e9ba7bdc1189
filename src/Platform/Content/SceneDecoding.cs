using System.Text.Json;

namespace Zantor.Platform.Content;

/// <summary>
/// Reads a scene file: a JSON object with "settings" (the scene's "name"; the asset's name when it
/// gives none) and "objects", the root objects, each read as a prefab's object tree is.
/// </summary>
internal static class SceneDecoding
{
    public static Asset[] Decode(AssetDecoder bundle, BundleAssetEntry entry)
    {
        string file = entry.File!;
        using JsonDocument document = JsonSettings.ParseDocument(bundle.ReadFile(entry), file);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{file}: a scene is a JSON object with \"settings\" and \"objects\"");
        string sceneName = entry.Name;
        if (root.TryGetProperty("settings", out JsonElement settings))
        {
            if (settings.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{file}: \"settings\" is not a JSON object");
            if (settings.TryGetProperty("name", out JsonElement name) && (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString())))
                throw new InvalidDataException($"{file}: \"settings\".\"name\" is not a scene name");
            sceneName = JsonSettings.String(settings, "name") ?? sceneName;
        }

        if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{file}: \"objects\" is missing or not an array");
        var roots = new List<PrefabNode>();
        foreach (JsonElement node in objects.EnumerateArray())
            roots.Add(PrefabReader.ReadNode(node, file, 0));
        return [new SceneAsset(entry.Name, file, sceneName, roots)];
    }
}
