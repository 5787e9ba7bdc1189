/*
 * Scene and map changes are run through ZTSceneManager, starting from the scene Main. The
 * constructor writes three small scene bundles and a script whose SceneManager callbacks record
 * themselves in the Lua table seen. Tests ask for a change, pump it with SceneFrame or LoadToEnd,
 * and then compare the recorded notifications with the scenes loaded and the scene now active. A
 * scene change goes by way of the empty scene, which decides where a failed change ends up.
 */
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Resources;

public sealed class SceneManagerTests : SceneTest
{
    private static ZTSceneManager Scenes => ZTSceneManager.Instance;

    public SceneManagerTests()
    {
        WriteScene("empty");
        WriteScene("battle", SpriteObject("Hero"));
        WriteScene("town", SpriteObject("Gate"));
        // Each note holds the callback, the progress and the scene name as read at that moment,
        // for example "start 0 Main" or "finish 1 battle". The tests can thus check the state a
        // script sees inside a callback as well as the order of the calls.
        StartWith("""
            SceneManager = {}
            seen = {}
            local function note(what) seen[#seen + 1] = what .. " " .. CS_GetSceneLoadingProgress() .. " " .. CS_GetSceneName() end
            function SceneManager.onSceneLoadStart() note("start") end
            function SceneManager.onSceneLoadFinish() note("finish") end
            function SceneManager.onMapLoadFinish() note("map") end
            function SceneManager.onSceneLoadFailed(name) note("failed " .. name) end
            """);
        Scenes.Init();
    }

    /// <summary>
    /// With nothing recorded, concat gives an empty string, which Split would turn into one empty
    /// entry; dropping empty entries gives an empty array instead.
    /// </summary>
    private string[] Seen() => ((string)Lua.VM!.Evaluate("return table.concat(seen, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_change_passes_through_the_empty_scene_with_rising_progress_and_its_notifications_in_order()
    {
        Assert.Equal("Main", Scenes.CurSceneName);
        // This change is asked for from Lua, so the script binding is covered together with the
        // manager.
        Lua.VM!.Evaluate("CS_ChangeScene('battle', 'grass')");
        Assert.True(Scenes.IsSceneLoading());
        Assert.Equal("grass", Eval("CS_GetMapName()"));

        var progress = LoadToEnd();

        Assert.Equal(["start 0 Main", "finish 1 battle"], Seen());
        Assert.Equal(["empty", "battle"], ScenesLoaded);
        SceneFrame();
        Assert.Equal([3, 4], Events);
        Assert.Equal("battle", Eval("CS_GetSceneName()"));
        Assert.Equal(1f, progress[^1]);
        // 0 while the empty scene loads, never past 0.8 before the end, never falling.
        Assert.Equal(0f, progress[0]);
        // The last value is left out because it is the final 1, outside this range.
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0f, 0.8f));
        // A list that equals its own sorted copy never falls; equal neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.NotNull(Root("Hero"));
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// In the first two cases the empty scene is already active when the wanted scene fails, so it
    /// stays. In the third the empty scene itself is missing, so Main is never left.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        // what fails, the scene asked for, the scene active afterwards
        { "no scene bundle", "nowhere", "empty" },
        { "no scene of that name in its bundle", "misnamed", "empty" },
        { "no empty scene", "battle", "Main" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_ends_with_an_error_names_the_active_scene_and_the_next_change_works(string what, string scene, string activeAfter)
    {
        if (what == "no empty scene") File.Delete(TestBundles.ShippedPath(Folder, ZTSceneManager.EmptyScene));
        if (what == "no scene of that name in its bundle")
        {
            // The bundle is renamed on disk after packing: scene/misnamed.bundle can be opened,
            // but the scene inside is still called other, so looking it up by the requested name
            // fails.
            WriteScene("other", SpriteObject("X"));
            File.Move(TestBundles.ShippedPath(Folder, "scene/other.bundle"), TestBundles.ShippedPath(Folder, "scene/misnamed.bundle"));
        }

        Scenes.ChangeScene(scene, "");
        // The name is not taken before the scene is there.
        Assert.Equal("Main", Scenes.CurSceneName);
        LoadToEnd();

        Assert.False(Scenes.IsSceneLoading());
        Assert.Equal(activeAfter, Scenes.CurSceneName);
        Assert.Equal(activeAfter, Host.World.ActiveScene.Name);
        Assert.Equal(0f, ZTSceneManager.s_loadingProgress);
        // The failure note reads progress 0 and the scene really active, so both must be set
        // before the callback runs.
        Assert.Equal(["start 0 Main", $"failed {scene} 0 {activeAfter}"], Seen());
        Assert.Contains(Log.Errors, e => e.Contains("LoadAsync Load File: ") || e.Contains($"the scene {scene} did not load"));

        // The next change needs the empty scene too, so it has to be put back first.
        if (what == "no empty scene") WriteScene("empty");
        Scenes.ChangeScene("town", "");
        LoadToEnd();
        Assert.Equal("town", Scenes.CurSceneName);
        Assert.Equal($"finish 1 town", Seen()[^1]);
    }

    [Fact]
    public void Shaders_that_fail_end_the_change_once_instead_of_waiting_for_ever()
    {
        // The scene bundle is made to depend on a shader bundle that this test does not write, so
        // the scene's dependencies fail before the scene can load.
        ZTShaderManager.Instance.ParseMap("scene/battle.bundle:shader/gone.bundle;\n");
        Scenes.ChangeScene("battle", "");
        LoadToEnd();
        Assert.Equal("empty", Scenes.CurSceneName);
        Assert.Contains(Log.Errors, e => e.Contains("scene/battle.bundle Failed! Error: Cant load refrence shaders!"));
        // Further frames would expose a retry or a second failure notification.
        for (int i = 0; i < 5; i++) SceneFrame();
        Assert.DoesNotContain(ScenesLoaded, s => s == "battle");
        Assert.Equal(["start 0 Main", "failed battle 0 empty"], Seen());
    }

    [Fact]
    public void A_map_change_alone_finishes_the_next_frame_without_the_scene_finish()
    {
        Scenes.ChangeMap("snow");
        Assert.True(Scenes.IsSceneLoading());
        SceneFrame();
        SceneFrame();
        Assert.False(Scenes.IsSceneLoading());
        // A map change leaves the progress at 0 and the scene name as it was, and neither start
        // nor finish is reported.
        Assert.Equal(["map 0 Main"], Seen());
        Assert.Empty(Events);
        Assert.Equal("snow", Scenes.GetMapName());
    }

    [Fact]
    public void Asking_for_the_current_scene_changes_nothing_but_clears_a_map_only_change()
    {
        Scenes.ChangeMap("snow");
        Scenes.ChangeScene("Main", "x");
        SceneFrame();
        Assert.False(Scenes.IsSceneLoading());
        // The map change ran its map finish as a scene's, so its own notification is not called.
        Assert.DoesNotContain(Seen(), s => s.StartsWith("map"));
        Assert.Empty(ScenesLoaded);

        // A call without arguments must not start a load either.
        Lua.VM!.Evaluate("CS_ChangeScene()");
        Assert.False(Scenes.IsSceneLoading());
    }

    [Fact]
    public void The_second_of_two_quick_changes_is_the_one_loaded()
    {
        Scenes.ChangeScene("battle", "");
        // Two frames let the change to battle get under way before town replaces it.
        SceneFrame();
        SceneFrame();
        Scenes.ChangeScene("town", "");
        // While it loads, asking again for the scene being loaded is the same request.
        Scenes.ChangeScene("town", "");
        LoadToEnd();
        // If the replaced request were still alive, it would show itself in these extra frames as
        // a load of battle or a second finish.
        for (int i = 0; i < 5; i++) SceneFrame();
        Assert.Equal("town", Host.World.ActiveScene.Name);
        Assert.DoesNotContain("battle", ScenesLoaded);
        Assert.Equal("finish 1 town", Seen()[^1]);
        Assert.Single(Seen(), s => s.StartsWith("finish"));
    }

    [Fact]
    public void The_load_flag_keeps_the_manager_loading_and_idle_until_the_next_change()
    {
        // The flag marks the manager as loading without giving it a scene, so frames pass with no
        // notification until a real change takes over.
        Lua.VM!.Evaluate("CS_SetSceneLoadFlag()");
        for (int i = 0; i < 3; i++) SceneFrame();
        Assert.True(Scenes.IsSceneLoading());
        Assert.Empty(Seen());
        Scenes.ChangeScene("battle", "");
        LoadToEnd();
        Assert.Equal("battle", Scenes.CurSceneName);
    }

    [Fact]
    public void Script_functions_set_the_scene_state_and_read_the_loading_state()
    {
        // Lua passes a fractional number here, and it still ends up as a whole enum value, Game.
        Lua.VM!.Evaluate("CS_SyncSceneState(3.7)");
        Assert.Equal(ZTSceneManager.ESceneState.Game, Scenes.CurSceneState);
        Assert.Equal(false, Eval("CS_IsAssetLoading()"));
        Assert.Equal(false, Eval("CS_PlayCamAnim('shake', true)"));
        Lua.VM!.Evaluate("CS_QuitGame()");
        // Quitting is recorded as a request on the app, which is why the test can go on and check
        // it.
        Assert.True(Host.Engine.App.QuitRequested);
    }
}
