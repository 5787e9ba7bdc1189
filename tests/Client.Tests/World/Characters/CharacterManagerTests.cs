/*
 * Checks the character manager: how ids map to characters, how removed ones are pooled and reset,
 * which monsters the range list takes, and how often the hit check runs. Tests register characters
 * through Add() and drive frames with Step(), which runs the manager's step over them. The Lua
 * chunk handed to the base constructor records move ends in the table that Calls() reads, and for
 * character 1 it also changes the register in the middle of a step. Keep that in mind before
 * giving id 1 a move in a new test.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;

namespace Zantor.Client.Tests.World.Characters;

public sealed class CharacterManagerTests : CharacterTest
{
    public CharacterManagerTests() : base("""
        function CharacterHandler.onCharacterMoveEnd(t, id)
          calls[#calls + 1] = "moveEnd " .. id
          if id == 1 then CS_RemoveCharacter(2) CS_RemoveCharacter(1) CS_AddCharacter(4, 2) end
        end
        """)
    {
    }

    /// <summary>
    /// The result is null when the type has no character class behind it, so callers that need the
    /// character add "!".
    /// </summary>
    private Character? Add(uint id, ECharacterType type) => Manager.AddCharacter(id, (int)type, Character.ECharacterState.Normal);

    [Fact]
    public void A_registered_id_gives_its_character_whatever_the_type_and_an_unknown_type_gives_none()
    {
        var monster = Add(1, ECharacterType.Monster);

        // The id is looked up before the type counts: asking for a player under id 1 gives the
        // monster already there, not a replacement.
        Assert.Same(monster, Add(1, ECharacterType.Player));
        Assert.Null(Add(2, ECharacterType.UI));
        // The refused type must leave no entry behind, so only id 1 is counted.
        Assert.Equal(1, Manager.Count);
    }

    [Fact]
    public void Removed_players_fill_their_pool_of_two_and_the_third_is_released()
    {
        var players = new[] { Add(1, ECharacterType.Player)!, Add(2, ECharacterType.Player)!, Add(3, ECharacterType.Player)! };
        // The handles are read before the removals because a released character gives its handle
        // up, and the later comparison needs the old value.
        var handles = players.Select(p => p.GetLuaIntPtr()).ToArray();

        // The order decides who is pooled: 1 and 2 fill the two places, and 3 finds the pool full.
        foreach (uint id in new uint[] { 1, 2, 3 }) Manager.RemoveCharacter(id);

        Assert.Equal(2, Manager.PooledPlayers);
        Assert.True(players[0].HasScriptHandle && players[1].HasScriptHandle);   // reset: the handle stays
        Assert.False(players[2].HasScriptHandle);                                // released
        Assert.Same(players[1], Add(7, ECharacterType.Player));                  // the last one in comes out first
        Assert.Equal(handles[1], players[1].GetLuaIntPtr());
    }

    [Fact]
    public void A_reused_monster_starts_its_new_life_without_the_last_ones_settings()
    {
        var m = (CharacterMonster)Add(1, ECharacterType.Monster)!;
        m.RefreshMonsterParams(2, 1, 5, 0, 3, 0, true, 45, 1, 2, 0.7f, "roar", true);
        m.AddPoints(new(0, 0), new(1, 1), new(2, 1), new(3, 0), 2);
        m.Range = 2;
        m.OffsetHeight = 1;
        m.WeaponFile = "weapon/sword.bundle";
        m.ScaleX = -1;
        m.SetUpdateScale(2);
        Manager.RemoveCharacter(1);

        var again = (CharacterMonster)Add(2, ECharacterType.Monster)!;

        // The test rests on this being the same instance; a fresh monster would pass the checks
        // below without any reset having taken place.
        Assert.Same(m, again);
        Assert.Equal(CharacterMonster.EMonsterType.Normal, again.MonsterType);
        Assert.Empty(again.DeadSound);
        Assert.False(again.DeathSlag);
        Assert.Empty(again._vectorContainers);
        Assert.Equal(0f, again.Range);
        Assert.Equal(0f, again.OffsetHeight);
        Assert.Empty(again.WeaponFile);
        Assert.Equal(1, again.ScaleX);
        Assert.Equal(Character.EScaleState.None, again.ScaleState);
        Assert.Equal(CollisionShape.Circle, again.collisionShape);
        Assert.Equal(2u, again.Id);
    }

    [Fact]
    public void The_main_character_added_under_a_new_id_leaves_its_old_entry()
    {
        var first = Add(10, ECharacterType.Main);
        var second = Add(11, ECharacterType.Main);

        // Only one main character exists, so adding it again moves the same object from id 10 to
        // id 11.
        Assert.Same(first, second);
        Assert.Equal(11u, Manager.PlayerRoleId);
        Assert.Null(Manager.GetCharacter(10));
        Manager.RemoveCharacter(10);   // nothing there: the main character stays
        Assert.Same(second, Manager.GetMainCharacter());
    }

    [Fact]
    public void A_script_callback_may_remove_and_add_characters_while_the_manager_steps_them()
    {
        var one = Add(1, ECharacterType.Monster)!;
        var two = Add(2, ECharacterType.Monster)!;
        Add(3, ECharacterType.Monster);
        // A monster's move completes within one frame, so the end of this move calls the script
        // while the manager is still going through its characters.
        one.MoveTo(new Vector3(1, 0, 0), 1, 1);
        two.MoveTo(new Vector3(1, 0, 0), 1, 1);

        Step();

        // Character 1's move end removed 2 (before its turn) and itself, and added 4.
        Assert.Equal(["moveEnd 1"], Calls());
        Assert.Equal([3u, 4u], Manager.Actors.Keys.Order());
        // A failed step shows up as a logged error, so the log has to be checked as well as the
        // register.
        Assert.DoesNotContain(Log.Errors, e => e.Contains("step failed"));
        Step();
        Assert.Equal(2, Manager.Count);
    }

    [Fact]
    public void The_range_list_takes_living_monsters_with_a_model_whose_circles_touch()
    {
        // Each of the other three misses the list for one reason: dead and bare both stand at the
        // centre, but one is dead and the other has no model; far is out of reach.
        var near = Add(1, ECharacterType.Monster)!;
        var dead = Add(2, ECharacterType.Monster)!;
        var bare = Add(3, ECharacterType.Monster)!;
        var far = Add(4, ECharacterType.Monster)!;
        foreach (var c in new[] { near, dead, far }) c.CharacterObject = new Zantor.Platform.Scene.SceneObject("model");
        near.Pos = new Vector3(3, 0, 0);
        // The reach is 2 + 1 = 3: a distance of exactly 3 still counts as touching, while 3.1 for
        // the far monster does not.
        near.Range = 1;
        dead.Dead = true;
        far.Pos = new Vector3(3.1f, 0, 0);
        far.Range = 1;
        var found = new List<Character>();

        Manager.GetMonstersByRange(0, 0, 0, 2, found);

        Assert.Equal([near], found);
        GC.KeepAlive(bare);
    }

    [Fact]
    public void The_hit_check_runs_at_most_once_per_interval_of_real_time()
    {
        var main = Add(50, ECharacterType.Main)!;
        main.CharacterObject = new Zantor.Platform.Scene.SceneObject("main");
        main.Range = 1;
        var monster = Add(51, ECharacterType.Monster)!;
        monster.CharacterObject = new Zantor.Platform.Scene.SceneObject("monster");
        Manager.IsCheckCollision = true;
        Step(0.25f);   // the first check: the monster is in range
        Assert.Single(Manager.MonstersInRange);

        // Time since the last check runs 0.15, 0.30, then 0.15, 0.30. The first and third frames
        // therefore still show the previous result, although the monster has already moved.
        var seen = new List<int>();
        monster.Pos = new Vector3(50, 0, 0);
        Step(0.15f);
        seen.Add(Manager.MonstersInRange.Count);
        Step(0.15f);
        seen.Add(Manager.MonstersInRange.Count);
        monster.Pos = Vector3.Zero;
        Step(0.15f);
        seen.Add(Manager.MonstersInRange.Count);
        Step(0.15f);
        seen.Add(Manager.MonstersInRange.Count);

        // 0.15 s frames against a 0.2 s interval: a check in every second frame only.
        Assert.Equal([1, 0, 0, 1], seen);
    }
}
