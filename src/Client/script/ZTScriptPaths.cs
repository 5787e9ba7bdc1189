using Zantor.Client.Core;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// Folder and file names from scripts may only reach the game folder's own roots: the writable,
/// read, update and streaming-assets folders. A relative name is taken under the writable folder.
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
    /// Reads the path argument at <paramref name="index"/> and resolves it inside the roots; on a name
    /// that is missing or would leave them, <paramref name="failure"/> is the Lua error to return.
    /// </summary>
    public static bool TryResolve(LuaState L, int index, string function, out string path, out int failure)
    {
        string? given = L.ToString(index);
        string? resolved = given == null ? null : ScriptPaths.ResolveInRoots(given, Roots());
        if (resolved == null)
        {
            path = "";
            failure = L.Fail($"{function}: path not allowed: {given ?? "(none)"}");
            return false;
        }
        path = resolved;
        failure = 0;
        return true;
    }
}
