using Zantor.Client.Core;

namespace Zantor.Client.World;

// Not built yet: the calls the main loop and the characters make.
public sealed class ZTInputManager : ZTSingleton<ZTInputManager>
{
    /// <summary>The drag steering switch, set by the scripts.</summary>
    public bool CanMoveByJoystick { get; set; }

    public void Init() => CanMoveByJoystick = false;

    public void Update() { }

    public void ResetJoystickAxis() => ZTNotBuilt.Report("ZTInputManager.ResetJoystickAxis");
}
