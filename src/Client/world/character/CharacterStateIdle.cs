/*
 * Keeps a character without other work in the attack animation while it fights and in the running
 * one otherwise. It does not finish by itself; something else has to end it.
 */
namespace Zantor.Client.World;

public sealed class CharacterStateIdle : CharacterStateBase
{
    public CharacterStateIdle(Character character) : base(character, EStateType.EStateType_Idle) { }

    protected override void OnStart()
    {
        var c = m_character!;
        var anim = c.characterAnimation;
        if (c.IsFighting) anim?.PlayAttack();
        else if (anim != null && !anim.IsRunning()) anim.PlayRunnig();
    }

    protected override void OnUpdate()
    {
        var c = m_character!;
        var anim = c.characterAnimation;
        // Running waits until the hurt animation is over, so a hit stays visible; attacking does
        // not wait.
        if (c.IsFighting) anim?.PlayAttack();
        else if (anim != null && !anim.IsRunning() && !anim.IsHurting()) anim.PlayRunnig();
    }

    protected override void OnEnd() { }
}
