/*
 * Checks the effect functions that scripts call against the ZTEffectManager singleton: stopping,
 * hiding, a few functions that merely echo an argument, and steering a flying effect. The manager
 * is shared state, so tests set what they rely on before they act.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;

namespace Zantor.Client.Tests.Script;

public sealed class LuaEffectTests : LuaHostTest
{
    public LuaEffectTests() => StartWith();

    private static ZTEffectManager Effects => ZTEffectManager.Instance;

    [Fact]
    public void Stopping_a_handle_that_is_not_live_does_nothing_and_raises_no_error()
    {
        VM.Evaluate("CS_StopEffect(4242)");
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Hiding_all_effects_from_a_script_keeps_new_effects_from_fetching_objects_until_shown()
    {
        // Starting from visible makes the result independent of what an earlier test left behind.
        Effects.SetAllEffectVisible(true);
        VM.Evaluate("CS_SetEffectVisible(false)");
        Assert.False(Effects.IsVisible());
        VM.Evaluate("CS_SetEffectVisible(true)");
        Assert.True(Effects.IsVisible());
    }

    /// <summary>
    /// These calls look nothing up: (3, 9) gives 9, the last argument, and a call without arguments
    /// gives nil.
    /// </summary>
    [Theory]
    [InlineData("CS_GetEffectType(7)", 7L)]
    [InlineData("CS_IsLoopEffect(3, 9)", 9L)]
    [InlineData("CS_GetEffectConfigDataCount()", null)]
    [InlineData("CS_PlayEffect()", null)]
    public void The_kept_functions_give_back_their_last_argument_or_nil(string call, object? expected)
    {
        Assert.Equal(expected, Eval(call));
    }

    [Fact]
    public void A_flying_effect_gets_its_destination_from_a_script_in_world_units_without_a_camera()
    {
        var actors = new Zantor.Client.Tests.World.Effects.FakeActors();
        actors.Add(1);
        // The actors are set before PlayEffect, so that caster 1 can be found when the effect
        // starts.
        Effects.Actors = actors;
        Assert.True(Effects.LoadFromXml(Folder.Write("pruxconfig/effect.xml",
            "<E><Effect><ID>1</ID><Instance><Type>spacelink</Type><Path>x</Path></Instance></Effect></E>")));
        int handle = Effects.PlayEffect(1, 1, 0, Vector3.Zero, 1f, 0f, false, 2f, true);

        // From the caster's centre the target lies 6 along x and 8 along y, which makes the
        // distance of 10.
        VM.Evaluate($"CS_SetEffectTargetPos({handle}, 6, 9, 0)");

        ZTEffect effect = Effects.GetEffect(handle)!;
        Assert.Equal(new Vector3(6, 9, 0), effect.TargetPos);
        // From the caster's centre (0, 1): 10 units at speed 2.
        Assert.Equal(5f, effect.MoveTime);
    }
}
