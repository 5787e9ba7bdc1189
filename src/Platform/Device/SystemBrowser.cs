using System.ComponentModel;
using System.Diagnostics;
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Device;

/// <summary>
/// Opens web addresses with the desktop's opener program. The address goes over as the program's
/// one argument, never through a shell, and only http and https addresses go at all, so a script's
/// text can neither run commands nor open local files.
/// </summary>
public sealed class SystemBrowser
{
    public const string DesktopOpener = "xdg-open";

    public SystemBrowser(string program = DesktopOpener) => Program = program;

    public string Program { get; }

    /// <returns>False, after logging why, when the address was refused or the program did not start.</returns>
    public bool Open(string url)
    {
        if (!WebAddress.IsOpenable(url))
        {
            PlatformLog.Error($"Open URL: '{url}' is no http or https address; not opened.");
            return false;
        }

        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            PlatformLog.Error($"Open URL '{url}': {Program} did not start: {e.Message}");
            return false;
        }
    }
}
