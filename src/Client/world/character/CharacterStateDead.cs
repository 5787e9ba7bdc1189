/*
 * Plays a character's death and, for a monster, asks the scripts to destroy it when its dying and
 * fade times have passed. OnStart chooses the two times and stamps the clock, OnUpdate keeps the
 * dying animation on and waits, and OnEnd shows a hidden model again so its next use is visible.
 * Characters other than monsters just stay in the dying animation.
 */
using Zantor.Client.Core;

namespace Zantor.Client.World;

public sealed class CharacterStateDead : CharacterStateBase
{
    public const float ACTOR_FADEOUT_TIME = 1.8f;
    public const float DEFAULT_DEATH_DURATION = 3.0f;
    public const float DeathSlagFadeOutTime = 0.2f;

    public enum EDeadType
    {
        None = 1,
    }

    /// <summary>
    /// Has to be set before Start; it skips the death sounds and the dying time.
    /// </summary>
    public bool AlreadyDead;
    public uint AttackerID;
    public string DeadModelFile = string.Empty;
    public EDeadType m_DeadType = EDeadType.None;
    public float m_DeadDisapearTime = DEFAULT_DEATH_DURATION;
    public float m_ActorFadeoutTime;
    public float m_StartFigureTime, m_StartCallLuaTime, m_StartFadeoutTime, m_StartDeadTime;

    public CharacterStateDead(Character character) : base(character, EStateType.EStateType_Dead) { }

    protected override void OnStart()
    {
        var c = m_character!;
        float now = GameTime;
        m_StartCallLuaTime = m_StartFadeoutTime = m_StartFigureTime = now;
        var monster = c as CharacterMonster;
        // A slag death makes no sound and waits for no animation: it is due for removal after 0 +
        // 0.2 on the game clock.
        if (monster is { DeathSlag: true })
        {
            m_DeadDisapearTime = 0f;
            m_ActorFadeoutTime = DeathSlagFadeOutTime;
            m_StartFadeoutTime = now;
            return;
        }

        c.characterAnimation?.PlayDying();
        if (AlreadyDead)
        {
            m_DeadDisapearTime = 0f;
        }
        else
        {
            if (monster != null)
            {
                PlayDeathSound(monster, monster.DeadSound, false);
                PlayDeathSound(monster, monster.BossDeadSound, true);
            }
            float length = c.characterAnimation?.GetAnimationTime("die") ?? 0f;
            // A missing or empty "die" animation falls back to 3.0, so removal comes after 4.8
            // with the fade; an animation of 1.2 gives 3.0 in all.
            m_DeadDisapearTime = length > 0f ? length : DEFAULT_DEATH_DURATION;
            m_ActorFadeoutTime = ACTOR_FADEOUT_TIME;
        }
        m_StartDeadTime = 0f;
        m_DeadType = EDeadType.None;
        ZTEffectManager.Instance.StopEffectByActorId(c.Id, true);
    }

    private static void PlayDeathSound(CharacterMonster monster, string? sound, bool useSpeed1X)
    {
        if (string.IsNullOrEmpty(sound)) return;
        var audio = ZTAudioManager.Instance;
        int id = audio.PlaySound(sound, monster.CharacterObject?.Transform, false, useSpeed1X, Resources.EUseFrequency.Default);
        audio.SetSoundPos(id, monster.Pos);
    }

    protected override void OnUpdate()
    {
        var c = m_character!;
        var anim = c.characterAnimation;
        if (anim != null && !anim.IsDying()) anim.PlayDying();
        // A positive start time means the removal is still to come; the -1 written below makes it
        // happen once.
        if (c is not CharacterMonster || m_StartFadeoutTime <= 0f) return;
        if (GameTime - m_StartFadeoutTime <= m_DeadDisapearTime + m_ActorFadeoutTime) return;
        c.CharacterObject?.SetActive(false);
        m_StartFigureTime = -1f;
        m_StartFadeoutTime = -1f;
        // The id is copied before the script call, so stopping the effects does not depend on what
        // the script did to the character.
        uint id = c.Id;
        CharacterScript.Call("CharacterManager.destroyCharacter", id);
        ZTEffectManager.Instance.StopEffectByActorId(id, false);
    }

    protected override void OnEnd()
    {
        var c = m_character;
        // The character may already have been released, and then there is no model to restore.
        if (c == null) return;
        c.characterAnimation?.StopAnimation();
        if (c.CharacterObject is { ActiveSelf: false } model) model.SetActive(true);
    }

    public override void ResetLife()
    {
        AlreadyDead = false;
        AttackerID = 0;
        m_DeadDisapearTime = DEFAULT_DEATH_DURATION;
        m_ActorFadeoutTime = 0f;
        m_StartFigureTime = m_StartCallLuaTime = m_StartFadeoutTime = m_StartDeadTime = 0f;
    }
}
