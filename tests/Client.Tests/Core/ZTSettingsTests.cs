/*
 * Drives the ZTSettings singleton directly, without a game loop, and checks what reaches the
 * host's screen, the event queue or the Android bridge. The host belongs to m_folder, which starts
 * on the default platform. A test for another platform calls UsePlatform before it touches Screen,
 * because that call replaces the folder and its host.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Device;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Tests.Core;

public sealed class ZTSettingsTests : ClientTest
{
    private GameFolder m_folder = new();

    public override void Dispose()
    {
        base.Dispose();
        m_folder.Dispose();
    }

    private static ZTSettings Settings => ZTSettings.Instance;

    /// <summary>
    /// Read through m_folder on each access, so after UsePlatform it gives the new host's screen; a
    /// reference kept from before would belong to the disposed folder.
    /// </summary>
    private ScreenInfo Screen => m_folder.Host.Engine.Screen;

    private static int PendingEvents => ZTEventManager.Instance.PendingCount;

    private void UsePlatform(RunningPlatform platform)
    {
        m_folder.Dispose();
        if (platform == RunningPlatform.Android)
        {
            // Set before the Android folder is made, so the bridge is already there when the new
            // host starts.
            PlatformAndroid.Bridge = new FakeJavaBridge();
        }
        m_folder = new GameFolder(platform);
    }

    [Theory]
    [InlineData(RunningPlatform.WindowsPlayer, 5)]
    [InlineData(RunningPlatform.IPhonePlayer, 5)]
    [InlineData(RunningPlatform.Android, 3)]
    [InlineData(RunningPlatform.Other, 3)]
    public void Init_sets_the_quality_by_platform_30_frames_and_no_vertical_sync(RunningPlatform platform, int quality)
    {
        UsePlatform(platform);
        // Starts at 1 so that the 0 expected below has to be written by Init.
        Screen.VSyncCount = 1;

        Settings.Init();

        Assert.Equal((quality, 30, 0), (Settings.GetQualityLevel(), Screen.TargetFrameRate, Screen.VSyncCount));
        Assert.Equal((1280, 720), (Settings.CurScreenWidth, Settings.CurScreenHeight));
    }

    [Fact]
    public void A_size_change_posts_one_event_and_an_unchanged_size_none()
    {
        Settings.Init();
        Settings.Update();
        Settings.Update();
        Assert.Equal(0, PendingEvents);

        (Screen.Width, Screen.Height) = (720, 1280);
        // The first update sees 720x1280 against the remembered 1280x720 and posts; the second
        // compares equal sizes, so the count stays at 1.
        Settings.Update();
        Settings.Update();

        Assert.Equal(1, PendingEvents);
        Assert.Equal((720, 1280), (Settings.CurScreenWidth, Settings.CurScreenHeight));
    }

    [Fact]
    public void A_resolution_of_the_current_size_does_nothing_and_another_is_asked_of_the_host()
    {
        Settings.Init();

        Settings.SetScreenResolution(1280, 720, true);
        Assert.Equal((0, (ValueTuple<int, int, bool>?)null), (PendingEvents, Screen.PendingResolution));

        Settings.SetScreenResolution(1024, 768, true);
        Assert.Equal((1, (ValueTuple<int, int, bool>?)(1024, 768, true)), (PendingEvents, Screen.PendingResolution));
        // Until the host steps, the new size is only a pending request; the step moves it to the
        // screen.
        m_folder.Host.Step();
        Assert.Equal((1024, 768, true), (Screen.Width, Screen.Height, Screen.IsFullScreen));

        // The screen now matches what was remembered: no second event.
        Settings.Update();
        Assert.Equal(1, PendingEvents);
    }

    [Fact]
    public void A_size_that_is_no_screen_size_is_refused()
    {
        Settings.Init();

        Settings.SetScreenResolution(0, 768, false);

        Assert.Equal((0, 1280), (PendingEvents, Settings.CurScreenWidth));
        Assert.Contains(Log.Errors, e => e.Contains("0x768 is not a screen size"));
    }

    [Fact]
    public void On_android_the_refresh_rate_reapplies_the_resolution_in_full_screen()
    {
        UsePlatform(RunningPlatform.Android);
        Settings.Init();
        // Empties any request Init may have left, so the one asserted below can only come from
        // SetPreferredRefreshRate.
        Screen.TakePendingResolution();

        Settings.SetPreferredRefreshRate(60);

        Assert.Equal(60, Screen.TargetFrameRate);
        // The size is the current one, for which SetScreenResolution asks nothing in the test
        // above; the refresh rate has to send the request regardless.
        Assert.Equal((1280, 720, true), Screen.PendingResolution);
    }

    [Theory]
    [InlineData(RunningPlatform.IPhonePlayer, 0.25f, "")]
    [InlineData(RunningPlatform.Android, 1f, "setBrightness(0.25)")]
    [InlineData(RunningPlatform.WindowsPlayer, 1f, "")]
    public void Brightness_goes_to_the_screen_on_iphone_to_the_bridge_on_android_and_nowhere_else(RunningPlatform platform, float screen, string javaCall)
    {
        UsePlatform(platform);

        Settings.SetScreenBrightness(0.25f);

        // A result of 1 means that the screen's own brightness was left alone.
        Assert.Equal(screen, Settings.GetScreenBrightness());
        if (platform == RunningPlatform.Android)
        {
            Assert.Contains(javaCall, ((FakeJavaBridge)PlatformAndroid.Bridge!).Common.Calls);
        }
    }

    [Theory]
    [InlineData(BatteryStatus.Charging, true)]
    [InlineData(BatteryStatus.Full, false)]
    [InlineData(BatteryStatus.Discharging, false)]
    [InlineData(BatteryStatus.Unknown, false)]
    public void Only_a_charging_battery_counts_as_charging(BatteryStatus status, bool charging)
    {
        m_folder.Host.Engine.Power.Status = status;

        Assert.Equal(charging, Settings.IsBatteryCharging());
    }

    [Fact]
    public void Outlines_are_drawn_until_switched_off()
    {
        Assert.True(Settings.RenderActorOutline);
        Settings.SetRenderActorOutline(false);
        Assert.False(Settings.RenderActorOutline);
    }
}
