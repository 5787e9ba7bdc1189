using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// Shows a region of the world in the UI: two UI corner objects mark it, a second camera films it
/// into a render texture of the UI manager, and a raw image shows that texture.
/// </summary>
public sealed class UICameraViewPoint : Behaviour
{
    public UIRect? topleft;
    public UIRect? bottomright;
    public Camera? uicamera;
    public Camera? selfCamera;
    public float screenOffset;
    public RawImage? rawImage;
    public float pixelForUnit = 10f;
    public static EUIGraphicLevel SystemGraphicLevel = EUIGraphicLevel.Level_Medium;
    public EUIGraphicLevel SelfGraphicLevel = EUIGraphicLevel.Level_Low;
    public bool UpdateView = true;

    private bool LowRes => SystemGraphicLevel < SelfGraphicLevel;

    protected override void Start()
    {
        // Without an authored UI camera, the camera of the canvas the image or the corners sit on.
        uicamera ??= CanvasCamera(rawImage?.Transform) ?? CanvasCamera(topleft);
        if (selfCamera != null)
        {
            selfCamera.ClearFlags = ClearFlags.SolidColor;
            selfCamera.BackgroundColor = new Color(0, 0, 0, 0);
        }
        UpdateView = true;
    }

    protected override void OnEnable()
    {
        if (rawImage != null && selfCamera != null && selfCamera.TargetTexture == null)
        {
            var texture = ZTUIManager.Instance.GetRenderTexture(LowRes, 1f);
            selfCamera.TargetTexture = texture;
            rawImage.Texture = texture;
        }
        UpdateView = true;
    }

    protected override void OnDisable() => ReturnTexture();

    protected override void OnDestroy() => ReturnTexture();

    protected override void Update()
    {
        if (!UpdateView || uicamera == null || selfCamera == null || topleft == null || bottomright == null) return;
        var from = topleft.Position;
        var to = bottomright.Position;
        var a = uicamera.WorldToScreenPoint(from);
        var b = uicamera.WorldToScreenPoint(to);
        float height = b.Y - a.Y;
        if (height != 0f) selfCamera.Aspect = MathF.Abs((b.X - a.X) / height);
        var middle = (from + to) * 0.5f;
        // The camera keeps its own depth: placed in the plane of the corners it would clip what lies there.
        selfCamera.Transform.Position = new Vector3(middle.X, middle.Y, selfCamera.Transform.Position.Z);
        screenOffset = MathF.Abs(a.Y - b.Y);
        int screenHeight = selfCamera.System.ScreenHeight;
        if (screenHeight > 0) selfCamera.OrthographicSize = screenOffset * pixelForUnit / screenHeight;
        UpdateView = false;
    }

    private static Camera? CanvasCamera(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas && canvas.EventCamera is { } camera) return camera;
        return null;
    }

    private void ReturnTexture()
    {
        if (rawImage == null || selfCamera == null) return;
        ZTUIManager.Instance.PutRenderTexture(selfCamera.TargetTexture);
        selfCamera.TargetTexture = null;
        rawImage.Texture = null;
    }
}
