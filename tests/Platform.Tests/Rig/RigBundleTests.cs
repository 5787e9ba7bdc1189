/*
 * Writes a bundle with one rig to a temporary folder, opens it and loads its assets, to check that
 * an index entry of kind "rig" becomes a RigAsset and that an unusable rig fails the load.
 */
using Zantor.Platform.Content;
using Zantor.Platform.Rig;
using Zantor.Platform.Tests.Content;

namespace Zantor.Platform.Tests.Rig;

[Collection(PlatformLogCollection.Name)]
public sealed class RigBundleTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private const string Index = """{ "name": "character/arm.bundle", "assets": [ { "name": "arm", "kind": "rig", "file": "arm.rig" } ] }""";

    [Fact]
    public void A_rig_loads_from_a_bundle_by_its_kind()
    {
        var path = TestFiles.WriteBundle(m_folder["arm.bundle"], Index, ("arm.rig", TestFiles.Utf8(RigFiles.Arm)));

        var assets = Bundle.Open(path)!.LoadAllAssets()!;

        var rig = Assert.IsType<RigAsset>(Assert.Single(assets));
        Assert.Equal("parts", rig.AtlasName);
        // The rig refers to the same collection the load returned; RigRendererTests supplies an
        // atlas through this property.
        Assert.Same(assets, rig.BundleAssets);
    }

    [Fact]
    public void A_rig_with_a_bone_cycle_loads_nothing_and_logs_one_error()
    {
        using var log = new LogCapture();
        const string cycle = """{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ] }""";
        var path = TestFiles.WriteBundle(m_folder["bad.bundle"], Index, ("arm.rig", TestFiles.Utf8(cycle)));

        // A fault in the rig reaches the caller as null and a log line, not as an exception.
        Assert.Null(Bundle.Open(path)!.LoadAllAssets());

        var error = Assert.Single(log.Errors);
        Assert.Contains("bone cycle", error);
    }
}
