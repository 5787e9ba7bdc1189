using System.Numerics;

namespace Zantor.Platform.Input;

/// <summary>
/// One pointer in one frame: the mouse (id 0) or a finger (id 1 plus the device's touch id). Positions
/// are screen pixels with the origin at the bottom left and y up, the cameras' screen space.
/// </summary>
public struct Pointer
{
    /// <summary>The id of the mouse pointer.</summary>
    public const int MouseId = 0;

    /// <summary>The pointer id of a device touch id.</summary>
    public static int TouchPointerId(int touchId) => touchId + 1;

    /// <summary>The device touch id of a finger's pointer id.</summary>
    public static int TouchIdOf(int pointerId) => pointerId - 1;

    public int Id { get; internal set; }

    public PointerKind Kind { get; internal set; }

    public PointerPhase Phase { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame; zero in the frame a finger touches or the mouse is first seen.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current (or the last) contact began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Real seconds since start when the current (or the last) contact began.</summary>
    public double PressTime { get; internal set; }

    /// <summary>Buttons held now; a touching finger holds <see cref="PointerButtons.Left"/>.</summary>
    public PointerButtons Held { get; internal set; }

    /// <summary>Buttons that went down this frame.</summary>
    public PointerButtons Pressed { get; internal set; }

    /// <summary>Buttons that came up this frame (a cancel releases none).</summary>
    public PointerButtons Released { get; internal set; }

    /// <summary>True while the contact lasts: the finger touches, or the left button is held.</summary>
    public readonly bool IsPressed => (Held & PointerButtons.Left) != 0;

    /// <summary>True in the frame the contact ended, by a release or a cancel.</summary>
    public readonly bool HasEnded => Phase is PointerPhase.Up or PointerPhase.Cancel;

    public readonly bool IsHeld(PointerButtons button) => (Held & button) != 0;

    public readonly bool WasPressed(PointerButtons button) => (Pressed & button) != 0;

    public readonly bool WasReleased(PointerButtons button) => (Released & button) != 0;

    public override readonly string ToString() => $"{Kind} {Id} {Phase} at {Position} (delta {Delta}, held {Held})";
}
