using Zantor.Client.Core;

namespace Zantor.Client.World;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class ZTInputManager : ZTSingleton<ZTInputManager>
{
    /// <summary>The drag steering switch, set by the scripts.</summary>
    public bool CanMoveByJoystick { get; set; }

    public void Init() => CanMoveByJoystick = false;

    public void Update() { }
}
