using Zantor.Platform.Device;
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Hosting;

/// <summary>
/// The services of a host without a window: the clipboard is a field of its own and an opened
/// address is only recorded, so tests can see what the game asked; there is no graphics device.
/// </summary>
public sealed class HeadlessServices : IHostServices
{
    private readonly AppEnvironment m_App;
    private readonly List<string> m_OpenedUrls = new();
    private DeviceInfo? m_Device;
    private string m_Clipboard = "";

    public HeadlessServices(AppEnvironment app) => m_App = app;

    public DeviceInfo Device => m_Device ??= DeviceInfo.Read(m_App.PersistentDataPath, GraphicsInfo.None);

    /// <summary>The addresses the game opened, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => m_OpenedUrls;

    /// <summary>When set, the clipboard and the browser fail as a system without them would.</summary>
    public bool Unavailable { get; set; }

    public bool SetClipboardText(string text)
    {
        if (Unavailable)
        {
            PlatformLog.Error("Clipboard: this host has none.");
            return false;
        }

        m_Clipboard = text;
        return true;
    }

    public string GetClipboardText() => Unavailable ? "" : m_Clipboard;

    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsOpenable(url))
        {
            PlatformLog.Error($"Open URL: '{url}' is no http or https address; not opened.");
            return false;
        }

        if (Unavailable)
        {
            PlatformLog.Error($"Open URL '{url}': this host has no browser.");
            return false;
        }

        m_OpenedUrls.Add(url);
        return true;
    }
}
