/*
 * Checks that the demo's dependency maps and its bundle sources agree, and that a demo bundle
 * really loads with them. The constructor puts the shipped map files where the texture and shader
 * managers read them and loads both tables. One test merges those tables and compares them, in
 * both directions, with the dependencies declared in the pack descriptions, including those that
 * generators write. The other packs the whole demo and loads one bundle through the asset manager,
 * so its dependencies must be found by way of the maps.
 */
using System.Text.Json;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Content;
using static Zantor.Client.Resources.ZTAssetsManager.AssetsLoadType;

namespace Zantor.Client.Tests.Resources;

/// <summary>The demo's two map files against the demo's bundle sources: they must name what the bundles need.</summary>
public sealed class DemoDependencyMapTests : ResourceTest
{
    private static string DemoContent => Path.Combine(RepositoryFolders.Root, "samples", "demo", "content");

    public DemoDependencyMapTests()
    {
        // The managers read their maps from their own relative paths, so each file must be written
        // there before the two load calls below.
        foreach (string map in new[] { ZTTextureManager.MapTextureFile, ZTShaderManager.MapShaderFile })
            Folder.Write(map, File.ReadAllText(Path.Combine(RepositoryFolders.DemoConfig, Path.GetFileName(map))));
        ZTTextureManager.Instance.LoadMapTexture();
        ZTShaderManager.Instance.LoadMapShader();
    }

    /// <summary>Bundle name -> the dependencies its source description declares.</summary>
    private static Dictionary<string, string[]> DeclaredDependencies()
    {
        // A bundle that declares nothing still gets a key with an empty array. That lets the test
        // tell a packed bundle without dependencies from a name the demo does not pack.
        var declared = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // Generated content declares its dependencies in the sources its generator writes.
        string generated = Path.Combine(Path.GetTempPath(), "zantor-generated-" + Guid.NewGuid().ToString("N"));
        // Each generator writes below a path that mirrors its place in the content tree, which
        // keeps the output of several generators apart.
        foreach (string generator in Directory.EnumerateFiles(DemoContent, Zantor.Pack.Generators.ContentGenerators.DescriptionFile, SearchOption.AllDirectories))
            Zantor.Pack.Generators.ContentGenerators.Run(generator, Path.Combine(generated, Path.GetRelativePath(DemoContent, generator)));
        var descriptions = Directory.EnumerateFiles(DemoContent, "pack.json", SearchOption.AllDirectories).ToList();
        if (Directory.Exists(generated))
            descriptions.AddRange(Directory.EnumerateFiles(generated, "pack.json", SearchOption.AllDirectories));
        foreach (string description in descriptions)
        {
            using JsonDocument json = JsonDocument.Parse(File.ReadAllText(description));
            string name = json.RootElement.GetProperty("name").GetString()!;
            declared[name] = json.RootElement.TryGetProperty("dependencies", out JsonElement list)
                ? [.. list.EnumerateArray().Select(d => d.GetString()!)]
                : [];
        }
        if (Directory.Exists(generated))
            Directory.Delete(generated, recursive: true);
        return declared;
    }

    [Fact]
    public void The_maps_read_cleanly_and_name_exactly_the_declared_dependencies_of_demo_bundles()
    {
        Assert.Empty(Log.Errors);
        Dictionary<string, string[]> declared = DeclaredDependencies();
        // A resource may have a line in both maps, so its texture and shader dependencies are
        // joined before comparing. Sorting makes the order irrelevant, but duplicates stay: a
        // dependency named twice by the maps and declared once fails.
        var mapped = ZTTextureManager.Instance.Map.Concat(ZTShaderManager.Instance.Map)
            .GroupBy(line => line.Key, line => line.Value)
            .ToDictionary(g => g.Key, g => g.SelectMany(d => d).Order(StringComparer.Ordinal).ToArray());
        Assert.NotEmpty(mapped);

        foreach (var (resource, dependencies) in mapped)
        {
            Assert.True(declared.ContainsKey(resource), $"the maps name {resource}, which the demo does not pack");
            Assert.Equal(declared[resource].Order(StringComparer.Ordinal), dependencies);
            Assert.All(dependencies, d => Assert.True(declared.ContainsKey(d), $"{resource} needs {d}, which the demo does not pack"));
        }
        // The loop above starts from the maps and cannot notice a bundle they leave out, so this
        // one starts from the declarations.
        foreach (var (bundle, dependencies) in declared.Where(d => d.Value.Length > 0))
            Assert.True(mapped.ContainsKey(bundle), $"{bundle} declares dependencies that no map line names");
    }

    [Fact]
    public void A_demo_bundle_loads_after_its_mapped_texture_and_shader_bundles()
    {
        Zantor.Pack.BundlePacker.PackTree(DemoContent, TestBundles.ShippedPath(Folder, ""));
        Asset? delivered = null;
        Assets.LoadAssets("ui/demoicons.bundle", (asset, _, _) => delivered = asset, null, Default, AssetType.UI);
        LoadAll();

        Assert.NotNull(delivered);
        Assert.True(ZTTextureManager.Instance.Refs["texture/democommon.bundle"].IsLoaded);
        Assert.True(ZTShaderManager.Instance.Refs["shader/shader.bundle"].IsLoaded);
        Assert.Empty(Log.Errors);
    }
}
