/*
 * Queues the hits on one character and shows them together at its next update. Add stamps a hit
 * and starts the state; OnUpdate takes hits in order of arrival, plays the effect, reports to the
 * scripts, plays the hurt animation and returns the record to the shared pool. A record given to
 * Add therefore belongs to this state until it is pooled again.
 */
using System.Numerics;
using Zantor.Client.Core;

namespace Zantor.Client.World;

public sealed class CharacterStateHurt : CharacterStateBase
{
    public enum EShowFlagType
    {
        EShowFlagType_None = 0,
        EShowFlagType_NormalHit = 1,
        EShowFlagType_CriticalHit = 2,
        EShowFlagType_Miss = 3,
    }

    /// <summary>One hit waiting to be shown and reported; pooled in the character manager.</summary>
    public sealed class GameHurtInfo
    {
        public uint CharacterID;
        public uint AttackerID;
        public uint TargetID;
        public int HurtValue;
        public int HurtType;
        public double CurHP;
        public Vector2 HitPoint;
        public float StartTime;
        public int TargetEffectID;
        public int HPIndex;

        /// <summary>
        /// HPIndex is not among the parameters, so a pooled record keeps its old one unless the
        /// caller sets it.
        /// </summary>
        public void InitParam(uint characterID, uint attackerID, uint targetID, int hurtValue, int hurtType, long curHP, float hitX, float hitY, int effectId)
        {
            CharacterID = characterID;
            AttackerID = attackerID;
            TargetID = targetID;
            HurtValue = hurtValue;
            HurtType = hurtType;
            CurHP = curHP;
            HitPoint = new Vector2(hitX, hitY);
            TargetEffectID = effectId;
        }

        public Character? GetAttacker() => CharacterManager.Instance.GetCharacter(AttackerID);
    }

    private readonly List<GameHurtInfo> m_HurtInfos = new();

    public CharacterStateHurt(Character character) : base(character, EStateType.EStateType_Hurt) { }

    public int PendingCount => m_HurtInfos.Count;

    public void Add(GameHurtInfo info)
    {
        info.StartTime = GameTime;
        m_HurtInfos.Add(info);
        Start();
    }

    protected override void OnStart()
    {
        // With nothing queued the state is finished at once and no update runs.
        if (m_HurtInfos.Count == 0) Finished = true;
    }

    protected override void OnUpdate()
    {
        var c = m_character!;
        var manager = CharacterManager.Instance;
        while (m_HurtInfos.Count > 0)
        {
            var info = m_HurtInfos[0];
            // Taken off the list before any callback, so a script that ends the state cannot make
            // OnEnd pool the same record a second time.
            m_HurtInfos.RemoveAt(0);
            ZTEffectManager.Instance.PlayEffect(info.TargetEffectID, c.Id, info.AttackerID, c.GetCenterPos(), true);
            // A hit of type 0 still shows its effect and animation but is not reported.
            if (info.HurtType != 0)
            {
                CharacterScript.CallWith("CharacterManager.postProcessHurtEvent",
                    c.Id, info.HurtValue, info.CurHP, info.HPIndex, info.AttackerID);
            }
            var attacker = info.GetAttacker();
            c.characterAnimation?.PlayHurt(attacker != null && attacker.GetFastState());
            // Returned last, after its fields have been read, because the pool may hand it out
            // again.
            manager.HurtInfos.PutObject(info);
            // A script callback may have released this character: what is left has no one to show it.
            if (m_character == null) break;
        }
        Finished = true;
    }

    protected override void OnEnd()
    {
        // Takes back hits that were never shown, as when the loop broke off or the state was ended
        // early.
        var pool = CharacterManager.Instance.HurtInfos;
        foreach (var info in m_HurtInfos) pool.PutObject(info);
        m_HurtInfos.Clear();
    }
}
