/*
 * Checks the plain CS_ functions that link scripts to the device, the platform SDK, the clipboard,
 * the clock, the settings and various managers. The constructor starts the host and installs a
 * recording bridge; SDK tests run a script call and compare the recorded text, while a few tests
 * swap in another platform. Other tests read the effect from the headless services or from the
 * singletons the functions write to. Most of those singletons and statics are shared, so their
 * values at the start matter.
 */
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.Script;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Client.World;
using Zantor.Platform.Device;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;

namespace Zantor.Client.Tests.Script;

public sealed class LuaSimpleLogicTests : LuaHostTest
{
    /// <summary>
    /// Writes down each call as text, with its arguments, so that a test can compare method and
    /// values in one string.
    /// </summary>
    private readonly RecordingDesktopBridge m_bridge = new();

    public LuaSimpleLogicTests()
    {
        StartWith();
        // Installed only after the host has started, so nothing from the start is in the record
        // and a test can expect exactly its own call.
        PlatformHelper.UseForTests(m_bridge);
    }

    private DeviceInfo Device => Host.Engine.Services.Device;

    /// <summary>
    /// The cast gives access to what only the headless host offers, such as the list of opened
    /// addresses and the Unavailable switch.
    /// </summary>
    private HeadlessServices Services => (HeadlessServices)Host.Engine.Services;

    // ---------- device facts ----------

    public static TheoryData<string, Func<DeviceInfo, object>> Facts => new()
    {
        { "CS_GetDeviceUniqueIdentifier(0)", d => d.UniqueIdentifier },
        { "CS_GetOperatingSystem(0)", d => d.OperatingSystem },
        { "CS_GetGraphicsDeviceName(0)", d => d.Graphics.DeviceName },
        { "CS_GetSystemMemorySize(0)", d => (long)d.SystemMemoryMegabytes },
        { "CS_DeviceModel()", d => d.Model },
        { "CS_GetDeviceModel()", d => d.Model },
    };

    /// <summary>
    /// The rows carry functions instead of values, because the device exists only once the test's
    /// own host is running.
    /// </summary>
    [Theory]
    [MemberData(nameof(Facts))]
    public void Device_facts_come_from_the_hosts_services(string call, Func<DeviceInfo, object> fact)
    {
        Assert.Equal(fact(Device), Eval(call));
    }

    [Fact]
    public void The_device_description_names_every_fact_in_its_fixed_order()
    {
        var d = Device;
        // The graphics half is spelled out as fixed text, since the headless host has a null
        // graphics device. Scripts receive one string, so the order of the fields and the closing
        // semicolon are part of the contract.
        string expected = $"DM:{d.Model};Memory:{d.SystemMemoryMegabytes};System:{d.OperatingSystem};PDN:{d.ProcessorType};" +
            "GDN:Null Device;GDT:Null;GDV:;GMS:0;GMT:False;";

        Assert.Equal(expected, Eval("CS_GetDeviceDesc()"));
    }

    [Fact]
    public void The_unique_identifier_is_kept_in_the_writable_folder_for_the_next_run()
    {
        string first = (string)Eval("CS_GetDeviceUniqueIdentifier()")!;

        Assert.Equal(first, File.ReadAllText(Path.Combine(Folder.TempData, DeviceIdentifier.FileName)));
        // A second services object for the same app acts as the next run: it must find the stored
        // identifier and not make a new one.
        Assert.Equal(first, new HeadlessServices(Host.App).Device.UniqueIdentifier);
        // The identifier is 32 lower-case hexadecimal digits.
        Assert.Matches("^[0-9a-f]{32}$", first);
    }

    // ---------- SDK calls reach the bridge ----------

    [Theory]
    [InlineData("CS_StartVoice('v.amr')", "StartVoice('v.amr')")]
    [InlineData("CS_FinishVoice()", "FinishVoice()")]
    [InlineData("CS_CancelVoice()", "CancelVoice()")]
    [InlineData("CS_PlayVoice('v.amr')", "PlayVoice('v.amr')")]
    [InlineData("CS_StopPlayVoice(7)", "StopPlayVoice()")]
    [InlineData("CS_SetPlayVoiceVolume(0.5)", "SetPlayVoiceVolume(0.5)")]
    [InlineData("CS_SetVoiceGain(2)", "SetVoiceGain(2)")]
    [InlineData("CS_PhoneVibrate('100,200')", "PhoneVibrate('100,200')")]
    [InlineData("CS_LoginSDK(3.9)", "Login(3)")]
    [InlineData("CS_Logout()", "Logout()")]
    [InlineData("CS_ChangeAccount()", "ChangeAccount()")]
    [InlineData("CS_ShareMsg('a', 't', 'c', 'i.png', 'https://x')", "ShareMsg('a', 't', 'c', 'i.png', 'https://x')")]
    [InlineData("CS_SdkCommand(4, 'p')", "SdkCommand(4, 'p')")]
    [InlineData("CS_UtilsCommand(-2.5, 'q')", "UtilsCommand(-2, 'q')")]
    [InlineData("CS_SetRoleGameInfo('{}')", "SetGameRoleInfo('{}')")]
    [InlineData("CS_SetGameInfoJson('[]')", "SetGameInfoJson('[]')")]
    [InlineData("CS_AddNotification(1, 't', 'c', 60, 2)", "AddNotification(1, 't', 'c', 60, 2)")]
    [InlineData("CS_DelNotification(1)", "DelNotification(1)")]
    [InlineData("CS_ClearAllNotifications()", "ClearAllNotifications()")]
    [InlineData("CS_DidBackKeyDown(true)", "DidBackKeyDown(true)")]
    [InlineData("CS_InAppReview()", "InAppReview()")]
    [InlineData("CS_GetDeviceInfo(2)", "GetDeviceInfo(2)")]
    [InlineData("CS_GetSDKData('k', 'p')", "GetSDKData('k', 'p')")]
    public void Sdk_calls_reach_the_bridge_with_their_arguments(string call, string expected)
    {
        // Numbers lose their fraction towards zero where the bridge takes a whole one: 3.9 arrives
        // as 3 and -2.5 as -2. Volume keeps its 0.5. CS_StopPlayVoice drops its argument, and some
        // names differ on the bridge, such as Login for CS_LoginSDK.
        VM.DoString(call);

        // Comparing the whole list also proves that the call reached the bridge once and caused no
        // other.
        Assert.Equal(new[] { expected }, m_bridge.Calls);
    }

    /// <summary>
    /// An argument of the wrong type counts as missing: nil becomes 0 and a table becomes an empty
    /// text. No row raises a Lua error.
    /// </summary>
    [Theory]
    [InlineData("CS_ShareMsg('a')", "ShareMsg('a', '', '', '', '')")]
    [InlineData("CS_AddNotification()", "AddNotification(0, '', '', 0, 0)")]
    [InlineData("CS_SdkCommand(nil, {})", "SdkCommand(0, '')")]
    [InlineData("CS_GetSDKData()", "GetSDKData('', '')")]
    [InlineData("CS_StartVoice()", "StartVoice('')")]
    public void Missing_arguments_reach_the_bridge_as_empty_texts_and_zeros(string call, string expected)
    {
        VM.DoString(call);

        Assert.Equal(new[] { expected }, m_bridge.Calls);
    }

    [Theory]
    [InlineData("CS_IsLoginSDK()", false)]
    [InlineData("CS_GetPlatformId()", 0L)]
    [InlineData("CS_GetSubPlatformId()", 0L)]
    [InlineData("CS_GetBatteryPercent()", 0L)]
    [InlineData("CS_GetSdkUserId()", "")]
    [InlineData("CS_GetSdkToken()", "")]
    [InlineData("CS_GetSdkAccountType()", 0L)]
    [InlineData("CS_GetSdkUserName()", "")]
    [InlineData("CS_GetDeviceInfo(1)", "")]
    [InlineData("CS_GetVersionCode()", 0L)]
    [InlineData("CS_IsCPUArch64()", true)]
    [InlineData("CS_GetSDKData('k', 'p')", "")]
    [InlineData("CS_GetCurrentVersion()", 0L)]
    public void The_desktop_answers_neutral_values(string call, object expected)
    {
        // Takes the place of the recording bridge, so the answers are those of the real desktop
        // class. Apart from the 64-bit question they are all false, 0 or an empty text.
        PlatformHelper.UseForTests(new PlatformWindows());

        Assert.Equal(expected, Eval(call));
    }

    [Fact]
    public void A_failing_device_call_is_a_lua_error_the_script_can_catch()
    {
        PlatformAndroid.Bridge = new FakeJavaBridge();
        // The platform is created but not initialised, so its first device call fails. The failure
        // must reach the script as an error that pcall can catch, not end the host.
        var android = new PlatformAndroid(PlatformAndroid.Bridge);
        PlatformHelper.UseForTests(android);

        var result = EvalAll("pcall(CS_IsLoginSDK)");

        Assert.Equal(false, result[0]);
        Assert.Contains("not initialised", (string)result[1]!);
    }

    // ---------- clipboard and browser ----------

    [Fact]
    public void The_clipboard_and_the_browser_are_the_hosts()
    {
        // The headless services keep the clipboard text and list the addresses, so no browser is
        // opened.
        VM.DoString("CS_CopyToClipboard('ZX-1234') CS_OpenURL('https://example.org/a?b=1')");

        Assert.Equal("ZX-1234", Services.GetClipboardText());
        Assert.Equal(new[] { "https://example.org/a?b=1" }, Services.OpenedUrls);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.org/\n--help")]
    [InlineData("")]
    public void Only_web_addresses_are_opened_and_a_refusal_is_logged(string url)
    {
        // The address goes in as a global and not as part of the script text, because the line
        // break in one of the rows would end a quoted Lua string.
        VM.State.PushString(url);
        VM.State.SetGlobal("url");

        VM.DoString("CS_OpenURL(url)");

        Assert.Empty(Services.OpenedUrls);
        Assert.Contains(Log.Warnings, l => l.Contains("CS_OpenURL: the host did not carry it out"));
    }

    [Fact]
    public void A_failing_clipboard_or_browser_is_logged_and_the_script_goes_on()
    {
        Services.Unavailable = true;

        // The function gives true only if both failing calls returned normally.
        Assert.Equal(true, Eval("(function() CS_CopyToClipboard('x') CS_OpenURL('https://example.org') return true end)()"));
        Assert.Equal("", Services.GetClipboardText());
        Assert.Contains(Log.Lines, l => l.Contains("CS_CopyToClipboard: the host did not carry it out"));
        Assert.Contains(Log.Lines, l => l.Contains("CS_OpenURL: the host did not carry it out"));
    }

    // ---------- time scale, pause and quit ----------

    [Fact]
    public void Pausing_stops_the_scaled_tick_while_the_unscaled_one_goes_on()
    {
        // update counts the scaled ticks and updateUnscale the unscaled ones. The unscaled tick is
        // switched on by CS_SetUnscaleUpdate, so that call comes before the frames are run.
        VM.DoString("""
            ticks, unscaled = 0, 0
            function GameClient.update() ticks = ticks + 1 end
            TimerManager = { updateUnscale = function() unscaled = unscaled + 1 end }
            CS_SetUnscaleUpdate(true)
            CS_PauseGame(true)
            """);
        for (int i = 0; i < 5; i++) Frame(0.1f);

        Assert.Equal(0f, Host.Clock.TimeScale);
        // Half a second of frames passes with no scaled tick at all, since pausing sets the time
        // scale to 0. How many unscaled ticks occur is left open.
        Assert.Equal(new object?[] { 0L, true }, EvalAll("ticks, unscaled > 0"));

        VM.DoString("CS_PauseGame(false)");
        // Time scale 1 is back, and 0.3 seconds must bring at least one scaled tick.
        for (int i = 0; i < 3; i++) Frame(0.1f);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.True((long)Eval("ticks")! > 0);
    }

    [Fact]
    public void Quitting_asks_the_host_to_end()
    {
        VM.DoString("CS_QuitApp()");

        // The function only raises a request, which is why the test can go on after it.
        Assert.True(Host.App.QuitRequested);
    }

    [Fact]
    public void The_frame_rate_counter_starts_on_the_first_ask_and_reports_after_a_second()
    {
        // The first ask gives 0 and turns the counter on as a side effect.
        Assert.Equal(0L, Eval("CS_GetFps()"));
        Assert.True(ZTGame.sFps);
        // No frame runs in this test, so the measured value is written by hand to show that the
        // next ask returns it.
        ZTGame.sLastFps = 58;
        Assert.Equal(58L, Eval("CS_GetFps()"));
        VM.DoString("CS_OpenFps(false)");
        Assert.False(ZTGame.sFps);
    }

    // ---------- screen and quality ----------

    [Fact]
    public void The_screen_size_follows_the_display_settings()
    {
        // Init comes first, so that the test starts from the default of 1280 by 720.
        ZTSettings.Instance.Init();
        Assert.Equal(new object?[] { 1280L, 720L }, EvalAll("CS_GetScreenSize()"));

        ZTSettings.Instance.SetScreenResolution(800, 600, false);
        // A frame runs between the change and the query, so the script is asked once the new size
        // has had a frame to take hold.
        Frame();

        Assert.Equal(new object?[] { 800L, 600L }, EvalAll("CS_GetScreenSize()"));
    }

    [Fact]
    public void The_render_texture_size_takes_positive_sizes_only()
    {
        VM.DoString("CS_SetRenderTextureSize(512, 256)");
        Assert.Equal((512, 256), (ZantorDefine.UIRenderTextureWidth, ZantorDefine.UIRenderTextureHeight));

        // One bad side refuses the pair as a whole: 128 alone would be valid, but the height stays
        // 256. The refusal is logged and raises no error.
        VM.DoString("CS_SetRenderTextureSize(0, 128)");
        Assert.Equal((512, 256), (ZantorDefine.UIRenderTextureWidth, ZantorDefine.UIRenderTextureHeight));
        Assert.Contains(Log.Lines, l => l.Contains("0x128 is no texture size"));
    }

    // ---------- switches of other managers ----------

    [Fact]
    public void Switches_reach_their_managers()
    {
        // Several switches are thrown in one script, and those with a readable state are checked
        // below. The others are only shown to accept these arguments.
        VM.DoString("""
            CS_HideMainUI(true)
            CS_SetCollisionOn(true)
            CS_SetCollisionInterval(0.5, true, 3.7)
            CS_SetCanMoveByJoystick(true)
            CS_PreInitRenderTexture()
            CS_SetCanvasEnable(1, true, true)
            CS_UploadLog(true)
            CS_DownloadFile('http://x', 'y')
            """);

        var characters = CharacterManager.Instance;
        Assert.True(ZTUIManager.Instance.HideMainUI);
        // The hit count of 3.7 is cut to 3.
        Assert.Equal((true, 0.5f, true, 3), (characters.IsCheckCollision, characters.CollisionInterval, characters.IsMultiple, characters.MaxHitCount));
        Assert.True(ZTInputManager.Instance.CanMoveByJoystick);
    }

    [Fact]
    public void A_negative_collision_interval_is_refused_and_the_rest_is_set()
    {
        VM.DoString("CS_SetCollisionInterval(-1, true, 2)");

        // Only the interval is refused and keeps its 0.2; the other two arguments of the same call
        // still apply.
        Assert.Equal((0.2f, true, 2), (CharacterManager.Instance.CollisionInterval, CharacterManager.Instance.IsMultiple, CharacterManager.Instance.MaxHitCount));
    }

    [Fact]
    public void Digests_of_files_are_upper_case_and_of_texts_lower_case()
    {
        Folder.Write("pruxconfig/abc.txt", "abc");

        // File and text hold the same three bytes, so the digits agree and only their case
        // differs. A script that compares the two results must bring them to one case first.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Eval("CS_GetMD5('pruxconfig/abc.txt')"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Eval("CS_MD5('abc')"));
        // A missing file gives nil and a log line, not a Lua error.
        Assert.Null(Eval("CS_GetMD5('pruxconfig/none.txt')"));
        Assert.Contains(Log.Lines, l => l.Contains("CreateMD5, cant find patch file!"));
    }

    [Fact]
    public void A_digest_of_a_file_outside_the_game_folder_is_nil_with_one_logged_error()
    {
        Assert.Null(Eval("CS_GetMD5('/etc/passwd')"));
        // Exactly one line is expected, so the refusal must not be followed by a second message
        // about a file not found.
        Assert.Single(Log.Lines, l => l.Contains("CS_GetMD5: path not allowed"));
    }

    [Fact]
    public void An_everlasting_object_of_no_asset_type_is_refused()
    {
        // pcall passes the values after the function on to it. Unlike the refusals above, a wrong
        // asset type, here 9, is a Lua error and not just a log line.
        var result = EvalAll("pcall(CS_AddEverlastingObject, 'ui/a.bundle', 0, 9)");

        Assert.Equal(false, result[0]);
        Assert.Contains("9 is no asset type", (string)result[1]!);
    }

    [Fact]
    public void Every_function_of_the_table_is_bound_under_its_name()
    {
        // The list is kept by hand, so a newly bound function is covered only once its name is
        // added here.
        string[] names =
        [
            "CS_GetCurrentVersion", "CS_StartVoice", "CS_FinishVoice", "CS_CancelVoice", "CS_PlayVoice", "CS_StopPlayVoice",
            "CS_SetPlayVoiceVolume", "CS_SetVoiceGain", "CS_SystemMute", "CS_SetSystemVolume", "CS_GetSystemVolume",
            "CS_PhoneVibrate", "CS_GetBatteryPercent", "CS_LoginSDK", "CS_IsLoginSDK", "CS_Logout", "CS_ChangeAccount",
            "CS_GetPlatformId", "CS_GetSubPlatformId", "CS_SetCanvasEnable", "CS_PreInitRenderTexture", "CS_SetRenderTextureSize",
            "CS_PlaySound", "CS_PlayMusic", "CS_StopSound", "CS_PauseSound", "CS_UnPauseSound", "CS_SetSoundOn", "CS_SetMusicOn",
            "CS_GetSoundOn", "CS_GetMusicOn", "CS_SetMusicVolume", "CS_SetSoundVolume", "CS_GetSoundName", "CS_SetMusicLoop",
            "CS_SetMusicFadeState", "CS_SetSoundPos", "CS_ShareMsg", "CS_SdkCommand", "CS_UtilsCommand", "CS_SetRoleGameInfo",
            "CS_SetGameInfoJson", "CS_GetSdkUserId", "CS_GetSdkToken", "CS_GetSdkAccountType", "CS_GetSdkUserName",
            "CS_GetDeviceInfo", "CS_GetDeviceDesc", "CS_GetDeviceUniqueIdentifier", "CS_GetOperatingSystem",
            "CS_GetGraphicsDeviceName", "CS_GetSystemMemorySize", "CS_DeviceModel", "CS_DownloadFile", "CS_GetDeviceModel",
            "CS_GetScreenSize", "CS_GetVersionCode", "CS_OpenURL", "CS_AddNotification", "CS_DelNotification",
            "CS_ClearAllNotifications", "CS_AddEverlastingObject", "CS_RemoveEverlastingObject", "CS_DidBackKeyDown",
            "CS_IsCPUArch64", "CS_GetSDKData", "CS_CopyToClipboard", "CS_QuitApp", "CS_PauseGame", "CS_SetUnscaleUpdate",
            "CS_UploadLog", "CS_GetMD5", "CS_MD5", "CS_HideMainUI", "CS_GetFps", "CS_OpenFps", "CS_InAppReview",
            "CS_SetCollisionOn", "CS_SetCollisionInterval", "CS_LoadPb", "CS_SetCanMoveByJoystick",
        ];

        // All names are tested before the assertion, so a failure shows every unbound one at once.
        // A missing global has the type "nil" and raises no error.
        var unbound = names.Where(n => !Equals(Eval($"type({n})"), "function")).ToArray();

        Assert.Empty(unbound);
    }
}
