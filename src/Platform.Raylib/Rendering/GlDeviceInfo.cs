using System.Runtime.InteropServices;
using Zantor.Platform.Device;

namespace Zantor.Platform.Raylib.Rendering;

/// <summary>
/// The graphics device as the window's GL context describes it: renderer and version strings, and
/// the video memory where a vendor extension tells it (Mesa's renderer query, NVIDIA's memory info);
/// 0 where none does. Must run on the thread that owns the context, after the window opened.
/// </summary>
internal static unsafe class GlDeviceInfo
{
    private const int Renderer = 0x1F01;
    private const int Version = 0x1F02;
    private const int GlxRendererVideoMemoryMesa = 0x8187;
    private const int GpuMemoryTotalAvailableNvx = 0x9048;

    public static GraphicsInfo Read()
    {
        string name = Text(Renderer);
        string version = Text(Version);
        if (name.Length == 0 && version.Length == 0)
        {
            return GraphicsInfo.None;
        }

        return new GraphicsInfo(name, "OpenGL", "OpenGL " + version, MemoryMegabytes(), false);
    }

    private static string Text(int name)
    {
        var getString = (delegate* unmanaged<int, byte*>)GlProcs.Get("glGetString");
        if (getString == null)
        {
            return "";
        }

        byte* text = getString(name);
        return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    private static int MemoryMegabytes()
    {
        var mesa = (delegate* unmanaged<int, uint*, int>)GlProcs.Get("glXQueryCurrentRendererIntegerMESA");
        if (mesa != null)
        {
            uint megabytes = 0;
            if (mesa(GlxRendererVideoMemoryMesa, &megabytes) != 0)
            {
                return (int)megabytes;
            }
        }

        var getIntegerv = (delegate* unmanaged<int, int*, void>)GlProcs.Get("glGetIntegerv");
        var getError = (delegate* unmanaged<int>)GlProcs.Get("glGetError");
        if (getIntegerv == null || getError == null)
        {
            return 0;
        }

        // Drain earlier errors, so an unknown name is told apart from them.
        while (getError() != 0)
        {
        }

        int kilobytes = 0;
        getIntegerv(GpuMemoryTotalAvailableNvx, &kilobytes);
        return getError() == 0 ? kilobytes / 1024 : 0;
    }
}
