using Zantor.Client.Core;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// Folder and file names from scripts may only reach the game folder's own roots: the writable,
/// read, update and streaming-assets folders. A relative folder or file name is taken under the
/// writable folder; a refused name is logged once and answered as a missing one.
/// </summary>
public static class ZTScriptPaths
{
    public static IReadOnlyList<string> Roots()
    {
        var helper = PlatformHelper.Instance;
        return new[]
        {
            helper.GetWritablePath(""),
            helper.GetPath(""),
            helper.GetUpdatePath(""),
            helper.GetStreamAssetsPath(""),
        };
    }

    /// <summary>
    /// True when the argument at <paramref name="index"/> names no path at all (nil, no string, or
    /// ""): it names no folder or file, so the tests answer false and the folder actions do nothing.
    /// </summary>
    public static bool IsMissing(LuaState L, int index) => string.IsNullOrEmpty(L.ToString(index));

    /// <summary>
    /// Reads the path argument at <paramref name="index"/> and resolves it inside the roots. A name
    /// that is missing or would leave them is refused with one error line: the caller then gives its
    /// neutral answer, so a script that does not guard the call goes on.
    /// </summary>
    public static bool TryResolve(LuaState L, int index, string function, out string path) =>
        Check(L.ToString(index), given => ScriptPaths.ResolveInRoots(given, Roots()), function, out path);

    /// <summary>
    /// As <see cref="TryResolve"/>, for a path that is read as the file calls take it: a relative one
    /// from the working folder, not from the writable one. It must still lie inside the roots.
    /// </summary>
    public static bool TryResolveAsGiven(LuaState L, int index, string function, out string path) =>
        Check(L.ToString(index), AsGiven, function, out path);

    private static string? AsGiven(string given)
    {
        bool full = given.Contains("://", StringComparison.Ordinal) || Path.IsPathRooted(given) || given.IndexOf('\0') >= 0;
        return ScriptPaths.ResolveInRoots(full ? given : Path.GetFullPath(given), Roots());
    }

    private static bool Check(string? given, Func<string, string?> resolve, string function, out string path)
    {
        string? resolved = given == null ? null : resolve(given);
        if (resolved == null)
        {
            ZTLogManager.Instance.LogError("{0}: path not allowed: {1}", function, given ?? "(none)");
            path = "";
            return false;
        }
        path = resolved;
        return true;
    }
}
