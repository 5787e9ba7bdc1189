using System.Numerics;
using Zantor.Client.Core;
using Zantor.Platform.Scene;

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

    /// <summary>Whether the UI has an event system to raycast with; without one nothing is found.</summary>
    public bool HasEventSystem => false;

    /// <summary>Every UI element under the screen point, topmost first, into <paramref name="hits"/> (emptied first).</summary>
    public void RaycastAll(Vector2 screenPosition, List<SceneObject> hits) => hits.Clear();

    /// <summary>Whether the nearest selectable control in the object or its parents exists and is interactable.</summary>
    public bool IsInteractable(SceneObject? obj) => false;

    public string GetObjectFullPath(SceneObject? obj)
    {
        ZTNotBuilt.Report("ZTUIManager.GetObjectFullPath");
        return obj?.Name ?? "";
    }

    /// <summary>A screen point as a position in the main canvas.</summary>
    public Vector2 GetUIPosByScreenPos(Vector2 screenPosition)
    {
        ZTNotBuilt.Report("ZTUIManager.GetUIPosByScreenPos");
        return screenPosition;
    }

    /// <summary>Drops what the dialogs no longer need before a scene change.</summary>
    public void GC() => ZTNotBuilt.Report("ZTUIManager.GC");
}
