using Zantor.Client.Core;

namespace Zantor.Client.World;

// Not built yet: the calls the main loop and the characters make.
public sealed class ZTInputManager : ZTSingleton<ZTInputManager>
{
    public void Init() { }

    public void Update() { }

    public void ResetJoystickAxis() => ZTNotBuilt.Report("ZTInputManager.ResetJoystickAxis");
}
