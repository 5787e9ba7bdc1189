using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zantor.Platform.Raylib.Rendering;

/// <summary>
/// The batcher's per-vertex calls, bound without the managed-to-native transition that the
/// drawing library's own bindings pay on every call: a list makes up to three of them per vertex,
/// and the transition cost more than the calls. Each only stores a value into the current batch;
/// callers check the batch limit before a run of vertices, so none of them ever flushes to the GL.
/// </summary>
internal static partial class RlglVertex
{
    private const string Lib = "raylib";

    [LibraryImport(Lib, EntryPoint = "rlColor4ub")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);

    [LibraryImport(Lib, EntryPoint = "rlTexCoord2f")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void TexCoord2f(float x, float y);

    [LibraryImport(Lib, EntryPoint = "rlVertex2f")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void Vertex2f(float x, float y);
}
