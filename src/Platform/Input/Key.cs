namespace Zantor.Platform.Input;

/// <summary>
/// The keys the engine reads: those a text field edits with, the modifiers of its shortcuts and the
/// letters they combine with. Typed characters come separately, as text (<see cref="KeyboardState.Text"/>).
/// </summary>
public enum Key
{
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    Enter,
    Escape,
    Tab,
    Insert,
    Shift,
    Control,
    Alt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}
