using Zantor.Platform.Content;

namespace Zantor.Platform.Rig;

/// <summary>The rig kind's bundle decoder and pack-time check: both read the file whole, so a rig the
/// loader would refuse never packs.</summary>
internal static class RigDecoding
{
    public static Asset[] Decode(AssetDecoder bundle, BundleAssetEntry entry) => [RigReader.Read(entry.Name, bundle.ReadFile(entry))];

    public static void Check(string name, byte[]? content, AssetCheckContext context) =>
        RigReader.Read(name, content ?? throw new InvalidDataException("the asset has no file"));
}
