/*
 * Exercises the two ways a tree of scene objects comes into being, from prefab JSON and by cloning
 * a live tree, and then memory estimates and the unloading of unused assets. ReadPrefab turns JSON
 * into a Prefab, PrefabInstantiator builds it, and the nested component classes record what they
 * were given and when they woke. Component types must be registered before the JSON is read, which
 * the constructor does for Spinner and Painter. The registry and some of the recording fields are
 * static, so they outlive a single test and are cleared or reset where that matters.
 */
using System.Numerics;
using System.Text;
using Zantor.Platform.Content;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Support;

namespace Zantor.Platform.Tests.Content;

public sealed class InstantiationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host and the log capture
    /// start fresh each time.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = new();

    public InstantiationTests()
    {
        ComponentTypeRegistry.Register<Spinner>();
        // Painter goes by "Paint" in the JSON, which shows that the registered name counts there
        // and not the class name.
        ComponentTypeRegistry.Register<Painter>("Paint");
    }

    public void Dispose() => m_log.Dispose();

    public enum Mode { Slow, Fast }

    /// <summary>
    /// Offers one member of each shape a field value must fit: a plain field, an enum, a vector, a
    /// list and an object reference. The event has no JSON form and serves the clone test.
    /// </summary>
    public sealed class Spinner : Behaviour
    {
        public float Speed;
        public Mode Mode { get; set; }
        public Vector3 Axis { get; set; }
        public List<int> Steps { get; set; } = [];
        public SceneObject? Target;
        /// <summary>
        /// Set in Awake from Speed, so it is true only if Speed was filled in before the component
        /// woke.
        /// </summary>
        public bool AwokeWithSpeed;
        public event Action? Spun;

        protected override void Awake() => AwokeWithSpeed = Speed != 0;

        public void Spin() => Spun?.Invoke();
    }

    public sealed class Painter : Component
    {
        public SpriteAsset? Sprite { get; set; }
        public string Label { get; set; } = "";
        public Spinner? Spinner { get; set; }
        public Transform? Tip { get; set; }
        /// <summary>
        /// A delegate has no JSON form, so a value given for it must end in a warning.
        /// </summary>
        public Func<int>? Rule;

        public int Size
        {
            get;
            // Throws on a negative value, so a test can check that a failure inside a setter is
            // reported with the setter's own message.
            set => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a size is not negative");
        }
    }

    /// <summary>
    /// Reads the JSON under the source name "prefab p", which the warnings repeat, and attaches the
    /// assets that sprite names are looked up in.
    /// </summary>
    private static Prefab ReadPrefab(string json, params Asset[] bundleAssets)
    {
        var prefab = new Prefab("p", PrefabReader.Read(Encoding.UTF8.GetBytes(json), "prefab p"));
        // The assets are set by reflection, so a name such as "icon" can be found without opening
        // a bundle.
        typeof(Prefab).GetProperty(nameof(Prefab.BundleAssets))!.SetValue(prefab, bundleAssets);
        return prefab;
    }

    [Fact]
    public void A_prefab_builds_its_tree_with_fields_set_before_anything_wakes()
    {
        var sprite = new SpriteAsset("icon", new TextureAsset("t", 4, 4), new PixelRect(0, 0, 2, 2));
        // Shadow comes before Weapon, yet its tip points at "Weapon/Tip". That path can only be
        // found once the later sibling exists, so references have to be filled in after the whole
        // tree is built. Names in "fields" start in lower case and still reach members such as
        // Speed and Mode.
        Prefab prefab = ReadPrefab("""
            { "name": "Hero", "tag": "Player", "layer": 8, "position": [1, 2, 3], "scale": [2, 2, 2],
              "components": [ { "type": "Spinner", "fields": { "speed": 4.5, "mode": "Fast", "axis": [0, 0, 1], "steps": [1, 2] } } ],
              "children": [
                { "name": "Shadow", "active": false, "components": [ { "type": "Paint", "fields": { "sprite": "icon", "label": "dark", "spinner": "", "tip": "Weapon/Tip" } } ] },
                { "name": "Weapon", "children": [ { "name": "Tip" } ] } ] }
            """, sprite);

        SceneObject hero = PrefabInstantiator.Instantiate(prefab);

        Assert.Equal(("Hero", "Player", 8, true), (hero.Name, hero.Tag, hero.Layer, hero.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), hero.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), hero.Transform.LocalScale);
        Spinner spinner = hero.GetComponent<Spinner>()!;
        Assert.Equal((4.5f, Mode.Fast, new Vector3(0, 0, 1)), (spinner.Speed, spinner.Mode, spinner.Axis));
        Assert.Equal([1, 2], spinner.Steps);
        // Awake saw 4.5 and not 0, so the fields were set first.
        Assert.True(spinner.AwokeWithSpeed);
        SceneObject shadow = hero.Transform.GetChild(0).SceneObject;
        Assert.False(shadow.ActiveSelf);
        Painter painter = shadow.GetComponent<Painter>()!;
        Assert.Same(sprite, painter.Sprite);
        // Painter sits on the Shadow child, while the Spinner it receives is the one on the root.
        Assert.Same(spinner, painter.Spinner);
        Assert.Same(hero.Transform.Find("Weapon/Tip"), painter.Tip);
        Assert.Equal("Tip", hero.Transform.Find("Weapon/Tip")!.Name);
        Assert.Empty(m_log.Warnings);
    }

    /// <summary>
    /// Each row pairs a component with one bad field and a part of the expected warning. The faults
    /// are an unknown name, a vector of two numbers, a missing asset, a path to nothing, a
    /// delegate, a throwing setter and null for a float.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Spinner", "fields": { "nothing": 1 } }""", "has no field \"nothing\"")]
    [InlineData("""{ "type": "Spinner", "fields": { "axis": [1, 2] } }""", "field \"axis\"")]
    [InlineData("""{ "type": "Paint", "fields": { "sprite": "missing" } }""", "no SpriteAsset \"missing\"")]
    [InlineData("""{ "type": "Paint", "fields": { "tip": "No/Such" } }""", "no Transform at \"No/Such\"")]
    [InlineData("""{ "type": "Paint", "fields": { "rule": "x" } }""", "field \"rule\"")]
    [InlineData("""{ "type": "Paint", "fields": { "size": -1 } }""", "a size is not negative")]
    [InlineData("""{ "type": "Spinner", "fields": { "speed": null } }""", "field \"speed\"")]
    public void A_field_that_does_not_fit_is_logged_and_the_object_still_builds(string component, string warning)
    {
        Prefab prefab = ReadPrefab($$"""{ "name": "X", "components": [ {{component}} ] }""");
        SceneObject obj = PrefabInstantiator.Instantiate(prefab);
        // The Transform and the component under test: a bad field does not cost the object its
        // component.
        Assert.Equal(2, obj.Components.Count);
        Assert.Contains(m_log.Warnings, w => w.Contains(warning) && w.Contains("prefab p"));
    }

    public sealed class Fragile : Component
    {
        public Fragile() => throw new InvalidOperationException("fragile cannot be made");
    }

    [Theory]
    [InlineData("Fragile", "fragile cannot be made")]
    [InlineData("Gone", "no longer registered")]
    public void A_prefab_that_cannot_be_built_leaves_no_half_tree_in_the_scene(string type, string fault)
    {
        // "Gone" has to be registered while the prefab is read and is removed before it is built,
        // so the fault arises in Instantiate and not in the reader.
        ComponentTypeRegistry.Register(typeof(Painter), "Gone");
        ComponentTypeRegistry.Register(typeof(Fragile));
        Prefab prefab = ReadPrefab($$"""{ "name": "Half", "children": [ { "name": "Part", "components": [ { "type": "{{type}}" } ] } ] }""");
        ComponentTypeRegistry.Unregister("Gone");

        Exception ex = Assert.ThrowsAny<Exception>(() => PrefabInstantiator.Instantiate(prefab));

        // An exception from a constructor called by reflection can arrive wrapped, so the inner
        // one is preferred when there is one.
        Assert.Contains(fault, (ex.InnerException ?? ex).Message);
        // The failure lies in the child "Part", below the root "Half", so what was built above it
        // has to be taken away again.
        Assert.DoesNotContain(World.Current.ActiveScene.GetRootObjects(), o => o.Name == "Half");
    }

    public sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static because the clones are made inside the call under test, and it gathers the values
        /// of original and copy alike.
        /// </summary>
        public static readonly List<int> Woke = [];
        public int Value;

        protected override void Awake() => Woke.Add(Value);
    }

    public sealed class Brittle : Component
    {
        /// <summary>
        /// Lets the first Brittle be made normally and makes the constructor fail later, when the
        /// cloner creates the second.
        /// </summary>
        public static bool Refuse;

        public Brittle()
        {
            if (Refuse) throw new InvalidOperationException("brittle cannot be copied");
        }
    }

    [Fact]
    public void A_clone_wakes_with_its_copied_fields_and_a_failed_clone_leaves_nothing_behind()
    {
        var source = new SceneObject("Original");
        source.AddComponent<Recorder>().Value = 7;
        new SceneObject("Inner", source.Transform).AddComponent<Recorder>().Value = 8;
        // Drops whatever the originals recorded, so that what follows comes from the clones.
        Recorder.Woke.Clear();

        SceneObjectCloner.Clone(source);
        // Sorted before comparing, so the test does not fix whether parent or child wakes first. A
        // 0 here would mean a clone woke before its Value was copied.
        Assert.Equal([7, 8], Recorder.Woke.Order());

        var fragile = new SceneObject("Cracked");
        new SceneObject("Part", fragile.Transform).AddComponent<Brittle>();
        Brittle.Refuse = true;
        try
        {
            Assert.ThrowsAny<Exception>(() => SceneObjectCloner.Clone(fragile));
        }
        finally
        {
            // The flag is static, so leaving it set would make later constructions of Brittle fail
            // too.
            Brittle.Refuse = false;
        }
        // One root named "Cracked" is the original, and a second would be the remains of the
        // failed clone.
        Assert.Single(World.Current.ActiveScene.GetRootObjects(), o => o.Name == "Cracked");
    }

    [Fact]
    public void A_clone_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        var root = new SceneObject("root") { Tag = "Effect", Layer = 11 };
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(5, 0, 0);
        child.SetActive(false);
        var outside = new SceneObject("outside");
        Spinner spinner = root.AddComponent<Spinner>();
        spinner.Speed = 3;
        spinner.Steps = [7];
        // This target lies inside the cloned tree and must be redirected to the copy, while the
        // one set on the child below lies outside and must stay as it is.
        spinner.Target = child;
        int spins = 0;
        spinner.Spun += () => spins++;
        Spinner pointingOut = child.AddComponent<Spinner>();
        pointingOut.Target = outside;

        SceneObject copy = SceneObjectCloner.Clone(root);

        Assert.NotSame(root, copy);
        Assert.Equal(("root", "Effect", 11), (copy.Name, copy.Tag, copy.Layer));
        SceneObject childCopy = copy.Transform.GetChild(0).SceneObject;
        Assert.NotSame(child, childCopy);
        Assert.False(childCopy.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), childCopy.Transform.LocalPosition);
        Spinner spinnerCopy = copy.GetComponent<Spinner>()!;
        Assert.Equal(3f, spinnerCopy.Speed);
        // The copy wakes once its fields are copied, as a prefab does.
        Assert.True(spinnerCopy.AwokeWithSpeed);
        Assert.Same(childCopy, spinnerCopy.Target);
        Assert.Same(outside, childCopy.GetComponent<Spinner>()!.Target);
        Assert.Equal([7], spinnerCopy.Steps);
        // The list has equal contents but is a separate object, so changing the copy's steps
        // leaves the original's alone.
        Assert.NotSame(spinner.Steps, spinnerCopy.Steps);
        spinnerCopy.Spin();
        // Subscribers are not carried over: spinning the copy does not run the handler added to
        // the original.
        Assert.Equal(0, spins);
    }

    [Fact]
    public void Memory_estimates_cover_assets_and_scene_objects()
    {
        var texture = new TextureAsset("t", 8, 4);
        // Width times height times four, here 128. After Destroy the same texture counts as 0, as
        // null does.
        Assert.Equal(8 * 4 * 4, MemoryEstimate.Of(texture));
        Assert.True(MemoryEstimate.Of(new SceneObject("x")) > 0);
        texture.Destroy();
        Assert.Equal(0, MemoryEstimate.Of(texture));
        Assert.Equal(0, MemoryEstimate.Of(null));
    }

    [Fact]
    public void Unloading_unused_assets_reports_the_ids_of_collected_assets()
    {
        // The texture is created in a separate method, so no local here keeps it reachable and the
        // id alone comes back.
        int id = MakeGarbageTexture();
        var kept = new TextureAsset("kept", 1, 1);
        IReadOnlyList<int>? reported = null;
        void Record(IReadOnlyList<int> ids) => reported = ids;
        UnusedAssets.Unloaded += Record;
        try
        {
            var operation = UnusedAssets.UnloadAsync();
            SpinWait.SpinUntil(() => operation.IsDone, TimeSpan.FromSeconds(10));
            // Runs a frame after the operation has ended and before the reported ids are read.
            m_host.Step();
            Assert.Contains(id, reported!);
            Assert.DoesNotContain(kept.InstanceId, reported!);
            // Keeps the texture reachable through the unload, so its absence from the ids shows
            // that an asset in use is left alone.
            GC.KeepAlive(kept);
        }
        finally
        {
            // The event is static, so the handler would otherwise stay attached after the test.
            UnusedAssets.Unloaded -= Record;
        }
    }

    /// <summary>
    /// Inlining could leave the new texture in the caller's frame, where it might survive the
    /// collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int MakeGarbageTexture() => new TextureAsset("garbage", 1, 1).InstanceId;
}
