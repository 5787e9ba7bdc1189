using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// "CS_OpenFile" and the "ZTAssetFile" class: read-only data files with io-like methods. The path
/// is outside input and must lie inside the game folder's roots; a relative one is taken under
/// the writable folder. A file that cannot be opened (missing, empty, or a path outside the roots)
/// gives nil and an error line in the log, as io.open would give nil.
/// </summary>
public static class LuaAssetFile
{
    public const string ClassName = "ZTAssetFile";

    private static readonly ZTScriptClass<ZTAssetFile> s_class = new(ClassName);

    public static void RegisterLua()
    {
        ZTScriptLibrary.Register("CS_OpenFile", CS_OpenFile, 1);
        RegisterLuaClass();
    }

    public static void RegisterLuaClass() => s_class.Register(
        ("Read", Read),
        ("Lines", Lines),
        ("Seek", Seek),
        ("Close", Close),
        ("Flush", Nothing),
        ("SetVBuf", Nothing),
        ("Write", Nothing));

    public static int CS_OpenFile(LuaState L)
    {
        string? given = L.ToString(1);
        string? path = string.IsNullOrEmpty(given) ? given : ScriptPaths.ResolveInRoots(given, ZTScriptPaths.Roots());
        if (path == null)
        {
            ZTLogManager.Instance.LogError("ZTAssetFile:Open file failed! File: {0} is outside the game folder", given ?? "");
            L.PushNil();
            return 1;
        }
        s_class.Push(L, ZTAssetFileManager.Instance.OpenFile(path, L.ToString(2)));
        return 1;
    }

    /// <summary>A number (or numeric text) is a count: 0 or more bytes, or a line when negative; anything else is a mode.</summary>
    private static int Read(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var file)) return s_class.WrongSelf(L);
        if (file == null) return PushBytes(L, null);
        if (L.IsNumber(2))
        {
            int count = L.ToInt(2);
            return PushBytes(L, count >= 0 ? file.Read(count) : file.ReadLine());
        }
        return PushBytes(L, file.Read(L.ToString(2)));
    }

    private static int Lines(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var file)) return s_class.WrongSelf(L);
        return PushBytes(L, file?.ReadLine());
    }

    /// <summary>A closed file finds no object behind its handle; it seeks to -1 as any closed file does.</summary>
    private static int Seek(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var file)) return s_class.WrongSelf(L);
        L.PushInteger(file?.Seek(L.ToString(2), L.ToInt(3)) ?? -1);
        return 1;
    }

    private static int Close(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var file)) return s_class.WrongSelf(L);
        if (file != null) ZTAssetFileManager.Instance.CloseFile(file);
        return 0;
    }

    private static int Nothing(LuaState L) => s_class.TryGetSelf(L, out _) ? 0 : s_class.WrongSelf(L);

    private static int PushBytes(LuaState L, byte[]? bytes)
    {
        if (bytes == null) L.PushNil();
        else L.PushBytes(bytes);
        return 1;
    }
}
