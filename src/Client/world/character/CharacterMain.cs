using System.Numerics;
using Zantor.Client.Core;

namespace Zantor.Client.World;

/// <summary>
/// The local player's character: one object for the whole process. Drag steering, the limit area,
/// the auto-attack wander and the hit check belong to a later part of the framework; their members
/// say so once when they are called.
/// </summary>
public sealed class CharacterMain : CharacterPlayer
{
    private static CharacterMain? s_instance;

    static CharacterMain() => ZTSingletons.RegisterStaticReset(() => s_instance = null);

    public CharacterMain() => Type = ECharacterType.Main;

    public static CharacterMain Instance => s_instance ??= new CharacterMain();

    public static bool HasInstance => s_instance != null;

    public bool JoystickActive { get; private set; } = true;

    protected override float ModelDepth => -50f;

    public void SetJoystickActive(bool active)
    {
        JoystickActive = active;
        ZTNotBuilt.Report("CharacterMain.SetJoystickActive");
    }

    public bool GetJoystickActive() => JoystickActive;

    /// <summary>Moves the character by a frame's world-space drag delta.</summary>
    public void MoveByJoystick(float x, float y) => ZTNotBuilt.Report("CharacterMain.MoveByJoystick");

    /// <summary>The drag stopped while steering was allowed.</summary>
    public void StopJoystick() => ZTNotBuilt.Report("CharacterMain.StopJoystick");

    public override void SetAutoAttack(bool isAuto) => ZTNotBuilt.Report("CharacterMain.SetAutoAttack");

    /// <summary>Without the auto-attack wander the next point is where the character stands.</summary>
    public override Vector3 GetNextPoint() => Pos;

    /// <summary>Tests the monsters in range against the hit shape and reports the hits.</summary>
    public void CheckCollision(List<Character> monsters) => ZTNotBuilt.Report("CharacterMain.CheckCollision");

    public void StopAllAction() => characterStates?.Reset();
}
