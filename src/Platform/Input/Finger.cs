using System.Numerics;

namespace Zantor.Platform.Input;

/// <summary>
/// One contact as the touch gestures follow it: a finger, or the mouse while its left button is held.
/// The same object is handed to every event of the contact; it is reused for a later contact.
/// Positions are screen pixels, origin at the bottom left, as the pointers'.
/// </summary>
public sealed class Finger
{
    /// <summary>The pointer's id: 0 for the mouse, 1 and up for fingers.</summary>
    public int Id { get; internal set; }

    public bool IsMouse => Id == Pointer.MouseId;

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where it was in the last frame; where it touched, in the frame it touched.</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Real seconds since start when it touched.</summary>
    public double StartTime { get; internal set; }

    /// <summary>Seconds the contact has lasted (until it ended, once it did).</summary>
    public double Age { get; internal set; }

    /// <summary>A UI element lay under it when it touched.</summary>
    public bool StartedOverGui { get; internal set; }

    /// <summary>A UI element lies under it now.</summary>
    public bool IsOverGui { get; internal set; }

    /// <summary>The contact ended this frame (lifted or cancelled).</summary>
    public bool Up { get; internal set; }

    /// <summary>The contact was lost without a lift (focus lost): it ends, but never as a tap.</summary>
    public bool Cancelled { get; internal set; }

    /// <summary>The farthest it has been from where it touched, in pixels.</summary>
    public float MaxTravel { get; internal set; }

    internal bool Seen { get; set; }

    public override string ToString() => $"finger {Id} at {ScreenPosition} (started over UI {StartedOverGui}, over UI {IsOverGui}{(Up ? ", up" : "")})";
}
