/*
 * Drives the effect manager singleton through starting, capping, stopping and hiding effects. The
 * constructor loads seven small effects that share one path and differ in a flag or a life, and
 * each test picks them by id. PlayEffect gives a handle or ErrorEffectId, and GetEffect turns a
 * handle into the live effect, or null once it has gone. Tests that look at scene objects call
 * Pool before PlayEffect, because an effect takes its object from the pool; the others play
 * without objects and check handles alone.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.World;
using Zantor.Platform.Particles;
using Zantor.Platform.Rendering;

namespace Zantor.Client.Tests.World.Effects;

public sealed class EffectManagerTests : EffectTest
{
    private const string Spark = "effect/spark.bundle";

    public EffectManagerTests()
    {
        // Effect 1 is the plain one, used wherever no flag should matter. Effects 3 and 4 differ
        // in where the life sits: on the effect itself, or on its instance only.
        Table(
            $"<ID>1</ID><Instance><Path>{Spark}</Path></Instance>",
            $"<ID>2</ID><ForceToPlay>1</ForceToPlay><Instance><Path>{Spark}</Path></Instance>",
            $"<ID>3</ID><Life>1.5</Life><Instance><Path>{Spark}</Path></Instance>",
            $"<ID>4</ID><Instance><Life>0.5</Life><Path>{Spark}</Path></Instance>",
            $"<ID>5</ID><StopByCaster>1</StopByCaster><Instance><Path>{Spark}</Path></Instance>",
            $"<ID>6</ID><StopByTarget>1</StopByTarget><StopOnDead>1</StopOnDead><Instance><Path>{Spark}</Path></Instance>",
            $"<ID>7</ID><FollowActorHide>1</FollowActorHide><Instance><Path>{Spark}</Path></Instance>");
    }

    /// <summary>
    /// With a cap of 0 the monster is refused unless the call or the table (effect 2) forces the
    /// start; a cap of 1 leaves room for one. Id 99 is not in the table, so neither the main
    /// character nor force can start it.
    /// </summary>
    [Theory]
    [InlineData(1, Monster, false, 0, false)]
    [InlineData(1, Hero, false, 0, true)]
    [InlineData(1, Monster, true, 0, true)]
    [InlineData(2, Monster, false, 0, true)]
    [InlineData(1, Monster, false, 1, true)]
    [InlineData(99, Hero, true, 0, false)]
    public void Only_the_main_character_forced_effects_or_effects_under_the_skill_cap_start(int id, uint caster, bool force, int cap, bool starts)
    {
        Effects.MaxSkillEffectCount = cap;

        int handle = Effects.PlayEffect(id, caster, 0, 1f, 0f, Vector3.Zero, force, 0, 0f);

        Assert.Equal(starts, handle != ZTEffectManager.ErrorEffectId);
        // The count shows that a refused start leaves no live effect behind.
        Assert.Equal(starts ? 1 : 0, Effects.CurrentEffectCount());
    }

    [Fact]
    public void The_skill_cap_counts_the_live_effects_and_handles_count_up()
    {
        // The monster has to be the caster here, since the main character starts effects even at a
        // cap of 0.
        Effects.MaxSkillEffectCount = 2;
        int a = Effects.PlayEffect(1, Monster, Hero);
        int b = Effects.PlayEffect(1, Monster, Hero);

        Assert.Equal(ZTEffectManager.ErrorEffectId, Effects.PlayEffect(1, Monster, Hero));
        Assert.Equal(b, a + 1);
        Effects.StopEffect(a);
        // The refused call used up no handle and the freed one is not given out again: with a = 10
        // and b = 11, this play gets 12.
        Assert.Equal(b + 1, Effects.PlayEffect(1, Monster, Hero));
    }

    [Fact]
    public void Level_none_stops_everything_and_then_only_forced_effects_start()
    {
        Effects.PlayEffect(1, Hero, Monster);
        Effects.SetEffectLevel(ZTEffectManager.EffectLevel.EffectLevel_NotSkill);
        // At the NotSkill level a plain effect of the main character still starts, so two effects
        // are live when the level drops to None.
        Assert.NotEqual(ZTEffectManager.ErrorEffectId, Effects.PlayEffect(1, Hero, Monster));

        Effects.SetEffectLevel(ZTEffectManager.EffectLevel.EffectLevel_None);

        Assert.Equal(0, Effects.CurrentEffectCount());
        Assert.Equal(ZTEffectManager.ErrorEffectId, Effects.PlayEffect(1, Hero, Monster));
        // Effect 2 carries ForceToPlay in the table; being the main character is no longer enough
        // at this level.
        Assert.NotEqual(ZTEffectManager.ErrorEffectId, Effects.PlayEffect(2, Hero, Monster));
    }

    [Fact]
    public void An_effect_with_a_life_ends_after_it_and_one_without_after_its_last_instance()
    {
        Pool(Spark, 2);
        int timed = Effects.PlayEffect(3, Hero, Monster);
        int byInstance = Effects.PlayEffect(4, Hero, Monster);

        // Frames last 0.25 s, so this reaches 0.5 s. The effect with the instance life is still
        // there at 0.75 s and gone at 1 s.
        Frames(2);
        Assert.NotNull(Effects.GetEffect(byInstance));
        Frame();
        // The instance ended at 0.5 s; the effect goes at the next sweep.
        Assert.NotNull(Effects.GetEffect(byInstance));
        Frame();
        Assert.Null(Effects.GetEffect(byInstance));
        // This reaches 1.5 s, exactly the effect's own life, and it is still live. The two frames
        // after that run to 2 s, by which time it must be gone.
        Frames(2);
        Assert.NotNull(Effects.GetEffect(timed));
        Frame();
        Frame();
        Assert.Null(Effects.GetEffect(timed));
    }

    [Fact]
    public void Stopping_by_handle_gives_the_object_back_and_an_unknown_handle_is_ignored()
    {
        var obj = Pool(Spark)[0];
        int handle = Effects.PlayEffect(1, Hero, Monster);
        Assert.True(obj.ActiveSelf);

        Effects.StopEffect(handle);
        // A handle already stopped and a number that is no live handle must both pass without
        // throwing.
        Effects.StopEffect(handle);
        Effects.StopEffect(12345);

        Assert.Null(Effects.GetEffect(handle));
        Assert.False(obj.ActiveSelf);
        // Getting the very same object back from the pool proves that it was returned, not just
        // switched off.
        Assert.Same(obj, Zantor.Client.Resources.ZTSceneObjectPoolManager.Instance.GetSceneObject(Spark));
    }

    [Fact]
    public void Stopping_by_character_follows_the_caster_and_target_rules_and_the_dying_start()
    {
        // All three share the hero as caster and the monster as target, so only their flags and
        // the actor named in each call decide what stops.
        int byCaster = Effects.PlayEffect(5, Hero, Monster);
        int byTarget = Effects.PlayEffect(6, Hero, Monster);
        int neither = Effects.PlayEffect(1, Hero, Monster);
        Effects.StopEffectByActorId(Monster, false);
        Assert.Null(Effects.GetEffect(byTarget));
        Assert.NotNull(Effects.GetEffect(byCaster));

        // With true, effect 5 survives although its caster is named, as it has no StopOnDead; the
        // same call with false ends it. Effect 1 has no stop flag and outlives every call.
        Effects.StopEffectByActorId(Hero, true);
        Assert.NotNull(Effects.GetEffect(byCaster));
        Effects.StopEffectByActorId(Hero, false);
        Assert.Null(Effects.GetEffect(byCaster));
        Assert.NotNull(Effects.GetEffect(neither));
    }

    [Fact]
    public void Stopping_one_effect_of_an_actor_stops_only_the_first_match()
    {
        // Both are the same effect on the same actor, so only the order of play tells them apart,
        // and the earlier one must go.
        int first = Effects.PlayEffect(5, Hero, Monster);
        int second = Effects.PlayEffect(5, Hero, Monster);

        Effects.StopActorEffect(Hero, 5);

        Assert.Null(Effects.GetEffect(first));
        Assert.NotNull(Effects.GetEffect(second));
    }

    [Fact]
    public void A_follow_hide_effect_goes_to_the_hidden_layer_with_its_actor_and_back()
    {
        var objects = Pool(Spark, 2);
        // The order of play matters: the first effect takes objects[0] and the second objects[1],
        // and the checks below rely on that.
        Effects.PlayEffect(7, Hero, Monster);
        Effects.PlayEffect(1, Hero, Monster);
        Assert.All(objects, o => Assert.Equal(ZantorDefine.LayerEffect, o.Layer));

        // The monster is only the target here, so hiding a target is enough to hide the effect.
        // The child must change layer too, or its particles would still be drawn with the effect
        // layer.
        Effects.SetActorEffectHide(Monster, true);
        Assert.Equal(ZantorDefine.LayerHidden, objects[0].Layer);
        Assert.Equal(ZantorDefine.LayerHidden, objects[0].Transform.GetChild(0).SceneObject.Layer);
        Assert.Equal(ZantorDefine.LayerEffect, objects[1].Layer);

        Effects.SetActorEffectHide(Monster, false);
        Assert.Equal(ZantorDefine.LayerEffect, objects[0].Layer);
    }

    [Fact]
    public void A_follow_hide_effect_played_for_a_hidden_actor_starts_hidden_and_one_for_a_shown_actor_does_not()
    {
        var objects = Pool(Spark, 2);
        // Hidden before anything plays, so the manager has to remember the actor's state and apply
        // it when the effect starts.
        Effects.SetActorEffectHide(Hero, true);
        Effects.PlayEffect(7, Hero, 0);
        Assert.Equal(ZantorDefine.LayerHidden, objects[0].Layer);

        Effects.SetActorEffectHide(Hero, false);
        Effects.PlayEffect(7, Hero, 0);
        Assert.Equal(ZantorDefine.LayerEffect, objects[1].Layer);
    }

    [Fact]
    public void Hiding_other_actors_effects_leaves_those_of_the_main_character()
    {
        // Without room under the cap the monster's effect would be refused and objects[1] would
        // never leave the pool.
        Effects.MaxSkillEffectCount = 5;
        var objects = Pool(Spark, 2);
        Effects.PlayEffect(1, Hero, 0);
        Effects.PlayEffect(1, Monster, 0);

        // Effect 1 has no FollowActorHide, so this switch works by caster and does not depend on
        // that flag.
        Effects.SetOtherActorEffectHide(true);

        Assert.Equal(ZantorDefine.LayerEffect, objects[0].Layer);
        Assert.Equal(ZantorDefine.LayerHidden, objects[1].Layer);
    }

    [Fact]
    public void Hiding_all_effects_stops_their_parts_and_keeps_new_ones_from_fetching_objects()
    {
        var objects = Pool(Spark, 2);
        Effects.PlayEffect(1, Hero, Monster);
        var spark = objects[0].Transform.GetChild(0).SceneObject.GetComponent<ParticleEmitter>()!;
        Assert.True(spark.IsPlaying);

        Effects.SetAllEffectVisible(false);
        // Started while everything is hidden, this effect gets a live handle but no object.
        // Showing effects again resumes the parts of the first one, yet does not fetch an object
        // for this one, so objects[1] stays inactive.
        int later = Effects.PlayEffect(1, Hero, Monster);
        Assert.False(objects[0].GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(spark.IsPlaying);

        Effects.SetAllEffectVisible(true);
        Assert.True(objects[0].GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(spark.IsPlaying);
        Assert.Null(Effects.GetEffect(later)!.SubEffects[0].EffectObject);
        Assert.False(objects[1].ActiveSelf);
    }
}
