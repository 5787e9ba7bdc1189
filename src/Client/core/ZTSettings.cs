using Zantor.Platform.Device;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Core;

/// <summary>
/// The client's display settings: quality level, frame rate, resolution, brightness, the actor
/// outline switch, and the watch on the screen size that posts <see cref="GameEventType.Game_ScreenSizeChanged"/>.
/// Nothing in the start-up calls it: the host step <see cref="ZTSettingsHost"/> calls <see cref="Init"/> once and <see cref="Update"/> each frame.
/// </summary>
public sealed class ZTSettings : ZTSingleton<ZTSettings>
{
    public const int MobileQualityLevel = 3;
    public const int PreferredRefreshRate = 30;

    public int CurScreenHeight { get; private set; }

    public int CurScreenWidth { get; private set; }

    public bool RenderActorOutline { get; private set; } = true;

    private static ScreenInfo Screen => Engine.Current.Screen;

    private static AppEnvironment App => Engine.Current.App;

    public void Init()
    {
        CurScreenWidth = Screen.Width;
        CurScreenHeight = Screen.Height;
        Screen.QualityLevel = App.Platform is RunningPlatform.WindowsPlayer or RunningPlatform.IPhonePlayer || App.IsEditor
            ? ScreenInfo.HighestQuality
            : MobileQualityLevel;
        SetPreferredRefreshRate(PreferredRefreshRate);
        if (!App.IsEditor) Screen.VSyncCount = 0;
    }

    public void Update()
    {
        if (Screen.Height == CurScreenHeight && Screen.Width == CurScreenWidth) return;
        CurScreenWidth = Screen.Width;
        CurScreenHeight = Screen.Height;
        ZTEventManager.Instance.PostEvent(GameEventType.Game_ScreenSizeChanged);
    }

    public void SetQualityLevel(int level) => Screen.QualityLevel = level;

    public int GetQualityLevel() => Screen.QualityLevel;

    /// <summary>Nothing for the remembered size; a size that is no screen size is refused (logged) and changes nothing.</summary>
    public void SetScreenResolution(int width, int height, bool fullScreen)
    {
        if (width == CurScreenWidth && height == CurScreenHeight) return;
        if (width <= 0 || height <= 0)
        {
            ZTLogManager.Instance.LogError("ZTSettings.SetScreenResolution: {0}x{1} is not a screen size", width, height);
            return;
        }
        CurScreenWidth = width;
        CurScreenHeight = height;
        ZTEventManager.Instance.PostEvent(GameEventType.Game_ScreenSizeChanged);
        Screen.RequestResolution(width, height, fullScreen);
    }

    public void SetPreferredRefreshRate(int rate)
    {
        Screen.TargetFrameRate = rate;
        if (App.Platform is RunningPlatform.Android or RunningPlatform.IPhonePlayer && CurScreenWidth > 0 && CurScreenHeight > 0)
            Screen.RequestResolution(CurScreenWidth, CurScreenHeight, true);
    }

    public void SetRenderActorOutline(bool render) => RenderActorOutline = render;

    public void SetScreenBrightness(float brightness)
    {
        if (App.Platform == RunningPlatform.IPhonePlayer) Screen.Brightness = brightness;
        else if (App.Platform == RunningPlatform.Android) PlatformHelper.Instance.SetBrightness(brightness);
    }

    public float GetScreenBrightness() => Screen.Brightness;

    public bool IsBatteryCharging() => Engine.Current.Power.Status == BatteryStatus.Charging;
}
