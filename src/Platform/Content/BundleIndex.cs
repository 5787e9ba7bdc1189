using System.Text;
using System.Text.Json;

namespace Zantor.Platform.Content;

/// <summary>
/// The index of a bundle ("bundle.json" inside the archive): the bundle's name, the bundles it
/// depends on, and its assets with name, kind, file and the kind's own settings.
/// </summary>
public sealed class BundleIndex
{
    public const string EntryName = "bundle.json";

    public BundleIndex(string name, IReadOnlyList<string> dependencies, IReadOnlyList<BundleAssetEntry> assets)
    {
        Name = name;
        Dependencies = dependencies;
        Assets = assets;
    }

    public string Name { get; }

    public IReadOnlyList<string> Dependencies { get; }

    public IReadOnlyList<BundleAssetEntry> Assets { get; }

    /// <summary>Reads and checks an index; every fault is an <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static BundleIndex Parse(ReadOnlySpan<byte> json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"index is not valid JSON: {ex.Message}", ex);
        }
        using (document)
            // One copy of the whole index outlives the document; the entries point into it.
            return FromJson(document.RootElement.Clone());
    }

    /// <summary>Reads an index from JSON that stays valid for the life of the index (a cloned element).</summary>
    public static BundleIndex FromJson(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("index is not a JSON object");
        string name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;

        var dependencies = new List<string>();
        if (root.TryGetProperty("dependencies", out JsonElement deps))
        {
            if (deps.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("\"dependencies\" is not an array");
            foreach (JsonElement d in deps.EnumerateArray())
            {
                if (d.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(d.GetString()))
                    throw new InvalidDataException("a dependency is not a bundle name");
                dependencies.Add(d.GetString()!);
            }
        }

        if (!root.TryGetProperty("assets", out JsonElement assets) || assets.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("\"assets\" is missing or not an array");
        var entries = new List<BundleAssetEntry>();
        var seen = new HashSet<(string, AssetKind)>();
        foreach (JsonElement a in assets.EnumerateArray())
        {
            BundleAssetEntry entry = BundleAssetEntry.FromJson(a);
            if (!seen.Add((entry.Name, entry.Kind)))
                throw new InvalidDataException($"two {entry.Kind.IndexName} assets are named \"{entry.Name}\"");
            entries.Add(entry);
        }
        return new BundleIndex(name, dependencies, entries);
    }

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("name", Name);
            writer.WriteStartArray("dependencies");
            foreach (string d in Dependencies) writer.WriteStringValue(d);
            writer.WriteEndArray();
            writer.WriteStartArray("assets");
            foreach (BundleAssetEntry entry in Assets) entry.WriteTo(writer);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// A file name inside a bundle must stay inside it: relative, "/"-separated, without empty,
    /// "." or ".." parts, drive letters or control characters. Bundles arrive in patches, so
    /// their names are outside input.
    /// </summary>
    public static bool IsSafeFileName(string? file)
    {
        if (string.IsNullOrEmpty(file) || file.Length > 260 || file.Contains('\\') || file.Contains(':'))
            return false;
        foreach (char c in file)
        {
            if (char.IsControl(c))
                return false;
        }

        foreach (string part in file.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        }

        return true;
    }

    public override string ToString() => Encoding.UTF8.GetString(ToJson());
}

/// <summary>One asset of an index. <see cref="Settings"/> is the whole JSON entry, read by the kind's decoder.</summary>
public sealed class BundleAssetEntry
{
    public BundleAssetEntry(string name, AssetKind kind, string? file, JsonElement settings)
    {
        Name = name;
        Kind = kind;
        File = file;
        Settings = settings;
    }

    public string Name { get; }

    public AssetKind Kind { get; }

    /// <summary>The archive entry holding the asset's data; null for kinds that need none.</summary>
    public string? File { get; }

    public JsonElement Settings { get; }

    public static BundleAssetEntry FromJson(JsonElement a)
    {
        if (a.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("an asset entry is not a JSON object");
        string? name = a.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        if (string.IsNullOrEmpty(name))
            throw new InvalidDataException("an asset entry has no name");
        string? kindText = a.TryGetProperty("kind", out JsonElement k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
        if (AssetKinds.Find(kindText) is not { } kind)
            throw new InvalidDataException($"asset \"{name}\" has unknown kind \"{kindText}\"");
        string? file = a.TryGetProperty("file", out JsonElement f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
        if (kind.NeedsFile && file == null)
            throw new InvalidDataException($"{kindText} asset \"{name}\" names no file");
        if (file != null && !BundleIndex.IsSafeFileName(file))
            throw new InvalidDataException($"asset \"{name}\" names the unsafe file \"{file}\"");
        return new BundleAssetEntry(name, kind, file, a);
    }

    internal void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("name", Name);
        writer.WriteString("kind", Kind.IndexName);
        if (File != null)
            writer.WriteString("file", File);
        if (Settings.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in Settings.EnumerateObject())
            {
                if (p.Name is "name" or "kind" or "file" or "source")
                    continue;
                p.WriteTo(writer);
            }
        }
        writer.WriteEndObject();
    }
}
