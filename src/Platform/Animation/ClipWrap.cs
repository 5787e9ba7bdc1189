namespace Zantor.Platform.Animation;

/// <summary>What a clip does when its time runs past its length.</summary>
public enum ClipWrap
{
    /// <summary>Plays to the end, leaves the last pose applied and stops.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Runs back and forth between the start and the end.</summary>
    PingPong,

    /// <summary>Holds the last pose and keeps playing until stopped.</summary>
    Clamp,
}
