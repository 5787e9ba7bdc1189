using System.Runtime.InteropServices;

namespace Zantor.Platform.Lua;

/// <summary>
/// C modules of the system (a Debian package's lpeg.so, say) leave the Lua API symbols undefined,
/// expecting the host to export them. Our Lua library is loaded privately by the runtime, so it is
/// opened once more with global symbol visibility before any such module is required.
/// </summary>
public static unsafe class LuaSystemLibrary
{
    private const int RTLD_NOW = 0x2;
    private const int RTLD_GLOBAL = 0x100;

    private static readonly object s_Gate = new();
    private static bool s_Done;
    private static bool s_Ok;

    /// <summary>Folders searched for C modules, besides the folder of our own Lua library.</summary>
    public static IReadOnlyList<string> ModuleFolders { get; } = BuildFolders();

    /// <summary>True when the Lua library's symbols are visible to C modules (always true off Linux).</summary>
    public static bool MakeSymbolsGlobal()
    {
        lock (s_Gate)
        {
            if (s_Done) return s_Ok;
            s_Done = true;
            if (!OperatingSystem.IsLinux()) return s_Ok = true;
            string? path = LibraryPath();
            s_Ok = path != null && dlopen(path, RTLD_NOW | RTLD_GLOBAL) != IntPtr.Zero;
            return s_Ok;
        }
    }

    /// <summary>The file the runtime loaded the Lua library from.</summary>
    public static string? LibraryPath()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("lua54", typeof(KeraLua.Lua).Assembly, null, out IntPtr handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "lua_gettop", out IntPtr symbol)) return null;
        DlInfo info;
        if (dladdr(symbol, &info) == 0 || info.dli_fname == IntPtr.Zero) return null;
        return Marshal.PtrToStringUTF8(info.dli_fname);
    }

    private static IReadOnlyList<string> BuildFolders()
    {
        var folders = new List<string>();
        string? own = LibraryPath();
        if (own != null) folders.Add(Path.GetDirectoryName(own)!);
        folders.Add("/usr/lib/x86_64-linux-gnu/lua/5.4");
        folders.Add("/usr/lib/aarch64-linux-gnu/lua/5.4");
        folders.Add("/usr/lib/lua/5.4");
        folders.Add("/usr/local/lib/lua/5.4");
        return folders;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dlopen")]
    private static extern IntPtr dlopen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, DlInfo* info);
}
