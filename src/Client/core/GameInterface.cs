using Zantor.Platform.Scene;

namespace Zantor.Client.Core;

/// <summary>
/// The entry component on an object of the first scene: the engine's calls and the device SDK's
/// messages ("OnMessage", "OnEventFromSdk", addressed to the object named <see cref="ObjectName"/>)
/// go to <see cref="ZTGame"/>.
/// </summary>
public sealed class GameInterface : Behaviour
{
    public const string ObjectName = "GameInterface";

    private static GameInterface? s_instance;

    static GameInterface()
    {
        ZTSingletons.RegisterStaticReset(() => s_instance = null);
    }

    /// <summary>The component; managers run their routines that last several frames on it.</summary>
    public static GameInterface? Instance => s_instance;

    /// <summary>Puts the entry component, and the display settings' step after it, on a new object of the
    /// active scene; the game starts at once.</summary>
    public static GameInterface Create()
    {
        var entry = new SceneObject(ObjectName).AddComponent<GameInterface>();
        entry.SceneObject.AddComponent<ZTSettingsHost>();
        return entry;
    }

    protected override void Awake()
    {
        s_instance = this;
        ZTGame.Instance.Awake();
        SceneObject.SurviveSceneChange();
    }

    protected override void Update() => ZTGame.Instance.Update();

    protected override void FixedUpdate() => ZTGame.Instance.FixedUpdate();

    protected override void LateUpdate() => ZTGame.Instance.LateUpdate();

    protected override void OnApplicationPause(bool paused) => ZTGame.Instance.OnApplicationPause(paused);

    protected override void OnApplicationQuit() => ZTGame.Instance.OnApplicationQuit();

    public void OnMessage(string str) => ZTGame.Instance.OnMessage(str);

    public void OnEventFromSdk(string command) => ZTGame.Instance.OnEventFromSdk(command);
}
