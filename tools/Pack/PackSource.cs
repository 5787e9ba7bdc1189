/*
 * Turns a bundle folder's description into a checked PackSource with resolved source paths and
 * known asset kinds. Read parses the JSON and validates the name and dependencies, then either
 * sends the listed assets through ReadAsset or builds them from the files on disk. Malformed
 * content raises a PackException that names the description or file concerned, and Program.Main
 * prints it. PackStamp.Of hashes the finished object, so list order and record contents influence
 * whether a bundle still counts as current.
 */
using System.Text.Json;
using Zantor.Platform.Content;

namespace Zantor.Pack;

/// <summary>
/// The description of one bundle's source folder ("pack.json"): the bundle's name, its
/// dependencies and its assets. An asset's "file" is a file of the folder; "source" takes the
/// file from elsewhere at pack time (a system font, say) and stores it under its own file name.
/// Without "assets" every file of the folder becomes an asset of the kind its extension names.
/// </summary>
internal sealed class PackSource
{
    public const string DescriptionFile = "pack.json";

    public required string Folder { get; init; }
    public required string BundleName { get; init; }
    public required List<string> Dependencies { get; init; }
    public required List<SourceAsset> Assets { get; init; }

    /// <summary>A manifest asset lists the bundles whose names start with this prefix; such bundles pack last.</summary>
    public bool MakesManifest => Assets.Any(a => a.ManifestPrefix != null);

    /// <summary>
    /// Entry holds the asset's own JSON, or stays undefined when the asset came from a folder scan,
    /// which PackStamp.Of tests for. SourcePath is null when there is no file to read, as for a
    /// manifest asset.
    /// </summary>
    internal sealed record SourceAsset(JsonElement Entry, string Name, AssetKind Kind, string? ArchiveFile, string? SourcePath, string? ManifestPrefix);

    public static PackSource Read(string folder)
    {
        string descriptionPath = Path.Combine(folder, DescriptionFile);
        using JsonDocument document = ParseDescription(descriptionPath);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new PackException($"{descriptionPath}: the description is not a JSON object");
        // A missing or non-string name becomes an empty string, so the single check below rejects
        // it along with empty and unsafe names.
        string name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (string.IsNullOrEmpty(name) || !BundleIndex.IsSafeFileName(name))
            throw new PackException($"{descriptionPath}: \"name\" must be a relative bundle file name such as \"ui/ui.bundle\"");

        var dependencies = new List<string>();
        // A missing property means no dependencies, but an explicit null is present and fails in
        // ArrayOf.
        if (root.TryGetProperty("dependencies", out JsonElement deps))
            foreach (JsonElement d in ArrayOf(deps, "dependencies", descriptionPath))
                dependencies.Add(d.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(d.GetString())
                    ? d.GetString()!
                    : throw new PackException($"{descriptionPath}: a dependency is not a name"));

        var assets = new List<SourceAsset>();
        // An empty array still counts as present: it gives a bundle without assets and does not
        // start the folder scan.
        if (root.TryGetProperty("assets", out JsonElement list))
        {
            foreach (JsonElement a in ArrayOf(list, "assets", descriptionPath))
                assets.Add(ReadAsset(folder, descriptionPath, a));
        }
        else
        {
            // Enumeration order depends on the file system; ordinal sorting keeps the asset order,
            // and with it the stamp, stable for the same files.
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Forward slashes make archive names equal on every platform. Only the top-level
                // description is skipped, since a nested one compares as "sub/pack.json".
                string relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
                if (relative == DescriptionFile)
                    continue;
                AssetKind kind = AssetKinds.ForExtension(Path.GetExtension(file))
                    ?? throw new PackException($"{file}: no asset kind for this extension; list the folder's assets in {DescriptionFile}");
                // The name loses folder and extension while the archive file keeps both:
                // "icons/a.png" becomes asset "a" stored as "icons/a.png".
                assets.Add(new SourceAsset(default, Path.GetFileNameWithoutExtension(file), kind, relative, file, null));
            }
        }
        return new PackSource { Folder = folder, BundleName = name, Dependencies = dependencies, Assets = assets };
    }

    private static SourceAsset ReadAsset(string folder, string descriptionPath, JsonElement a)
    {
        if (a.ValueKind != JsonValueKind.Object)
            throw new PackException($"{descriptionPath}: an asset is not a JSON object");
        string? name = TextOf(a, "name", descriptionPath);
        string? kind = TextOf(a, "kind", descriptionPath);
        string? file = TextOf(a, "file", descriptionPath);
        string? source = TextOf(a, "source", descriptionPath);
        string? manifest = TextOf(a, "manifestOf", descriptionPath);
        if (string.IsNullOrEmpty(name) || AssetKinds.Find(kind) is not { } assetKind)
            throw new PackException($"{descriptionPath}: every asset needs a \"name\" and a known \"kind\" (got \"{name}\", \"{kind}\")");

        string? sourcePath = null;
        if (source != null)
        {
            // A relative source resolves against the bundle folder, not the working directory. An
            // explicit "file" wins as the stored name; otherwise "../shared/a.ttf" is stored as
            // "a.ttf".
            sourcePath = Path.IsPathRooted(source) ? source : Path.Combine(folder, source);
            file ??= Path.GetFileName(sourcePath);
        }
        else if (file != null)
        {
            sourcePath = Path.Combine(folder, file);
        }
        // A manifest asset has no source file, so any path set above is dropped and the existence
        // check below does not apply to it.
        if (manifest != null)
        {
            if (assetKind != AssetKinds.Manifest)
                throw new PackException($"{descriptionPath}: only a manifest asset can list bundles (\"{name}\")");
            file ??= name + ".json";
            sourcePath = null;
        }
        // Checked after the defaults are filled in, so names derived from "source" or from the
        // asset's name are covered too.
        if (file != null && !BundleIndex.IsSafeFileName(file))
            throw new PackException($"{descriptionPath}: asset \"{name}\" has the unsafe file name \"{file}\"");
        if (sourcePath != null && !File.Exists(sourcePath))
            throw new PackException($"{descriptionPath}: asset \"{name}\": no file at {sourcePath}");
        // Read disposes the document when it returns; without the clone, PackStamp.Of would later
        // read the entry from a disposed document and throw.
        return new SourceAsset(a.Clone(), name, assetKind, file, sourcePath, manifest);
    }

    private static JsonElement.ArrayEnumerator ArrayOf(JsonElement value, string property, string descriptionPath) =>
        value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray()
            : throw new PackException($"{descriptionPath}: \"{property}\" is not an array");

    /// <summary>
    /// Treats an explicit null like a missing property, returns an empty string unchanged, and
    /// rejects other JSON types.
    /// </summary>
    private static string? TextOf(JsonElement owner, string property, string descriptionPath)
    {
        if (!owner.TryGetProperty(property, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
            return null;
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new PackException($"{descriptionPath}: \"{property}\" of an asset is not a text");
    }

    /// <summary>
    /// Accepts comments and trailing commas, as the file is written by hand. The caller owns the
    /// returned document and must dispose it.
    /// </summary>
    private static JsonDocument ParseDescription(string path)
    {
        if (!File.Exists(path))
            throw new PackException($"{path}: no bundle description");
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new PackException($"{path}: not valid JSON: {ex.Message}");
        }
    }
}

/// <summary>
/// Main prints only the message, so it has to identify the offending file by itself.
/// </summary>
public sealed class PackException(string message) : Exception(message);
