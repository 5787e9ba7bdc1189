using System.Globalization;
using Zantor.Client.Core;
using Zantor.Platform.Device;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// The device description, screen size, clipboard and browser of the device table, answered by the
/// host's services (the device's facts themselves are constants of the table, see <see cref="LuaSimpleLogic"/>). The
/// clipboard and the browser never fail the script: a service that fails is logged and the call
/// simply has no effect.
/// </summary>
public static class LuaDeviceFunctions
{
    public const string DescFormat = "DM:{0};Memory:{1};System:{2};PDN:{3};GDN:{4};GDT:{5};GDV:{6};GMS:{7};GMT:{8};";

    private static IHostServices Services => Engine.Current.Services;

    /// <summary>The description of the device's facts.</summary>
    public static string DeviceDesc(DeviceInfo facts)
    {
        var g = facts.Graphics;
        return string.Format(CultureInfo.InvariantCulture, DescFormat, facts.Model, facts.SystemMemoryMegabytes,
            facts.OperatingSystem, facts.ProcessorType, g.DeviceName, g.ApiName, g.DeviceVersion, g.MemoryMegabytes,
            g.MultiThreaded ? "True" : "False");
    }

    /// <summary>Reads its two arguments and does nothing: downloads go through the download manager.</summary>
    public static int CS_DownloadFile(LuaState L)
    {
        _ = L.ToString(1);
        _ = L.ToString(2);
        return 0;
    }

    public static int CS_GetScreenSize(LuaState L)
    {
        var screen = Engine.Current.Screen;
        L.PushInteger(screen.Width);
        L.PushInteger(screen.Height);
        return 2;
    }

    /// <summary>Only http and https addresses are opened, and by the system's opener, never through a shell.</summary>
    public static int CS_OpenURL(LuaState L)
    {
        string url = L.ToText(1);
        Guard("CS_OpenURL", () => Services.OpenUrl(url));
        return 0;
    }

    public static int CS_CopyToClipboard(LuaState L)
    {
        string text = L.ToText(1);
        Guard("CS_CopyToClipboard", () => Services.SetClipboardText(text));
        return 0;
    }

    /// <summary>The services log their own refusals; what they throw is logged here, and the script goes on.</summary>
    private static void Guard(string function, Func<bool> service)
    {
        try
        {
            if (!service()) ZTLogManager.Instance.LogWarn("{0}: the host did not carry it out", function);
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("{0} failed: {1}", function, e.Message);
        }
    }
}
