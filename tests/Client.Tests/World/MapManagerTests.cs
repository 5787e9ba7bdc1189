/*
 * Checks how a map's sprites are laid over a strip of scene objects and how that strip scrolls.
 * The constructor writes an empty scene and a map with two sprites, starts the host and only then
 * initialises the scene manager. EnterMapScene builds a scene of tiles and changes to it, after
 * which the tests read the shared manager through Maps. Positions are checked both by setting the
 * seconds spent on the map and by running frames.
 */
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Rendering;

namespace Zantor.Client.Tests.World;

public sealed class MapManagerTests : SceneTest
{
    private const float A = 16.24f;

    private static ZTMapManager Maps => ZTMapManager.Instance;

    public MapManagerTests()
    {
        WriteScene("empty");
        WriteMap("grass", "near", "far");
        StartWith();
        ZTSceneManager.Instance.Init();
    }

    /// <summary>
    /// Tile names alternate between map and BgMAP, while Mop is there to prove that a similar name
    /// is not taken for a tile. The wait also ends on a logged error, so a map that cannot load
    /// does not hold it up.
    /// </summary>
    private void EnterMapScene(int tiles, string map = "grass")
    {
        var roots = Enumerable.Range(0, tiles).Select(i => SpriteObject(i % 2 == 0 ? $"map{i}" : $"BgMAP{i}")).Append(SpriteObject("Mop")).ToArray();
        WriteScene("battle", roots);
        ZTSceneManager.Instance.ChangeScene("battle", map);
        LoadToEnd();
        FramesUntil(() => Maps.BundleRef != null || Log.Errors.Any(), "the map sprites");
    }

    private float Y(int tile) => Maps.maps[tile].Transform.Position.Y;

    private int Order(int tile) => Maps.maps[tile].GetComponent<SpriteRenderer>()!.SortingOrder;

    [Fact]
    public void Map_objects_are_found_in_any_letter_case_and_the_sprites_spread_over_them()
    {
        EnterMapScene(4);
        Assert.Equal(["map0", "BgMAP1", "map2", "BgMAP3"], Maps.maps.Select(m => m.Name));
        var sprites = Maps.maps.Select(m => m.GetComponent<SpriteRenderer>()!.Sprite?.Name ?? "none").ToList();
        Assert.Equal(["near", "far", "near", "far"], sprites);
        Assert.Equal("map/grass.bundle", Maps.BundleRef);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// A leg lasts 26 s: three tiles sink by A while the bottom one rises 3A to the top at order
    /// -1001. At 39 s, one and a half legs, tile 0 has sunk from A to -A/2, and tile 2, now the
    /// riser, is halfway from -2A to A, also at -A/2. At 104 s four legs are done and the first
    /// layout is back.
    /// </summary>
    public static TheoryData<float, float[], int[]> Placements => new()
    {
        { 0f, [A, 0, -A, -2 * A], [-1000, -1000, -1000, -1001] },
        { 39f, [-A / 2, -1.5f * A, -A / 2, A / 2], [-1000, -1000, -1001, -1000] },
        { 104f, [A, 0, -A, -2 * A], [-1000, -1000, -1000, -1001] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_strip_is_placed_for_the_seconds_spent_on_the_map(float seconds, float[] ys, int[] orders)
    {
        EnterMapScene(4);
        Lua.VM!.Evaluate($"CS_SetMapChangedSeconds({seconds})");
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(ys[i], Y(i), 3);
            Assert.Equal(orders[i], Order(i));
        }
    }

    [Fact]
    public void The_strip_scrolls_down_and_wraps_the_bottom_tile_back_to_the_top()
    {
        EnterMapScene(4);
        // The scroll goes by the smoothed frame time: it settles on half a second first.
        for (int i = 0; i < 60; i++) SceneFrame(0.5f);
        Maps.RefreshInitialPosition(0f);
        // 13 s in steps of half a second: half a leg.
        for (int i = 0; i < 26; i++) SceneFrame(0.5f);
        Assert.Equal(A / 2, Y(0), 2);
        Assert.Equal(-1.5f * A, Y(2), 2);
        Assert.Equal(-A / 2, Y(3), 2); // rising from -2a to a behind the others
        Assert.Equal(-1001, Order(3));
        // Past the end of the leg: tile 3 has reached the top and moves down; tile 2 rises now.
        for (int i = 0; i < 28; i++) SceneFrame(0.5f);
        // 54 half-second frames make 27 s, one second into the second leg, so tile 3 is A/26 below
        // the top.
        Assert.Equal(1, Maps.RollItems![0].index);
        Assert.Equal(A - A / 26f, Y(3), 2);
        Assert.Equal(-1001, Order(2));
        Assert.Equal(-1000, Order(3));
    }

    [Fact]
    public void With_fewer_tiles_than_the_strip_needs_they_stay_put_with_a_warning()
    {
        EnterMapScene(3);
        var before = Enumerable.Range(0, 3).Select(Y).ToArray();
        Maps.RefreshInitialPosition(10f);
        for (int i = 0; i < 5; i++) SceneFrame(1f);
        Assert.Equal(before, Enumerable.Range(0, 3).Select(Y));
        Assert.False(Maps.IsScrolling);
        Assert.Contains(Log.Warnings, w => w.Contains("needs 4"));
        Assert.Equal(["near", "far", "near"], Maps.maps.Select(m => m.GetComponent<SpriteRenderer>()!.Sprite?.Name ?? "none"));
    }

    [Fact]
    public void A_missing_map_bundle_is_logged_and_changes_no_sprites_and_a_change_before_the_objects_is_ignored()
    {
        Maps.ChangeMap("grass");
        SceneFrame();
        Assert.Null(Maps.BundleRef);

        EnterMapScene(4, "nowhere");
        Assert.Contains(Log.Errors, e => e.Contains("map/nowhere.bundle map file not exist!"));
        Assert.All(Maps.maps, m => Assert.Null(m.GetComponent<SpriteRenderer>()!.Sprite));
    }

    [Fact]
    public void Leaving_the_scene_clears_the_sprites_and_lets_the_bundle_go()
    {
        EnterMapScene(4);
        var objects = Maps.maps.ToArray();
        ZTSceneManager.Instance.ChangeScene("empty", "");
        Assert.Empty(Maps.maps);
        Assert.All(objects, m => Assert.Null(m.GetComponent<SpriteRenderer>()!.Sprite));
        // An empty string marks a map that was let go; null, as checked above, means none was
        // taken yet.
        Assert.Equal("", Maps.BundleRef);
        Assert.Null(Maps.CurMapSprite);
    }
}
