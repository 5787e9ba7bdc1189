namespace Zantor.Platform.Input;

/// <summary>
/// Buttons of a pointer. A touch holds <see cref="Left"/> while it touches, so code that asks for the
/// primary button serves the mouse and fingers alike.
/// </summary>
[Flags]
public enum PointerButtons
{
    None = 0,
    Left = 1,
    Right = 2,
    Middle = 4,
}
