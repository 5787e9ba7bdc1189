using Zantor.Client.UI;
using Zantor.Platform.Animation;
using Zantor.Platform.Audio;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.Tests.Support;

/// <summary>The objects of the first scene that the client finds by name, as the game's start scene holds them:
/// the camera attach point with the listener and the main camera, the UI camera, the hidden holder, the five
/// canvases with their groups and raycasters, and the event system.</summary>
public static class TestStartScene
{
    public static void Build()
    {
        var attach = new SceneObject("CameraAttachPoint");
        attach.AddComponent<AudioListener>();
        var main = new SceneObject("MainCamera", attach.Transform);
        main.AddComponent<Camera>();
        main.AddComponent<ClipPlayer>().PlayOnAwake = false;
        var ui = new SceneObject("UICamera");
        var uiCamera = ui.AddComponent<Camera>();
        uiCamera.CullingMask = 1 << 5;
        uiCamera.ClearFlags = ClearFlags.DepthOnly;
        uiCamera.Depth = 10;
        new SceneObject("UI_Hidden").SetActive(false);
        for (int i = 0; i < (int)ZTUIManager.CanvasType.MAX; i++)
        {
            var canvas = SceneObject.WithTransform<UIRect>("Canvas_" + (ZTUIManager.CanvasType)i);
            canvas.Layer = 5;
            canvas.AddComponent<Canvas>().WorldCamera = uiCamera;
            canvas.AddComponent<CanvasGroup>();
            canvas.AddComponent<UIRaycaster>();
        }
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }
}
