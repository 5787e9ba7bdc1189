using System.IO.Compression;
using System.Text.Json;
using Zantor.Platform.Content;
using Zantor.Platform.Rendering;

namespace Zantor.Pack;

/// <summary>
/// Builds bundle archives from source folders. Each folder holding a "pack.json" becomes the
/// bundle that description names, written under the output root at that name. Archives are
/// written to a temporary file and moved into place, so a failed pack never leaves half a bundle.
/// </summary>
public static class BundlePacker
{
    /// <summary>The folder of the output that holds the sources generators wrote.</summary>
    public const string GeneratedFolder = ".generated";

    private static readonly DateTimeOffset FixedStamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // The shaders a material may name are the ones the drawing layer serves.
    private static readonly ShaderLibrary s_Shaders = new();
    private static readonly AssetCheckContext s_CheckContext = new() { IsKnownShader = static name => s_Shaders.Find(name) != null };

    /// <summary>
    /// Packs every bundle source under <paramref name="contentRoot"/>; returns the bundle names in packing
    /// order. A source that cannot be packed does not stop the others: once all have been tried, a
    /// <see cref="PackException"/> names every one that failed. With <paramref name="skipUnchanged"/>
    /// a bundle packed before from the same source (see <see cref="PackStamp"/>) is left as it is.
    /// </summary>
    public static IReadOnlyList<string> PackTree(string contentRoot, string outputRoot, bool skipUnchanged = false)
    {
        if (!Directory.Exists(contentRoot))
            throw new PackException($"{contentRoot}: no such content folder");
        var failures = new List<string>();
        var sources = new List<PackSource>();
        // Generated sources go under the output, never into the content tree; the place stays the same from
        // pack to pack, so an unchanged generator output is seen as unchanged.
        string generated = Path.Combine(outputRoot, GeneratedFolder);
        var roots = new List<string> { contentRoot };
        foreach (string generator in Directory.EnumerateFiles(contentRoot, Generators.ContentGenerators.DescriptionFile, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string into = Path.Combine(generated, Path.GetRelativePath(contentRoot, Path.GetDirectoryName(generator)!));
            if (Directory.Exists(into))
                Directory.Delete(into, recursive: true);
            if (Attempt(() => Generators.ContentGenerators.Run(generator, into)) is { } failure)
                failures.Add(failure);
            else
                roots.Add(into);
        }

        foreach (string root in roots)
        {
            foreach (string description in Directory.EnumerateFiles(root, PackSource.DescriptionFile, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (Attempt(() => sources.Add(PackSource.Read(Path.GetDirectoryName(description)!))) is { } failure)
                    failures.Add(failure);
            }
        }

        return PackSources(sources, failures, outputRoot, skipUnchanged);
    }

    private static IReadOnlyList<string> PackSources(List<PackSource> sources, List<string> failures, string outputRoot, bool skipUnchanged)
    {
        var duplicate = sources.GroupBy(s => s.BundleName).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
            throw new PackException($"two source folders make the bundle {duplicate.Key}: {string.Join(", ", duplicate.Select(s => s.Folder))}");

        var packed = new List<string>();
        foreach (PackSource source in sources.Where(s => !s.MakesManifest).Concat(sources.Where(s => s.MakesManifest)))
        {
            // A manifest is made from every other source: it is cheap, and always made anew.
            string? stamp = skipUnchanged && !source.MakesManifest ? PackStamp.Of(source) : null;
            if (stamp != null && PackStamp.IsCurrent(source, outputRoot, stamp))
            {
                packed.Add(source.BundleName);
                continue;
            }

            if (Attempt(() => Write(source, outputRoot, sources)) is { } failure)
                failures.Add(failure);
            else
            {
                packed.Add(source.BundleName);
                PackStamp.Write(source, outputRoot, stamp);
            }
        }
        if (failures.Count > 0)
            throw new PackException(string.Join(Environment.NewLine, failures));
        return packed;
    }

    private static string? Attempt(Action pack)
    {
        try
        {
            pack();
            return null;
        }
        catch (Exception ex) when (ex is PackException or IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>Packs one source folder; returns the path of the written bundle.</summary>
    public static string PackFolder(string folder, string outputRoot) => Write(PackSource.Read(folder), outputRoot, []);

    private static string Write(PackSource source, string outputRoot, IReadOnlyList<PackSource> all)
    {
        string target = Path.GetFullPath(Path.Combine(outputRoot, source.BundleName));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temporary = target + ".partial";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
            {
                var entries = new List<BundleAssetEntry>();
                var written = new Dictionary<string, PackSource.SourceAsset>(StringComparer.Ordinal);
                foreach (PackSource.SourceAsset asset in source.Assets)
                {
                    entries.Add(ToIndexEntry(asset));
                    if (asset.ArchiveFile == null)
                    {
                        Check(source, asset, null);
                        continue;
                    }
                    if (written.TryGetValue(asset.ArchiveFile, out PackSource.SourceAsset? first))
                    {
                        // Entries may share a file (a texture and its sprites); two different files under one name would lose one.
                        if (first.SourcePath != asset.SourcePath || first.ManifestPrefix != asset.ManifestPrefix)
                            throw new PackException($"{source.BundleName}: assets \"{first.Name}\" and \"{asset.Name}\" store different files as \"{asset.ArchiveFile}\"");
                        continue;
                    }
                    written[asset.ArchiveFile] = asset;
                    byte[] content = asset.ManifestPrefix != null ? ManifestJson(asset.ManifestPrefix, all) : File.ReadAllBytes(asset.SourcePath!);
                    Check(source, asset, content);
                    AddEntry(zip, asset.ArchiveFile, content);
                }
                var index = new BundleIndex(source.BundleName, source.Dependencies, entries);
                AddEntry(zip, BundleIndex.EntryName, index.ToJson());
            }
            File.Move(temporary, target, overwrite: true);
            return target;
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    private static BundleAssetEntry ToIndexEntry(PackSource.SourceAsset asset)
    {
        JsonElement settings = asset.Entry.ValueKind == JsonValueKind.Object ? asset.Entry : JsonDocument.Parse("{}").RootElement;
        try
        {
            // Round trip through the index reader, so a bundle it would refuse is never written.
            var entry = new BundleAssetEntry(asset.Name, asset.Kind, asset.ArchiveFile, settings);
            var probe = new BundleIndex("probe", [], [entry]);
            return BundleIndex.Parse(probe.ToJson()).Assets[0];
        }
        catch (InvalidDataException ex)
        {
            throw new PackException($"asset \"{asset.Name}\": {ex.Message}");
        }
    }

    /// <summary>Refuses what the loader would refuse (and materials that would draw nothing), so faults show at pack time with the source named.</summary>
    private static void Check(PackSource source, PackSource.SourceAsset asset, byte[]? content)
    {
        try
        {
            asset.Kind.Check(asset.Name, content, s_CheckContext);
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or ArgumentException)
        {
            throw new PackException($"{source.BundleName}: asset \"{asset.Name}\" from {asset.SourcePath ?? (asset.ManifestPrefix != null ? "the generated manifest" : source.Folder + "/" + PackSource.DescriptionFile)}: {ex.Message}");
        }
    }

    private static byte[] ManifestJson(string prefix, IReadOnlyList<PackSource> all)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("bundles");
            foreach (PackSource s in all.Where(s => s.BundleName.StartsWith(prefix, StringComparison.Ordinal) && !s.MakesManifest).OrderBy(s => s.BundleName, StringComparer.Ordinal))
            {
                writer.WriteStartArray(s.BundleName);
                foreach (string d in s.Dependencies) writer.WriteStringValue(d);
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] content)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = FixedStamp;
        using Stream s = entry.Open();
        s.Write(content);
    }
}
