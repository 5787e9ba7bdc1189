/*
 * Checks the services of a real window: the graphics device details read from its OpenGL context,
 * and a clipboard that returns the text put into it. The host is opened through VirtualDisplay,
 * with its persistent data sent to a temporary folder that Dispose removes.
 */
using Zantor.Platform.Hosting;
using Zantor.Platform.Raylib.Tests.Support;
using Zantor.Platform.Raylib.Window;

namespace Zantor.Platform.Raylib.Tests.Window;

[Collection(RealWindowCollection.Name)]
public sealed class WindowServicesTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "zantor-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, recursive: true);
    }

    [WindowFact]
    public void The_window_reads_its_graphics_device_from_the_gl_context_and_keeps_the_clipboard()
    {
        // If the display could not be set up, the test fails here with the problem text as its
        // message, before a window is opened.
        Assert.True(VirtualDisplay.Problem == null, VirtualDisplay.Problem);
        using var host = VirtualDisplay.OpenWindow(new WindowOptions
        {
            Title = "services", Width = 160, Height = 120, TargetFrameRate = 0,
            Host = new HostOptions { PersistentDataPath = m_Folder },
        });

        var services = Assert.IsType<WindowServices>(host.Engine.Services);
        var graphics = services.Device.Graphics;
        Assert.NotEqual("", graphics.DeviceName);
        Assert.Equal("OpenGL", graphics.ApiName);
        Assert.StartsWith("OpenGL ", graphics.DeviceVersion);
        Assert.True(graphics.MemoryMegabytes >= 0);

        Assert.True(services.SetClipboardText("ZX-42"));
        Assert.Equal("ZX-42", services.GetClipboardText());
    }
}
