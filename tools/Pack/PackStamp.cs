using System.Security.Cryptography;
using System.Text;

namespace Zantor.Pack;

/// <summary>
/// What a bundle was packed from: a hash of its description, its assets' entries and source files,
/// and the packer itself, kept per bundle under "<see cref="Folder"/>/" of the output. A bundle whose
/// stamp still matches its source need not be packed again.
/// </summary>
internal static class PackStamp
{
    public const string Folder = ".stamps";

    public static string Of(PackSource source)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string? text)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(text ?? "\0"));
            hash.AppendData([0]);
        }

        // A new build of the packer may pack differently.
        Add(typeof(PackStamp).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(source.BundleName);
        Add(string.Join("\n", source.Dependencies));
        string description = Path.Combine(source.Folder, PackSource.DescriptionFile);
        if (File.Exists(description)) hash.AppendData(File.ReadAllBytes(description));
        foreach (var asset in source.Assets)
        {
            Add(asset.Entry.ValueKind == System.Text.Json.JsonValueKind.Undefined ? null : asset.Entry.GetRawText());
            Add(asset.Name);
            Add(asset.Kind.IndexName);
            Add(asset.ArchiveFile);
            Add(asset.SourcePath);
            if (asset.SourcePath != null && File.Exists(asset.SourcePath)) hash.AppendData(File.ReadAllBytes(asset.SourcePath));
        }

        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>True when the bundle is there and was packed from exactly this source.</summary>
    public static bool IsCurrent(PackSource source, string outputRoot, string stamp) =>
        File.Exists(Path.Combine(outputRoot, source.BundleName)) && File.Exists(PathOf(source, outputRoot))
        && File.ReadAllText(PathOf(source, outputRoot)) == stamp;

    /// <summary>Records the stamp of a bundle just packed; without one (a pack that does not skip) the
    /// old stamp goes, so it cannot vouch for a bundle packed from other sources.</summary>
    public static void Write(PackSource source, string outputRoot, string? stamp)
    {
        string path = PathOf(source, outputRoot);
        if (stamp == null)
        {
            if (File.Exists(path)) File.Delete(path);
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, stamp);
    }

    private static string PathOf(PackSource source, string outputRoot) => Path.Combine(outputRoot, Folder, source.BundleName + ".stamp");
}
