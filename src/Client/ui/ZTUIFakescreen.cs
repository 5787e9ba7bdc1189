using Zantor.Client.Core;
using Zantor.Client.World;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>The component of the fake-screen dialog: the raw image that shows the still of the world.</summary>
public sealed class Monouifakescreen : ZTMonoDlg
{
    public RawImage? rawimage;

    public override void RegisterUI() => rawimage = FindUIObjectPath<RawImage>("rawimage");
}

/// <summary>
/// Stands in for the world while a full-screen dialog is open: the main camera renders once, at
/// each show, into a small texture shown over an opaque black background, and then stays off.
/// </summary>
public sealed class ZTUIFakescreen : ZTDlgBase<Monouifakescreen>
{
    public const int TextureWidth = 64;

    private static ZTUIFakescreen? s_instance;

    static ZTUIFakescreen() => ZTSingletons.RegisterStaticReset(() => s_instance = null);

    private RenderTexture? m_rt;

    public static ZTUIFakescreen Instance => s_instance ??= new ZTUIFakescreen();

    public RenderTexture? Texture => m_rt;

    public override string GetResFileName() => "ui/uifakescreen.ui";

    public override string GetLuaName() => "uifakescreen";

    public void OnEvent(EventData data) { }

    public override void OnInit()
    {
        ZTEventManager.Instance.onEvent += OnEvent;
        if (m_rt == null && Engine.HasCurrent)
        {
            var screen = Engine.Current.Screen;
            int height = (int)Math.Ceiling((double)screen.Height / screen.Width * TextureWidth);
            m_rt = Engine.Current.Rendering.TemporaryTextures.GetTemporary(TextureWidth, height, 24, 1, "fakescreen");
        }
        if (monoDlg?.rawimage is { } raw) raw.Texture = m_rt;
    }

    public override void OnShow()
    {
        if (ZTCameraManager.Instance.uiCamera is { } ui)
        {
            ui.ClearFlags = ClearFlags.SolidColor;
            ui.BackgroundColor = new Color(0, 0, 0, 1);
        }
        RenderScreen();
    }

    /// <summary>One render of the main camera into the texture, even while the camera is off.</summary>
    public void RenderScreen()
    {
        if (m_rt == null || ZTCameraManager.Instance.mainCamera is not { } main || !Engine.HasCurrent) return;
        var rendering = Engine.Current.Rendering;
        var target = main.TargetTexture;
        var active = rendering.ActiveTarget;
        main.TargetTexture = m_rt;
        rendering.ActiveTarget = m_rt;
        try
        {
            main.Render();
        }
        finally
        {
            rendering.ActiveTarget = active;
            main.TargetTexture = target;
        }
    }

    public override void OnHide() => ClearDepthOnly();

    public override void OnDestroy()
    {
        ClearDepthOnly();
        if (monoDlg?.rawimage is { IsDestroyed: false } raw) raw.Texture = null;
        if (m_rt != null && Engine.HasCurrent) Engine.Current.Rendering.TemporaryTextures.ReleaseTemporary(m_rt);
        m_rt = null;
        ZTEventManager.Instance.onEvent -= OnEvent;
    }

    private static void ClearDepthOnly()
    {
        if (ZTCameraManager.Instance.uiCamera is { } ui) ui.ClearFlags = ClearFlags.DepthOnly;
    }
}
