using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Rendering;

/// <summary>
/// Shows what a camera films: at wake it gives the camera a temporary render texture of the given
/// size as its target, and this object's sprite renderer a sprite of that texture. The texture goes
/// back to the pool when this is destroyed.
/// </summary>
public sealed class CameraMonitor : Behaviour
{
    private RenderTexture? m_Texture;

    public Camera? Camera { get; set; }

    public int Width { get; set; } = 160;

    public int Height { get; set; } = 90;

    public float PixelsPerUnit { get; set; } = 100f;

    public RenderTexture? Texture => m_Texture;

    protected override void Awake()
    {
        var screen = SceneObject.GetComponent<SpriteRenderer>();
        if (Camera == null || screen == null)
        {
            PlatformLog.Error($"CameraMonitor on '{SceneObject.Name}' needs a camera and a sprite renderer on its object");
            return;
        }

        m_Texture = Camera.System.TemporaryTextures.GetTemporary(Width, Height, 24, 1, SceneObject.Name);
        if (m_Texture == null)
        {
            return;
        }

        Camera.TargetTexture = m_Texture;
        screen.Sprite = Sprite.FromTexture(m_Texture, PixelsPerUnit);
    }

    protected override void OnDestroy()
    {
        if (m_Texture != null && Camera != null)
        {
            Camera.TargetTexture = null;
            Camera.System.TemporaryTextures.ReleaseTemporary(m_Texture);
        }
    }
}
