using Zantor.Client.Core;

namespace Zantor.Client.World;

// Not built yet: the calls the input manager makes into the local player's character.
public sealed class CharacterMain
{
    private static CharacterMain? s_instance;

    static CharacterMain() => ZTSingletons.RegisterStaticReset(() => s_instance = null);

    public static CharacterMain Instance => s_instance ??= new CharacterMain();

    public bool GetJoystickActive() => true;

    public void MoveByJoystick(float x, float y) => ZTNotBuilt.Report("CharacterMain.MoveByJoystick");

    public void StopJoystick() => ZTNotBuilt.Report("CharacterMain.StopJoystick");
}
