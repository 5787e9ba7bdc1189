using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Content;
using Zantor.Platform.Scene;
using static Zantor.Client.Resources.ZTAssetsManager.AssetsLoadType;

namespace Zantor.Client.Tests.Resources;

/// <summary>
/// Requests, releases and reference changes in the order the game makes them over several frames;
/// after each round every count is back where it started.
/// </summary>
public sealed class AssetSequenceTests : ResourceTest
{
    private const string Key = "effect/spark.bundle";

    public AssetSequenceTests()
    {
        ZTTextureManager.Instance.ParseMap($"{Key}:texture/t.bundle;\n");
        ZTShaderManager.Instance.ParseMap($"{Key}:shader/s.bundle;\n");
        WriteShaderBundle("texture/t.bundle", "t");
        WriteShaderBundle("shader/s.bundle", "x");
        WritePrefabBundle(Key, "Spark");
    }

    /// <summary>Texture and shader references of the key's dependencies, its registered objects, and the effect templates and objects the memory manager knows.</summary>
    private static (uint Textures, uint Shaders, int Named, int Remembered) Counts() => (
        ZTTextureManager.Instance.Refs.GetValueOrDefault("texture/t.bundle")?.Count ?? 0u,
        ZTShaderManager.Instance.Refs.GetValueOrDefault("shader/s.bundle")?.Count ?? 0u,
        ZTObjectNameManager.GetObjects(Key)?.Count ?? 0,
        ZTMemoryManager.Instance.Objects.GetValueOrDefault(AssetType.Effect)?.Count ?? 0);

    private Asset? Load(string name, ZTAssetsManager.AssetsLoadType flags, Action<uint>? requested = null)
    {
        Asset? delivered = null;
        bool called = false;
        uint id = Assets.LoadAssets(name, (asset, _, _) => (delivered, called) = (asset, true), null, flags, AssetType.Effect);
        requested?.Invoke(id);
        LoadAll();
        Assert.True(called, $"{name} called back");
        return delivered;
    }

    public static TheoryData<ZTAssetsManager.AssetsLoadType> CacheFlags => new()
    {
        CacheObject,
        CacheObject | BundleCache,
        CacheObject | BundleCache | ImmediateIfPossible,
        CacheObject | NoAutoRelease,
    };

    [Theory]
    [MemberData(nameof(CacheFlags))]
    public void Load_use_release_and_load_again_leaves_every_count_where_it_started(ZTAssetsManager.AssetsLoadType flags)
    {
        // The dependencies are loaded and held by nobody.
        ZTTextureManager.Instance.LoadTextureByRes(Key);
        ZTShaderManager.Instance.LoadShaderByRes(Key);
        PumpUntil(() => ZTTextureManager.Instance.IsTextureReady(Key) && ZTShaderManager.Instance.IsShaderReady(Key), "the dependencies");
        var start = Counts();
        Assert.Equal((0u, 0u, 0, 0), start);

        for (int round = 0; round < 2; round++)
        {
            var template = Assert.IsType<Prefab>(Load(Key, flags));
            Assert.False(template.IsDestroyed);

            // A user takes a reference and makes an instance; the entry outlives every sweep meanwhile.
            Assets.IncBundleRefCount(Key);
            SceneObject spark = ZTObjectNameManager.Instantiate(Key, template, AssetType.Effect)!;
            Advance(11f);
            Advance(11f);
            Assert.True(Assets.NormalCachedObjects.ContainsKey(Key));

            // It lets go; the instance goes, then the entry, at a scene change or at the sweep.
            ZTObjectNameManager.DestroyImmediate(spark);
            Assets.DecBundleRefCount(Key);
            if ((flags & NoAutoRelease) != 0)
                Assets.AutoReleaseCachedAssets();
            else
                Advance(11f);
            Assert.False(Assets.NormalCachedObjects.ContainsKey(Key));
            Assert.True(template.IsDestroyed);
            Assert.Equal(start, Counts());
        }
        Assert.Empty(Log.Errors);
    }

    public static TheoryData<ZTAssetsManager.AssetsLoadType, ZTAssetsManager.AssetsLoadType, bool> TwoRequesters => new()
    {
        // first request, second request made while the first loads, whether the bundle file stays open
        { CacheObject | BundleCache | Immediate, Everlasting | ForceUnload, true },
        { Everlasting | ForceUnload, CacheObject | BundleCache | Immediate, false },
        { Everlasting, CacheObject, true },
        { CacheObject, Everlasting, true },
    };

    [Theory]
    [MemberData(nameof(TwoRequesters))]
    public void Two_requesters_with_different_flags_share_one_load_that_an_everlasting_request_makes_everlasting(
        ZTAssetsManager.AssetsLoadType first, ZTAssetsManager.AssetsLoadType second, bool fileOpen)
    {
        var calls = new List<string>();
        uint a = Assets.LoadAssets(Key, (asset, _, _) => calls.Add("first:" + asset?.Name), null, first, AssetType.Effect);
        Host.Step(0f);
        uint b = Assets.LoadAssets(Key, (asset, _, _) => calls.Add("second:" + asset?.Name), null, second, AssetType.Audio);
        Assert.Equal(a, b);
        LoadAll();

        Assert.Equal(["first:Spark", "second:Spark"], calls);
        Assert.True(Assets.EverlastingObjects.ContainsKey(Key));
        Assert.False(Assets.NormalCachedObjects.ContainsKey(Key));
        Assert.Equal((1u, 1u, 1, 1), Counts());
        Assert.Equal(fileOpen, OpenFiles.IsOpen(BundlePath(Key)));

        // The cache user's reference changes touch nothing; releasing by name gives everything back.
        Assets.IncBundleRefCount(Key);
        Assets.DecBundleRefCount(Key);
        Assets.ReleaseEverlastingObject(Key);
        Assert.Equal((0u, 0u, 0, 0), Counts());
        Assert.NotEqual(0u, Assets.LoadAssets(Key, null, null, CacheObject, AssetType.Effect));
        LoadAll();
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_everlasting_request_answered_from_the_cache_holds_the_entry_until_released_by_name()
    {
        Prefab template = Assert.IsType<Prefab>(Load(Key, CacheObject | BundleCache));
        Assets.IncBundleRefCount(Key);
        Assert.Equal(0u, Assets.LoadAssets(Key, null, null, Everlasting, AssetType.Effect));
        Assets.DecBundleRefCount(Key);

        Advance(11f);
        Assets.AutoReleaseCachedAssets();
        Assert.False(template.IsDestroyed);

        Assets.ReleaseEverlastingObject(Key);
        Advance(11f);
        Assert.True(template.IsDestroyed);
        Assert.Equal((0u, 0u, 0, 0), Counts());
    }

    [Fact]
    public void A_requester_that_detaches_while_loading_and_asks_again_next_frame_is_called_once()
    {
        var calls = new List<string>();
        LoadAction first = (asset, _, _) => calls.Add("first");
        LoadAction again = (asset, _, _) => calls.Add("again:" + asset?.Name);
        uint id = Assets.LoadUIDependency(Key, first, AssetType.Effect);
        Host.Step(0f);
        Assets.RemoveLoad(id, first);
        Host.Step(0f);
        uint second = Assets.LoadUIDependency(Key, again, AssetType.Effect);
        Assert.True(second == id || second == 0u);
        LoadAll();

        Assert.Equal(["again:Spark"], calls);
        // One reference for the template, one for the bundle the entry keeps open.
        Assert.Equal((2u, 2u, 1, 1), Counts());
        Assets.UpdateCachedObjects(true);
        Assert.Equal((0u, 0u, 0, 0), Counts());
    }

    [Fact]
    public void A_scene_change_made_by_one_callback_leaves_the_counts_in_step()
    {
        Assets.LoadAssets(Key, (_, _, _) => Assets.AutoReleaseCachedAssets(), null, CacheObject | BundleCache, AssetType.Effect);
        Assets.LoadAssets(Key, (_, _, _) => { }, null, CacheObject | BundleCache, AssetType.Effect);
        LoadAll();

        Assert.False(Assets.NormalCachedObjects.ContainsKey(Key));
        Assert.Equal((0u, 0u, 0, 0), Counts());
        Assert.False(OpenFiles.IsOpen(BundlePath(Key)));
    }

    [Fact]
    public void A_request_answered_from_the_cache_in_the_frame_of_a_sweep_keeps_the_entry_for_5_s_more()
    {
        Prefab template = Assert.IsType<Prefab>(Load(Key, CacheObject));

        // The scripts ask in the frame whose asset step sweeps: the entry was idle for 11 s.
        Host.Step(11f);
        Assert.Equal(0u, Assets.LoadAssets(Key, null, null, Default, AssetType.Effect));
        Assets.Update();
        Assert.False(template.IsDestroyed);

        Advance(4f);
        Advance(7f);
        Assert.True(template.IsDestroyed);
        Assert.Equal((0u, 0u, 0, 0), Counts());
    }

    [Fact]
    public void An_entry_moved_to_the_everlasting_table_gives_its_references_back_when_released_by_name()
    {
        Load(Key, CacheObject);
        Assert.Equal((1u, 1u, 1, 1), Counts());

        Assert.Equal(0u, Assets.LoadAssets(Key, null, null, Everlasting | ForceUnload, AssetType.Effect));
        Assert.True(Assets.EverlastingObjects.ContainsKey(Key));
        Assets.AutoReleaseCachedAssets();
        Assert.Equal((1u, 1u, 1, 1), Counts());

        Assets.ReleaseEverlastingObject(Key);
        Assert.Equal((0u, 0u, 0, 0), Counts());
    }

    public static TheoryData<string> FirstAskers => new()
    {
        // what asks for the dependencies first, without a loader having asked before it
        "synchronous bundle-cache load",
        "instance of a template loaded synchronously",
    };

    /// <summary>
    /// The first ask for a dependency is a reference that is given back later; when it was not
    /// counted, its release took away the reference of another user, whose objects then lived on
    /// dependencies at count 0 that the idle scan may unload.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstAskers))]
    public void A_reference_that_first_asks_for_a_dependency_is_counted_and_its_release_takes_nobody_elses(string firstAsker)
    {
        const string Other = "effect/other.bundle";
        ZTTextureManager.Instance.ParseMap($"{Key}:texture/t.bundle;\n{Other}:texture/t.bundle;\n");
        ZTShaderManager.Instance.ParseMap($"{Key}:shader/s.bundle;\n{Other}:shader/s.bundle;\n");
        WritePrefabBundle(Other, "Other");
        static (uint, uint) Refs() => (
            ZTTextureManager.Instance.Refs.GetValueOrDefault("texture/t.bundle")?.Count ?? 0u,
            ZTShaderManager.Instance.Refs.GetValueOrDefault("shader/s.bundle")?.Count ?? 0u);

        // Frame 1: the first holder of a reference; synchronous loads wait for no dependencies.
        SceneObject? first = null;
        if (firstAsker.StartsWith("synchronous"))
        {
            Load(Key, LoadSync | CacheObject | BundleCache);
        }
        else
        {
            Prefab synchronous = Assert.IsType<Prefab>(Load(Key, LoadSync | CacheObject));
            first = ZTObjectNameManager.Instantiate(Key, synchronous, AssetType.Effect);
        }
        Assert.Equal((1u, 1u), Refs());

        // Next frames: another bundle of the same dependencies is loaded, held and instantiated.
        Prefab other = Assert.IsType<Prefab>(Load(Other, CacheObject));
        Assets.IncBundleRefCount(Other);
        SceneObject instance = ZTObjectNameManager.Instantiate(Other, other, AssetType.Effect)!;
        Assert.Equal((3u, 3u), Refs());

        // The first holder lets go; the other's template and instance keep theirs.
        ZTObjectNameManager.DestroyImmediate(first);
        Advance(11f);
        Assert.False(Assets.NormalCachedObjects.ContainsKey(Key));
        Assert.Equal((2u, 2u), Refs());

        ZTObjectNameManager.DestroyImmediate(instance);
        Assets.DecBundleRefCount(Other);
        Advance(11f);
        Assert.True(other.IsDestroyed);
        Assert.Equal((0u, 0u), Refs());
        Assert.Empty(Log.Errors);
    }

    /// <summary>A user of a bundle as the UI objects are: it keeps its task id, holds one reference while it uses the assets, and detaches on release.</summary>
    private sealed class User
    {
        private readonly LoadMultiAction m_onLoaded;
        private uint m_task;
        private bool m_holds;

        public User(Action<User>? onLoaded = null)
        {
            m_onLoaded = (assets, file, _) =>
            {
                m_task = 0;
                Loaded++;
                if (assets != null)
                {
                    ZTAssetsManager.Instance.IncBundleRefCount(file);
                    m_holds = true;
                }
                onLoaded?.Invoke(this);
            };
        }

        public int Loaded { get; private set; }

        public void Load() => m_task = ZTAssetsManager.Instance.LoadUIMultiAssets(Key, m_onLoaded, AssetType.UI);

        public void Release()
        {
            ZTAssetsManager.Instance.RemoveLoad(m_task, null, m_onLoaded);
            m_task = 0;
            if (m_holds)
                ZTAssetsManager.Instance.DecBundleRefCount(Key);
            m_holds = false;
        }
    }

    [Fact]
    public void A_user_released_by_the_callback_of_another_user_of_the_same_load_is_not_called_and_holds_nothing()
    {
        User second = new();
        User first = new(_ => second.Release());
        first.Load();
        second.Load();
        LoadAll();

        Assert.Equal((1, 0), (first.Loaded, second.Loaded));
        Assert.Equal(1, Assets.NormalCachedObjects[Key].RefCount);

        first.Release();
        Advance(11f);
        Assert.False(Assets.NormalCachedObjects.ContainsKey(Key));
        Assert.Equal((0u, 0u, 0, 0), Counts());
    }
}
