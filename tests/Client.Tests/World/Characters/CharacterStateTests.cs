/*
 * Checks the character's states (idle, move, hurt, dead) and which of them may run side by side.
 * Moves, hits and deaths are requested as events, and Step() works them off, so the asserts follow
 * a frame. Calls() returns what the scripts were told: "moveEnd" with type and id, "hurt" with id,
 * value, remaining HP, bar index and attacker, and "destroy" with the id. Players and monsters
 * differ on purpose in how they move and die, so the type given to Add() matters.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using static Zantor.Client.World.CharacterStateBase.EStateType;

namespace Zantor.Client.Tests.World.Characters;

public sealed class CharacterStateTests : CharacterTest
{
    private Character Add(uint id, ECharacterType type) => Manager.AddCharacter(id, (int)type, Character.ECharacterState.Normal)!;

    /// <summary>
    /// Takes a record from the shared pool, fills it and queues it on the character. Nothing is
    /// shown or reported until the next Step().
    /// </summary>
    private static void Hurt(Character c, uint attacker, int value, int type, long hp, int bar)
    {
        var e = CharacterEventManager.poolHurt.NewEvent();
        e.AttackerID = attacker;
        e.HurtValue = value;
        e.HurtType = type;
        e.CurHP = hp;
        e.HPIndex = bar;
        c.PushEvent(e);
    }

    [Fact]
    public void Idle_starts_first_gives_way_to_a_move_and_comes_back_after_it()
    {
        var c = Add(1, ECharacterType.Player);
        Step();
        Assert.True(c.IsIdle());

        // Ten units at speed 1 outlast the few frames of this test, so only StopMove() can end the
        // move.
        c.MoveTo(new Vector3(10, 0, 0), 1, (int)EMoveType.Normal);
        Step();
        Assert.True(c.IsMoving());
        Step();
        Assert.False(c.IsIdle());

        c.StopMove();
        Step();
        Assert.True(c.IsIdle());
        Assert.Equal(["moveEnd 1 1"], Calls());
    }

    [Fact]
    public void Hurt_works_beside_a_move_and_neither_holds_idle()
    {
        var c = Add(1, ECharacterType.Player);
        c.MoveTo(new Vector3(10, 0, 0), 1, (int)EMoveType.Normal);
        Step();
        Hurt(c, 0, 5, 1, 95, 0);
        Step();

        Assert.True(c.IsMoving());
        // No model is loaded in this test, so there is no hit animation to wait for.
        Assert.False(c.IsState(EStateType_Hurt));   // worked off in the same frame
        Assert.Single(Calls(), x => x.StartsWith("hurt"));
    }

    [Theory]
    [InlineData(ECharacterType.Player, false)]
    [InlineData(ECharacterType.Monster, true)]
    public void While_dead_idle_is_held_ended_and_only_a_monster_keeps_moving(ECharacterType type, bool keepsMoving)
    {
        var c = Add(1, type);
        ((CharacterPlayer?)(c as CharacterPlayer))?.MoveTo(new Vector3(10, 0, 0), 1, (int)EMoveType.Normal);
        // A monster's MoveTo() completes in a single frame, so it would no longer be moving when
        // death arrives; the direction move lasts long enough.
        if (c is CharacterMonster) c.MoveDirTo(10, 0, 0, 1, 0, 0);
        Step();
        Assert.True(c.IsMoving());

        c.PushDeadEvent(0);
        Step();

        Assert.True(c.IsDead);
        Assert.False(c.IsIdle());
        Assert.Equal(keepsMoving, c.IsMoving());
        Assert.False(c.IsAIIdle());
    }

    [Fact]
    public void A_character_without_speed_ignores_move_events()
    {
        var c = Add(1, ECharacterType.Player);
        // The character's own speed decides: at 0 the event is ignored even though it brings a
        // speed of 1 itself.
        c.MoveSpeed = 0;
        c.MoveTo(new Vector3(10, 0, 0), 1, (int)EMoveType.Normal);
        Step();

        Assert.False(c.IsMoving());
        Assert.Equal(Vector3.Zero, c.Pos);
    }

    [Fact]
    public void A_normal_move_steps_by_its_speed_and_lands_exactly_on_the_target()
    {
        var c = Add(1, ECharacterType.Player);
        // At speed 4 a frame of 0.1 s covers 0.4: the move stands at 0.4, then 0.8, and the third
        // frame closes the rest.
        c.MoveTo(new Vector3(1, 0, 0), 4, (int)EMoveType.Normal);
        Step(0.1f);   // starts and takes its first step
        Assert.Equal(0.4f, c.Pos.X, 4);
        Step(0.1f);
        Assert.True(c.IsMoving());
        Step(0.1f);   // 0.2 left, below one step

        // Compared without tolerance, because the last step must set the target itself and not a
        // sum of steps, which could miss it by a rounding error.
        Assert.Equal(1f, c.Pos.X);
        Assert.Equal(0f, c.Pos.Y);
        Assert.False(c.IsMoving());
        Assert.Equal(["moveEnd 1 1"], Calls());
    }

    [Fact]
    public void A_direction_move_without_a_speed_goes_at_the_characters_own_speed_and_ends()
    {
        var c = Add(1, ECharacterType.Player);
        c.MoveSpeed = 2;
        c.MoveDirTo(1, 0, 0, 1, 0, 0);

        // One unit at the character's speed of 2 takes 0.5 s; 0.8 s leaves room for the start and
        // shows that it does not run on.
        Steps(8, 0.1f);

        Assert.Equal(1f, c.Pos.X, 4);
        Assert.False(c.IsMoving());
    }

    [Fact]
    public void A_monster_move_completes_at_once_and_faces_its_target()
    {
        var c = Add(2, ECharacterType.Monster);
        // More than three units at speed 1 would take a player over three seconds; the monster is
        // put there in one frame. The negative x turns it to face left.
        c.MoveTo(new Vector3(-3, 1, 0), 1, (int)EMoveType.Normal);

        Step();

        Assert.Equal(new Vector3(-3, 1, 0), c.Pos);
        Assert.Equal(-1, c.ScaleX);
        Assert.Equal(["moveEnd 2 2"], Calls());
    }

    [Fact]
    public void Hurt_records_report_their_arguments_in_push_order_and_go_back_to_the_pool()
    {
        var c = Add(5, ECharacterType.Monster);
        var attacker = Add(9, ECharacterType.Player);
        int pooled = Manager.HurtInfos.Count;
        Hurt(c, 9, 30, 1, 470, 0);
        Hurt(c, 9, 12, 0, 458, 1);   // type 0: shown, not reported
        Hurt(c, 9, 8, 2, 450, 2);

        Step();

        // The record of type 0 is missing, and the other two keep their push order.
        Assert.Equal(["hurt 5 30 470 0 9", "hurt 5 8 450 2 9"], Calls());
        Assert.Equal(pooled, Manager.HurtInfos.Count);
        Assert.False(c.IsState(EStateType_Hurt));
        GC.KeepAlive(attacker);
    }

    [Theory]
    [InlineData(false, 4.8f)]   // no die animation: 3 s, then the 1.8 s fade
    [InlineData(true, 0.2f)]    // death slag: hidden after 0.2 s, no die animation
    public void A_dead_monster_is_reported_for_destruction_once_after_its_timings(bool deathSlag, float after)
    {
        var c = Add(3, ECharacterType.Monster);
        c.RefreshMonsterParams(1, 0, 0, 0, 0, 0, false, 0, 0, 0, 0, "", deathSlag);
        Step();
        c.PushDeadEvent(0);
        // A frame of zero length brings the death in without using up any of the time measured
        // below.
        Step(0f);

        // Stops one frame short of the expected moment: 47 frames for 4.8 s, 1 frame for 0.2 s.
        // The three frames that follow pass it with room for rounding and would also reveal a
        // second report.
        Steps((int)Math.Round(after / 0.1f) - 1, 0.1f);
        Assert.Empty(Calls());
        Steps(3, 0.1f);

        Assert.Equal(["destroy 3"], Calls());
    }

    [Fact]
    public void A_dead_player_is_never_reported_for_destruction()
    {
        var c = Add(4, ECharacterType.Player);
        c.PushDeadEvent(0);

        // Ten seconds is more than twice the 4.8 s after which a monster would be reported.
        Steps(100, 0.1f);

        Assert.True(c.IsDead);
        Assert.Empty(Calls());
    }
}
