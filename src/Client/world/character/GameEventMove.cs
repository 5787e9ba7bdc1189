/*
 * Carries a movement request to the character's move state. OnEvent copies the type, target,
 * direction, speed and flags into that state, then starts it.
 */
using System.Numerics;

namespace Zantor.Client.World;

public sealed class GameEventMove : GameEventBase
{
    public EMoveType MoveType;
    public float Speed;
    public Vector3 TargetPos;
    public Vector3 Dir;
    public bool CheckMask;
    public bool IsTarget;

    public GameEventMove() => EventType = EEventType.Move;

    public override void Init()
    {
        base.Init();
        MoveType = EMoveType.None;
        Speed = 0;
        TargetPos = Vector3.Zero;
        Dir = Vector3.Zero;
        IsTarget = false;
    }

    /// <summary>Starts the move state with this request, unless a move is running: then the request is dropped.</summary>
    public override void OnEvent()
    {
        // The Finished test comes before any copying, so a running move keeps its own target and
        // speed when a second request arrives.
        if (m_character?.characterStates?.GetState(CharacterStateBase.EStateType.EStateType_Move) is not CharacterStateMove move || !move.Finished)
            return;
        move.m_MoveType = MoveType;
        move.TargetPos = TargetPos;
        move.Dir = Dir;
        move.Speed = Speed;
        move.IsTarget = IsTarget;
        move.CheckMask = CheckMask;
        // Start comes last so that it sees the new values.
        move.Start();
    }
}
