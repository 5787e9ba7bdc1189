using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Animation;
using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using SceneWorld = Zantor.Platform.Scene.World;

namespace Zantor.Client.World;

/// <summary>
/// The main (world) camera under the camera attach point with the audio listener, and the UI
/// camera: found at start, kept across scenes; the main camera always draws the character and
/// effect layers. Screenshots, and camera clips loaded on the scripts' request.
/// </summary>
public sealed class ZTCameraManager : ZTSingleton<ZTCameraManager>
{
    private Transform? m_attachTrans;
    private Camera? m_Camera;
    private Camera? m_uiCamera;
    private readonly Dictionary<string, uint> m_LoadAnimTasks = new(StringComparer.Ordinal);
    private string m_strCamAnim = "";
    private bool m_clearCamParent = true;
    private readonly LoadAction m_onClipLoaded;

    public ZTCameraManager() => m_onClipLoaded = OnCamAnimLoad;

    public const string MainCameraName = "MainCamera";

    public const string UICameraName = "UICamera";

    /// <summary>The main camera found by <see cref="Init"/>; before it, or once that one is destroyed, the last camera named
    /// "MainCamera" met in the world (a camera that is only switched off stays the main camera).</summary>
    public Camera? mainCamera
    {
        get
        {
            if (m_Camera is { IsDestroyed: false }) return m_Camera;
            return m_Camera = LastCameraNamed(MainCameraName, activeOnly: false);
        }
    }

    public Camera? MainCamera => mainCamera;

    /// <summary>The UI camera found by <see cref="Init"/>; before it, or once that one is destroyed, the last active camera
    /// named "UICamera" met in the world.</summary>
    public Camera? uiCamera
    {
        get
        {
            if (m_uiCamera is { IsDestroyed: false }) return m_uiCamera;
            return m_uiCamera = LastCameraNamed(UICameraName, activeOnly: true);
        }
    }

    private static Camera? LastCameraNamed(string name, bool activeOnly)
    {
        if (!SceneWorld.HasCurrent) return null;
        Camera? found = null;
        foreach (var camera in SceneWorld.Current.FindComponents<Camera>())
        {
            if (camera.SceneObject.Name == name && (!activeOnly || camera.IsActiveAndEnabled)) found = camera;
        }
        return found;
    }

    public AudioListener? audioListener { get; set; }

    public Transform? AttachPoint => m_attachTrans;

    public bool ClearCamParent => m_clearCamParent;

    public IReadOnlyDictionary<string, uint> PendingClipLoads => m_LoadAnimTasks;

    public void Init()
    {
        if (!SceneWorld.HasCurrent) return;
        var world = SceneWorld.Current;
        foreach (var camera in world.FindComponents<Camera>())
        {
            if (camera.SceneObject.Name == MainCameraName) m_Camera = camera;
            else if (camera.SceneObject.Name == UICameraName) m_uiCamera = camera;
        }
        // A camera under the attach point survives with its root.
        m_Camera?.Transform.Root.SceneObject.SurviveSceneChange();
        m_uiCamera?.Transform.Root.SceneObject.SurviveSceneChange();
        if (m_attachTrans == null && world.Find("CameraAttachPoint", includeInactive: true) is { } attach)
        {
            attach.SurviveSceneChange();
            m_attachTrans = attach.Transform;
            audioListener = attach.GetComponent<AudioListener>();
        }
        SetupMain();
    }

    public void SetupMain()
    {
        if (m_Camera == null) return;
        if (m_attachTrans != null)
        {
            m_attachTrans.LocalEulerAngles = Vector3.Zero;
            m_Camera.Transform.SetParent(m_attachTrans, keepWorldPlacement: true);
            m_Camera.Transform.LocalPosition = Vector3.Zero;
        }
        m_Camera.CullingMask |= 1 << ZantorDefine.LayerPlayer;
        m_Camera.CullingMask |= 1 << ZantorDefine.LayerMonster;
        m_Camera.CullingMask |= 1 << ZantorDefine.LayerEffect;
        m_Camera.CullingMask |= 1 << ZantorDefine.LayerMain;
    }

    public void RefreshCamera() => SetupMain();

    public void SetMainCameraEnabled(bool enabled)
    {
        if (m_Camera != null) m_Camera.Enabled = enabled;
    }

    /// <summary>A new picture of the screen (the world, and the UI over it when asked); the caller owns it.</summary>
    public ImageTexture? ScreenShot(bool includeui)
    {
        if (!Engine.HasCurrent) return null;
        var rendering = Engine.Current.Rendering;
        int w = rendering.ScreenWidth, h = rendering.ScreenHeight;
        var previous = rendering.ActiveTarget;
        var rt = rendering.TemporaryTextures.GetTemporary(w, h, 24, 1, "ScreenShot");
        if (rt == null) return null;
        try
        {
            rendering.ActiveTarget = rt;
            RenderInto(mainCamera, rt);
            if (includeui) RenderInto(uiCamera, rt);
            var picture = new ImageTexture("ScreenShot", w, h, TextureFormat.Rgb24);
            rendering.ReadPixels(0, 0, w, h, picture);
            picture.Apply();
            return picture;
        }
        finally
        {
            rendering.ActiveTarget = previous;
            rendering.TemporaryTextures.ReleaseTemporary(rt);
        }
    }

    private static void RenderInto(Camera? camera, RenderTexture rt)
    {
        if (camera == null) return;
        var target = camera.TargetTexture;
        camera.TargetTexture = rt;
        try
        {
            camera.Render();
        }
        finally
        {
            camera.TargetTexture = target;
        }
    }

    public bool PlayCamAnim(string? name, bool clearCamParent)
    {
        m_clearCamParent = clearCamParent;
        if (string.IsNullOrEmpty(name) || mainCamera?.GetComponent<ClipPlayer>() is not { } clips) return false;
        // A clip is played once it is there, so asking again (a shake on each big hit) plays it again.
        if (clips.GetClip(name) != null) return StartClip(clips, name);
        if (m_LoadAnimTasks.ContainsKey(name)) return true;
        uint id = ZTAssetsManager.Instance.LoadAssets(string.Format("animation/{0}.bundle", name), m_onClipLoaded, AssetType.Other);
        // A load served during the call has delivered already; only a running one is pending.
        if (ZTAssetsManager.Instance.IsLoading(id)) m_LoadAnimTasks[name] = id;
        return true;
    }

    private void OnCamAnimLoad(Asset? asset, string fileName, AssetType assetType)
    {
        if (asset is not AnimationClip clip) return;
        if (mainCamera?.GetComponent<ClipPlayer>() is { } clips)
        {
            if (clips.GetClip(clip.Name) == null) clips.AddClip(clip, clip.Name);
            StartClip(clips, clip.Name);
        }
        m_LoadAnimTasks.Remove(clip.Name);
    }

    /// <summary>Plays the clip from its start; it is the one <see cref="StopCamAnim"/> stops.</summary>
    private bool StartClip(ClipPlayer clips, string name)
    {
        m_strCamAnim = name;
        clips.Stop(name);
        return clips.Play(name);
    }

    public void StopCamAnim()
    {
        CancelLoads();
        if (m_strCamAnim.Length > 0) m_Camera?.GetComponent<ClipPlayer>()?.Stop(m_strCamAnim);
        SetupMain();
    }

    public void ReleaseAllCamAnim()
    {
        StopCamAnim();
        if (m_Camera?.GetComponent<ClipPlayer>() is not { } clips) return;
        foreach (var state in clips.States.ToArray()) clips.RemoveClip(state.Name);
    }

    public void Reset() => CancelLoads();

    public void Release()
    {
        if (m_attachTrans != null) ZTObjectNameManager.Destroy(m_attachTrans.SceneObject);
        m_attachTrans = null;
        CancelLoads();
    }

    public void Update() { }

    public void OnSceneLoadFinish() { }

    private void CancelLoads()
    {
        foreach (uint id in m_LoadAnimTasks.Values) ZTAssetsManager.Instance.RemoveLoad(id, m_onClipLoaded);
        m_LoadAnimTasks.Clear();
    }
}
