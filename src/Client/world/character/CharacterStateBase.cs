/*
 * Gives character states one life cycle: Start runs OnStart if CanDo allows it, Update runs
 * OnUpdate until Finished is set, and OnEnd closes the state. A state ends itself by setting
 * Finished inside OnUpdate, or is closed from outside through End.
 */
namespace Zantor.Client.World;

/// <summary>One of a character's four states; a state works while it is not finished.</summary>
public abstract class CharacterStateBase
{
    public enum EStateType
    {
        EStateType_Min = 0,
        EStateType_Idle = 0,
        EStateType_Move = 1,
        EStateType_Hurt = 2,
        EStateType_Dead = 3,
        /// <summary>
        /// One past the last state, so it serves as their count; Min shares the value 0 with Idle.
        /// </summary>
        EStateType_Max = 4,
    }

    public Character? m_character;
    public bool Finished;

    protected CharacterStateBase(Character character, EStateType type)
    {
        m_character = character;
        StateType = type;
    }

    public EStateType StateType { get; }

    public virtual void Start()
    {
        if (CanDo())
        {
            Finished = false;
            // If OnStart sets Finished itself, no OnEnd follows, because Update and End both
            // return at once.
            OnStart();
        }
        else
        {
            End();
        }
    }

    public virtual void Update()
    {
        if (Finished) return;
        if (!CanDo())
        {
            End();
            return;
        }
        OnUpdate();
        // OnEnd is called directly, since End would return without it once Finished is set.
        if (Finished) OnEnd();
    }

    public virtual void End()
    {
        if (Finished) return;
        Finished = true;
        OnEnd();
    }

    public virtual bool CanDo() => m_character != null;

    protected abstract void OnStart();

    protected abstract void OnUpdate();

    protected abstract void OnEnd();

    /// <summary>Forgets what one life left behind; a pooled character's next life starts from here.</summary>
    public virtual void ResetLife() { }

    public void Release() => m_character = null;

    protected static float GameTime => Resources.ZTClock.GameTime;

    protected static float FrameDelta => Resources.ZTClock.Delta;
}
