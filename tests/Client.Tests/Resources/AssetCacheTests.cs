/*
 * Checks how long ZTAssetsManager holds loaded assets and what it gives back when it lets them go.
 * A test writes small bundles, loads them through Load, then moves the clock with Advance or calls
 * a release method and looks at NormalCachedObjects and EverlastingObjects. Normal entries leave
 * by age, at a scene change or by a forced update, unless a reference count or a pin holds them;
 * everlasting entries leave by name or with Release. Dependency maps have to be parsed before the
 * load, because loading takes the texture and shader references that a release must return.
 */
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Content;
using static Zantor.Client.Resources.ZTAssetsManager.AssetsLoadType;

namespace Zantor.Client.Tests.Resources;

public sealed class AssetCacheTests : ResourceTest
{
    /// <summary>
    /// Runs the request to its end and returns what the callback received. A load that fails
    /// delivers null, so a faulty setup stops the test here and not at a later assertion.
    /// </summary>
    private Asset[] Load(string name, ZTAssetsManager.AssetsLoadType flags)
    {
        Asset[]? delivered = null;
        Assets.LoadAssets(name, null, (assets, _, _) => delivered = assets, flags, AssetType.UI);
        LoadAll();
        return delivered ?? throw new InvalidOperationException($"{name} delivered nothing");
    }

    /// <summary>
    /// Looks in the normal cache alone and needs the stored key, in lower case with forward
    /// slashes. An entry in the everlasting table gives false.
    /// </summary>
    private bool Cached(string key) => Assets.NormalCachedObjects.ContainsKey(key);

    [Fact]
    public void An_unreferenced_entry_goes_at_the_first_sweep_more_than_5_s_after_its_last_use()
    {
        WriteShaderBundle("ui/a.bundle", "s");
        Asset[] assets = Load("ui/a.bundle", CacheObject);

        Advance(4f);
        Assert.True(Cached("ui/a.bundle"));
        // 4 s plus 7 s makes 11 s without use, which is past the 5 s age and far enough for a
        // sweep to have run.
        Advance(7f);
        Assert.False(Cached("ui/a.bundle"));
        Assert.True(assets[0].IsDestroyed);

        // A non-zero id means that a new task was started; a request answered from the cache would
        // give 0.
        Assert.NotEqual(0u, Assets.LoadAssets("ui/a.bundle", null, null, CacheObject, AssetType.UI));
    }

    [Fact]
    public void A_referenced_entry_survives_and_goes_after_its_last_reference_is_given_back()
    {
        WriteShaderBundle("ui/a.bundle", "s");
        Load("ui/a.bundle", CacheObject);
        // Reference changes normalise the name, so this spelling reaches the entry "ui/a.bundle".
        Assets.IncBundleRefCount("UI\\A.bundle");

        Advance(11f);
        Advance(11f);
        Assert.True(Cached("ui/a.bundle"));

        Assets.DecBundleRefCount("ui/a.bundle");
        Advance(6f);
        // 6 s is past the age limit, yet the entry stays until the next sweep comes round, which
        // the further 5 s bring.
        Assert.True(Cached("ui/a.bundle"));
        Advance(5f);
        Assert.False(Cached("ui/a.bundle"));
    }

    [Fact]
    public void A_reference_count_never_goes_below_0_so_a_stray_release_cannot_free_a_used_entry()
    {
        WriteShaderBundle("ui/a.bundle", "s");
        Load("ui/a.bundle", CacheObject);
        Assets.IncBundleRefCount("ui/a.bundle");
        Assets.DecBundleRefCount("ui/a.bundle");
        // The count is already 0 here, so this release must change nothing. Were it to drop to -1,
        // the next increment would give 0 and the entry would be freed while in use; held at 0,
        // the increment gives 1.
        Assets.DecBundleRefCount("ui/a.bundle");
        Assert.Equal(0, Assets.NormalCachedObjects["ui/a.bundle"].RefCount);

        Assets.IncBundleRefCount("ui/a.bundle");
        Advance(11f);
        // Tries the scene change route too, after the timed sweep has passed the entry by.
        Assets.AutoReleaseCachedAssets();
        Assert.True(Cached("ui/a.bundle"));
        Assert.Equal(1, Assets.NormalCachedObjects["ui/a.bundle"].RefCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("ui/unknown.bundle")]
    public void Reference_changes_on_names_without_an_entry_change_nothing(string name)
    {
        // A real entry is cached beside the unknown name, to show that the change does not land on
        // another bundle.
        WriteShaderBundle("ui/a.bundle", "s");
        Load("ui/a.bundle", CacheObject);
        Assets.IncBundleRefCount(name);
        Assert.Equal(0, Assets.NormalCachedObjects["ui/a.bundle"].RefCount);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_entry_without_auto_release_goes_only_at_a_scene_change_and_only_when_unreferenced()
    {
        WriteShaderBundle("ui/kept.bundle", "s");
        WriteShaderBundle("ui/used.bundle", "s");
        Load("ui/kept.bundle", CacheObject | NoAutoRelease);
        Load("ui/used.bundle", CacheObject | NoAutoRelease);
        Assets.IncBundleRefCount("ui/used.bundle");

        Advance(11f);
        Advance(11f);
        Assert.True(Cached("ui/kept.bundle"));

        // This release takes entries whatever their NoAutoRelease flag, but still respects the
        // count: "kept" has 0 and goes, "used" has 1 and stays.
        Assets.AutoReleaseCachedAssets();
        Assert.False(Cached("ui/kept.bundle"));
        Assert.True(Cached("ui/used.bundle"));
    }

    [Fact]
    public void An_everlasting_request_served_from_the_cache_pins_the_entry_or_moves_it_with_ForceUnload()
    {
        WriteShaderBundle("ui/pinned.bundle", "s");
        WriteShaderBundle("ui/moved.bundle", "s");
        Load("ui/pinned.bundle", CacheObject | BundleCache);
        Load("ui/moved.bundle", CacheObject);

        // Id 0 shows that the cache answered. Everlasting alone leaves the entry in the normal
        // cache and pins it there; together with ForceUnload, as in the next request, the entry
        // changes tables.
        Assert.Equal(0u, Assets.LoadAssets("ui/pinned.bundle", null, null, Everlasting, AssetType.UI));
        Assert.Equal(0u, Assets.LoadAssets("ui/moved.bundle", null, null, Everlasting | ForceUnload, AssetType.UI));

        Advance(11f);
        Advance(11f);
        Assets.AutoReleaseCachedAssets();
        Assert.True(Cached("ui/pinned.bundle"));
        Assert.False(Cached("ui/moved.bundle"));
        Assert.True(Assets.EverlastingObjects.ContainsKey("ui/moved.bundle"));

        // Release takes the pinned entry as well, which the sweeps and the scene change had left
        // alone.
        Assets.Release();
        Assert.Empty(Assets.NormalCachedObjects);
        Assert.Empty(Assets.EverlastingObjects);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Releasing_a_pinned_entry_by_name_lets_it_age_again_while_references_still_hold_it(int references)
    {
        WriteShaderBundle("audio/click.bundle", "s");
        Asset[] assets = Load("audio/click.bundle", CacheObject | BundleCache);
        Assets.LoadAssets("audio/click.bundle", null, null, Everlasting, AssetType.Audio);
        for (int i = 0; i < references; i++)
            Assets.IncBundleRefCount("audio/click.bundle");

        // The key is compared as written, so the upper-case name finds nothing and the pin
        // outlasts the 11 s.
        Assets.ReleaseEverlastingObject("AUDIO/click.bundle");
        Advance(11f);
        Assert.True(Cached("audio/click.bundle"));

        // Now the pin is gone, but the entry is not dropped on the spot. It is still there after 4
        // s, and after 11 s it is gone if its count is 0 and kept if its count is 1.
        Assets.ReleaseEverlastingObject("audio/click.bundle");
        Assert.True(Cached("audio/click.bundle"));
        Advance(4f);
        Assert.True(Cached("audio/click.bundle"));
        Advance(7f);
        Assert.Equal(references > 0, Cached("audio/click.bundle"));
        Assert.Equal(references == 0, assets[0].IsDestroyed);
    }

    [Fact]
    public void ReleaseEverlastingObject_takes_only_the_exact_key()
    {
        WriteShaderBundle("ui/a.bundle", "s");
        Asset[] assets = Load("ui/a.bundle", Everlasting);

        // Unlike the reference methods, this one does not normalise its name.
        Assets.ReleaseEverlastingObject("UI/A.bundle");
        Assert.True(Assets.EverlastingObjects.ContainsKey("ui/a.bundle"));
        Assets.ReleaseEverlastingObject("ui/a.bundle");
        Assert.False(Assets.EverlastingObjects.ContainsKey("ui/a.bundle"));
        Assert.True(assets[0].IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Releasing_an_everlasting_entry_gives_back_the_dependency_references_its_assets_took(bool byName)
    {
        ZTTextureManager.Instance.ParseMap("ui/a.bundle:texture/t.bundle;\n");
        ZTShaderManager.Instance.ParseMap("ui/a.bundle:shader/s.bundle;\n");
        WriteShaderBundle("texture/t.bundle", "t");
        WriteShaderBundle("shader/s.bundle", "x");
        // Two assets in one bundle: each takes its own reference on the texture and the shader
        // bundle, hence the counts of 2 below.
        WriteShaderBundle("ui/a.bundle", "one", "two");

        Load("ui/a.bundle", Everlasting);
        Assert.Equal(2u, ZTTextureManager.Instance.Refs["texture/t.bundle"].Count);
        Assert.Equal(2u, ZTShaderManager.Instance.Refs["shader/s.bundle"].Count);

        // Both ways of release have to return both references; giving back just one per entry
        // would leave the counts at 1.
        if (byName) Assets.ReleaseEverlastingObject("ui/a.bundle");
        else Assets.Release();
        Assert.Equal(0u, ZTTextureManager.Instance.Refs["texture/t.bundle"].Count);
        Assert.Equal(0u, ZTShaderManager.Instance.Refs["shader/s.bundle"].Count);

        // Loaded again and released again, the counts stay in step.
        Load("ui/a.bundle", Everlasting);
        Assets.ReleaseEverlastingObject("ui/a.bundle");
        Assert.Equal(0u, ZTTextureManager.Instance.Refs["texture/t.bundle"].Count);
    }

    [Fact]
    public void Releasing_an_entry_that_keeps_its_bundle_gives_back_one_texture_and_one_shader_reference()
    {
        ZTTextureManager.Instance.ParseMap("ui/a.bundle:texture/t.bundle;\n");
        ZTShaderManager.Instance.ParseMap("ui/a.bundle:shader/s.bundle;\n");
        WriteShaderBundle("texture/t.bundle", "t");
        WriteShaderBundle("shader/s.bundle", "x");
        WriteShaderBundle("ui/a.bundle", "s");

        Load("ui/a.bundle", CacheObject | BundleCache);
        Assert.Equal(1u, ZTTextureManager.Instance.Refs["texture/t.bundle"].Count);
        Assert.Equal(1u, ZTShaderManager.Instance.Refs["shader/s.bundle"].Count);
        // The bundle is picked up beforehand, because the entry leaves the table with the forced
        // update.
        ZTAssetsManager.AssetsCachedTask entry = Assets.NormalCachedObjects["ui/a.bundle"];
        Bundle bundle = entry.Bundle!;

        // No Advance comes before this call, so the argument true drops the entry without waiting
        // for its age.
        Assets.UpdateCachedObjects(true);
        Assert.True(bundle.IsUnloaded);
        Assert.Equal(0u, ZTTextureManager.Instance.Refs["texture/t.bundle"].Count);
        Assert.Equal(0u, ZTShaderManager.Instance.Refs["shader/s.bundle"].Count);
    }

    [Fact]
    public void The_cached_memory_is_remembered_until_the_number_of_entries_changes()
    {
        WriteShaderBundle("ui/a.bundle", "a");
        WriteShaderBundle("ui/b.bundle", "bbbbbbbb");
        WriteShaderBundle("ui/c.bundle", "c");
        Load("ui/a.bundle", CacheObject);
        long first = Assets.GetCachedMem();
        Assert.True(first > 0);

        Load("ui/b.bundle", Everlasting);
        // The everlasting bundle leaves the number of normal entries at 1, so the remembered
        // figure is returned unchanged. The next load raises the number to 2 and the sum is made
        // again.
        Assert.Equal(first, Assets.GetCachedMem());
        Load("ui/c.bundle", CacheObject);
        Assert.True(Assets.GetCachedMem() > first);
        Assert.Equal(2, Assets.GetCachedCount());
    }

    [Fact]
    public void The_cached_memory_counts_everlasting_entries_while_the_cache_is_still_empty()
    {
        WriteShaderBundle("ui/font.bundle", "font");
        Load("ui/font.bundle", Everlasting);

        Assert.Equal(0, Assets.GetCachedCount());
        // With no normal entries the count is 0, and that must not be taken for a sum already
        // made, or the font would be left out.
        Assert.True(Assets.GetCachedMem() > 0);
    }

    [Fact]
    public void The_texture_report_lists_a_texture_shared_by_sprites_once()
    {
        WriteSpriteBundle("ui/icons.bundle", "one", "two", "three");
        Load("ui/icons.bundle", CacheObject);

        string report = Assets.GetCachedTex2DLog();
        string[] lines = report.Split('\n');
        Assert.Matches(@"^-----Tex 2D \d{14}-----$", lines[0]);
        Assert.Equal("0.0mb atlas ", lines[1]);
        Assert.Equal("----------", lines[2]);
        // Heading, one texture line and closing line. Listed once per sprite, the shared texture
        // would make it 5 lines.
        Assert.Equal(3, lines.Length);
    }

    [Fact]
    public void Scene_shaders_are_taken_from_the_shader_bundle_by_the_name_list()
    {
        // The list has to be set before Init, which starts the load of the shader bundle it is
        // matched against.
        Zantor.Client.Core.ZantorDefine.SceneShaderNames = ["Scene/Ground"];
        WriteShaderBundle("shader/shader.bundle", "Scene/Ground", "Scene/Ground_Alpha", "UI/Default");
        Assets.Init();
        LoadAll();

        Assert.True(Assets.IsSceneChangeShader("Scene/Ground"));
        // The list names "Scene/Ground" alone, yet its "_Alpha" companion counts as a scene shader
        // too.
        Assert.True(Assets.IsSceneChangeShader("Scene/Ground_Alpha"));
        Assert.False(Assets.IsSceneChangeShader("UI/Default"));
        Assert.False(Assets.IsSceneChangeShader(""));
    }

    [Fact]
    public void Content_finds_assets_of_the_bundles_the_manager_holds_by_bundle_and_name()
    {
        WriteShaderBundle("ui/a.bundle", "s");
        Load("ui/a.bundle", CacheObject);
        IAssetResolver resolver = AssetResolver.Current!;
        Assert.Same(Assets, resolver);

        // The bundle name is normalised first. Without a bundle name the held bundles are searched
        // by asset name, and an asset of another type or a bundle that is not held gives null.
        Asset? shader = resolver.Find("UI\\A.bundle", "s", typeof(ShaderAsset));
        Assert.NotNull(shader);
        Assert.Same(shader, resolver.Find(null, "s", typeof(ShaderAsset)));
        Assert.Null(resolver.Find("ui/a.bundle", "s", typeof(SpriteAsset)));
        Assert.Null(resolver.Find("ui/b.bundle", "s", typeof(ShaderAsset)));
    }
}
