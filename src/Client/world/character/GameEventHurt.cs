/*
 * Turns one queued hit into a record for the character's hurt state. Init clears the event's
 * fields for reuse, the sender fills them, and OnEvent copies the hit's details into a pooled
 * record before starting the state.
 */
using System.Numerics;

namespace Zantor.Client.World;

public sealed class GameEventHurt : GameEventBase
{
    public uint AttackerID;
    public uint TargetID;
    public int HurtValue;
    public int HurtType;
    public long CurHP;
    public float MovePosX;
    public float MovePosY;
    public Vector2 HitPoint;
    public bool ShowHurtEffect;
    public int EffectID;
    public int HPIndex;
    public bool ForceAction;

    public GameEventHurt() => EventType = EEventType.Hurt;

    public override void Init()
    {
        base.Init();
        AttackerID = 0;
        TargetID = 0;
        HurtValue = 0;
        HurtType = 0;
        CurHP = 0;
        MovePosX = 0;
        MovePosY = 0;
        HitPoint = Vector2.Zero;
        ShowHurtEffect = false;
        EffectID = 0;
        HPIndex = 0;
        ForceAction = false;
    }

    /// <summary>Fills a hit record from the manager's pool and hands it to the hurt state.</summary>
    public override void OnEvent()
    {
        var character = m_character;
        // Tested before a record is taken, so nothing leaves the pool when no hurt state can
        // receive it.
        if (character?.characterStates?.GetState(CharacterStateBase.EStateType.EStateType_Hurt) is not CharacterStateHurt hurt)
            return;
        var info = CharacterManager.Instance.HurtInfos.GetObject();
        info.CharacterID = character.Id;
        info.AttackerID = AttackerID;
        info.TargetID = TargetID;
        info.HurtValue = HurtValue;
        info.HurtType = HurtType;
        info.HitPoint = HitPoint;
        info.HPIndex = HPIndex;
        info.CurHP = CurHP;
        info.TargetEffectID = EffectID;
        // The record is filled before it is added, and added before Start, so the state already
        // holds this hit when it starts.
        hurt.Add(info);
        hurt.Start();
    }
}
