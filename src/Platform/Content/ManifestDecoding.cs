/*
 * Turns a manifest's JSON into a single BundleManifest that pairs each bundle name with the names
 * of the bundles it depends on.
 */
using System.Text.Json;

namespace Zantor.Platform.Content;

/// <summary>Decodes a manifest file: every bundle of a group with the bundles it depends on.</summary>
internal static class ManifestDecoding
{
    public static Asset[] Decode(AssetDecoder bundle, BundleAssetEntry entry)
    {
        using JsonDocument document = JsonSettings.ParseDocument(bundle.ReadFile(entry), "manifest");
        if (!document.RootElement.TryGetProperty("bundles", out JsonElement bundles) || bundles.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("manifest has no \"bundles\" object");
        var table = new List<KeyValuePair<string, string[]>>();
        foreach (JsonProperty p in bundles.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"dependencies of \"{p.Name}\" are not an array");
            // GetString makes strings of their own, so the table stays valid after the document is
            // disposed on return. An empty array is accepted and means no dependencies.
            table.Add(new(p.Name, [.. p.Value.EnumerateArray().Select(d => d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new InvalidDataException($"a dependency of \"{p.Name}\" is not a name"))]));
        }
        return [new BundleManifest(entry.Name, table)];
    }
}
