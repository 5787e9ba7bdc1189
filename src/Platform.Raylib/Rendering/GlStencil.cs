using System.Runtime.InteropServices;

namespace Zantor.Platform.Raylib.Rendering;

/// <summary>The few OpenGL 1.x calls the stencil masks need, which the drawing library does not wrap.
/// They are exported by the system's GL library and act on the context the window made current.</summary>
internal static partial class GlStencil
{
    private const string Lib = "libGL.so.1";
    public const int StencilTest = 0x0B90;
    public const int StencilBufferBit = 0x0400;
    public const int Always = 0x0207;
    public const int Equal = 0x0202;
    public const int Keep = 0x1E00;
    public const int Replace = 0x1E01;
    public const int Increment = 0x1E02;
    public const int Decrement = 0x1E03;

    [LibraryImport(Lib, EntryPoint = "glEnable")]
    public static partial void Enable(int cap);

    [LibraryImport(Lib, EntryPoint = "glDisable")]
    public static partial void Disable(int cap);

    [LibraryImport(Lib, EntryPoint = "glStencilFunc")]
    public static partial void StencilFunc(int func, int reference, uint mask);

    [LibraryImport(Lib, EntryPoint = "glStencilOp")]
    public static partial void StencilOp(int fail, int depthFail, int pass);

    [LibraryImport(Lib, EntryPoint = "glStencilMask")]
    public static partial void StencilMask(uint mask);

    [LibraryImport(Lib, EntryPoint = "glColorMask")]
    public static partial void ColorMask([MarshalAs(UnmanagedType.U1)] bool r, [MarshalAs(UnmanagedType.U1)] bool g,
        [MarshalAs(UnmanagedType.U1)] bool b, [MarshalAs(UnmanagedType.U1)] bool a);

    [LibraryImport(Lib, EntryPoint = "glClearStencil")]
    public static partial void ClearStencil(int s);

    [LibraryImport(Lib, EntryPoint = "glClear")]
    public static partial void Clear(int mask);
}
