/*
 * These tests pin down how ZTSceneObjectPoolManager keeps idle scene objects under the name of
 * their bundle file. The first object returned for a file sits alone in SingleObjects, and a
 * second, different one moves both into an entry of Pools. Time is moved by hand: Host.Step runs a
 * frame, Host.PassRealTime passes real time without one, and Pools.Update is the aging pass. A
 * destroy can wait for the end of the frame, so tests run Host.Step(0f) before they look at
 * IsDestroyed. The later tests also follow the bookkeeping of a held object: its registered name,
 * its memory entry and its texture reference.
 */
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.Resources;

public sealed class ObjectPoolTests : ResourceTest
{
    private const string File = "effect/spark.bundle";
    private static ZTSceneObjectPoolManager Pools => ZTSceneObjectPoolManager.Instance;

    /// <summary>
    /// Objects share one name by default, so the tests tell them apart by reference or InstanceId.
    /// </summary>
    private static SceneObject Make(string name = "spark") => new(name);

    /// <summary>One frame of the given length, then the pools' aging pass.</summary>
    private void Age(float seconds)
    {
        // The frame comes first so that the aging pass sees the clock already moved on by these
        // seconds.
        Host.Step(seconds);
        Pools.Update();
    }

    [Fact]
    public void The_first_object_back_is_held_alone_and_handed_out_once_active()
    {
        SceneObject obj = Make();
        Assert.True(Pools.PutSceneObject(obj, File));
        Assert.False(obj.ActiveSelf);
        Assert.True(Pools.IsSceneObjectSingleCached(obj));

        // Handing out takes the object from the manager, so the second request for the same file
        // finds nothing.
        Assert.Same(obj, Pools.GetSceneObject(File));
        Assert.True(obj.ActiveSelf);
        Assert.Null(Pools.GetSceneObject(File));
        Assert.False(Pools.IsSceneObjectSingleCached(obj));
    }

    [Fact]
    public void A_second_different_object_gives_the_file_a_pool_holding_both()
    {
        SceneObject a = Make(), b = Make();
        Pools.PutSceneObject(a, File);
        // Returning the same object twice is accepted but still counts as one object, so no pool
        // is made until b arrives.
        Assert.True(Pools.PutSceneObject(a, File));
        Assert.False(Pools.Pools.ContainsKey(File));
        Assert.True(Pools.PutSceneObject(b, File));

        Assert.False(Pools.SingleObjects.ContainsKey(File));
        // The keys are compared in order: a, held alone before, goes into the pool ahead of b, and
        // is also the first one handed out.
        Assert.Equal([a.InstanceId, b.InstanceId], Pools.Pools[File].SceneObjectPool.Keys);
        Assert.Same(a, Pools.GetSceneObject(File));
    }

    [Fact]
    public void A_pool_refuses_an_eleventh_idle_object()
    {
        SceneObject[] objects = Enumerable.Range(0, 11).Select(i => Make()).ToArray();
        // The first of these is held alone, the second creates the pool, and the rest fill it up
        // to its limit of ten.
        for (int i = 0; i < 10; i++)
            Assert.True(Pools.PutSceneObject(objects[i], File));
        Assert.False(Pools.PutSceneObject(objects[10], File));
        // A refused object is left active and untouched; it stays with the caller, who must deal
        // with it.
        Assert.True(objects[10].ActiveSelf);
        // An object already in the full pool can be returned again, because that adds nothing to
        // the count.
        Assert.True(Pools.PutSceneObject(objects[3], File));
        Assert.False(Pools.PutSceneObject(null, File));
    }

    /// <summary>
    /// The time is split into real time plus a one-second frame: 13 + 1 = 14 s stays under the 15 s
    /// limit, 15 + 1 = 16 s goes over it.
    /// </summary>
    [Theory]
    [InlineData(14f, false)]
    [InlineData(16f, true)]
    public void A_pooled_object_lives_15_s_of_real_time(float seconds, bool destroyed)
    {
        SceneObject a = Make(), b = Make();
        Pools.PutSceneObject(a, File);
        Pools.PutSceneObject(b, File);
        // Real time passes without frames; the aging pass then needs one second of game time.
        Host.PassRealTime(seconds - 1f);
        Age(1f);

        // An empty frame lets the destroy requested by the aging pass take effect without adding
        // time.
        Host.Step(0f);
        Assert.Equal(destroyed, a.IsDestroyed);
        // When the last object of a pool expires, the file's entry goes with it rather than
        // staying behind empty.
        Assert.Equal(destroyed, !Pools.Pools.ContainsKey(File));
    }

    [Fact]
    public void A_single_object_is_held_20_s_of_game_time_and_not_while_the_clock_is_paused()
    {
        SceneObject obj = Make();
        Pools.PutSceneObject(obj, File);

        // At time scale 0 neither the 100 s of real time nor the 100 s frame counts towards the 20
        // s.
        Host.Clock.TimeScale = 0f;
        Host.PassRealTime(100);
        Age(100f);
        Assert.True(Pools.IsSceneObjectSingleCached(obj));

        Host.Clock.TimeScale = 1f;
        Age(15f);
        // Returning the held object again restarts its time. The next 15 s therefore leave it at
        // 15, not 30, and the last 6 s bring it to 21, past the limit.
        Pools.PutSceneObject(obj, File);
        Age(15f);
        Assert.True(Pools.IsSceneObjectSingleCached(obj));
        Age(6f);
        Host.Step(0f);
        Assert.False(Pools.IsSceneObjectSingleCached(obj));
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void An_object_destroyed_elsewhere_is_dropped_by_the_next_pass()
    {
        // Two objects go into a pool and one is held alone, so that a single pass has to clean up
        // both kinds of storage.
        SceneObject a = Make(), b = Make(), single = Make();
        Pools.PutSceneObject(a, File);
        Pools.PutSceneObject(b, File);
        Pools.PutSceneObject(single, "effect/other.bundle");
        a.DestroyImmediate();
        single.DestroyImmediate();

        // 1.5 s is enough for the aging pass to do its work but far below both lifetimes, so what
        // disappears here does so because it was destroyed, not because it expired.
        Age(1.5f);
        Assert.Equal([b.InstanceId], Pools.Pools[File].SceneObjectPool.Keys);
        Assert.False(Pools.SingleObjects.ContainsKey("effect/other.bundle"));
        Assert.Same(b, Pools.GetSceneObject(File));
    }

    [Fact]
    public void Pooled_objects_are_destroyed_through_the_registry_and_Release_empties_everything()
    {
        var template = new SceneObject("template");
        // Instantiating through ZTObjectNameManager books the name and the memory entry, which a
        // plain new SceneObject would not do.
        SceneObject a = ZTObjectNameManager.Instantiate(File, template, AssetType.Effect)!;
        SceneObject b = ZTObjectNameManager.Instantiate(File, template, AssetType.Effect)!;
        SceneObject c = ZTObjectNameManager.Instantiate("effect/c.bundle", template, AssetType.Effect)!;
        // a and b share a pool while c is held alone, so Release has to empty both collections.
        Pools.PutSceneObject(a, File);
        Pools.PutSceneObject(b, File);
        Pools.PutSceneObject(c, "effect/c.bundle");

        Pools.Release();
        Host.Step(0f);
        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed);
        Assert.Empty(Pools.Pools);
        Assert.Empty(Pools.SingleObjects);
        // An empty name is the registry's answer for an object it no longer knows.
        Assert.Equal("", ZTObjectNameManager.GetName(a));
        Assert.Empty(ZTMemoryManager.Instance.Objects[AssetType.Effect]);
    }

    [Fact]
    public void Objects_handed_out_and_returned_over_many_frames_age_from_their_last_return_and_give_their_bookkeeping_back()
    {
        // The map makes the file depend on a texture bundle, so every object instantiated from it
        // holds one reference to that texture. The count then shows whether a destroyed object
        // gave its reference back.
        ZTTextureManager.Instance.ParseMap($"{File}:texture/t.bundle;\n");
        WriteShaderBundle("texture/t.bundle", "t");
        ZTTextureManager.Instance.LoadTextureByRes(File);
        PumpUntil(() => ZTTextureManager.Instance.IsTextureReady(File), "the texture dependency");
        uint References() => ZTTextureManager.Instance.Refs["texture/t.bundle"].Count;
        var template = new SceneObject("template");
        SceneObject a = ZTObjectNameManager.Instantiate(File, template, AssetType.Effect)!;
        SceneObject b = ZTObjectNameManager.Instantiate(File, template, AssetType.Effect)!;
        Assert.Equal(2u, References());

        // a comes back alone, is handed out again, and comes back with b: the file gets a pool.
        Assert.True(Pools.PutSceneObject(a, File));
        // These 5 s are spent held alone; the later return starts a new lifetime and they do not
        // count.
        Age(5f);
        Assert.Same(a, Pools.GetSceneObject(File));
        Assert.True(Pools.PutSceneObject(a, File));
        Assert.True(Pools.PutSceneObject(b, File));
        Assert.True(Pools.Pools.ContainsKey(File));

        // 10 s on, a is handed out and returned: its 15 s start again; b's do not.
        Host.PassRealTime(9f);
        Age(1f);
        Assert.Same(a, Pools.GetSceneObject(File));
        Assert.True(a.ActiveSelf);
        Assert.True(Pools.PutSceneObject(a, File));
        // Six more seconds bring b to 10 + 6 = 16 s, over the limit, while a, returned at 10 s,
        // has been idle for 6.
        Host.PassRealTime(5f);
        Age(1f);
        Host.Step(0f);
        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);
        Assert.Equal(1u, References());

        // a expires too; the empty pool goes, and the next object back is held alone again.
        Host.PassRealTime(10f);
        // Eleven more seconds make 17 s since a was last returned.
        Age(1f);
        Host.Step(0f);
        Assert.True(a.IsDestroyed);
        Assert.Empty(Pools.Pools);
        Assert.Equal(0u, References());
        Assert.Equal("", ZTObjectNameManager.GetName(a));
        Assert.Empty(ZTMemoryManager.Instance.Objects[AssetType.Effect]);

        SceneObject c = ZTObjectNameManager.Instantiate(File, template, AssetType.Effect)!;
        Assert.True(Pools.PutSceneObject(c, File));
        Assert.True(Pools.IsSceneObjectSingleCached(c));
        Assert.Same(c, Pools.GetSceneObject(File));
        Assert.Null(Pools.GetSceneObject(File));
        // c is out with its user, so the pools will not destroy it. Destroying it through the
        // registry drops the reference at once, without a frame in between.
        ZTObjectNameManager.Destroy(c);
        Assert.Equal(0u, References());
    }
    [Fact]
    public void Objects_destroyed_elsewhere_while_held_are_never_handed_out_and_their_bookkeeping_still_goes()
    {
        const string Other = "effect/other.bundle", Third = "effect/third.bundle";
        // Three files share one texture bundle, so a single reference count covers objects held
        // under different files.
        ZTTextureManager.Instance.ParseMap($"{File}:texture/t.bundle;\n{Other}:texture/t.bundle;\n{Third}:texture/t.bundle;\n");
        WriteShaderBundle("texture/t.bundle", "t");
        ZTTextureManager.Instance.LoadTextureByRes(File);
        PumpUntil(() => ZTTextureManager.Instance.IsTextureReady(File), "the texture dependency");
        uint References() => ZTTextureManager.Instance.Refs["texture/t.bundle"].Count;
        var template = new SceneObject("template");
        SceneObject Booked(string file) => ZTObjectNameManager.Instantiate(file, template, AssetType.Audio)!;
        // Two objects for a pool, one to be held alone, and two for a file whose first object will
        // die before the second is returned.
        SceneObject a = Booked(File), b = Booked(File), single = Booked(Other), gone = Booked(Third), next = Booked(Third);
        Assert.Equal(5u, References());
        Pools.PutSceneObject(a, File);
        Pools.PutSceneObject(b, File);
        Pools.PutSceneObject(single, Other);
        Pools.PutSceneObject(gone, Third);

        // A destroy due at the end of this frame: the object is not handed out, nor taken back.
        ZTObjectNameManager.Destroy(a);
        ZTObjectNameManager.Destroy(single);
        // a was returned first and would be next in line, but its pending destroy makes the pool
        // skip it and hand out b.
        Assert.Same(b, Pools.GetSceneObject(File));
        Assert.False(Pools.PutSceneObject(a, File));
        Assert.Null(Pools.GetSceneObject(Other));
        Host.Step(0f);

        // A scene change destroys held objects without the registry: the pools unbook them.
        SceneObject c = Booked(File), d = Booked(File);
        Assert.True(Pools.PutSceneObject(c, File) && Pools.PutSceneObject(d, File));
        // DestroyImmediate bypasses the registry, so the name, memory entry and texture reference
        // of c and gone stay booked until the pools notice.
        c.DestroyImmediate();
        gone.DestroyImmediate();
        // The dead single object cannot move into the new pool; it is unbooked there and then.
        Assert.True(Pools.PutSceneObject(next, Third));
        Assert.Equal([next.InstanceId], Pools.Pools[Third].SceneObjectPool.Keys);
        Assert.Equal("", ZTObjectNameManager.GetName(gone));
        // gone was unbooked by the return of next; c has to wait for this aging pass.
        Age(1.5f);
        Assert.Equal([d.InstanceId], Pools.Pools[File].SceneObjectPool.Keys);
        Assert.Equal("", ZTObjectNameManager.GetName(c));
        // b is out with its user; d and next are held.
        Assert.Equal(3u, References());
        Assert.Equal(3, ZTMemoryManager.Instance.Objects[AssetType.Audio].Count);
        // Release reaches held objects, not the ones handed out, so b must be destroyed by hand
        // for the counts to get to zero.
        ZTObjectNameManager.Destroy(b);

        Pools.Release();
        Host.Step(0f);
        Assert.Equal(0u, References());
        Assert.Empty(ZTMemoryManager.Instance.Objects[AssetType.Audio]);
        Assert.Empty(ZTObjectNameManager.GetObjects(File) ?? []);
    }
}
