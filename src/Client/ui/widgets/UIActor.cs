using System.Numerics;
using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// A UI model with its own camera: the camera (a child of this object) films the UI model layer into
/// a render texture of the UI manager, and this object's raw image shows it. The texture is held
/// while the component is enabled.
/// </summary>
public sealed class UIActor : UIActorModel
{
    public const int UIModelCullingMask = 1 << ZantorDefine.LayerUIModel;

    public bool KeepAspectRatio = true;
    public bool selfAddLayer;
    public bool DontActiveImageOnLoaded;
    private static int m_cameraPosZ;
    public int MaxCamerPosZ = 9999;
    public RawImage? rawImage;
    public Camera? m_camera;
    public RenderTexture? renderTexture;
    public UIRect? rectTrans;
    public bool ResetUIActor;
    public static EUIGraphicLevel SystemGraphicLevel = EUIGraphicLevel.Level_Medium;
    public EUIGraphicLevel SelfGraphicLevel = EUIGraphicLevel.Level_Low;
    public bool AutoOffsetCameraX = true;
    private bool m_Broken;

    static UIActor() => ZTSingletons.RegisterStaticReset(() => m_cameraPosZ = 0);

    /// <summary>The depth offset the next camera to start gets.</summary>
    public static int NextCameraPosZ => m_cameraPosZ;

    /// <summary>The texture the camera draws into, while it holds one.</summary>
    public RenderTexture? Texture => m_camera?.TargetTexture;

    private bool LowRes => SystemGraphicLevel < SelfGraphicLevel;

    protected override void Awake()
    {
        rectTrans = Transform as UIRect;
        rawImage ??= GetComponent<RawImage>();
        m_camera ??= SceneObject.GetComponentInChildren<Camera>(true);
        if (rawImage == null || m_camera == null)
        {
            ZTLogManager.Instance.LogError("UIActor error no camera or rawimage");
            m_Broken = true;
            Destroy();
            return;
        }
        // The camera draws when this component says so, once a frame, not again in the frame's render.
        m_camera.Enabled = false;
        rawImage.Enabled = false;
        MakeActor();
    }

    protected override void Start()
    {
        if (!m_Broken) SetUpView();
    }

    protected override void OnEnable()
    {
        if (m_Broken) return;
        PlayRun();
        m_camera!.BackgroundColor = new Color(0, 0, 0, 0);
        AttachTexture();
    }

    protected override void Update()
    {
        StepActor();
        if (ResetUIActor)
        {
            SetUpView();
            if (Actor != null) OnObjectLoadedEvent();
            ResetUIActor = false;
        }
        // The scene has no fog to switch off for this render.
        m_camera?.Render();
    }

    public override void OnObjectLoadedEvent()
    {
        if (!DontActiveImageOnLoaded && rawImage != null) rawImage.Enabled = true;
    }

    protected override void OnDisable() => ReturnTexture();

    protected override void OnDestroy()
    {
        ReturnTexture();
        ReleaseActor();
    }

    private void SetUpView()
    {
        var camera = m_camera!;
        if (!selfAddLayer) camera.CullingMask = UIModelCullingMask;
        camera.ClearFlags = ClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        MatchMainCameraScale(camera);
        if (KeepAspectRatio && rectTrans != null && rawImage != null)
        {
            var size = rectTrans.SizeDelta.Y == 0 ? rectTrans.Size : rectTrans.SizeDelta;
            if (size.Y > 0)
            {
                float w = MathF.Min(size.X / size.Y, 1f);
                rawImage.UVRect = new RectF((1f - w) * 0.5f, 0f, w, 1f);
            }
        }
        AttachTexture();
        if (AutoOffsetCameraX) OffsetCamera(camera);
    }

    // The model camera's world scale becomes the main camera's, whatever the UI above it is scaled by.
    private void MatchMainCameraScale(Camera camera)
    {
        var scale = MainCamera(camera)?.Transform.LossyScale ?? Vector3.One;
        for (var t = camera.Transform.Parent; t != null; t = t.Parent)
            scale = new Vector3(Divide(scale.X, t.LocalScale.X), Divide(scale.Y, t.LocalScale.Y), Divide(scale.Z, t.LocalScale.Z));
        camera.Transform.LocalScale = scale;
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    // The screen camera that draws first: the world's.
    private static Camera? MainCamera(Camera except)
    {
        Camera? main = null;
        foreach (var c in except.System.Cameras)
        {
            if (c == except || !c.IsActiveAndEnabled || c.TargetTexture != null) continue;
            if (main == null || c.Depth < main.Depth) main = c;
        }
        return main;
    }

    private void OffsetCamera(Camera camera)
    {
        camera.Transform.LocalPosition = new Vector3(0, 0, camera.Transform.LocalScale.Z * m_cameraPosZ);
        m_cameraPosZ += 100;
        if (m_cameraPosZ > MaxCamerPosZ) m_cameraPosZ = 0;
    }

    private void AttachTexture()
    {
        var camera = m_camera!;
        if (camera.TargetTexture != null) return;
        var texture = ZTUIManager.Instance.GetRenderTexture(LowRes, 1f);
        if (texture == null) return;
        camera.TargetTexture = texture;
        rawImage!.Texture = texture;
        rawImage.Material = ZTUIManager.Instance.matNoAlpha;
    }

    private void ReturnTexture()
    {
        if (m_camera == null) return;
        ZTUIManager.Instance.PutRenderTexture(m_camera.TargetTexture);
        m_camera.TargetTexture = null;
        if (rawImage != null)
        {
            rawImage.Texture = null;
            rawImage.Material = null;
        }
    }
}
