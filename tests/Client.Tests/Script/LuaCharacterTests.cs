/*
 * Drives characters through the script objects that CS_AddCharacter returns and checks the result
 * on the C# side through Manager. A script object is a handle to a character and not the character
 * itself, so several can share one, and one can outlive its character's removal. Moves and hurts
 * are queued as events and take effect when Step runs; Calls then gives what was reported back to
 * the scripts. In these tests type 2 makes a monster, types 0 and 1 make players, and 3 is
 * unknown.
 */
using Zantor.Client.Tests.Support;
using Zantor.Client.World;

namespace Zantor.Client.Tests.Script;

public sealed class LuaCharacterTests : CharacterTest
{
    [Fact]
    public void Two_script_objects_of_one_id_act_on_one_character_whatever_the_second_type()
    {
        // The id is already taken at the second call, so its type 1 is ignored and the character
        // stays the monster that type 2 made. Each object's SetRange is then seen on that one
        // character.
        VM.DoString("a = CS_AddCharacter(5, 2) b = CS_AddCharacter(5, 1) a:SetRange(3)");

        Assert.Equal(false, Eval("rawequal(a, b)"));
        Assert.Equal(3f, Manager.GetCharacter(5)!.Range);
        VM.DoString("b:SetRange(6)");
        Assert.Equal(6f, Manager.GetCharacter(5)!.Range);
        Assert.IsType<CharacterMonster>(Manager.GetCharacter(5));
    }

    [Fact]
    public void An_unknown_type_gives_nil_and_registers_nothing()
    {
        Assert.Equal(true, Eval("CS_AddCharacter(1, 3) == nil"));
        Assert.Equal(0, Manager.Count);
    }

    /// <summary>
    /// (3, 4) has length 5 and gives (0.6, 0.8), with z going to 0. A zero input leaves the
    /// direction alone, whereas an input as short as 0.000001 does set it, to the zero vector and
    /// not to a unit one.
    /// </summary>
    [Theory]
    [InlineData("0, 0", 0.0, 0.0, 1.0)]          // unchanged: the direction set at creation
    [InlineData("3, 4", 0.6, 0.8, 0.0)]
    [InlineData("0.000001, 0", 0.0, 0.0, 0.0)]
    public void SetDir_normalises_and_ignores_no_direction(string args, double x, double y, double z)
    {
        VM.DoString($"c = CS_AddCharacter(1, 1) c:SetDir({args})");

        var dir = Manager.GetCharacter(1)!.Dir;
        Assert.Equal(x, dir.X, 4);
        Assert.Equal(y, dir.Y, 4);
        Assert.Equal(z, dir.Z, 4);
    }

    [Fact]
    public void A_released_character_gives_its_defaults()
    {
        VM.DoString("c = CS_AddCharacter(1, 0) CS_RemoveCharacter(1)");

        Assert.Equal([1.0, 0.0], EvalAll("c:GetDir()").Select(Convert.ToDouble));
        Assert.Equal(new object?[] { null }, EvalAll("c:GetPos()"));
        // select('#') counts the returned values, which tells a call that returns nothing from one
        // that returns nil, as GetPos does in the line above.
        Assert.Equal(0.0, Convert.ToDouble(Eval("select('#', c:IsLoaded())")));
        Assert.Equal(false, Eval("c:PushDeadEvent(1)"));
        Assert.Equal(0.0, Convert.ToDouble(Eval("c:GetAnimationLength('die')")));
    }

    [Fact]
    public void A_pooled_characters_script_object_follows_it_into_its_next_life()
    {
        VM.DoString("m = CS_AddCharacter(1, 2) CS_RemoveCharacter(1)");
        Assert.Equal(false, Eval("m:IsLoaded() == nil"));   // still resolves: the reset kept the handle

        // The new monster reuses the pooled object that m still points to, so m:SetRange(4) lands
        // on character 9. A script that keeps a handle after removing its character can therefore
        // act on a later one.
        VM.DoString("n = CS_AddCharacter(9, 2) m:SetRange(4)");

        Assert.Equal(4f, Manager.GetCharacter(9)!.Range);
    }

    [Fact]
    public void A_monster_move_from_the_scripts_arrives_in_the_frame_it_is_worked_off()
    {
        VM.DoString("m = CS_AddCharacter(2, 2) m:PushNormalMoveEvent(3, 4, 1, 1)");

        Step();

        Assert.Equal([3.0, 4.0], EvalAll("m:GetPos()").Select(Convert.ToDouble));
        Assert.Equal(0.0, Convert.ToDouble(Eval("m:CS_GetMoveType()")));
        Assert.Equal(["moveEnd 2 2"], Calls());
    }

    [Fact]
    public void Subclass_methods_leave_other_characters_unchanged()
    {
        // Each method is tried on a kind it is not meant for: monster parameters on a player and a
        // sorting layer on a monster. p keeps name height 0 and layer None, while the type 0
        // character does take layer 12.
        VM.DoString("""
            p = CS_AddCharacter(1, 1) main = CS_AddCharacter(2, 0) m = CS_AddCharacter(3, 2)
            p:AddPoints(0, 0, 1, 1, 2, 2, 3, 3, 1)
            p:RefreshMonsterParams(2, 1, 1, 0, 0, 0, false, 0, 0, 0, 2, "x", true)
            main:SetCharacterLayer(12) m:SetCharacterLayer(13)
            """);

        Assert.Equal(0f, Manager.GetCharacter(1)!.NameHeight);
        Assert.Equal(12, ((CharacterPlayer)Manager.GetCharacter(2)!).SortingLayer);
        Assert.Equal(CharacterPlayer.None, ((CharacterPlayer)Manager.GetCharacter(1)!).SortingLayer);
    }

    [Fact]
    public void A_vertex_index_outside_the_quadrilateral_is_a_lua_error()
    {
        VM.DoString("m = CS_AddCharacter(3, 2) m:AddVertex(1, 2, 3)");

        // Valid indexes are 0 to 3, so 4 raises an error, and vertex 1 keeps the (2, 3) set
        // before.
        var result = EvalAll("pcall(function() m:AddVertex(4, 0, 0) end)");

        Assert.Equal(false, result[0]);
        Assert.Contains("outside 0..3", (string)result[1]!);
        Assert.Equal(new System.Numerics.Vector2(2, 3), ((CharacterMonster)Manager.GetCharacter(3)!).m_vertices[1]);
    }

    [Fact]
    public void The_hurt_call_queues_every_argument_and_death_is_told_once()
    {
        VM.DoString("m = CS_AddCharacter(3, 2) m:PushHurtEvent(7, 3, 25, 1, 75, 0, 0, 1.5, 2.5, true, 11, 1, false)");
        Assert.Equal(true, Eval("m:HasEvent(2)"));

        Step();

        // The reported line holds the character's id 3, and its 25, 75 and 7 are the third, fifth
        // and first arguments of the call.
        Assert.Equal(["hurt 3 25 75 1 7"], Calls());
        // The first push is accepted and the second refused, so a script can tell from the result
        // whether its death event counted.
        Assert.Equal(new object?[] { true, false }, EvalAll("m:PushDeadEvent(7), m:PushDeadEvent(7)"));
    }

    [Fact]
    public void Play_animation_cuts_the_speed_to_a_whole_number()
    {
        // The bundle must exist before the model is set, and LoadAll must finish before Rig is
        // read.
        WriteHeroBundle();
        VM.DoString($"h = CS_AddCharacter(1, 1) h:SetModelFile('{HeroModel}')");
        LoadAll();

        VM.DoString("h:PlayAnimation('atk', true, 1.9)");
        var rig = Manager.GetCharacter(1)!.Rig!;
        Assert.Equal(("atk", 1f), (rig.AnimationName, rig.TimeScale));
        VM.DoString("h:PlayAnimation('die', false, 0.5)");
        // A speed of 1.9 is cut to 1 and 0.5 to 0. At time scale 0 the animation stands still, yet
        // it still counts as playing until StopAnimation.
        Assert.Equal(("die", 0f), (rig.AnimationName, rig.TimeScale));
        Assert.Equal(true, Eval("h:IsPlayingAnimation('die')"));
        VM.DoString("h:StopAnimation()");
        Assert.Equal(false, Eval("h:IsPlayingAnimation('die')"));
    }

    [Fact]
    public void Joystick_activity_goes_to_the_main_character_from_any_object()
    {
        // The call is made on a monster, but the flag is kept by the CharacterMain singleton.
        VM.DoString("m = CS_AddCharacter(3, 2) m:SetJoystickActive(false)");

        Assert.False(CharacterMain.Instance.JoystickActive);
    }
}
