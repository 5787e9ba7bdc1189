/*
 * Holds one state object per EStateType value, in a list that GetState indexes by the enum's
 * number. A state counts as running while its Finished flag is false; game events start states
 * from outside, and Update settles which may run before stepping them. MonsterStates reuses the
 * storage and the idle rule but replaces the death branch. After Release the list is empty, so
 * lookups give null and updates do nothing.
 */
namespace Zantor.Client.World;

/// <summary>A character's four states, by index, and the per-frame rule of which start, end and step.</summary>
public class CharacterStates
{
    protected readonly List<CharacterStateBase?> m_States = new();
    protected Character? m_character;
    public int AssaultEffectInstanceID;
    public int NormalAttackEffectInstanceID;

    public CharacterStates(Character character)
    {
        // Must be set before Init, because CreateState passes this field to each state's
        // constructor.
        m_character = character;
        Init();
    }

    public virtual void Init()
    {
        for (var t = CharacterStateBase.EStateType.EStateType_Min; t < CharacterStateBase.EStateType.EStateType_Max; t++)
        {
            var state = CreateState(t);
            // States begin finished, so the first Update finds neither move nor dead working and
            // starts idle.
            if (state != null) state.Finished = true;
            // A null is added too, so that later states keep the position matching their enum
            // number.
            m_States.Add(state);
        }
    }

    protected CharacterStateBase? CreateState(CharacterStateBase.EStateType type) => type switch
    {
        CharacterStateBase.EStateType.EStateType_Idle => new CharacterStateIdle(m_character!),
        CharacterStateBase.EStateType.EStateType_Move => new CharacterStateMove(m_character!),
        CharacterStateBase.EStateType.EStateType_Hurt => new CharacterStateHurt(m_character!),
        CharacterStateBase.EStateType.EStateType_Dead => new CharacterStateDead(m_character!),
        _ => null,
    };

    protected CharacterStateBase? Idle => GetState(CharacterStateBase.EStateType.EStateType_Idle);
    protected CharacterStateBase? Move => GetState(CharacterStateBase.EStateType.EStateType_Move);
    protected CharacterStateBase? Hurt => GetState(CharacterStateBase.EStateType.EStateType_Hurt);
    protected CharacterStateBase? Dead => GetState(CharacterStateBase.EStateType.EStateType_Dead);

    /// <summary>
    /// A missing state counts as not working, which lets callers use the state without a further
    /// null test when this is true.
    /// </summary>
    private static bool Works(CharacterStateBase? s) => s is { Finished: false };

    /// <summary>
    /// While dead: idle and move are held ended, hurt and dead step. Otherwise idle runs exactly when
    /// neither move nor dead does, then every state steps in index order.
    /// </summary>
    public virtual void Update()
    {
        if (Works(Dead))
        {
            if (Works(Idle)) Idle!.End();
            if (Works(Move)) Move!.End();
            // Hurt and dead are looked up separately, so if the hurt step empties the list, the
            // dead lookup yields null and is skipped.
            Hurt?.Update();
            Dead?.Update();
            return;
        }
        // Runs before the step, so an idle state started here is also stepped in this same frame.
        ArbitrateIdle();
        StepAll();
    }

    protected void ArbitrateIdle()
    {
        if (!Works(Move) && !Works(Dead))
        {
            // Only a finished idle is started, so one already running is not restarted each frame.
            // A move that finishes during StepAll is noticed here on the next Update.
            if (Idle is { Finished: true }) Idle.Start();
        }
        else if (Works(Idle))
        {
            Idle!.End();
        }
    }

    protected void StepAll()
    {
        // A script callback may release the character mid-step; the list is then empty.
        for (int i = 0; i < m_States.Count; i++) m_States[i]?.Update();
    }

    public void Reset()
    {
        // Two passes: every state has been ended before the first ResetLife runs.
        foreach (var s in m_States) s?.End();
        foreach (var s in m_States) s?.ResetLife();
    }

    public void Release()
    {
        foreach (var s in m_States) s?.Release();
        m_States.Clear();
    }

    public CharacterStateBase? GetState(CharacterStateBase.EStateType type)
    {
        int i = (int)type;
        // Gives null for an index outside the list, which covers every type once Release has
        // cleared it.
        return i >= 0 && i < m_States.Count ? m_States[i] : null;
    }

    public bool IsWorking(CharacterStateBase.EStateType type) => Works(GetState(type));

    public bool IsMoving() => IsWorking(CharacterStateBase.EStateType.EStateType_Move);

    public bool IsIdle() => IsWorking(CharacterStateBase.EStateType.EStateType_Idle);

    public void StopWork(CharacterStateBase.EStateType type)
    {
        var state = GetState(type);
        if (!Works(state)) return;
        // A move is halted through its own Stop; the other states are ended directly.
        if (state is CharacterStateMove move) move.Stop();
        else state!.End();
    }
}

/// <summary>A monster's states: while it dies only idle is ended, so a dying monster keeps moving.</summary>
public sealed class MonsterStates : CharacterStates
{
    public MonsterStates(Character character) : base(character) { }

    public override void Init()
    {
        // The list is emptied first so that a repeated Init replaces the states. Otherwise a
        // second set would be appended, which StepAll would step but GetState would not reach.
        m_States.Clear();
        base.Init();
    }

    public override void Update()
    {
        var dead = GetState(CharacterStateBase.EStateType.EStateType_Dead);
        if (dead is { Finished: false })
        {
            var idle = GetState(CharacterStateBase.EStateType.EStateType_Idle);
            if (idle is { Finished: false }) idle.End();
            // Move is stepped here instead of ended, before hurt and dead.
            GetState(CharacterStateBase.EStateType.EStateType_Move)?.Update();
            GetState(CharacterStateBase.EStateType.EStateType_Hurt)?.Update();
            dead.Update();
            return;
        }
        ArbitrateIdle();
        StepAll();
    }
}
