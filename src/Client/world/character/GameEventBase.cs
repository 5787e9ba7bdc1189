namespace Zantor.Client.World;

/// <summary>A queued request that changes what a character does; it acts when the character's queue is worked off.</summary>
public abstract class GameEventBase
{
    public enum EEventType
    {
        None = 0,
        Move = 1,
        Hurt = 2,
        Dead = 3,
    }

    public Character? m_character;

    public EEventType EventType { get; protected set; }

    /// <summary>Handed out by a pool and not yet worked off.</summary>
    public bool Work;

    public abstract void OnEvent();

    public virtual void Init()
    {
        m_character = null;
        Work = true;
    }

    public void Release() => Work = false;

    public void DoEvent()
    {
        OnEvent();
        Work = false;
    }
}

public enum EMoveType
{
    None = 0,
    Normal = 1,
    AutoAttack = 2,
    BezierPath = 3,
}
