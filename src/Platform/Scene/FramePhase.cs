namespace Zantor.Platform.Scene;

/// <summary>The stages of one frame, in the order the frame loop runs them.</summary>
public enum FramePhase
{
    BetweenFrames,
    InputPoll,
    Messages,
    Start,
    FixedUpdate,
    Update,
    Routines,
    LateUpdate,
    EndOfFrame,
    Destroy,
    Render,
}
