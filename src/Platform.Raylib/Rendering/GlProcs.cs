using System.Runtime.InteropServices;

namespace Zantor.Platform.Raylib.Rendering;

/// <summary>GL entry points the drawing library does not bind, fetched by name from the GL library.</summary>
internal static unsafe class GlProcs
{
    /// <returns>The entry point, or null when the GL lacks it.</returns>
    public static void* Get(string name)
    {
        byte* ascii = stackalloc byte[name.Length + 1];
        for (int i = 0; i < name.Length; i++)
        {
            ascii[i] = (byte)name[i];
        }

        ascii[name.Length] = 0;
        return GetProcAddress(ascii);
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern void* GetProcAddress(byte* name);
}
