/*
 * Loads scene files from bundles into a headless world and checks the swap from the old scene to
 * the new. SceneBundle writes a small archive holding a sprite and a scene, LoadSceneAsync starts
 * the load, and StepUntilDone drives frames until the operation ends. A good scene must appear all
 * at once, with its references joined and one notification. A bad one must log one error and leave
 * the active scene and its objects untouched.
 */
using Zantor.Platform.Content;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Routines;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Support;

namespace Zantor.Platform.Tests.Content;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = new();
    private readonly TempFolder m_folder = new();

    /// <summary>
    /// The scene files say "ScenePointer", while error messages name the class, Pointer.
    /// </summary>
    public SceneLoadingTests() => ComponentTypeRegistry.Register<Pointer>("ScenePointer");

    public void Dispose()
    {
        m_log.Dispose();
        m_folder.Dispose();
    }

    /// <summary>Points at another object of the scene, and notes which scene it woke in.</summary>
    public sealed class Pointer : Behaviour
    {
        public SceneObject? Target { get; set; }

        public string? AwokeIn { get; private set; }

        /// <summary>
        /// Notes the active scene at the moment of waking, which tells whether the swap came before
        /// or after Awake.
        /// </summary>
        protected override void Awake() => AwokeIn = World.ActiveScene.Name;
    }

    /// <summary>
    /// The scene is called "Level" in its settings, while its asset in the bundle is "level", so
    /// the tests can tell which name is used where. Watcher refers to Hero by its path from a root
    /// object, "Stage/Hero".
    /// </summary>
    private const string GoodScene = """
        { "settings": { "name": "Level" },
          "objects": [
            { "name": "Main", "position": [0, 0, -10], "components": [ { "type": "Camera", "fields": { "orthographicSize": 3 } } ] },
            { "name": "Stage", "children": [
              { "name": "Hero", "components": [ { "type": "SpriteRenderer", "fields": { "sprite": "dot", "sortingOrder": 4 } } ] } ] },
            { "name": "Watcher", "components": [ { "type": "ScenePointer", "fields": { "target": "Stage/Hero" } } ] }
          ] }
        """;

    /// <summary>
    /// Packs the given text as "level.scene" beside a 4 by 4 image, so the sprite name "dot" can be
    /// found and "missing" cannot.
    /// </summary>
    private Bundle SceneBundle(string scene)
    {
        string path = TestFiles.WriteBundle(m_folder["scenes/level.bundle"], """
            { "name": "scenes/level.bundle", "assets": [
              { "name": "dot", "kind": "sprite", "file": "dot.png" },
              { "name": "level", "kind": "scene", "file": "level.scene" } ] }
            """, ("dot.png", TestFiles.GradientPng(4, 4)), ("level.scene", TestFiles.Utf8(scene)));
        return Bundle.Open(path)!;
    }

    /// <summary>Steps frames until the load is done, noting the progress at each frame's end.</summary>
    private List<float> StepUntilDone(AsyncOperation operation, Action? eachFrame = null)
    {
        var progress = new List<float>();
        // The limit of 2000 frames turns a load that hangs into a failed assertion instead of an
        // endless test.
        for (int frame = 0; frame < 2000 && !operation.IsDone; frame++)
        {
            m_host.Step();
            progress.Add(operation.Progress);
            eachFrame?.Invoke();
            // Gives work on other threads time to advance between frames.
            Thread.Sleep(1);
        }

        Assert.True(operation.IsDone, "the load never ended");
        return progress;
    }

    [Fact]
    public void A_scene_file_loads_with_rising_progress_one_notification_and_its_objects_are_found_by_path()
    {
        var old = new SceneObject("Old");
        // Collects names instead of counting, so one comparison shows both that the event came
        // once and that it carried the right scene.
        var heard = new List<string>();
        m_host.World.SceneLoaded += s => heard.Add(s.Name);
        bool seenBeforeTheSwap = false;

        var operation = m_host.World.LoadSceneAsync(SceneBundle(GoodScene), "level");
        List<float> progress = StepUntilDone(operation, () =>
        {
            // Looks only at frames that end with the load unfinished, since the swap may happen in
            // the frame that completes it. Inactive objects are searched too, so a hidden,
            // half-built tree would also be noticed if it could be found by path.
            if (!operation.IsDone)
                seenBeforeTheSwap |= m_host.World.Find("Stage/Hero", includeInactive: true) != null || old.IsDestroyed;
        });
        // Two more frames, so a late second notification or error would still be caught.
        m_host.StepFrames(2);

        Assert.Empty(m_log.Errors);
        Assert.False(seenBeforeTheSwap, "the scene showed, or the old one went, before the load was done");
        // Equal to its own sorted copy, so progress never falls. Repeated values are allowed.
        Assert.Equal(progress.Order(), progress);
        // At least three different values strictly between 0 and 1 are needed, so a jump from 0
        // straight to 1 fails.
        Assert.True(progress.Where(p => p is > 0 and < 1).Distinct().Count() >= 3, "progress: " + string.Join(", ", progress));
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(["Level"], heard);

        Platform.Scene.Scene scene = operation.Result!;
        Assert.Same(m_host.World.ActiveScene, scene);
        Assert.Equal(["Main", "Stage", "Watcher"], scene.GetRootObjects().Select(o => o.Name));
        Assert.True(old.IsDestroyed);
        SceneObject hero = m_host.World.Find("Stage/Hero")!;
        var renderer = hero.GetComponent<SpriteRenderer>()!;
        Assert.Equal("dot", renderer.Sprite!.Name);
        Assert.Equal(4, renderer.SortingOrder);
        Assert.Equal(3f, m_host.World.Find("Main")!.GetComponent<Camera>()!.OrthographicSize);
        var pointer = m_host.World.Find("Watcher")!.GetComponent<Pointer>()!;
        // The target is the very Hero in the live scene, not a second object built from the same
        // data.
        Assert.Same(hero, pointer.Target);
        // The new scene was already the active one when its components woke.
        Assert.Equal("Level", pointer.AwokeIn);
    }

    /// <summary>
    /// Each row holds a scene text and a part of the error it must cause. In several rows a valid
    /// object "A" comes before the faulty "B", so a loader that built objects as it read would
    /// leave "A" behind.
    /// </summary>
    public static TheoryData<string, string> BadScenes => new()
    {
        { """[ { "name": "A" } ]""", "level.scene: a scene is a JSON object" },
        { """{ "objects": { "name": "A" } }""", "level.scene: \"objects\" is missing or not an array" },
        { """{ "settings": { "name": 7 }, "objects": [] }""", "level.scene: \"settings\".\"name\" is not a scene name" },
        { """{ "objects": [ { "name": "A" }, { "name": "B", "components": [ { "type": "NoSuchPart" } ] } ] }""",
            "level.scene: unknown component type \"NoSuchPart\"" },
        { """{ "objects": [ { "name": "A" }, { "name": "B", "components": [ { "type": "Camera", "fields": { "orthographicSize": "big" } } ] } ] }""",
            "level.scene, object B: field \"orthographicSize\" of Camera" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "Camera", "fields": { "zoom": 2 } } ] } ] }""",
            "level.scene, object B: Camera has no field \"zoom\"" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "ScenePointer", "fields": { "target": "Stage/Nobody" } } ] } ] }""",
            "level.scene, object B: field \"target\" of Pointer: no SceneObject at \"Stage/Nobody\"" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "SpriteRenderer", "fields": { "sprite": "missing" } } ] } ] }""",
            "field \"sprite\" of SpriteRenderer: no SpriteAsset \"missing\"" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_file_logs_one_error_naming_the_file_and_field_and_loads_nothing(string scene, string fragment)
    {
        var old = new SceneObject("Old");
        Platform.Scene.Scene before = m_host.World.ActiveScene;
        // Counted after "Old" is made, so the same number afterwards means nothing was added or
        // removed.
        int objects = m_host.World.ObjectCount;
        int notifications = 0;
        m_host.World.SceneLoaded += _ => notifications++;

        var operation = m_host.World.LoadSceneAsync(SceneBundle(scene), "level");
        StepUntilDone(operation);
        m_host.StepFrames(2);

        // Exactly one error is allowed, so a fault must not be reported again further up.
        string error = Assert.Single(m_log.Errors);
        Assert.Contains(fragment, error);
        Assert.Null(operation.Result);
        Assert.Equal(0, notifications);
        Assert.Same(before, m_host.World.ActiveScene);
        // The old scene may be torn down only after the new one has proved good.
        Assert.False(old.IsDestroyed);
        Assert.Equal(objects, m_host.World.ObjectCount);
    }

    [Fact]
    public void A_bundle_without_the_named_scene_logs_it_and_keeps_the_active_scene()
    {
        // Here the scene file itself is sound and the fault is the requested name, so the error
        // speaks of the bundle and not of a field.
        Platform.Scene.Scene before = m_host.World.ActiveScene;

        var operation = m_host.World.LoadSceneAsync(SceneBundle(GoodScene), "elsewhere");
        StepUntilDone(operation);

        Assert.Contains("no scene \"elsewhere\" in the bundle", Assert.Single(m_log.Errors));
        Assert.Same(before, m_host.World.ActiveScene);
    }
}
