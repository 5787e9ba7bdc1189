using Zantor.Platform.Scene;

namespace Zantor.Client.Core;

/// <summary>
/// The host step of the display settings, beside the entry component: the start-up sequence and
/// the main loop leave them out, so this applies them once when the game object wakes and watches
/// the screen size every frame. A failure is one ERROR line and the next frame tries again.
/// </summary>
public sealed class ZTSettingsHost : Behaviour
{
    public const string InitExceptionMessage = "Settings Init Exception: {0}";
    public const string UpdateExceptionMessage = "Settings Update Exception: {0}";

    protected override void Awake() => ZTGameStep.RunGuarded(InitExceptionMessage, () => ZTSettings.Instance.Init());

    protected override void Update() => ZTGameStep.RunGuarded(UpdateExceptionMessage, () => ZTSettings.Instance.Update());
}
