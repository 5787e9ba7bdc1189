/*
 * Tests the texture and shader dependency tables: how map text becomes entries, how references are
 * counted, when idle entries are unloaded, and how a resource's load waits for or fails with its
 * dependencies. Some tests call the managers directly; others go through the asset manager and
 * look at the table afterwards. Loader threads do the opening, so tests pump frames until a
 * condition holds and move the clock by hand for idle times. The Table record gives both managers
 * one shape, so that a test can run against either.
 */
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Content;
using static Zantor.Client.Resources.ZTAssetsManager.AssetsLoadType;

namespace Zantor.Client.Tests.Resources;

public sealed class DependencyTableTests : ResourceTest
{
    private static ZTTextureManager Textures => ZTTextureManager.Instance;

    /// <summary>
    /// Only the first colon separates, so "ui/a.bundle:a:b" gives the one dependency "a:b". Empty
    /// names between semicolons are dropped, spaces are kept, and a later line for the same
    /// resource replaces the earlier one. A bad line is logged and the other lines still count.
    /// </summary>
    public static TheoryData<string, string, string[], int> MapLines => new()
    {
        // text, resource, its dependencies, error lines
        { "ui/a.bundle:t1;;t2;", "ui/a.bundle", ["t1", "t2"], 0 },
        { "ui/a.bundle:", "ui/a.bundle", [], 0 },
        { "ui/a.bundle:old\r\nui/a.bundle:new\r\n", "ui/a.bundle", ["new"], 0 },
        { "no colon here\nui/a.bundle: spaced ;x", "ui/a.bundle", [" spaced ", "x"], 1 },
        { "ui/a.bundle:t1\r\rui/b.bundle:t2", "ui/a.bundle", ["t1"], 1 },
        { "ui/a.bundle:a:b", "ui/a.bundle", ["a:b"], 0 },
    };

    [Theory]
    [MemberData(nameof(MapLines))]
    public void Map_lines_name_a_resource_and_its_dependency_bundles(string text, string resource, string[] dependencies, int errors)
    {
        Textures.ParseMap(text);
        Assert.Equal(dependencies, Textures.Map[resource]);
        Assert.Equal(errors, Log.Errors.Count(e => e.Contains("LoadMapTexture error line: ")));
    }

    [Fact]
    public void A_missing_map_file_leaves_every_resource_without_dependencies()
    {
        // A missing file is not a failure: the call still returns true, the map stays empty and
        // only a warning is logged. Every resource then counts as one without dependencies.
        Assert.True(Textures.LoadMapTexture());
        Assert.Empty(Textures.Map);
        Assert.True(Textures.IsTextureReady("ui/a.bundle"));
        Assert.Contains(Log.Warnings, w => w.Contains("pruxtexture.map"));
    }

    /// <summary>
    /// Without a map line there is no dependency to hold, so taking a reference and asking for a
    /// load both leave the table empty.
    /// </summary>
    [Fact]
    public void A_resource_without_a_map_line_is_always_ready_never_failed_and_takes_no_references()
    {
        Textures.ParseMap("ui/other.bundle:t;");
        Textures.IncTextureRef("ui/free.bundle");
        Textures.LoadTextureByRes("ui/free.bundle");
        Assert.True(Textures.IsTextureReady("ui/free.bundle"));
        Assert.False(Textures.IsTextureLoadFailed("ui/free.bundle"));
        Assert.Empty(Textures.Refs);
    }

    [Fact]
    public void A_shared_dependency_loads_once_and_counts_the_references_of_both_resources()
    {
        Textures.ParseMap("ui/a.bundle:texture/t.bundle;\nui/b.bundle:texture/t.bundle;\n");
        WriteShaderBundle("texture/t.bundle", "t");

        // Not ready while nothing asked for the dependency (once asked, a loader thread may finish it at any moment).
        Assert.False(Textures.IsTextureReady("ui/a.bundle"));
        Textures.LoadTextureByRes("ui/a.bundle");
        PumpUntil(() => Textures.IsTextureReady("ui/a.bundle"));
        // The second resource never asked for a load. It is ready because readiness belongs to the
        // shared dependency, not to the resource that requested it.
        Assert.True(Textures.IsTextureReady("ui/b.bundle"));

        Textures.IncTextureRef("ui/a.bundle");
        Textures.IncTextureRef("ui/b.bundle");
        Textures.IncTextureRef("ui/b.bundle");
        var entry = Assert.IsType<ZTTextureManager.ZTTextureRef>(Assert.Single(Textures.Refs).Value);
        Assert.NotNull(entry.TextureRes);
        // One reference through a and two through b add up to 3 on the single shared entry.
        Assert.Equal(3u, entry.Count);
        Assert.True(entry.IsRealRefed);

        // Four removals meet three references: the count goes 3, 2, 1, 0 and then stays at 0
        // instead of wrapping round as an unsigned number. All go through b although a took one,
        // since the entry does not record who holds a reference.
        for (int i = 0; i < 4; i++)
            Textures.RemoveTextureByRes("ui/b.bundle");
        Assert.Equal(0u, entry.Count);
    }

    public static TheoryData<string, bool> LoaderAsks => new()
    {
        // second resource's dependency, whether the dependency bundle exists
        { "texture/t.bundle", true },
        { "texture/gone.bundle", false },
    };

    [Theory]
    [MemberData(nameof(LoaderAsks))]
    public void A_loader_asking_for_a_dependency_that_is_loading_or_failed_takes_no_reference(string dependency, bool exists)
    {
        Textures.ParseMap($"ui/a.bundle:{dependency};\nui/b.bundle:{dependency};\n");
        if (exists)
            WriteShaderBundle(dependency, "t");
        WritePrefabBundle("ui/a.bundle", "A");
        WritePrefabBundle("ui/b.bundle", "B");

        // Both ask in one frame: the second finds the dependency still loading (or, without its bundle, failed).
        Assets.LoadAssets("ui/a.bundle", null, null, CacheObject, AssetType.UI);
        Assets.LoadAssets("ui/b.bundle", null, null, CacheObject, AssetType.UI);
        LoadAll();
        // Clearing the cache gives back the references that the cached objects hold. Whatever
        // remained in the count after this would have been taken by the loaders' own asking, and
        // the test expects 0.
        Assets.UpdateCachedObjects(true);

        ZTDependencyRef entry = Textures.Refs[dependency];
        // IsRealRefed is true in both cases although the count is 0, so it cannot be read as
        // "somebody holds a reference now".
        Assert.Equal((0u, true, !exists), (entry.Count, entry.IsRealRefed, entry.IsLoadFailed));
    }

    /// <summary>The operations of one table that the idle tests use.</summary>
    private sealed record Table(string Folder, Action<string> Parse, Action<string> Inc, Action<string> Remove, Func<string, bool> Ready,
        Action Update, Func<IReadOnlyDictionary<string, ZTDependencyRef>> Refs);

    /// <summary>
    /// The method groups bind to the manager instance at this moment, while Refs is a function that
    /// fetches the table each time it is called. Any kind other than "texture" selects the shader
    /// manager.
    /// </summary>
    private static Table Use(string kind)
    {
        ZTShaderManager shaders = ZTShaderManager.Instance;
        return kind == "texture"
            ? new("texture", Textures.ParseMap, Textures.IncTextureRef, Textures.RemoveTextureByRes, Textures.IsTextureReady, Textures.Update, () => Textures.Refs)
            : new("shader", shaders.ParseMap, shaders.IncShaderRef, shaders.RemoveShaderByRes, shaders.IsShaderReady, shaders.Update, () => shaders.Refs);
    }

    /// <summary>
    /// Leaves the table with count entries that are loaded, at reference count 0 and idle, which is
    /// the state the idle scan looks for. The files are written before the first reference is
    /// taken, because that reference is what starts the load.
    /// </summary>
    private Table MakeEntries(int count, string kind = "texture")
    {
        Table table = Use(kind);
        table.Parse(string.Concat(Enumerable.Range(0, count).Select(i => $"ui/r{i}.bundle:{table.Folder}/t{i}.bundle;\n")));
        for (int i = 0; i < count; i++)
        {
            WriteShaderBundle($"{table.Folder}/t{i}.bundle", "t");
            table.Inc($"ui/r{i}.bundle");
            table.Inc($"ui/r{i}.bundle");
        }
        // The entries must finish loading while they are still referenced. Each readiness query
        // also renews an entry's idle time, so the idle period starts about here, not when the
        // entries were made.
        PumpUntil(() => Enumerable.Range(0, count).All(i => table.Ready($"ui/r{i}.bundle")));
        for (int i = 0; i < count; i++)
        {
            table.Remove($"ui/r{i}.bundle");
            table.Remove($"ui/r{i}.bundle");
        }
        Assert.All(table.Refs().Values, entry => Assert.Equal((0u, true), (entry.Count, entry.IsRealRefed)));
        return table;
    }

    /// <summary>
    /// The last entry of each pair is one short of the limit: 20 idle textures are all unloaded
    /// after 5 s, while 19 stay however long they were idle. For shaders the limits are 10 entries
    /// and 60 s.
    /// </summary>
    [Theory]
    [InlineData("texture", 20, 5f, 0)]
    [InlineData("texture", 19, 5f, 19)]
    [InlineData("shader", 10, 60f, 0)]
    [InlineData("shader", 9, 60f, 9)]
    public void Idle_entries_are_unloaded_only_once_the_table_holds_its_cache_count(string kind, int entries, float cacheTime, int left)
    {
        Table table = MakeEntries(entries, kind);
        // The scan takes entries out of the table, so the bundles are collected beforehand to
        // check that they were unloaded and not merely forgotten.
        var bundles = table.Refs().Values.Select(e => e.Res!).ToArray();

        // With a cache time of 5 s the first scan runs at 4 s and must leave everything; the
        // second runs at 6 s, past the limit.
        Host.Step(cacheTime - 1f);
        table.Update();
        Assert.Equal(entries, table.Refs().Count);
        Host.Step(2f);
        table.Update();
        Assert.Equal(left, table.Refs().Count);
        Assert.Equal(entries - left, bundles.Count(b => b.IsUnloaded));
    }

    [Fact]
    public void A_readiness_query_keeps_an_idle_entry_alive()
    {
        MakeEntries(20);
        Host.Step(4f);
        Assert.True(Textures.IsTextureReady("ui/r0.bundle"));
        Host.Step(2f);
        Textures.Update();
        // At the scan r0 has been idle for 2 s and the other 19 for 6 s. Those 19 go although only
        // 19 are idle, so the limit of 20 is compared with the size of the table, not with the
        // number of idle entries.
        Assert.Equal(["texture/t0.bundle"], Textures.Refs.Keys);
    }

    [Fact]
    public void A_dependency_that_cannot_load_fails_its_resources_loads_with_null()
    {
        Textures.ParseMap("ui/a.bundle:texture/gone.bundle;\n");
        WriteShaderBundle("ui/a.bundle", "s");
        // Starting from a text rather than null tells a callback that delivered null from one that
        // never ran.
        string? delivered = "not called";
        Assets.LoadAssets("ui/a.bundle", (asset, _, _) => delivered = asset?.Name, null, CacheObject, AssetType.UI);
        LoadAll();

        Assert.Null(delivered);
        Assert.True(Textures.IsTextureLoadFailed("ui/a.bundle"));
        Assert.Contains(Log.Errors, e => e.Contains("_LoadTextureAsync Load File: ") && e.Contains("gone.bundle"));
        Assert.Contains(Log.Errors, e => e.Contains("LoadAssetsAsync LoadFromFileAsync File ui/a.bundle Failed! Error: Cant load refrence textures!"));
        // The log also names the method that made the request, so a failure found frames later can
        // be traced to its caller.
        Assert.Contains(Log.Errors, e => e.Contains("LoadAssetsAsync traceback: ") && e.Contains(nameof(A_dependency_that_cannot_load_fails_its_resources_loads_with_null)));
        Assert.Empty(Assets.NormalCachedObjects);
    }

    [Theory]
    [InlineData("texture")]
    [InlineData("shader")]
    public void A_dependency_load_that_fails_unexpectedly_marks_its_entry_failed_and_its_resource_calls_back_with_null(string kind)
    {
        Table table = Use(kind);
        string dependency = $"{kind}/t.bundle";
        table.Parse($"ui/a.bundle:{dependency};\n");
        WriteShaderBundle(dependency, "t");
        WriteShaderBundle("ui/a.bundle", "s");
        // The dependency's file exists, so the failure comes from looking up its path, not from a
        // missing bundle. It is swapped in after the bundles are written and before the load is
        // requested.
        PlatformHelper.UseForTests(new BundlePathsThatFail(dependency));
        string? delivered = "not called";

        Assets.LoadAssets("ui/a.bundle", (asset, _, _) => delivered = asset?.Name, null, CacheObject, AssetType.UI);
        LoadAll();

        Assert.Null(delivered);
        Assert.True(table.Refs()[dependency].IsLoadFailed);
        Assert.Contains(Log.Errors, e => e.Contains($"dependency {dependency} failed") && e.Contains("no path for " + dependency));
        Assert.Empty(Assets.NormalCachedObjects);
    }

    /// <summary>
    /// A failure is remembered by the entry and not tried again, so the way back is to have the
    /// idle scan remove the entry.
    /// </summary>
    [Fact]
    public void A_failed_dependency_fails_every_load_until_the_idle_scan_removes_it_and_the_next_load_opens_it_again()
    {
        // Nineteen idle entries and the failed one make 20, the number at which the texture scan
        // starts to unload. With fewer, the failed entry would stay.
        MakeEntries(19);
        Textures.ParseMap(string.Concat(Enumerable.Range(0, 19).Select(i => $"ui/r{i}.bundle:texture/t{i}.bundle;\n")) + "ui/a.bundle:texture/late.bundle;\n");
        WriteShaderBundle("ui/a.bundle", "s");
        Asset? Load()
        {
            Asset? delivered = null;
            Assets.LoadAssets("ui/a.bundle", (asset, _, _) => delivered = asset, null, Default, AssetType.UI);
            LoadAll();
            return delivered;
        }

        Assert.Null(Load());
        // The file arrives; the entry stays failed while it exists, whatever the loads in between.
        WriteShaderBundle("texture/late.bundle", "t");
        Advance(0.5f);
        Assert.Null(Load());
        Assert.True(Textures.IsTextureLoadFailed("ui/a.bundle"));
        // One error for each failed load: the second request fails on the remembered state even
        // though the file is there by now.
        Assert.Equal(2, Log.Errors.Count(e => e.Contains("Cant load refrence textures!")));

        // Idle for more than 5 s, the failed entry goes with the others; the next load finds the file.
        Advance(6f);
        Assert.Empty(Textures.Refs);
        Assert.NotNull(Load());
        Assert.True(Textures.Refs["texture/late.bundle"].IsLoaded);
    }

    /// <summary>
    /// A bundle file that cannot be read until the test lets it: a named pipe, whose reader (a
    /// loader thread opening the bundle) waits until the bundle's bytes are written into it.
    /// </summary>
    private sealed class HeldBundle : IDisposable
    {
        private readonly string m_path;
        private readonly byte[] m_content;
        private Task? m_writer;

        /// <summary>
        /// The directory has to exist before the pipe is made in it. The exit code is checked so
        /// that a failed mkfifo shows up here and not as a load that never waits.
        /// </summary>
        public HeldBundle(string path, byte[] content)
        {
            (m_path, m_content) = (path, content);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        /// <summary>Hands the bundle to its reader.</summary>
        public void Let()
        {
            // Opening a pipe for writing blocks until a reader has it open. Doing this in a task
            // with a time limit turns a loader that never opens the bundle into a failed assertion
            // instead of a test that hangs.
            m_writer = Task.Run(() =>
            {
                using var pipe = new FileStream(m_path, FileMode.Open, FileAccess.Write);
                pipe.Write(m_content);
            });
            Assert.True(m_writer.Wait(TimeSpan.FromSeconds(20)), "nobody opened the held bundle");
        }

        public void Dispose()
        {
            // Once a writer was started, closing its stream already ends the reader's input.
            if (m_writer != null)
                return;
            // Nobody let it: free a loader thread that may be waiting on the pipe. Opened for reading
            // and writing, a pipe never waits for the other end; closed again, its reader sees the end.
            using var pipe = new FileStream(m_path, FileMode.Open, FileAccess.ReadWrite);
        }
    }

    [Theory]
    [InlineData("texture")]
    [InlineData("shader")]
    public void A_load_waits_until_its_dependency_bundle_is_loaded(string kind)
    {
        Table table = Use(kind);
        string dependency = $"{kind}/slow.bundle";
        table.Parse($"ui/a.bundle:{dependency};\n");
        // The bundle is first packed as an ordinary file elsewhere, under the dependency's name,
        // only to get its bytes. The pipe takes the real path, so the loader opens that.
        byte[] content = File.ReadAllBytes(TestBundles.WriteShaders(Path.Combine(Folder.Root, "slow.bundle"), dependency, "d"));
        using var held = new HeldBundle(BundlePath(dependency), content);
        WriteShaderBundle("ui/a.bundle", "a");
        WriteShaderBundle("ui/b.bundle", "b");
        bool? loadedAtCallback = null;
        bool other = false;

        // The state of the dependency is recorded inside the callback, because looking later could
        // not show which came first. Null means the callback has not run, false that it ran too
        // early or without an asset.
        uint id = Assets.LoadAssets("ui/a.bundle", (asset, _, _) => loadedAtCallback = asset != null && table.Refs()[dependency].IsLoaded, null, Default, AssetType.UI);
        // A bundle without dependencies, asked for next, goes the same way through the loader threads.
        Assets.LoadAssets("ui/b.bundle", (_, _, _) => other = true, null, Default, AssetType.UI);
        // The later request serves as a marker: once it has finished, the loader threads have had
        // time to deliver the first one too, if it did not wait. The five extra frames allow for a
        // late callback.
        PumpUntil(() => other, "the bundle without dependencies");
        for (int i = 0; i < 5; i++)
            Host.Step(0f);

        Assert.Null(loadedAtCallback);
        Assert.True(Assets.IsLoading(id));
        held.Let();
        PumpUntil(() => loadedAtCallback != null, "the bundle with the held dependency");
        Assert.True(loadedAtCallback);
    }

    [Theory]
    [InlineData("../outside.bundle")]
    [InlineData("texture/../../outside.bundle")]
    [InlineData("TEXTURE\\..\\..\\outside.bundle")]
    [InlineData("absolute")]
    public void A_mapped_dependency_that_leads_out_of_the_bundle_folders_is_refused_and_fails_its_resource(string dependency)
    {
        // A real bundle where the name leads, so a loader that followed it would find it.
        string outside = TestBundles.WriteShaders(Path.Combine(Folder.Root, "player", "outside.bundle"), "outside.bundle", "escaped");
        // The absolute path depends on the test's temporary folder, so the test data can only hold
        // a word for it that is replaced here.
        if (dependency == "absolute")
            dependency = outside;
        Textures.ParseMap($"ui/a.bundle:{dependency};\n");
        WriteShaderBundle("ui/a.bundle", "s");
        string? delivered = "not called";

        Assets.LoadAssets("ui/a.bundle", (asset, _, _) => delivered = asset?.Name, null, CacheObject, AssetType.UI);
        LoadAll();

        Assert.Null(delivered);
        Assert.True(Textures.IsTextureLoadFailed("ui/a.bundle"));
        // The entry exists and is marked failed but has no bundle, although one lies at the
        // outside path: the name was refused instead of being opened.
        Assert.Null(Textures.Refs[dependency].Res);
        Assert.Contains(Log.Errors, e => e.Contains($"pruxconfig/pruxtexture.map: dependency {dependency} refused"));
        Assert.Contains(Log.Errors, e => e.Contains("LoadAssetsAsync LoadFromFileAsync File ui/a.bundle Failed! Error: Cant load refrence textures!"));
        Assert.Empty(Assets.NormalCachedObjects);
    }

    [Fact]
    public void A_load_waits_for_its_shader_dependency_and_Release_drops_unreferenced_entries()
    {
        ZTShaderManager.Instance.ParseMap("ui/a.bundle:shader/s.bundle;\n");
        WriteShaderBundle("shader/s.bundle", "x");
        WriteShaderBundle("ui/a.bundle", "s");
        bool called = false;
        Assets.LoadAssets("ui/a.bundle", (asset, _, _) => called = asset != null, null, Default, AssetType.UI);
        // The load asked for its dependency at once (whether a loader thread has opened it yet is a race).
        Assert.True(ZTShaderManager.Instance.Refs.ContainsKey("shader/s.bundle"));
        LoadAll();

        Assert.True(called);
        var entry = Assert.IsType<ZTShaderManager.ZTShaderRef>(ZTShaderManager.Instance.Refs["shader/s.bundle"]);
        // The load has finished and no reference remains, because a Default load waits for its
        // dependency without holding it. That makes the entry one that Release may drop.
        Assert.Equal(0u, entry.Count);
        ZTShaderManager.Instance.DumpRefShaders();
        Assert.Contains(Log.Lines, l => l.Contains("Shader: shader/s.bundle, Bundle: ") && l.Contains("Count: 0"));

        ZTShaderManager.Instance.Release();
        Assert.Empty(ZTShaderManager.Instance.Refs);
        // The entry was kept in a local before Release, since the table no longer leads to it;
        // through it the test sees that the bundle was unloaded as well.
        Assert.True(entry.ShaderRes!.IsUnloaded);
    }

    [Fact]
    public void A_load_whose_dependency_entry_is_released_while_it_waits_asks_again_and_finishes()
    {
        Textures.ParseMap("ui/a.bundle:texture/t.bundle;\n");
        WriteShaderBundle("texture/t.bundle", "t");
        WriteShaderBundle("ui/a.bundle", "s");
        bool delivered = false;
        Assets.LoadAssets("ui/a.bundle", (asset, _, _) => delivered = asset != null, null, Default, AssetType.UI);
        // No frame passes between the request and this call, so the entry disappears while the
        // load still needs it. The load must ask for the dependency again by itself, or it would
        // wait for an entry that nobody creates.
        Textures.Release();
        Assert.Empty(Textures.Refs);

        LoadAll();
        Assert.True(delivered);
    }
}
