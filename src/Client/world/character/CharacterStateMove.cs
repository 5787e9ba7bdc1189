/*
 * Carries out one move request, read from fields that must be filled before Start. A Normal move
 * advances by speed times frame time, an AutoAttack move of the main character or a player is
 * interpolated on the game clock, and other cases go straight to the target. Other characters on a
 * Normal move are not stepped on the way, only turned towards the target and synced on arrival.
 * OnEnd tells the scripts.
 */
using System.Numerics;
using Zantor.Client.Core;

namespace Zantor.Client.World;

public sealed class CharacterStateMove : CharacterStateBase
{
    public const float m_MinDistance = 0.002f;

    public EMoveType m_MoveType = EMoveType.Normal;
    public Vector3 TargetPos;
    public Vector3 Dir;
    public float Speed;
    public bool CheckMask;
    public bool IsTarget;
    public string m_EndAction = string.Empty;
    public int m_EndEffect;
    public float startX, startY, startTime, totalTime, xOffset, yOffset;

    public CharacterStateMove(Character character) : base(character, EStateType.EStateType_Move) { }

    public EMoveType MoveType => m_MoveType;

    private static bool Steers(Character c) => c.IsMain || c.IsPlayer;

    /// <summary>
    /// More than a test: it also switches the animation, and the base Update calls it on every step
    /// of an unfinished move.
    /// </summary>
    public override bool CanDo()
    {
        var c = m_character;
        if (c == null) return false;
        if (c.CanMove())
        {
            if (Steers(c)) c.characterAnimation?.PlayAttack();
            return true;
        }
        // The dead are left out so that running does not replace the dying animation.
        if (!c.IsDead) c.characterAnimation?.PlayRunnig();
        return false;
    }

    /// <summary>
    /// The speed of this move: the request's, or the character's own when the request gives none
    /// (a direction move carries speed 0, and at speed 0 it would never arrive).
    /// </summary>
    private float EffectiveSpeed => Speed > 0f ? Speed : m_character?.MoveSpeed ?? 0f;

    protected override void OnStart()
    {
        var c = m_character!;
        if (!c.CanMove())
        {
            Finished = true;
            return;
        }
        if (Steers(c)) TargetPos.Z = c.DefaultZ;
        if (m_MoveType == EMoveType.AutoAttack && Steers(c))
        {
            var p = c.Pos;
            xOffset = TargetPos.X - p.X;
            yOffset = TargetPos.Y - p.Y;
            startX = p.X;
            startY = p.Y;
            startTime = GameTime;
            float speed = EffectiveSpeed;
            // An offset of (3, 4) at speed 10 takes 0.5. Without speed the time is 0, and OnUpdate
            // then arrives at once.
            totalTime = speed > 0f ? MathF.Sqrt(xOffset * xOffset + yOffset * yOffset) / speed : 0f;
        }
    }

    protected override void OnUpdate()
    {
        var c = m_character!;
        var p = c.Pos;
        float dx = TargetPos.X - p.X, dy = TargetPos.Y - p.Y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        switch (m_MoveType)
        {
            case EMoveType.Normal:
            {
                float step = EffectiveSpeed * FrameDelta;
                // Arriving when the rest is no longer than one step prevents overshooting, and
                // keeps a zero distance out of the division below.
                if (d <= m_MinDistance || d <= step)
                {
                    Arrive(c);
                }
                else if (step <= 0f)
                {
                    // Nothing can move it closer: the move ends where it stands instead of running forever.
                    Finished = true;
                }
                else if (Steers(c))
                {
                    // The share of the remaining way covered now: a step of 2 with 10 to go gives
                    // 0.2.
                    float s = step / d;
                    if (c.SyncPosition(new Vector3(p.X + dx * s, p.Y + dy * s, c.Pos.Z))) Finished = true;
                }
                break;
            }
            case EMoveType.AutoAttack:
                if (Steers(c) && d > m_MinDistance && totalTime > 0f && float.IsFinite(totalTime))
                {
                    // The position comes from elapsed time and the stored start, not from where
                    // the character stands, so a speed changed on the way has no effect. The cap
                    // at 1 keeps a late frame from passing the target.
                    float f = MathF.Min((GameTime - startTime) / totalTime, 1f);
                    c.SyncPosition(new Vector3(startX + xOffset * f, startY + yOffset * f, c.DefaultZ));
                }
                else
                {
                    Arrive(c);
                }
                break;
            default:
                Arrive(c);
                break;
        }
        // Uses the position from before this step; a target straight above or below counts as
        // left.
        if (!Steers(c)) c.SyncScaleX(TargetPos.X > p.X ? 1 : -1);
    }

    private void Arrive(Character c)
    {
        c.SyncPosition(TargetPos);
        Finished = true;
    }

    protected override void OnEnd()
    {
        var c = m_character!;
        if (c.IsMain) ZTInputManager.Instance.ResetJoystickAxis();
        CharacterScript.Call("CharacterHandler.onCharacterMoveEnd", (int)c.Type, c.Id);
        // The move type is read here before it is cleared, so these lines must keep their order.
        if (m_MoveType == EMoveType.Normal) c.characterAnimation?.PlayRunnig();
        m_MoveType = EMoveType.None;
    }

    public void Stop()
    {
        var c = m_character;
        if (Finished || c == null) return;
        // Set before OnEnd, so a script that calls Stop again from the callback returns at once.
        Finished = true;
        OnEnd();
        TargetPos = c.Pos;
        // Waiting move events are dropped too; otherwise a queued one could set the character
        // going again.
        c.characterEvents?.ClearEvent(GameEventBase.EEventType.Move);
    }
}
