using Zantor.Platform.Scene;

namespace Zantor.Client.Core;

/// <summary>One queued game event: its type and at most one parameter.</summary>
public sealed class EventData
{
    public int gameEventType;
    public SceneObject? paramEngineObj;
    public object? paramHostObj;

    public EventData(int eventType)
    {
        gameEventType = eventType;
    }

    public GameEventType EventType => (GameEventType)gameEventType;
}
