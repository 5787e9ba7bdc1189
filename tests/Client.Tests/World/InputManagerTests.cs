/*
 * Feeds scripted touches through the engine's input poll and checks what reaches the Lua handlers.
 * The constructor installs the poll and the UIManager functions before Init, then sets a hit test
 * whose panel covers x below 100. The handlers append to the Lua table heard, which Heard joins
 * with bars. A test queues one scripted frame per touch step, then runs as many engine frames.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Input;

namespace Zantor.Client.Tests.World;

public sealed class InputManagerTests : LuaHostTest
{
    private readonly ScriptedInputPoll m_Script = new();

    private sealed class Panel : IUIHitTest
    {
        public bool IsOverUI(Vector2 screen) => screen.X < 100;
    }

    public InputManagerTests()
    {
        Host.Engine.InputPoll = m_Script;
        StartWith("""
            UIManager = {}
            heard = {}
            function UIManager.onScreenClick(x, y) heard[#heard + 1] = "click " .. x .. "," .. y end
            function UIManager.onFingerDown() heard[#heard + 1] = "down" end
            function UIManager.onFingerUp() heard[#heard + 1] = "up" end
            """);
        ZTInputManager.Instance.Init();
        ZTInputManager.Instance.Gestures!.UIHitTest = new Panel();
    }

    private string Heard() => (string)VM.Evaluate("return table.concat(heard, '|')")[0]!;

    /// <summary>
    /// x = 300 lies clear of the panel and x = 50 lies under it. Collision checks add the finger-up
    /// call even under the panel, so the last case hears "up" with no "down" or click before it.
    /// </summary>
    [Theory]
    [InlineData(300f, false, "down|click 300,200")]
    [InlineData(300f, true, "down|up|click 300,200")]
    [InlineData(50f, false, "")]
    [InlineData(50f, true, "up")]
    public void A_tap_on_open_screen_reaches_the_scripts_and_one_on_the_ui_does_not(float x, bool collisionChecks, string heard)
    {
        CharacterManager.Instance.IsCheckCollision = collisionChecks;
        m_Script.Frame().TouchDown(0, new(x, 200));
        m_Script.Frame().TouchUp(0, new(x, 200));
        Frame();
        Frame();
        Assert.Equal(heard, Heard());
    }

    [Fact]
    public void With_the_switch_off_a_drag_does_nothing_and_the_axes_reset()
    {
        m_Script.Frame().TouchDown(0, new(300, 200));
        m_Script.Frame().TouchMove(0, new(340, 200));
        Frame();
        Frame();
        ZTInputManager.Instance.Update();
        Assert.False(ZTInputManager.Instance.IsJoystickWork());

        ZTInputManager.Instance.SetHorizontalValue(2f);
        Assert.True(ZTInputManager.Instance.IsJoystickWorkRealtime());
        ZTInputManager.Instance.ResetJoystickAxis();
        Assert.False(ZTInputManager.Instance.IsJoystickWorkRealtime());
    }
}
