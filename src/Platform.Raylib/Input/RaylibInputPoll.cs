using System.Numerics;
using System.Text;
using Raylib_cs;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using RaylibApi = Raylib_cs.Raylib;

namespace Zantor.Platform.Raylib.Input;

/// <summary>
/// Reads the window's mouse, wheel, keyboard and touch points into the engine's input each frame.
/// The window counts y down from its top; the engine's screen counts up from the bottom, so y is flipped.
/// Losing the focus cancels every contact and lets go of every key; while the window has no focus only
/// the mouse's position is read (hovering still works).
/// </summary>
public sealed class RaylibInputPoll : IInputPoll
{
    private const int MaxTouches = 10;

    // Above the window library's highest key code.
    private const int KeyCodes = 512;

    private static readonly (MouseButton Device, PointerButtons Button)[] s_Buttons =
    [
        (MouseButton.Left, PointerButtons.Left),
        (MouseButton.Right, PointerButtons.Right),
        (MouseButton.Middle, PointerButtons.Middle),
    ];

    private static readonly (KeyboardKey[] Device, Key Key)[] s_Keys = BuildKeyTable();

    private readonly TouchPoint[] m_Touches = new TouchPoint[MaxTouches];
    private bool m_Focused = true;

    public void Poll(Engine engine)
    {
        InputState input = engine.Input;
        float height = engine.Screen.Height;
        Vector2 mouse = Flip(RaylibApi.GetMousePosition(), height);
        input.MoveMouse(mouse);
        if (!FollowFocus(input)) return;
        PollButtons(input);
        Vector2 wheel = RaylibApi.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.ScrollWheel(wheel);
        PollText(input.Keyboard);
        PollKeys(input.Keyboard);
        PollTouches(input, mouse, height);
    }

    /// <summary>The window mirrors the mouse as one touch point while a button is held; that is no finger.</summary>
    internal static bool IsMouseMirror(int count, Vector2 firstTouch, Vector2 mouse) => count == 1 && firstTouch == mouse;

    internal static Vector2 Flip(Vector2 windowPoint, float screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);

    private bool FollowFocus(InputState input)
    {
        bool focused = RaylibApi.IsWindowFocused();
        if (focused == m_Focused) return focused;
        m_Focused = focused;
        if (!focused) input.CancelAll();
        return focused;
    }

    private static void PollButtons(InputState input)
    {
        Pointer mouse = input.Mouse;
        foreach (var (device, button) in s_Buttons)
        {
            bool down = RaylibApi.IsMouseButtonDown(device);
            if (down && !mouse.IsHeld(button)) input.PressMouse(button);
            else if (!down && mouse.IsHeld(button)) input.ReleaseMouse(button);
        }
    }

    private static void PollText(KeyboardState keyboard)
    {
        Span<char> units = stackalloc char[2];
        for (int codepoint = RaylibApi.GetCharPressed(); codepoint > 0; codepoint = RaylibApi.GetCharPressed())
        {
            if (!Rune.TryCreate(codepoint, out Rune rune)) continue;
            int length = rune.EncodeToUtf16(units);
            keyboard.Type(units[..length]);
        }
    }

    private static void PollKeys(KeyboardState keyboard)
    {
        // A key struck and let go between two frames is down in neither: the window's queue of
        // pressed keys still has it, so it is pressed now and let go in the next frame.
        Span<bool> struck = stackalloc bool[KeyCodes];
        for (int code = RaylibApi.GetKeyPressed(); code > 0; code = RaylibApi.GetKeyPressed())
        {
            if (code < KeyCodes) struck[code] = true;
        }

        foreach (var (device, key) in s_Keys)
        {
            bool down = false, repeated = false, hit = false;
            foreach (KeyboardKey k in device)
            {
                down |= RaylibApi.IsKeyDown(k);
                repeated |= RaylibApi.IsKeyPressedRepeat(k);
                hit |= (int)k < KeyCodes && struck[(int)k];
            }

            if (hit && !down && !keyboard.IsHeld(key))
            {
                keyboard.Press(key);
                keyboard.Release(key);
            }
            else if (down && !keyboard.IsHeld(key))
            {
                keyboard.Press(key);
            }
            else if (!down && keyboard.IsHeld(key))
            {
                keyboard.Release(key);
            }
            else if (repeated)
            {
                keyboard.Repeat(key);
            }
        }
    }

    private void PollTouches(InputState input, Vector2 mouse, float height)
    {
        int count = Math.Min(RaylibApi.GetTouchPointCount(), MaxTouches);
        int kept = 0;
        if (count > 0 && !IsMouseMirror(count, Flip(RaylibApi.GetTouchPosition(0), height), mouse))
        {
            for (int i = 0; i < count; i++)
            {
                int id = RaylibApi.GetTouchPointId(i);
                if (id >= 0) m_Touches[kept++] = new TouchPoint(id, Flip(RaylibApi.GetTouchPosition(i), height));
            }
        }

        input.SyncTouches(m_Touches.AsSpan(0, kept));
    }

    private static (KeyboardKey[], Key)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey[], Key)>
        {
            ([KeyboardKey.Backspace], Key.Backspace),
            ([KeyboardKey.Delete], Key.Delete),
            ([KeyboardKey.Left], Key.Left),
            ([KeyboardKey.Right], Key.Right),
            ([KeyboardKey.Up], Key.Up),
            ([KeyboardKey.Down], Key.Down),
            ([KeyboardKey.Home], Key.Home),
            ([KeyboardKey.End], Key.End),
            ([KeyboardKey.PageUp], Key.PageUp),
            ([KeyboardKey.PageDown], Key.PageDown),
            ([KeyboardKey.Enter, KeyboardKey.KpEnter], Key.Enter),
            ([KeyboardKey.Escape], Key.Escape),
            ([KeyboardKey.Tab], Key.Tab),
            ([KeyboardKey.Insert], Key.Insert),
            ([KeyboardKey.LeftShift, KeyboardKey.RightShift], Key.Shift),
            ([KeyboardKey.LeftControl, KeyboardKey.RightControl], Key.Control),
            ([KeyboardKey.LeftAlt, KeyboardKey.RightAlt], Key.Alt),
        };
        for (int i = 0; i < 26; i++) table.Add(([KeyboardKey.A + i], Key.A + i));
        return table.ToArray();
    }
}
