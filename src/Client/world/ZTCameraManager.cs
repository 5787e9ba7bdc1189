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

    public bool PlayCamAnim(string? name, bool clearCamParent)
    {
        ZTNotBuilt.Report("ZTCameraManager.PlayCamAnim");
        return false;
    }

    public void StopCamAnim() => ZTNotBuilt.Report("ZTCameraManager.StopCamAnim");
}
