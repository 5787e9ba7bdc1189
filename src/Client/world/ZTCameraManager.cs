using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using SceneWorld = Zantor.Platform.Scene.World;

namespace Zantor.Client.World;

// Not built yet: the calls the main loop, the scenes and the input make. The main camera is found by
// its object name; the camera clips say once that they are not built.
public sealed class ZTCameraManager : ZTSingleton<ZTCameraManager>
{
    public const string MainCameraName = "MainCamera";

    private Camera? m_Camera;

    public void Init() { }

    /// <summary>The active camera named "MainCamera" (the last one met when there are several), or null.</summary>
    public Camera? mainCamera
    {
        get
        {
            if (m_Camera is { IsDestroyed: false, IsActiveAndEnabled: true }) return m_Camera;
            m_Camera = null;
            if (!SceneWorld.HasCurrent) return null;
            foreach (Camera camera in SceneWorld.Current.FindComponents<Camera>())
            {
                if (camera.SceneObject.Name == MainCameraName) m_Camera = camera;
            }
            return m_Camera;
        }
    }

    public Camera? MainCamera => mainCamera;

    public const string UICameraName = "UICamera";

    private Camera? m_UICamera;

    /// <summary>The active camera named "UICamera", or null.</summary>
    public Camera? uiCamera
    {
        get
        {
            if (m_UICamera is { IsDestroyed: false, IsActiveAndEnabled: true }) return m_UICamera;
            return m_UICamera = FindCamera(UICameraName);
        }
    }

    /// <summary>A new screen-sized picture of what the main camera films, with the UI camera's picture
    /// over it when <paramref name="includeui"/>; the caller owns it. Null without a main camera.</summary>
    public ImageTexture? ScreenShot(bool includeui)
    {
        var main = mainCamera;
        if (main == null) return null;
        var system = main.System;
        int w = system.ScreenWidth, h = system.ScreenHeight;
        var previous = system.ActiveTarget;
        var target = system.TemporaryTextures.GetTemporary(w, h, 24, 1, "ScreenShot");
        if (target == null) return null;
        try
        {
            system.ActiveTarget = target;
            RenderInto(main, target);
            if (includeui && uiCamera is { } ui) RenderInto(ui, target);
            var shot = new ImageTexture("ScreenShot", w, h);
            return system.ReadPixels(0, 0, w, h, shot) ? shot : null;
        }
        finally
        {
            system.ActiveTarget = previous;
            system.TemporaryTextures.ReleaseTemporary(target);
        }
    }

    private static void RenderInto(Camera camera, RenderTexture target)
    {
        var own = camera.TargetTexture;
        camera.TargetTexture = target;
        try
        {
            camera.Render();
        }
        finally
        {
            camera.TargetTexture = own;
        }
    }

    private static Camera? FindCamera(string name)
    {
        if (!SceneWorld.HasCurrent) return null;
        foreach (Camera camera in SceneWorld.Current.FindComponents<Camera>())
        {
            if (camera.SceneObject.Name == name && camera.IsActiveAndEnabled) return camera;
        }
        return null;
    }

    public bool PlayCamAnim(string? name, bool clearCamParent)
    {
        ZTNotBuilt.Report("ZTCameraManager.PlayCamAnim");
        return false;
    }

    public void StopCamAnim() => ZTNotBuilt.Report("ZTCameraManager.StopCamAnim");
}
