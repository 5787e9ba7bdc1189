/*
 * Checks the path of a LoadAssets request: refusal, answer from the tables, joining a running
 * task, waiting in a queue, loading, filing by flags and calling back. Record and RecordMulti
 * write every callback into m_calls, so an assertion on that list covers order, arguments and
 * count together. An id of 0 means that no task exists, because the request was refused or already
 * answered; another id names a task. Asynchronous tasks need frames, which LoadAll and PumpUntil
 * supply, so tests can look at the counters in between. A synchronous task that need not queue has
 * ended before its id is returned.
 */
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Content;
using static Zantor.Client.Resources.ZTAssetsManager.AssetsLoadType;

namespace Zantor.Client.Tests.Resources;

public sealed class AssetRequestTests : ResourceTest
{
    /// <summary>
    /// Shared by the recorders of a test, so entries stand in the order in which the callbacks ran.
    /// </summary>
    private readonly List<string> m_calls = [];

    /// <summary>
    /// Builds a new delegate for each call, and two of them are not equal even under the same
    /// label. A test that wants to detach a callback has to keep it in a variable.
    /// </summary>
    private LoadAction Record(string label) => (asset, file, type) => m_calls.Add($"{label}:{asset?.Name ?? "null"}:{file}:{type}");

    /// <summary>
    /// A null array is written as "null", which keeps a failed load apart from a load that
    /// delivered an empty array.
    /// </summary>
    private LoadMultiAction RecordMulti(string label) => (assets, file, type) =>
        m_calls.Add($"{label}:{(assets == null ? "null" : string.Join(",", assets.Select(a => a.Name)))}:{file}:{type}");

    /// <summary>
    /// Everlasting wins over CacheObject, and ForceUnload closes the file even beside BundleCache.
    /// The two cache columns are read just for rows filed in "cache" and are false elsewhere.
    /// </summary>
    public static TheoryData<ZTAssetsManager.AssetsLoadType, string, bool, bool, bool> Filing => new()
    {
        // flags, table the assets land in, cache entry keeps the bundle open, cache entry auto-releases, bundle file still open
        { Default, "none", false, false, false },
        { Everlasting, "everlasting", false, false, true },
        { Everlasting | ForceUnload, "everlasting", false, false, false },
        { Everlasting | BundleCache | ForceUnload, "everlasting", false, false, false },
        { BundleCache, "none", false, false, true },
        { CacheObject, "cache", false, true, false },
        { CacheObject | NoAutoRelease, "cache", false, false, false },
        { CacheObject | BundleCache, "cache", true, true, true },
        { Everlasting | CacheObject, "everlasting", false, false, true },
        { LoadSync, "none", false, false, false },
        { LoadSync | Everlasting, "everlasting", false, false, true },
        { LoadSync | Everlasting | ForceUnload, "everlasting", false, false, false },
        { LoadSync | CacheObject | NoAutoRelease, "cache", false, false, false },
        { LoadSync | CacheObject | BundleCache, "cache", true, true, true },
    };

    /// <summary>Whether something in the process still has the file open: an open bundle holds a shared lock on it.</summary>
    private static bool IsOpen(string path)
    {
        try
        {
            // Asking for the file without sharing fails as soon as another handle is open. A
            // missing file would raise an IOException as well and count as open, so pass a path
            // that exists.
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    [Theory]
    [MemberData(nameof(Filing))]
    public void A_finished_load_files_its_assets_as_its_flags_say(ZTAssetsManager.AssetsLoadType flags, string table, bool keepsBundle, bool autoRelease, bool fileOpen)
    {
        string path = WriteShaderBundle("ui/a.bundle", "first", "second");

        uint id = Assets.LoadAssets("ui/a.bundle", Record("one"), RecordMulti("all"), flags, AssetType.UI);
        LoadAll();

        // The id is non-zero for the synchronous rows too, although their task is over when
        // LoadAssets returns.
        Assert.NotEqual(0u, id);
        Assert.False(Assets.IsLoading(id));
        // The single callback receives the first asset of the bundle and runs before the one that
        // takes the whole array.
        Assert.Equal(["one:first:ui/a.bundle:UI", "all:first,second:ui/a.bundle:UI"], m_calls);
        Assert.Equal(table == "everlasting", Assets.EverlastingObjects.ContainsKey("ui/a.bundle"));
        Assert.Equal(table == "cache", Assets.NormalCachedObjects.ContainsKey("ui/a.bundle"));
        if (table == "cache")
        {
            ZTAssetsManager.AssetsCachedTask entry = Assets.NormalCachedObjects["ui/a.bundle"];
            // The pattern fails for a null bundle and for one that is already unloaded, so both
            // count as not kept.
            Assert.Equal(keepsBundle, entry.Bundle is { IsUnloaded: false });
            Assert.Equal(autoRelease, entry.AutoRelease);
            // Filing takes no reference; a holder has to add its own.
            Assert.Equal(0, entry.RefCount);
        }
        Assert.Equal(fileOpen, IsOpen(path));
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData(Everlasting)]
    [InlineData(CacheObject)]
    public void A_request_for_held_assets_is_answered_before_it_returns_with_the_name_as_written(ZTAssetsManager.AssetsLoadType flags)
    {
        WriteShaderBundle("ui/a.bundle", "first");
        Assets.LoadAssets("ui/a.bundle", null, null, flags, AssetType.UI);
        LoadAll();

        // Spelling, flags and asset type differ from the first request. The key is normalised for
        // the lookup, while the callbacks get this request's own spelling and type.
        uint id = Assets.LoadAssets("UI\\A.bundle", Record("again"), RecordMulti("all"), Default, AssetType.Effect);

        Assert.Equal(0u, id);
        Assert.Equal(["again:first:UI\\A.bundle:Effect", "all:first:UI\\A.bundle:Effect"], m_calls);
    }

    [Fact]
    public void Requests_for_one_file_under_two_spellings_join_one_task()
    {
        WriteShaderBundle("ui/a.bundle", "first");

        uint first = Assets.LoadAssets("UI/A.bundle", Record("one"), null, CacheObject, AssetType.UI);
        // Both spellings lead to the key "ui/a.bundle", so this request joins the running task and
        // gets its id.
        uint second = Assets.LoadAssets("ui\\a.bundle", Record("two"), null, Everlasting, AssetType.Other);
        Assert.Equal(first, second);
        LoadAll();

        // A joined callback gets the normalised key and the type of the request that started the
        // task: "two" asked for Other and is told UI.
        Assert.Equal(["one:first:ui/a.bundle:UI", "two:first:ui/a.bundle:UI"], m_calls);
        // The joined everlasting request makes the running task file its assets as everlasting.
        Assert.True(Assets.EverlastingObjects.ContainsKey("ui/a.bundle"));
        Assert.False(Assets.NormalCachedObjects.ContainsKey("ui/a.bundle"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("NULL")]
    public void An_empty_or_null_name_is_refused_with_0(string? name)
    {
        // Nothing is called back here, unlike for a name that leads out of the folders; the 0 is
        // the sole answer. The word null is refused in any case of letters that the rows try.
        Assert.Equal(0u, Assets.LoadAssets(name, Record("x"), null, Default, AssetType.UI));
        Assert.Empty(m_calls);
        Assert.True(Assets.IsIdle());
    }

    [Theory]
    [InlineData("../outside.bundle")]
    [InlineData("ui/../../outside.bundle")]
    [InlineData("UI\\..\\..\\outside.bundle")]
    [InlineData("/outside.bundle")]
    [InlineData("c:outside.bundle")]
    public void A_name_that_leads_out_of_the_bundle_folders_is_refused_with_null(string name)
    {
        // A real bundle where the name leads, so a load that followed it would find assets.
        TestBundles.WriteShaders(Path.Combine(Folder.Root, "player", "outside.bundle"), "outside.bundle", "escaped");

        // The bundles lie in player/resource, so "../outside.bundle" leads to the file just
        // written in player. LoadSync makes a load that did follow the name show its result at
        // once.
        Assert.Equal(0u, Assets.LoadAssets(name, Record("one"), RecordMulti("all"), LoadSync | CacheObject, AssetType.UI));

        // A refusal still calls both kinds back, with null and the name as written, so a caller
        // that waits for its callback is not left hanging.
        Assert.Equal([$"one:null:{name}:UI", $"all:null:{name}:UI"], m_calls);
        Assert.Contains(Log.Errors, e => e.Contains($"LoadAssets refused {name}"));
        Assert.Empty(Assets.NormalCachedObjects);
        Assert.True(Assets.IsIdle());
    }

    /// <summary>Async tasks stay counted until their bundle opens, which needs a frame; so requests made without a frame pile up.</summary>
    private uint[] Request(int count, ZTAssetsManager.AssetsLoadType flags, string prefix)
    {
        var ids = new uint[count];
        for (int i = 0; i < count; i++)
        {
            // A name of its own for each request, since requests for one file would join a single
            // task and count once. The prefix has to be new within the test for the same reason.
            WriteShaderBundle($"{prefix}{i}.bundle", "s");
            ids[i] = Assets.LoadAssets($"{prefix}{i}.bundle", null, null, flags, AssetType.Other);
        }
        return ids;
    }

    [Fact]
    public void The_limits_compare_with_greater_than()
    {
        // Three normal tasks run, and the fourth still starts because 3 is not greater than the
        // limit of 3. The fifth finds 4 running and is queued.
        Request(3, Default, "normal");
        Assert.Equal((3, 3), (Assets.CurTaskCount, Assets.CurNormalTaskCount));
        Request(1, Default, "fourth");
        Assert.Equal((4, 4), (Assets.CurTaskCount, Assets.CurNormalTaskCount));
        Request(1, Default, "fifth");
        Assert.Equal((4, 1), (Assets.CurNormalTaskCount, Assets.QueuedNormalCount));

        Request(1, Immediate, "priority");
        Assert.Equal((5, 4), (Assets.CurTaskCount, Assets.CurNormalTaskCount));
        // With 5 tasks in total this one still starts, as 5 is not greater than 5. The next finds
        // 6 and goes to the immediate queue.
        Request(1, ImmediateIfPossible, "maybe");
        Assert.Equal((6, 0), (Assets.CurTaskCount, Assets.QueuedImmediateCount));
        Request(1, ImmediateIfPossible, "later");
        Assert.Equal((6, 1), (Assets.CurTaskCount, Assets.QueuedImmediateCount));

        // Immediate ignores both limits and never counts as normal.
        Request(1, Immediate, "now");
        Assert.Equal((7, 4), (Assets.CurTaskCount, Assets.CurNormalTaskCount));
        Assert.False(Assets.IsIdle());

        LoadAll();
        // Failing to lower either counter as tasks end, or to empty either queue, would show here.
        Assert.Equal((0, 0, 0, 0), (Assets.CurTaskCount, Assets.CurNormalTaskCount, Assets.QueuedNormalCount, Assets.QueuedImmediateCount));
    }

    [Fact]
    public void A_queued_task_starts_in_the_update_after_the_count_drops()
    {
        Request(4, Default, "running");
        uint[] queued = Request(1, Default, "queued");
        Assert.Equal(1, Assets.QueuedNormalCount);

        // The four tasks still hold their places, so an update by itself must not start the queued
        // one.
        Assets.Update();
        Assert.Equal(1, Assets.QueuedNormalCount);

        // At 3 or fewer a place is free, but the queued task waits for the next Update to be
        // started.
        PumpUntil(() => Assets.CurTaskCount <= 3, "the running bundles");
        Assets.Update();
        Assert.Equal(0, Assets.QueuedNormalCount);
        // IsLoading stays true from the queue through to the end of the load.
        Assert.True(Assets.IsLoading(queued[0]));
        LoadAll();
        Assert.False(Assets.IsLoading(queued[0]));
    }

    [Fact]
    public void IsIdle_is_true_in_a_frame_in_which_the_only_tasks_left_wait_in_a_queue()
    {
        Request(4, Default, "running");
        uint[] queued = Request(1, Default, "queued");
        Assert.False(Assets.IsIdle());
        // Four running tasks put the fifth in the queue; once their bundles are open, the queued
        // one is all that is left.
        PumpUntil(() => Assets.CurTaskCount == 0, "the running bundles");

        Assert.Equal(1, Assets.QueuedNormalCount);
        Assert.True(Assets.IsLoading(queued[0]));
        // IsIdle goes by the started tasks that have not opened their bundle yet, so a task that
        // merely waits in the queue does not count. The next Update starts it and the answer turns
        // to false.
        Assert.True(Assets.IsIdle());
        Assets.Update();
        Assert.False(Assets.IsIdle());
        LoadAll();
        Assert.True(Assets.IsIdle());
    }

    [Fact]
    public void IsIdle_is_true_once_a_task_has_opened_its_bundle_while_it_still_loads_its_assets()
    {
        // A large image keeps its loader thread decoding well after the bundle opened; delivering needs a frame.
        WriteBundle("ui/big.bundle", """{ "assets": [ { "name": "big", "kind": "texture", "file": "big.png" } ] }""", ("big.png", Png(1024, 1024)));
        uint id = Assets.LoadAssets("ui/big.bundle", Record("big"), null, Default, AssetType.UI);
        Assert.False(Assets.IsIdle());

        // The task count drops when the bundle opens and not when the assets arrive. Use IsLoading
        // or the callback to learn that a load has ended.
        PumpUntil(() => Assets.CurTaskCount == 0, "the bundle's opening");
        Assert.True(Assets.IsLoading(id));
        Assert.True(Assets.IsIdle());

        LoadAll();
        Assert.Equal(["big:big:ui/big.bundle:UI"], m_calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RemoveLoad_detaches_a_callback_and_the_load_still_fills_the_cache(bool queued)
    {
        if (queued)
            Request(4, Default, "running");
        WriteShaderBundle("ui/a.bundle", "first");
        // Kept in variables because RemoveLoad finds a callback by equality.
        LoadAction kept = Record("kept"), dropped = Record("dropped");
        uint id = Assets.LoadAssets("ui/a.bundle", dropped, null, CacheObject, AssetType.UI);
        Assets.LoadAssets("ui/a.bundle", kept, null, CacheObject, AssetType.UI);
        Assert.Equal(queued ? 1 : 0, Assets.QueuedNormalCount);

        Assets.RemoveLoad(id, dropped);
        // An id that belongs to no task must leave "kept" attached, although the callback itself
        // is known.
        Assets.RemoveLoad(id + 100, kept);
        LoadAll();

        Assert.Equal(["kept:first:ui/a.bundle:UI"], m_calls);
        // Detaching does not cancel the load: the assets are filed as the flags say.
        Assert.True(Assets.NormalCachedObjects.ContainsKey("ui/a.bundle"));
        // The task has ended by now, so this has nothing to detach and must simply not throw.
        Assets.RemoveLoad(id, kept);
    }

    [Fact]
    public void RemoveLoad_takes_the_last_attachment_of_an_equal_callback_of_either_kind()
    {
        WriteShaderBundle("ui/a.bundle", "first");
        LoadAction twice = Record("twice"), once = Record("once");
        LoadMultiAction all = RecordMulti("all"), other = RecordMulti("other");
        uint id = Assets.LoadAssets("ui/a.bundle", twice, all, Default, AssetType.UI);
        Assets.LoadAssets("ui/a.bundle", once, other, Default, AssetType.UI);
        Assets.LoadAssets("ui/a.bundle", twice, all, Default, AssetType.UI);

        // Attached are twice, once, twice and all, other, all. Taking the last match leaves twice
        // before once and all before other; taking the first match would turn both orders round.
        Assets.RemoveLoad(id, twice, all);
        LoadAll();

        // The callbacks for a single asset run before those for the array, whichever request
        // brought them.
        Assert.Equal(["twice:first:ui/a.bundle:UI", "once:first:ui/a.bundle:UI", "all:first:ui/a.bundle:UI", "other:first:ui/a.bundle:UI"], m_calls);
    }

    [Theory]
    [InlineData(Default)]
    [InlineData(LoadSync | CacheObject)]
    public void RemoveLoad_from_a_callback_of_the_ended_load_detaches_only_callbacks_not_called_yet(ZTAssetsManager.AssetsLoadType flags)
    {
        WriteShaderBundle("ui/a.bundle", "first");
        LoadAction early = Record("early"), late = Record("late");
        LoadMultiAction all = RecordMulti("all");
        uint id = 0;
        // Runs in the middle of the callbacks. It reads id when called, so the id must have been
        // assigned before the load ends.
        LoadAction releasing = (asset, file, type) =>
        {
            m_calls.Add("releasing");
            // "early" has already been called, so removing it has no effect. The array callback is
            // still to come and is detached, which is why no "all" entry is expected.
            Assets.RemoveLoad(id, early, all);
            Assets.RemoveLoad(id, late);
        };
        // Even 0 running tasks are greater than -1, so nothing can start until the limit is raised
        // again.
        if ((flags & LoadSync) != 0)
            Assets.ConcurrentTaskMax = -1; // the synchronous load waits in the queue, so several requesters can join it
        id = Assets.LoadAssets("ui/a.bundle", early, null, flags, AssetType.UI);
        Assets.LoadAssets("ui/a.bundle", releasing, null, flags, AssetType.UI);
        Assets.LoadAssets("ui/a.bundle", late, all, flags, AssetType.UI);
        Assets.LoadAssets("ui/a.bundle", late, null, flags, AssetType.UI);
        // Restored before LoadAll, or the queued synchronous load could not start.
        Assets.ConcurrentTaskMax = 5;
        LoadAll();

        // "late" was attached twice: the second attachment goes, the first is still called.
        Assert.Equal(["early:first:ui/a.bundle:UI", "releasing", "late:first:ui/a.bundle:UI"], m_calls);
        Assets.RemoveLoad(id, late);
    }

    [Fact]
    public void A_synchronous_load_has_called_back_before_its_id_is_returned()
    {
        WriteShaderBundle("ui/a.bundle", "first");
        uint id = Assets.LoadAssets("ui/a.bundle", Record("sync"), null, LoadSync | CacheObject, AssetType.UI);

        // A non-zero id does not mean that a callback is still to come: here it has already run
        // and the task is gone.
        Assert.NotEqual(0u, id);
        Assert.False(Assets.IsLoading(id));
        Assert.Equal(["sync:first:ui/a.bundle:UI"], m_calls);
        Assert.True(Assets.IsIdle());
    }

    /// <summary>
    /// Each row gives the flags, the kind of damage and a piece of the error expected. "corrupt"
    /// appears twice because that one fault logs two errors: one for opening the bundle and one for
    /// the load as a whole.
    /// </summary>
    public static TheoryData<ZTAssetsManager.AssetsLoadType, string, string> Failures => new()
    {
        { Default, "missing", "LoadAssetsAsync Load File: " },
        { Default, "corrupt", "Bundle open failed: " },
        { Default, "corrupt", "LoadAssetsAsync Load File: " },
        { ImmediateIfPossible, "bad index", "\"assets\" is missing" },
        { LoadSync | Everlasting, "bad index", "LoadAssetsSync: load file " },
        { CacheObject | BundleCache, "bad prefab", "unknown component type \"Nowhere\"" },
        { Everlasting, "bad prefab", "LoadAssetsAsync LoadAllAssets File: " },
        { LoadSync, "missing", "LoadAssetsSync: load file " },
        { LoadSync | CacheObject, "bad prefab", "LoadAssetsSync: load assets of " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_calls_back_with_null_logs_the_file_and_files_nothing(ZTAssetsManager.AssetsLoadType flags, string fault, string logged)
    {
        string path = BundlePath("ui/bad.bundle");
        // A shader dependency: the reference an asynchronous load holds while it opens must come back.
        ZTShaderManager.Instance.ParseMap("ui/bad.bundle:shader/s.bundle;\n");
        WriteShaderBundle("shader/s.bundle", "x");
        // The archive is sound but its index lacks the assets list. With "missing" no file is
        // written at all.
        if (fault == "bad index")
            WriteBundle("ui/bad.bundle", """{ "name": "ui/bad.bundle" }""", Array.Empty<(string, string)>());
        if (fault == "corrupt")
            Folder.Write("player/resource/ui/bad.bundle", "not a zip archive");
        // This bundle opens, and the fault appears while its assets are loaded, which tests the
        // clean-up after a successful opening.
        if (fault == "bad prefab")
            WriteBundle("ui/bad.bundle", """{ "assets": [ { "name": "p", "kind": "prefab", "file": "p.prefab" } ] }""",
                ("p.prefab", """{ "components": [ { "type": "Nowhere" } ] }"""));

        uint id = Assets.LoadAssets("ui/bad.bundle", Record("one"), RecordMulti("all"), flags, AssetType.UI);
        LoadAll();

        Assert.Equal(["one:null:ui/bad.bundle:UI", "all:null:ui/bad.bundle:UI"], m_calls);
        Assert.False(Assets.IsLoading(id));
        // The fragment and the file must stand in the same entry. Some messages give the full path
        // and others the bundle name, so either will do.
        Assert.Contains(Log.Errors, e => e.Contains(logged) && (e.Contains(path) || e.Contains("ui/bad.bundle")));
        Assert.Empty(Assets.EverlastingObjects);
        Assert.Empty(Assets.NormalCachedObjects);
        // A failed task has to give back its place, otherwise failures would use up the limits and
        // later requests would stay queued.
        Assert.Equal((0, 0), (Assets.CurTaskCount, Assets.CurNormalTaskCount));
        // The shader bundle may have no entry at all if nothing ever took a reference; that counts
        // as 0.
        Assert.Equal(0u, ZTShaderManager.Instance.Refs.GetValueOrDefault("shader/s.bundle")?.Count ?? 0u);
        // That text is logged when a callback throws, so this shows that the null results were
        // delivered without an exception.
        Assert.DoesNotContain(Log.Errors, e => e.Contains("DoAction Exception"));
    }

    [Theory]
    [InlineData(CacheObject)]
    [InlineData(LoadSync | CacheObject)]
    public void A_load_that_fails_unexpectedly_still_ends_its_task_and_calls_back_with_null(ZTAssetsManager.AssetsLoadType flags)
    {
        WriteShaderBundle("ui/a.bundle", "first");
        // The bundle on disk is good; it is the path lookup that throws, a fault outside the usual
        // open and load errors. The replacement comes after the bundle has been written.
        PlatformHelper.UseForTests(new BundlePathsThatFail("ui/a.bundle"));

        uint id = Assets.LoadAssets("ui/a.bundle", Record("one"), RecordMulti("all"), flags, AssetType.UI);
        LoadAll();

        Assert.Equal(["one:null:ui/a.bundle:UI", "all:null:ui/a.bundle:UI"], m_calls);
        Assert.False(Assets.IsLoading(id));
        Assert.Equal((0, 0), (Assets.CurTaskCount, Assets.CurNormalTaskCount));
        // The text says LoadAssetsAsync for the synchronous row as well, so it does not tell which
        // way the load went.
        Assert.Contains(Log.Errors, e => e.Contains("LoadAssetsAsync File: ui/a.bundle Exception:") && e.Contains("no path for ui/a.bundle"));
        Assert.Contains(Log.Errors, e => e.Contains("LoadAssetsAsync traceback: "));
        Assert.Empty(Assets.NormalCachedObjects);
    }

    [Theory]
    [InlineData(Everlasting)]
    [InlineData(CacheObject)]
    public void A_throwing_callback_on_a_request_answered_from_the_tables_is_logged_with_the_key(ZTAssetsManager.AssetsLoadType flags)
    {
        WriteShaderBundle("ui/a.bundle", "first");
        Assets.LoadAssets("ui/a.bundle", null, null, flags, AssetType.UI);
        LoadAll();

        // The exception stays inside LoadAssets: the caller still gets 0 and the array callback
        // still runs. The log names the normalised key, while that callback sees the spelling of
        // the request.
        Assert.Equal(0u, Assets.LoadAssets("UI\\A.bundle", (_, _, _) => throw new InvalidOperationException("boom"), RecordMulti("all"), Default, AssetType.UI));
        Assert.Equal(["all:first:UI\\A.bundle:UI"], m_calls);
        Assert.Contains(Log.Errors, e => e.Contains("Load Assets ui/a.bundle DoAction Exception:") && e.Contains("boom"));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_next_one_still_runs()
    {
        WriteShaderBundle("ui/a.bundle", "first");
        Assets.LoadAssets("ui/a.bundle", (_, _, _) => throw new InvalidOperationException("boom"), null, Default, AssetType.UI);
        // Joins the same task behind the throwing callback, so it is reached only if each callback
        // is guarded by itself.
        Assets.LoadAssets("ui/a.bundle", Record("after"), null, Default, AssetType.UI);
        LoadAll();

        Assert.Equal(["after:first:ui/a.bundle:UI"], m_calls);
        Assert.Contains(Log.Errors, e => e.Contains("Load Assets ui/a.bundle DoAction Exception:") && e.Contains("boom"));
    }

    [Fact]
    public void A_callback_may_request_again_once_its_task_has_ended()
    {
        WriteShaderBundle("ui/a.bundle", "first");
        // Starts at 1, so the 0 checked below must come from the inner request and shows that it
        // was answered from the cache.
        uint inner = 1;
        // The assets are filed before the callbacks run. The inner request therefore finds them
        // under the key it was handed and calls back at once, inside the outer callback.
        Assets.LoadAssets("ui/a.bundle", (a, f, t) => inner = Assets.LoadAssets(f, Record("inner"), null, Default, t), null, CacheObject, AssetType.UI);
        LoadAll();

        Assert.Equal(0u, inner);
        Assert.Equal(["inner:first:ui/a.bundle:UI"], m_calls);
    }

    [Fact]
    public void Start_up_loads_the_font_and_the_shader_bundle_and_reads_both_maps()
    {
        TestBundles.WriteStartUpBundles(Folder);
        // A map line gives a bundle, a colon and its dependencies, each closed by a semicolon. One
        // dependency must come out as a list of one, with no empty name after the semicolon.
        Folder.Write("pruxconfig/pruxtexture.map", "ui/x.bundle:texture/t.bundle;\n");
        Folder.Write("pruxconfig/pruxshader.map", "ui/x.bundle:shader/s.bundle;\n");

        // PreInit comes before Init, and LoadAll then finishes the loads they have started, so the
        // tables can be checked.
        Assets.PreInit();
        Assets.Init();
        LoadAll();

        Assert.True(Assets.EverlastingObjects.ContainsKey("ui/uifont.bundle"));
        Assert.True(Assets.EverlastingObjects.ContainsKey("shader/shader.bundle"));
        Assert.Equal(["texture/t.bundle"], ZTTextureManager.Instance.Map["ui/x.bundle"]);
        Assert.Equal(["shader/s.bundle"], ZTShaderManager.Instance.Map["ui/x.bundle"]);
        Assert.Empty(Log.Errors);
    }
}
