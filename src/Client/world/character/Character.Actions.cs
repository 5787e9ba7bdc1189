/*
 * Keeps the character's position, facing and scale, and is the entry for its moves, death and
 * state queries. The setters only store a value and raise a dirty flag; UpdatePosAndFace later
 * carries position and facing to the scene object. Moves and deaths become pooled events pushed to
 * characterEvents, while the state queries ask characterStates. Either may be null: then events
 * are dropped and IsState answers false. Path and parameter calls meant for monsters do nothing
 * for other types.
 */
using System.Numerics;

namespace Zantor.Client.World;

public abstract partial class Character
{
    // ---- position, direction, facing ----

    public override Vector3 Pos
    {
        get => m_Pos;
        set
        {
            m_Pos = value;
            m_bPosDirty = true;
        }
    }

    public override Vector3 Dir
    {
        get => m_Dir;
        set
        {
            m_Dir = value;
            m_bDirDirty = true;
        }
    }

    public override int ScaleX
    {
        get => m_ScaleX;
        set
        {
            m_ScaleX = value;
            m_bScaleDirty = true;
        }
    }

    public void SyncScaleX(int x)
    {
        // Raises the dirty flag only on a real change, whereas assigning ScaleX raises it each
        // time.
        if (m_ScaleX != x) ScaleX = x;
    }

    /// <summary>Moves the character; true means the step was blocked (the main character's limit area).</summary>
    public virtual bool SyncPosition(Vector3 pos)
    {
        Pos = pos;
        return false;
    }

    public override Vector3 GetNamePos() => Pos + new Vector3(0, NameHeight, 0);

    public override void UpdatePosAndFace(bool force)
    {
        // The position is written on each call with a model; force matters only for the facing.
        if (CharacterObject != null) CharacterObject.Transform.Position = Pos;
        SetFaceDirection(force);
    }

    public virtual void SetFaceDirection(bool force)
    {
        if (force || m_bDirDirty)
        {
            // Dir does not turn the model here; this only records that a direction was taken while
            // a model existed.
            if (CharacterObject != null) m_DirInited = true;
            m_bDirDirty = false;
        }
        if (force || m_bScaleDirty)
        {
            if (CharacterObject != null)
            {
                // The sign faces the model; the size (the scale ramp's or the set scale) stays.
                var t = CharacterObject.Transform;
                var s = t.LocalScale;
                // Taking the absolute size first makes repeated calls harmless: with m_ScaleX -1
                // and a size of 1.5, x becomes -1.5 and stays so on the next call.
                t.LocalScale = new Vector3(m_ScaleX * MathF.Abs(s.X), s.Y, s.Z);
            }
            // Lowered even without a model. Nothing is lost, because LoadedAction forces a full
            // update once the model stands.
            m_bScaleDirty = false;
        }
    }

    public override void SetScaleImmediate(float scale)
    {
        Scale = RenderScale = scale;
        if (CharacterObject != null)
            CharacterObject.Transform.LocalScale = new Vector3(m_ScaleX < 0 ? -Scale : Scale, Scale, Scale);
        // Worked out from the configured step, not the current one, so scales do not pile up: a
        // configured step of 2 gives 3 at scale 1.5 and 2 again at scale 1.
        MoveStep = m_ConfigMoveStep * Scale;
    }

    public override bool IsFighting
    {
        get => m_IsFighting;
        set => m_IsFighting = value;
    }

    public void SetAttack(bool isAttack)
    {
        if (isAttack) characterAnimation?.PlayAttack();
        else characterAnimation?.PlayRunnig();
        IsFighting = isAttack;
    }

    public void PlaySound(string? name)
    {
        if (!string.IsNullOrEmpty(name))
            ZTAudioManager.Instance.PlaySound(name, CharacterObject?.Transform, false, true, Resources.EUseFrequency.Default);
    }

    public override void SetIdleAnim(string name)
    {
        IdleAnim = name ?? string.Empty;
        if (characterStates?.IsIdle() != true) return;
        // A working idle state is stopped and started again so that the new name can take effect.
        // In any other state the name is only stored.
        characterStates.StopWork(CharacterStateBase.EStateType.EStateType_Idle);
        characterStates.GetState(CharacterStateBase.EStateType.EStateType_Idle)?.Start();
    }

    public void VerifyPos(float x, float y)
    {
        float dx = x - Pos.X, dy = y - Pos.Y;
        // Compares the squared distance, so an error of one unit or more jumps at once: (3, 4)
        // gives 25 and jumps, (0.5, 0.5) gives 0.5 and does not. The move event follows in both
        // cases.
        if (dx * dx + dy * dy >= 1f) Pos = new Vector3(x, y, 0);
        MoveTo(new Vector3(x, y, 0), 0f, (int)EMoveType.Normal);
    }

    public virtual void RefreshProperty() { }

    public virtual Vector2[]? GetNewVertices() => null;

    public virtual Vector3 GetNextPoint() => Vector3.Zero;

    public virtual void SetAutoAttack(bool isAuto) { }

    // ---- monster forwarding: only a monster acts ----

    public void AddVertex(int i, float x, float y)
    {
        // The cast relies on each character of type Monster being a CharacterMonster; another
        // class with that type would throw here.
        if (Type == ECharacterType.Monster) ((CharacterMonster)this).SetVertex(i, x, y);
    }

    public void RefreshMonsterParams(int monsterType, int collisionShape, double createSystemTime, float createTime, int pathIndex,
        float pastDuration, bool isRotateAngle, float rotateAngle, float offsetX, float offsetY, float nameHeight, string? deadSound, bool deathSlag)
    {
        if (Type == ECharacterType.Monster)
        {
            ((CharacterMonster)this).SetParams(monsterType, collisionShape, createSystemTime, createTime, pathIndex,
                isRotateAngle, rotateAngle, offsetX, offsetY, nameHeight, deadSound, deathSlag);
        }
    }

    public void Stay(double stayStartTime, float stayTime)
    {
        if (Type == ECharacterType.Monster) ((CharacterMonster)this).SetStay(stayStartTime, stayTime);
    }

    public void AddBezier(float sx, float sy, float k1x, float k1y, float k2x, float k2y, float ex, float ey, float time)
    {
        if (Type == ECharacterType.Monster)
            ((CharacterMonster)this).AddBezierCurve(new BezierCurveData(new(sx, sy), new(k1x, k1y), new(k2x, k2y), new(ex, ey), time));
    }

    // ---- events and states ----

    public void PushEvent(GameEventBase e)
    {
        // The owner is set before the push, as pooled events arrive without this character as
        // their owner.
        e.m_character = this;
        characterEvents?.Push(e);
    }

    /// <summary>A move whose type is not kept: it completes in the frame its event is worked off.</summary>
    public virtual void MoveTo(Vector3 pos, float speed, int moveType)
    {
        var e = CharacterEventManager.poolMove.NewEvent();
        e.Speed = speed;
        e.TargetPos = pos;
        PushEvent(e);
    }

    public void MoveDirTo(float posX, float posY, float posZ, float dirX, float dirY, float dirZ)
    {
        var e = CharacterEventManager.poolMove.NewEvent();
        e.TargetPos = new Vector3(posX, posY, posZ);
        e.Dir = new Vector3(dirX, dirY, dirZ);
        e.MoveType = EMoveType.Normal;
        PushEvent(e);
    }

    public bool PushDeadEvent(uint attackerID)
    {
        if (Dead) return false;
        // Raised before the event is pushed, so a second call returns false and cannot queue
        // another death while this flag stands.
        Dead = true;
        var e = CharacterEventManager.poolDead.NewEvent();
        e.AttackerID = attackerID;
        PushEvent(e);
        return true;
    }

    public bool IsState(CharacterStateBase.EStateType type) => characterStates?.IsWorking(type) == true;

    public bool IsMoving() => characterStates?.IsMoving() == true;

    public bool IsIdle() => characterStates?.IsIdle() == true;

    /// <summary>
    /// True only while the dead state is working, so it can lag behind Dead, which PushDeadEvent
    /// sets at once.
    /// </summary>
    public override bool IsDead => IsState(CharacterStateBase.EStateType.EStateType_Dead);

    /// <summary>
    /// Means neither moving nor dead, which is wider than IsIdle; without characterStates this is
    /// true while IsIdle is false.
    /// </summary>
    public bool IsAIIdle() => !IsState(CharacterStateBase.EStateType.EStateType_Move) && !IsState(CharacterStateBase.EStateType.EStateType_Dead);

    public virtual bool CanMove() => MoveSpeed != 0f && Movable;

    public void StopMove()
    {
        // Stopping the current move is not enough: a move event still waiting would start the
        // character again, so those are cleared too.
        characterStates?.StopWork(CharacterStateBase.EStateType.EStateType_Move);
        characterEvents?.ClearEvent(GameEventBase.EEventType.Move);
    }
}
