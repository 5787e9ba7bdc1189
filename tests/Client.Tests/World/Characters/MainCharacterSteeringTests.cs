using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;

namespace Zantor.Client.Tests.World.Characters;

/// <summary>The main character steered by drag deltas handed to it directly, within its limit area.</summary>
public sealed class MainCharacterSteeringTests : CharacterTest
{
    public MainCharacterSteeringTests() : base("""
        GameManager = {}
        function GameManager.onJoystick() calls[#calls + 1] = "joystick" end
        """)
    {
    }

    private CharacterMain Main(float offsetHeight = 0f)
    {
        var main = (CharacterMain)Manager.AddCharacter(9, (int)ECharacterType.Main, Character.ECharacterState.Normal)!;
        main.OffsetHeight = offsetHeight;
        main.ComputeLimitArea();
        Step();
        ClearCalls();
        return main;
    }

    [Theory]
    [InlineData(1f, 2f, 0f, 1f, 2f)]          // inside: it follows exactly
    [InlineData(2.3f, -7.2f, 0f, 2.3f, -7.2f)] // the corner counts as inside
    [InlineData(2.4f, 0f, 0f, 0f, 0f)]        // past the right edge: it stays
    [InlineData(0f, -7.3f, 0f, 0f, 0f)]       // below the bottom edge
    [InlineData(0f, 7.2f, 0f, 0f, 7.2f)]      // the top edge without a hit centre height
    [InlineData(0f, 5.7f, 1f, 0f, 5.7f)]      // a hit centre one unit up lowers the top edge to 5.7
    [InlineData(0f, 5.8f, 1f, 0f, 0f)]
    public void A_drag_moves_the_character_by_its_delta_unless_that_leaves_the_limit_area(float dx, float dy, float offsetHeight, float x, float y)
    {
        var main = Main(offsetHeight);

        main.MoveByJoystick(dx, dy);
        Step();

        Assert.Equal(x, main.Pos.X, 4);
        Assert.Equal(y, main.Pos.Y, 4);
        // Blocked or not, the move ends in its frame and is reported.
        Assert.Equal(["joystick", "moveEnd 0 9"], Calls());
        Assert.False(main.IsMoving());
    }

    [Fact]
    public void Drags_add_up_frame_by_frame_and_stop_at_the_edge()
    {
        var main = Main();

        for (int i = 0; i < 5; i++)
        {
            main.MoveByJoystick(1f, 0f);
            Step();
        }

        Assert.Equal(2f, main.Pos.X, 4);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_the_joystick_flag_or_while_it_cannot_move_a_drag_does_nothing(bool joystickActive, bool movable)
    {
        var main = Main();
        main.SetJoystickActive(joystickActive);
        main.Movable = movable;

        main.MoveByJoystick(1f, 0f);
        Step();

        Assert.Equal(Vector2.Zero, new Vector2(main.Pos.X, main.Pos.Y));
        Assert.Empty(Calls());
    }

    [Fact]
    public void Stopping_the_drag_ends_a_scripted_move_and_a_drag_during_one_is_dropped()
    {
        var main = Main();
        main.MoveTo(new Vector3(2, 0, 0), 1f, (int)EMoveType.Normal);
        Step();
        Assert.True(main.IsMoving());

        main.MoveByJoystick(0f, 3f);
        Step();
        Assert.Equal(0f, main.Pos.Y);
        main.StopJoystick();

        Assert.False(main.IsMoving());
        Assert.Contains("moveEnd 0 9", Calls());
    }

    [Fact]
    public void In_auto_attack_mode_the_character_goes_past_the_limit_area()
    {
        var main = Main();
        main.SetAutoAttack(true);

        Assert.False(main.SyncPosition(new Vector3(4, 9, -50)));
        Assert.Equal(new Vector3(4, 9, -50), main.Pos);
        Assert.Contains(Log.Warnings, w => w.Contains("no main camera"));
        Assert.Equal(main.Pos, main.GetNextPoint());

        main.SetAutoAttack(false);
        Assert.True(main.SyncPosition(new Vector3(5, 9, -50)));
    }
}
