/*
 * Packs the demo's content folder into a temporary output folder and opens the results, so a
 * source that no longer packs or loads fails here. Component types are registered first, then the
 * whole tree is packed once, and later checks read bundles from that one output. While all packed
 * bundles load, a resolver over two UI bundles stands in the static AssetResolver.Current, and the
 * previous one is put back afterwards.
 */
using Zantor.Platform.Content;

namespace Zantor.Pack.Tests;

/// <summary>The demo's committed content sources must keep packing into bundles that load.</summary>
public sealed class DemoContentTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs that overlap in the shared temp folder from packing into each other's
    /// output.
    /// </summary>
    private readonly string m_output = Path.Combine(Path.GetTempPath(), "zantor-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a run that failed before packing wrote
        // anything also ends quietly here.
        try { Directory.Delete(m_output, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_demo_bundles_pack_and_load()
    {
        ComponentTypeRegistry.RegisterComponentsOf(typeof(Zantor.Client.World.RotateSelf).Assembly);
        string content = Path.Combine(RepositoryFolders.Root, "samples", "demo", "content");
        IReadOnlyList<string> packed = BundlePacker.PackTree(content, m_output);
        Assert.Contains("ui/uifont.bundle", packed);
        Assert.Contains("shader/shader.bundle", packed);

        // Dialogs name fonts and sprites of the bundles the game holds loaded when it shows them.
        var resolver = new BundleSetResolver();
        foreach (string held in new[] { "ui/uifont.bundle", "ui/ui.bundle" }) resolver.Add(Bundle.Open(Path.Combine(m_output, held))!);
        var previous = AssetResolver.Current;
        AssetResolver.Current = resolver;
        try
        {
            foreach (string name in packed)
            {
                Bundle bundle = Bundle.Open(Path.Combine(m_output, name))!;
                Assert.True(bundle.LoadAllAssets() != null, name + " loads");
            }
        }
        finally
        {
            // Current is static and outlives this test, so it is restored even when a bundle fails
            // to load.
            AssetResolver.Current = previous;
        }

        // The generated characters: each model with its rig and the five animations, and their shared atlas.
        foreach (string model in new[] { "hero", "slime", "bat" })
        {
            Asset[] assets = Bundle.Open(Path.Combine(m_output, $"character/{model}.bundle"))!.LoadAllAssets()!;
            Assert.IsType<Prefab>(assets[0]);
            var rig = Assert.Single(assets.OfType<Zantor.Platform.Rig.RigAsset>());
            Assert.All(new[] { "idle", "run", "atk", "hit", "die" }, a => Assert.NotNull(rig.FindAnimation(a)));
            Assert.Equal("charparts", rig.AtlasName);
        }
        Assert.Contains("character/charparts.bundle", packed);
        Assert.Contains("weapon/sword.bundle", packed);

        Asset[] fonts = Bundle.Open(Path.Combine(m_output, "ui/uifont.bundle"))!.LoadAllAssets()!;
        Assert.All(fonts, f => Assert.IsType<FontAsset>(f));
        Asset[] shaders = Bundle.Open(Path.Combine(m_output, "shader/shader.bundle"))!.LoadAllAssets()!;
        Assert.Contains(shaders, s => s is ShaderAsset { Name: "UI/Default" });
        // The cast and the index 0 are checks too: a manifest that is not the first asset throws
        // here.
        var manifest = (BundleManifest)Bundle.Open(Path.Combine(m_output, "ui/dependency.data"))!.LoadAllAssets()![0];
        Assert.Contains("ui/demoicons.bundle", manifest.GetAllBundles());
    }
}
