using System.Runtime.InteropServices;

namespace Zantor.Platform.Lua;

/// <summary>
/// The system's LuaJIT library. C modules of the system (Debian's lpeg.so for 5.1, say) leave the
/// Lua API symbols undefined, expecting the host to export them; the runtime loads the library
/// privately, so it is opened once more with global symbol visibility before any such module is
/// required.
/// </summary>
public static unsafe class LuaSystemLibrary
{
    private const int RTLD_NOW = 0x2;
    private const int RTLD_GLOBAL = 0x100;

    private static readonly object s_Gate = new();
    private static bool s_Done;
    private static bool s_Ok;
    private static readonly Lazy<string?> s_Missing = new(() => FindMissing(LuaNative.Library));

    /// <summary>Folders searched for C modules of the Lua 5.1 ABI, besides the folder of the library.</summary>
    public static IReadOnlyList<string> ModuleFolders { get; } = BuildFolders();

    /// <summary>The Debian package that provides the library.</summary>
    public static string PackageName => LuaNative.Package;

    /// <summary>
    /// Null when LuaJIT loads; otherwise the one line that says what is missing and which package
    /// to install.
    /// </summary>
    public static string? MissingReason => s_Missing.Value;

    /// <summary>Throws <see cref="DllNotFoundException"/> with <see cref="MissingReason"/> when LuaJIT is absent.</summary>
    public static void ThrowIfMissing()
    {
        if (MissingReason is { } reason) throw new DllNotFoundException(reason);
    }

    /// <summary>Null when the library loads and is a Lua library; else the line naming the package.</summary>
    internal static string? FindMissing(string library)
    {
        if (NativeLibrary.TryLoad(library, typeof(LuaSystemLibrary).Assembly, null, out IntPtr handle)
            && NativeLibrary.TryGetExport(handle, "luaL_newstate", out _))
        {
            return null;
        }
        return $"LuaJIT 2.1 ({library}) is not installed: install the Debian package {LuaNative.Package} (sudo apt-get install {LuaNative.Package})";
    }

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
        if (!NativeLibrary.TryLoad(LuaNative.Library, typeof(LuaSystemLibrary).Assembly, null, out IntPtr handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "lua_gettop", out IntPtr symbol)) return null;
        DlInfo info;
        if (dladdr(symbol, &info) == 0 || info.dli_fname == IntPtr.Zero) return null;
        return Marshal.PtrToStringUTF8(info.dli_fname);
    }

    private static IReadOnlyList<string> BuildFolders()
    {
        var folders = new List<string>();
        string? own = LibraryPath();
        if (own != null) folders.Add(Path.Combine(Path.GetDirectoryName(own)!, "lua", "5.1"));
        folders.Add("/usr/lib/x86_64-linux-gnu/lua/5.1");
        folders.Add("/usr/lib/aarch64-linux-gnu/lua/5.1");
        folders.Add("/usr/lib/lua/5.1");
        folders.Add("/usr/local/lib/lua/5.1");
        return folders.Distinct().ToList();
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
