namespace Zantor.Client.UI;

/// <summary>What a UI element follows when it traces a character.</summary>
public enum ETraceType
{
    /// <summary>The character's name anchor, every late step while the character lives.</summary>
    FollowName = 1,

    /// <summary>The character's centre where it stood when the trace began.</summary>
    CharacterPos = 2,

    /// <summary>Marks the element as tracing; nothing is placed.</summary>
    ActorHitPos = 3,
}
