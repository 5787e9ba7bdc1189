/*
 * Checks how a World finds objects and components, what names, tags, layers and ids do, and what
 * happens to objects when they are destroyed or the scene changes. Make builds small trees of
 * SceneObjects, which the tests look up through the World of a HeadlessHost or through a
 * Transform. Most tests need no frame; only the asynchronous scene load steps the host.
 * Recorder.Shared and Phoenix.Made are static, so the tests that use them reset them.
 */
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Support;

namespace Zantor.Platform.Tests.Scene;

public sealed class FindAndSceneTests
{
    private readonly HeadlessHost m_Host = new();

    private World World => m_Host.World;

    /// <summary>
    /// Without a parent the object becomes a root of the active scene.
    /// </summary>
    private static SceneObject Make(string name, SceneObject? parent = null) => new(name, parent?.Transform);

    [Fact]
    public void A_numbered_name_reads_and_finds_like_a_written_one_and_a_later_name_replaces_it()
    {
        var root = Make("root");
        var cell = Make("template", root);

        cell.SetNumberedName("item", 1001);
        Assert.Equal("item1001", cell.Name);
        Assert.Same(cell, World.Find("item1001"));

        cell.SetNumberedName("item", 1002);
        Assert.Equal("item1002", cell.Name);
        // The earlier number must no longer lead to the object once a new one is set.
        Assert.Null(World.Find("item1001"));

        cell.Name = "renamed";
        Assert.Equal("renamed", cell.Name);
    }

    [Fact]
    public void Find_by_name_searches_depth_first_in_child_order_and_skips_inactive_objects()
    {
        var root = Make("root");
        var a = Make("a", root);
        var first = Make("x", a);
        var second = Make("x", root);
        // The search enters "a" and its children before it reaches the later sibling, so the
        // deeper "x" wins.
        Assert.Same(first, World.Find("x"));

        // The first "x" is not switched off itself; it is skipped because its parent is.
        a.SetActive(false);
        Assert.Same(second, World.Find("x"));
        Assert.Same(first, World.Find("x", includeInactive: true));
        Assert.Null(World.Find("missing"));
    }

    [Theory]
    [InlineData("ui/canvas/button", "deep")]
    [InlineData("/ui/canvas/button", "deep")]
    [InlineData("ui/canvas", SceneObject.DefaultTag)]
    [InlineData("ui/button", null)]
    [InlineData("canvas/button", null)]
    public void Find_by_path_starts_at_a_root_and_tries_siblings_of_the_same_name(string path, string? expectedLabel)
    {
        var ui = Make("ui");
        // This first "canvas" has no button, so the path search must go back and try the next
        // sibling of that name. "ui/canvas" alone stops here, which is why it expects the default
        // tag.
        Make("canvas", ui);
        var canvas2 = Make("canvas", ui);
        // The tags tell apart objects that share a name, and a failed search gives a null label.
        canvas2.Tag = "canvas2";
        var button = Make("button", canvas2);
        button.Tag = "deep";

        var found = World.Find(path);
        Assert.Equal(expectedLabel, found?.Tag);
    }

    [Fact]
    public void Transform_find_walks_direct_children_by_path()
    {
        var root = Make("root");
        var a = Make("a", root);
        var b = Make("b", a);
        Make("b", root);
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Null(root.Transform.Find("b/a"));
        // Depth first: the "b" under "a" comes before the later direct child "b".
        Assert.Same(b.Transform, root.Transform.FindChild("b", recursive: true));
        // Without recursion only the direct child "b" qualifies, and its parent is the root
        // itself.
        Assert.Same(root.Transform, root.Transform.FindChild("b", recursive: false)!.Parent);
    }

    [Fact]
    public void Tags_and_layers()
    {
        var a = Make("a");
        var b = Make("b");
        b.Tag = "Enemy";
        var c = Make("c", b);
        c.Tag = "Enemy";
        Assert.Equal(SceneObject.DefaultTag, a.Tag);
        Assert.Same(b, World.FindWithTag("Enemy"));
        Assert.Equal(new[] { b, c }, World.FindAllWithTag("Enemy"));
        Assert.True(c.CompareTag("Enemy"));

        a.Layer = 31;
        // Layer 31 is the highest allowed and sets the sign bit, 1 shifted left by 31. The
        // constant does not fit an int, hence the unchecked cast.
        Assert.Equal(unchecked((int)0x80000000), a.LayerBit);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = -1);
    }

    [Fact]
    public void Instance_ids_are_unique_and_survive_destruction()
    {
        var a = Make("a");
        var b = Make("b");
        int id = a.InstanceId;
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        // An object and its own transform have separate ids.
        Assert.NotEqual(a.InstanceId, a.Transform.InstanceId);
        a.DestroyImmediate();
        Assert.Equal(id, a.InstanceId);
        Assert.True(a.IsDestroyed);
        Assert.False(((SceneObject?)null).IsAlive());
    }

    [Fact]
    public void A_destroyed_child_still_answers_for_its_scene_and_place()
    {
        var root = Make("root");
        var child = Make("child", root);
        var grandchild = Make("grandchild", child);
        var scene = World.ActiveScene;

        child.DestroyImmediate();

        Assert.True(grandchild.IsDestroyed);
        Assert.Same(scene, child.Scene);
        Assert.Same(scene, grandchild.Scene);
        Assert.False(grandchild.SurvivesSceneChange);
        // The destroyed child is taken out of its parent's list and has no index left, while the
        // grandchild keeps its place 0 under the child.
        Assert.Equal(-1, child.Transform.SiblingIndex);
        Assert.Equal(0, grandchild.Transform.SiblingIndex);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Equal(new[] { root }, scene.GetRootObjects());
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_objects_keeps_the_survivors_and_announces_the_new_scene()
    {
        var recorderLog = new CallLog();
        Recorder.Shared = recorderLog;
        try
        {
            var keeper = Make("keeper");
            var keeperChild = Make("keeperChild", keeper);
            // Called on the child, yet it is the root "keeper" that must report survival below:
            // the whole tree is kept.
            keeperChild.SurviveSceneChange();
            var gone = Make("gone");
            gone.AddComponent<Recorder>();
            var loaded = new List<string>();
            // Looking for "built" inside the listener shows that the builder ran before the scene
            // was announced.
            World.SceneLoaded += s => loaded.Add(s.Name + ":" + (World.Find("built") != null));

            var scene = World.LoadScene("Battle", s => Make("built"));

            Assert.True(gone.IsDestroyed);
            Assert.Contains("gone:OnDestroy", recorderLog.Events);
            Assert.False(keeper.IsDestroyed);
            Assert.True(keeper.SurvivesSceneChange);
            Assert.Equal(new[] { "Battle:True" }, loaded);
            Assert.Same(scene, World.ActiveScene);
            // The survivors are not counted among the roots of the new scene.
            Assert.Equal(new[] { "built" }, scene.GetRootObjects().Select(o => o.Name));
        }
        finally
        {
            // The recorder's log is static and would otherwise stay set for other tests.
            Recorder.Shared = null;
        }
    }

    [Fact]
    public void An_asynchronous_scene_load_replaces_the_scene_in_the_next_frame()
    {
        Make("old");
        var op = World.LoadSceneAsync("Next", _ => Make("new"));
        // The request alone changes nothing; the old object can be found until the next step.
        Assert.False(op.IsDone);
        Assert.NotNull(World.Find("old"));

        m_Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", World.ActiveScene.Name);
        Assert.Null(World.Find("old"));
        Assert.NotNull(World.Find("new"));
    }

    [Fact]
    public void A_failing_scene_builder_or_listener_is_logged_and_the_scene_still_loads()
    {
        using var log = new LogCapture();
        int heard = 0;
        // Added before the counting listener, so a count of 1 shows that one failing listener does
        // not keep the next from being called.
        World.SceneLoaded += _ => throw new InvalidOperationException("listener");
        World.SceneLoaded += _ => heard++;
        World.LoadScene("S", _ => throw new InvalidOperationException("builder"));
        Assert.Equal(1, heard);
        Assert.Equal("S", World.ActiveScene.Name);
        // One error comes from the builder and one from the listener.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        var root = Make("root");
        var mid = Make("mid", root);
        var leaf = Make("leaf", mid);
        var onMid = mid.AddComponent<Recorder>();
        var onLeaf = leaf.AddComponent<Recorder>();

        Assert.Same(onMid, root.GetComponentInChildren<Recorder>());
        Assert.Equal(new[] { onMid, onLeaf }, root.GetComponentsInChildren<Recorder>());
        var bare = Make("bare", leaf);
        // The upward search takes the nearest match, so the recorder on "leaf" comes before the
        // one on "mid".
        Assert.Same(onLeaf, bare.GetComponentInParent<Recorder>());
        // The search starts at the object itself, not at its parent.
        Assert.Same(onMid, mid.GetComponentInParent<Recorder>());
        Assert.Same(leaf.Transform, leaf.GetComponent<Transform>());

        // Switching off "mid" hides the recorder on "leaf" as well, so the plain search under the
        // root finds nothing.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(onMid, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(onMid, World.FindComponent<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Components_cannot_be_made_with_new_nor_a_second_transform_added()
    {
        Assert.Throws<InvalidOperationException>(() => new Recorder());
        var obj = Make("a");
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Transform>());
        Assert.IsType<Recorder>(obj.AddComponent(typeof(Recorder)));
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(string)));
    }

    /// <summary>
    /// Makes a new object while its own is being destroyed. The list is static so that the test can
    /// reach those objects after the component is gone.
    /// </summary>
    private sealed class Phoenix : Behaviour
    {
        public static List<SceneObject> Made { get; } = new();

        protected override void OnDestroy() => Made.Add(new SceneObject("phoenix"));
    }

    [Fact]
    public void Objects_made_by_destroy_callbacks_during_a_scene_change_go_with_the_old_scene()
    {
        Phoenix.Made.Clear();
        Make("old").AddComponent<Phoenix>();
        World.LoadScene("New");
        Assert.Single(Phoenix.Made);
        // The object made in the middle of the change is destroyed too. With no builder given, the
        // new scene has no roots and the world holds no objects at all.
        Assert.True(Phoenix.Made[0].IsDestroyed);
        Assert.Equal(0, World.ActiveScene.RootCount);
        Assert.Equal(0, World.ObjectCount);
    }
}
