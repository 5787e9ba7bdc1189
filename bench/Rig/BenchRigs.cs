/*
 * Generates the hero's files into a temporary folder, reads them back into assets and deletes the
 * folder again. The work runs on the first use of either property and its one result is shared
 * afterwards, so callers get the same instances and their changes are seen by other benchmarks in
 * the process.
 */
using Zantor.Pack.Generators;
using Zantor.Platform.Content;
using Zantor.Platform.Rig;

namespace Zantor.Bench.Rig;

/// <summary>The demo's generated hero (its rig, its atlas and its model prefab), made once per process.</summary>
internal static class BenchRigs
{
    private static readonly Lazy<(RigAsset Rig, SpriteAtlas Atlas, Prefab Model)> s_hero = new(MakeHero);

    public static RigAsset Hero => s_hero.Value.Rig;

    public static Prefab HeroModel => s_hero.Value.Model;

    private static (RigAsset, SpriteAtlas, Prefab) MakeHero()
    {
        // The fresh GUID keeps bench processes that run at the same time from deleting each
        // other's files.
        string folder = Path.Combine(Path.GetTempPath(), "zantor-bench-rigs-" + Guid.NewGuid().ToString("N"));
        try
        {
            CharacterShapes.Write(folder);
            var rig = RigReader.Read("hero", File.ReadAllBytes(Path.Combine(folder, "hero", "hero.rig")));
            var texture = TextureAsset.FromImageFile("charparts", File.ReadAllBytes(Path.Combine(folder, "parts", "charparts.png")));
            var sprites = new List<SpriteAsset>
            {
                new("disc", texture, new PixelRect(0, 0, 48, 48)), new("box", texture, new PixelRect(48, 0, 40, 48)),
                new("limb", texture, new PixelRect(88, 0, 16, 48)), new("wing", texture, new PixelRect(104, 0, 48, 40)),
                new("dot", texture, new PixelRect(152, 0, 16, 16)), new("blob", texture, new PixelRect(0, 48, 64, 44)),
            };
            var atlas = new SpriteAtlas("charparts", texture, sprites);
            var model = new Prefab("hero", PrefabReader.Read(File.ReadAllBytes(Path.Combine(folder, "hero", "hero.prefab")), "hero"));
            // Rig and model carry the same array, which also contains both of them.
            // RigDrawingBenchmarks finds the atlas by searching the rig's BundleAssets for it.
            Asset[] bundle = [model, rig, atlas, .. sprites];
            rig.BundleAssets = bundle;
            model.BundleAssets = bundle;
            return (rig, atlas, model);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
