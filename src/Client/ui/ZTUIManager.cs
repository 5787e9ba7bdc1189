using Zantor.Client.Core;

namespace Zantor.Client.UI;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed partial class ZTUIManager : ZTSingleton<ZTUIManager>
{
    public void PreInit() { }

    /// <summary>Set by the scripts; nothing in the framework reads it.</summary>
    public bool HideMainUI { get; set; }

    /// <summary>Does nothing: the scripts call it before their first model view.</summary>
    public void PreInitRenderTexture() { }

    /// <summary>Called once the shader bundle has been delivered.</summary>
    public void Init() { }

    public void BeginEventSystem() { }

    public void Update() { }

    public void LateUpdate() { }

    public void InitAllUIDlgs() { }

    public void OnLevelWasLoaded() { }

    /// <summary>No UI resources are loaded yet, so there is nothing to wait for.</summary>
    public bool ResourcePrepared => true;

    public static void ReleaseUIDlg() { }
}
