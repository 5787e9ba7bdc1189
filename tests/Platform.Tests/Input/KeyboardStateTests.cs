/*
 * Checks how scripted key and text events turn into per-frame keyboard state. Each test queues
 * events in a ScriptedInputPoll, where a call to Frame opens the next frame's batch, then steps
 * the host and reads the state after each step.
 */
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;

namespace Zantor.Platform.Tests.Input;

public sealed class KeyboardStateTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScriptedInputPoll m_Script = new();

    public KeyboardStateTests() => m_Host.Engine.InputPoll = m_Script;

    private KeyboardState Keyboard => m_Host.Engine.Input.Keyboard;

    [Fact]
    public void Typed_text_keeps_its_order_drops_control_characters_and_lasts_one_frame()
    {
        // The three pieces join in order and the middle one adds nothing. The emoji is a surrogate
        // pair, so it also shows that both halves get through.
        m_Script.Frame().Type("hé").Type("\b\n\t").Type("😀!");

        m_Host.Step();
        Assert.Equal("hé😀!", Keyboard.Text.ToString());
        m_Host.Step();
        Assert.Equal("", Keyboard.Text.ToString());
    }

    [Fact]
    public void An_editing_key_is_pressed_then_held_repeated_and_released()
    {
        m_Script.Frame().KeyDown(Key.Backspace);
        // A frame without events: the key stays held but no longer counts as pressed.
        m_Script.Frame();
        m_Script.Frame().KeyRepeat(Key.Backspace);
        m_Script.Frame().KeyUp(Key.Backspace);

        // Struck is true in the first and third rows, so it covers a press as well as a repeat.
        var expected = new (bool Held, bool Pressed, bool Repeated, bool Released, bool Struck)[]
        {
            (true, true, false, false, true),
            (true, false, false, false, false),
            (true, false, true, false, true),
            (false, false, false, true, false),
        };
        for (int frame = 0; frame < expected.Length; frame++)
        {
            m_Host.Step();
            var k = Key.Backspace;
            Assert.Equal((frame, expected[frame]),
                (frame, (Keyboard.IsHeld(k), Keyboard.WasPressed(k), Keyboard.WasRepeated(k), Keyboard.WasReleased(k), Keyboard.WasStruck(k))));
        }

        Assert.False(Keyboard.IsHeld(Key.Delete));
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_pressed_now_and_released_next_frame()
    {
        // Two taps are four changes of one key. They play out one per frame, so the fifth step is
        // the first quiet one.
        m_Script.Frame().Tap(Key.Enter).Tap(Key.Enter);

        var seen = new List<(bool Pressed, bool Released)>();
        for (int i = 0; i < 5; i++)
        {
            m_Host.Step();
            seen.Add((Keyboard.WasPressed(Key.Enter), Keyboard.WasReleased(Key.Enter)));
        }

        Assert.Equal([(true, false), (false, true), (true, false), (false, true), (false, false)], seen);
    }

    [Fact]
    public void A_repeat_of_a_key_not_held_is_ignored()
    {
        m_Script.Frame().KeyRepeat(Key.Left);
        m_Host.Step();
        Assert.False(Keyboard.WasStruck(Key.Left));
    }
}
