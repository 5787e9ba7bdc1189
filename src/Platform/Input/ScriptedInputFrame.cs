using System.Numerics;
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Input;

/// <summary>The device events of one scripted frame; each method adds one and returns the frame for the next.</summary>
public sealed class ScriptedInputFrame
{
    private readonly List<Action<InputState>> m_Events = new();

    public ScriptedInputFrame Move(Vector2 position) => Add(s => s.MoveMouse(position));

    /// <summary>Moves the mouse to <paramref name="position"/> and presses <paramref name="button"/> there.</summary>
    public ScriptedInputFrame Press(Vector2 position, PointerButtons button = PointerButtons.Left) =>
        Add(s =>
        {
            s.MoveMouse(position);
            s.PressMouse(button);
        });

    public ScriptedInputFrame Release(PointerButtons button = PointerButtons.Left) => Add(s => s.ReleaseMouse(button));

    public ScriptedInputFrame Wheel(float x, float y) => Add(s => s.ScrollWheel(new Vector2(x, y)));

    public ScriptedInputFrame TouchDown(int touchId, Vector2 position) => Add(s => s.TouchDown(touchId, position));

    public ScriptedInputFrame TouchMove(int touchId, Vector2 position) => Add(s => s.TouchMove(touchId, position));

    public ScriptedInputFrame TouchUp(int touchId, Vector2 position) => Add(s => s.TouchUp(touchId, position));

    public ScriptedInputFrame TouchCancel(int touchId) => Add(s => s.TouchCancel(touchId));

    public ScriptedInputFrame Type(string text) => Add(s => s.Keyboard.Type(text));

    public ScriptedInputFrame KeyDown(Key key) => Add(s => s.Keyboard.Press(key));

    public ScriptedInputFrame KeyUp(Key key) => Add(s => s.Keyboard.Release(key));

    public ScriptedInputFrame KeyRepeat(Key key) => Add(s => s.Keyboard.Repeat(key));

    /// <summary>A key pressed and released within the frame (seen down now, up next frame).</summary>
    public ScriptedInputFrame Tap(Key key) => KeyDown(key).KeyUp(key);

    /// <summary>Focus lost: every contact cancelled, every key let go.</summary>
    public ScriptedInputFrame CancelAll() => Add(s => s.CancelAll());

    internal void PlayInto(InputState state)
    {
        // One bad event (a negative touch id, two buttons at once) is logged; the rest of the frame still plays.
        foreach (var e in m_Events)
        {
            try
            {
                e(state);
            }
            catch (ArgumentException ex)
            {
                PlatformLog.Error($"Scripted input event refused: {ex.Message}");
            }
        }
    }

    private ScriptedInputFrame Add(Action<InputState> e)
    {
        m_Events.Add(e);
        return this;
    }
}
