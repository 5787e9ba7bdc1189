/*
 * Carries a death request to the character's dead state: OnEvent copies the attacker and the
 * AlreadyDead flag, then starts the state. Without a character or a dead state it does nothing.
 */
namespace Zantor.Client.World;

public sealed class GameEventDead : GameEventBase
{
    public bool AlreadyDead;
    public uint AttackerID;

    public GameEventDead() => EventType = EEventType.Dead;

    public override void Init()
    {
        base.Init();
        AlreadyDead = false;
        AttackerID = 0;
    }

    public override void OnEvent()
    {
        if (m_character?.characterStates?.GetState(CharacterStateBase.EStateType.EStateType_Dead) is not CharacterStateDead dead)
            return;
        dead.AlreadyDead = AlreadyDead;
        dead.AttackerID = AttackerID;
        dead.Start();
    }
}
