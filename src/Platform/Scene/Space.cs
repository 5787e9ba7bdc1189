namespace Zantor.Platform.Scene;

/// <summary>Which axes a move or a turn is measured in.</summary>
public enum Space
{
    /// <summary>The transform's own axes.</summary>
    Local,

    /// <summary>The world's axes.</summary>
    World,
}
