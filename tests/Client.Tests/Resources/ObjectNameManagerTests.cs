/*
 * Checks that loading, cloning and destroying objects by bundle name keep three sets of books in
 * step: the objects listed per bundle, the reference counts of the texture and shader bundles it
 * depends on, and the memory registry per asset type. Most of the reference tests start from one
 * hero template loaded through the asset manager, then clone or release it and compare the books.
 * Others cover objects that are not booked, the placing of clones before they wake, and prefabs
 * that use client components.
 */
using System.Numerics;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Content;
using Zantor.Platform.Scene;
using static Zantor.Client.Resources.ZTAssetsManager.AssetsLoadType;

namespace Zantor.Client.Tests.Resources;

public sealed class ObjectNameManagerTests : ResourceTest
{
    private const string Hero = "character/hero.bundle";

    /// <summary>
    /// Declares one texture and one shader bundle as dependencies before the load starts, since the
    /// load takes its references from these maps. The callback has to deliver the template by the
    /// time LoadAll returns; otherwise the helper throws, so a test never goes on with null.
    /// </summary>
    private Prefab LoadHero()
    {
        ZTTextureManager.Instance.ParseMap($"{Hero}:texture/hero.bundle;\n");
        ZTShaderManager.Instance.ParseMap($"{Hero}:shader/hero.bundle;\n");
        WriteShaderBundle("texture/hero.bundle", "t");
        WriteShaderBundle("shader/hero.bundle", "s");
        WritePrefabBundle(Hero, "Hero");
        Prefab? template = null;
        Assets.LoadModelQueue(Hero, (asset, _, _) => template = asset as Prefab, AssetType.Character);
        LoadAll();
        return template ?? throw new InvalidOperationException("no template");
    }

    private static uint TextureRefs => ZTTextureManager.Instance.Refs["texture/hero.bundle"].Count;
    private static uint ShaderRefs => ZTShaderManager.Instance.Refs["shader/hero.bundle"].Count;
    /// <summary>
    /// A type that has had no object yet may have no table, and that counts as zero.
    /// </summary>
    private static int Registered(AssetType type) => ZTMemoryManager.Instance.Objects.TryGetValue(type, out var t) ? t.Count : 0;

    [Fact]
    public void A_loaded_template_is_booked_as_a_template_under_its_bundle()
    {
        Prefab template = LoadHero();
        Assert.Equal(Hero, ZTObjectNameManager.GetName(template));
        Assert.Equal(2, ZTMemoryManager.Instance.Objects[AssetType.Character][template]);
        // The template itself holds one reference to each dependency, so the counts start at 1
        // before any clone exists.
        Assert.Equal((1u, 1u), (TextureRefs, ShaderRefs));
    }

    [Fact]
    public void Instantiate_and_destroy_keep_the_registry_the_counts_and_the_memory_books_in_step()
    {
        Prefab template = LoadHero();
        SceneObject first = ZTObjectNameManager.Instantiate(Hero, template, AssetType.Character)!;
        SceneObject second = ZTObjectNameManager.Instantiate(Hero, template, new Vector3(1, 2, 3), Quaternion.Identity, AssetType.Character)!;

        Assert.Equal("Hero", first.Name);
        Assert.Equal(new Vector3(1, 2, 3), second.Transform.Position);
        Assert.Equal(Hero, ZTObjectNameManager.GetName(second));
        Assert.Equal([template, first, second], ZTObjectNameManager.GetObjects(Hero)!);
        // One reference comes from the template and one from each of the two clones; the registry
        // below counts the same three objects.
        Assert.Equal((3u, 3u), (TextureRefs, ShaderRefs));
        Assert.Equal(3, Registered(AssetType.Character));

        ZTObjectNameManager.Destroy(first);
        // The frame step lets the deferred Destroy finish. DestroyImmediate further down needs no
        // step.
        Host.Step(0f);
        Assert.True(first.IsDestroyed);
        Assert.Equal("", ZTObjectNameManager.GetName(first));
        Assert.Equal((2u, 2u), (TextureRefs, ShaderRefs));
        Assert.Equal(2, Registered(AssetType.Character));

        ZTObjectNameManager.DestroyImmediate(second);
        Assert.True(second.IsDestroyed);
        Assert.Equal([template], ZTObjectNameManager.GetObjects(Hero)!);
        // Both clones have given back their references, from 3 to 2 to 1, and the template's own
        // is left.
        Assert.Equal((1u, 1u), (TextureRefs, ShaderRefs));
    }

    [Fact]
    public void A_cache_release_destroys_the_template_and_gives_back_its_books()
    {
        Prefab template = LoadHero();
        // The forced release works within this call: the template is destroyed and its references
        // are returned with no frame step.
        Assets.UpdateCachedObjects(true);
        Assert.True(template.IsDestroyed);
        Assert.Equal((0u, 0u), (TextureRefs, ShaderRefs));
        Assert.Equal(0, Registered(AssetType.Character));
        // A bundle whose objects are all gone keeps an empty list, unlike a bundle that never had
        // one, which gives null.
        Assert.Empty(ZTObjectNameManager.GetObjects(Hero)!);
    }

    [Fact]
    public void Instantiating_a_released_template_gives_null_and_takes_no_references()
    {
        Prefab template = LoadHero();
        Assets.UpdateCachedObjects(true);
        Assert.True(template.IsDestroyed);

        // The caller still holds the destroyed template, so both overloads must refuse it before
        // they take references or make an entry.
        Assert.Null(ZTObjectNameManager.Instantiate(Hero, template, AssetType.Character));
        Assert.Null(ZTObjectNameManager.Instantiate(Hero, template, Vector3.One, Quaternion.Identity, AssetType.Character));

        // Nothing was made that could give them back, so the dependencies stay free to be released.
        Assert.Equal((0u, 0u), (TextureRefs, ShaderRefs));
        Assert.Equal(0, Registered(AssetType.Character));
    }

    [Fact]
    public void A_second_name_for_one_object_is_logged_once_and_wins()
    {
        var obj = new SceneObject("thing");
        ZTObjectNameManager.AddObjectName(obj, "ui/a.bundle");
        // The new name replaces the old one for lookups by object, and the error names the bundle
        // given last.
        ZTObjectNameManager.AddObjectName(obj, "ui/b.bundle");

        Assert.Equal("ui/b.bundle", ZTObjectNameManager.GetName(obj));
        Assert.Single(Log.Errors, e => e.Contains("ZTObjectNameManager.AddObjectName duplicate obj: ui/b.bundle"));
        Assert.Contains(obj, ZTObjectNameManager.GetObjects("ui/a.bundle")!);
    }

    [Fact]
    public void Objects_that_are_not_scene_objects_pass_the_wrappers_without_booking()
    {
        ZTTextureManager.Instance.ParseMap("ui/a.bundle:texture/t.bundle;\n");
        WriteShaderBundle("texture/t.bundle", "t");
        var sprite = new SpriteAsset("s", new TextureAsset("t", 2, 2), new PixelRect(0, 0, 1, 1));

        // A sprite is an asset, not a scene object or prefab, so it gets no name here and the
        // clone request below returns null.
        ZTObjectNameManager.AddObjectName(sprite, "ui/a.bundle");
        Assert.Equal("", ZTObjectNameManager.GetName(sprite));
        Assert.Null(ZTObjectNameManager.Instantiate("ui/a.bundle", sprite, AssetType.UI));
        // Without the extra flag an asset is left alive; only the call that passes true destroys
        // it.
        ZTObjectNameManager.DestroyImmediate(sprite);
        Assert.False(sprite.IsDestroyed);
        ZTObjectNameManager.DestroyImmediate(sprite, true);
        Assert.True(sprite.IsDestroyed);
        Assert.Equal(0, Registered(AssetType.UI));
        Assert.Null(ZTObjectNameManager.GetObjects("ui/a.bundle"));
        Assert.Null(ZTObjectNameManager.GetObjects(""));
    }

    /// <summary>Notes where its object stood when it woke and when it was enabled.</summary>
    public sealed class PlacementProbe : Behaviour
    {
        /// <summary>
        /// These stay at zero if a callback never runs, which differs from the position the test
        /// expects.
        /// </summary>
        public Vector3 AwokeAt, EnabledAt;
        public Quaternion AwokeTurned;

        /// <summary>
        /// Position and rotation are taken at the moment of waking, so a clone moved only
        /// afterwards would show the template's placement here.
        /// </summary>
        protected override void Awake() => (AwokeAt, AwokeTurned) = (Transform.Position, Transform.Rotation);

        protected override void OnEnable() => EnabledAt = Transform.Position;
    }

    /// <summary>
    /// The theory passes a kind, not the template, so each case builds its own template inside the
    /// test.
    /// </summary>
    public static TheoryData<string> TemplateKinds => new() { "prefab", "scene object" };

    [Theory]
    [MemberData(nameof(TemplateKinds))]
    public void A_placed_clone_stands_at_its_position_before_its_components_wake(string kind)
    {
        // The prefab names its component by text, so the type has to be registered before the
        // reader's data can be turned into one.
        ComponentTypeRegistry.Register<PlacementProbe>();
        // Both templates stand at (9, 9, 9), away from the target (4, 5, 6), so a clone that woke
        // before being placed would be caught.
        object template = kind == "prefab"
            ? new Prefab("probe", PrefabReader.Read("""{ "name": "Probe", "position": [9, 9, 9], "components": [ { "type": "PlacementProbe" } ] }"""u8.ToArray(), "prefab probe"))
            : MakeProbeObject();
        var position = new Vector3(4, 5, 6);
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        SceneObject clone = ZTObjectNameManager.Instantiate("effect/probe.bundle", template, position, rotation, AssetType.Effect)!;

        PlacementProbe probe = clone.GetComponent<PlacementProbe>()!;
        // Awake and OnEnable must both have seen the final position, and Awake the final rotation
        // as well.
        Assert.Equal((position, position, rotation), (probe.AwokeAt, probe.EnabledAt, probe.AwokeTurned));
        Assert.Equal(position, clone.Transform.Position);
        Assert.Equal("effect/probe.bundle", ZTObjectNameManager.GetName(clone));

        static SceneObject MakeProbeObject()
        {
            var source = new SceneObject("Probe");
            source.Transform.Position = new Vector3(9, 9, 9);
            source.AddComponent<PlacementProbe>();
            return source;
        }
    }

    [Fact]
    public void A_bundle_prefab_may_name_the_clients_own_components_beside_the_platforms()
    {
        // The prefab puts a platform component and a client component on one object, so both kinds
        // of type name have to resolve in the same read.
        WriteBundle("audio/voice.bundle", """{ "name": "audio/voice.bundle", "assets": [ { "name": "Voice", "kind": "prefab", "file": "v.prefab" } ] }""",
            // Inactive, so the sound does not wake and play.
            ("v.prefab", """{ "name": "Voice", "active": false, "components": [ { "type": "AudioSource" }, { "type": "ZTAudio", "fields": { "AudioName": "audio/other.bundle" } } ] }"""));
        Prefab? template = null;
        Assets.LoadAssets("audio/voice.bundle", (asset, _, _) => template = asset as Prefab, null, CacheObject, AssetType.Audio);
        LoadAll();

        Assert.NotNull(template);
        SceneObject voice = ZTObjectNameManager.Instantiate("audio/voice.bundle", template, AssetType.Audio)!;
        Assert.NotNull(voice.GetComponent<Zantor.Platform.Audio.AudioSource>());
        // The field value comes from the prefab's JSON, which shows that the client component was
        // filled in as well as created.
        Assert.Equal("audio/other.bundle", voice.GetComponent<Zantor.Client.World.ZTAudio>()!.AudioName);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Cloning_a_live_scene_object_books_the_copy()
    {
        var source = new SceneObject("source");
        // The child shows that the copy takes in the whole hierarchy and not just the root.
        new SceneObject("child", source.Transform);
        SceneObject copy = ZTObjectNameManager.Instantiate("effect/x.bundle", source, AssetType.Effect)!;

        Assert.NotSame(source, copy);
        Assert.Equal("child", copy.Transform.GetChild(0).Name);
        Assert.Equal("effect/x.bundle", ZTObjectNameManager.GetName(copy));
        // Only the copy is registered; the source was made directly and never passed through the
        // manager.
        Assert.Equal(1, Registered(AssetType.Effect));
    }
}
