using Zantor.Platform.Device;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Raylib.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace Zantor.Platform.Raylib.Window;

/// <summary>
/// The services of the window host: the window's clipboard, the desktop's browser, and device facts
/// with the graphics device of the window's GL context. Called on the main thread while the window is open.
/// </summary>
public sealed class WindowServices : IHostServices
{
    private readonly AppEnvironment m_App;
    private readonly SystemBrowser m_Browser;
    private DeviceInfo? m_Device;

    public WindowServices(AppEnvironment app, SystemBrowser? browser = null)
    {
        m_App = app;
        m_Browser = browser ?? new SystemBrowser();
    }

    public DeviceInfo Device => m_Device ??= DeviceInfo.Read(m_App.PersistentDataPath, GlDeviceInfo.Read());

    public bool SetClipboardText(string text)
    {
        if (!RaylibApi.IsWindowReady())
        {
            PlatformLog.Error("Clipboard: the window is not open.");
            return false;
        }

        // The native call copies the text up to a zero byte; one inside would cut it short unseen.
        RaylibApi.SetClipboardText(text.Replace("\0", ""));
        return true;
    }

    public string GetClipboardText() => RaylibApi.IsWindowReady() ? RaylibApi.GetClipboardText_() ?? "" : "";

    public bool OpenUrl(string url) => m_Browser.Open(url);
}
