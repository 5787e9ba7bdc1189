namespace Zantor.Platform.Input;

/// <summary>What a pointer's contact did this frame. A change of contact (down, up, cancel) wins over a move.</summary>
public enum PointerPhase
{
    /// <summary>Present and still since the last frame (a held finger, a resting mouse).</summary>
    Stationary,

    /// <summary>The contact began this frame: a finger touched, or the mouse's left button went down.</summary>
    Down,

    /// <summary>Present and moved since the last frame, with or without contact.</summary>
    Move,

    /// <summary>The contact ended this frame: a finger lifted, or the left button came up.</summary>
    Up,

    /// <summary>The contact was lost without a release (focus lost, the system took the touch): never a click.</summary>
    Cancel,
}
