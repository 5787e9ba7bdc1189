namespace Zantor.Client.World;

/// <summary>A character's queue of pending events, worked off at the start of its update in push order.</summary>
public sealed class CharacterEvents
{
    public Character? m_character;
    private readonly List<GameEventBase> m_Events = new();

    public CharacterEvents(Character character) => m_character = character;

    public int Count => m_Events.Count;

    public void Push(GameEventBase e) => m_Events.Add(e);

    /// <summary>Every event acts once; events pushed while the queue is worked off act in the same pass.</summary>
    public void Update()
    {
        for (int i = 0; i < m_Events.Count; i++)
        {
            var e = m_Events[i];
            try
            {
                e.OnEvent();
            }
            catch (Exception ex)
            {
                // One faulty event must not keep the others, or the next frame, from being worked off.
                Core.ZTLogManager.Instance.LogError("Character event {0} failed: {1}", e.EventType, ex);
            }
            e.Work = false;
        }
        m_Events.Clear();
    }

    public bool HasEvent() => m_Events.Count > 0;

    public bool HasEvent(GameEventBase.EEventType type)
    {
        foreach (var e in m_Events)
            if (e.EventType == type) return true;
        return false;
    }

    public void ClearEvent(GameEventBase.EEventType type)
    {
        for (int i = m_Events.Count - 1; i >= 0; i--)
        {
            if (m_Events[i].EventType != type) continue;
            m_Events[i].Work = false;
            m_Events.RemoveAt(i);
        }
    }

    public void Reset()
    {
        foreach (var e in m_Events) e.Work = false;
        m_Events.Clear();
    }

    public void Release()
    {
        Reset();
        m_character = null;
    }
}
