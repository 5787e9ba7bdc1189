namespace Zantor.Platform.Lua;

/// <summary>
/// Paths that scripts give are outside input: they may only name something inside the game's
/// own folders. A relative name may not climb with ".."; a rooted name is allowed only inside one
/// of the roots (the scripts are handed those folders' absolute paths).
/// </summary>
public static class ScriptPaths
{
    /// <summary>True for a non-empty relative name with no "..", drive or root.</summary>
    public static bool IsSafeRelative(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOf('\0') >= 0) return false;
        if (IsRooted(name)) return false;
        foreach (string part in name.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }

    /// <summary>The full path of a relative name under <paramref name="root"/>, or null when it would leave it.</summary>
    public static string? Resolve(string root, string relative)
    {
        if (!IsSafeRelative(relative)) return null;
        string full = Path.GetFullPath(Path.Combine(root, relative.Replace('\\', '/')));
        return IsInside(full, root) ? full : null;
    }

    /// <summary>
    /// The full path a script means: a relative name (without "..") under the first root, a rooted
    /// one only when, made full, it lies inside some root. Null for anything else.
    /// </summary>
    public static string? ResolveInRoots(string path, IReadOnlyList<string> roots)
    {
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0 || roots.Count == 0) return null;
        // A root that is no folder (an app package's "jar:file://...!/assets/") is matched on its text:
        // the path must begin with it and go on with a safe relative name.
        foreach (string root in roots)
            if (IsUri(root) && InsideUri(path, root) is { } inside) return inside;
        if (!IsRooted(path)) return Resolve(roots[0], path);
        string full = Path.GetFullPath(path);
        foreach (string root in roots)
            if (!string.IsNullOrEmpty(root) && IsInside(full, root)) return full;
        return null;
    }

    private static bool IsUri(string name) => name.Contains("://", StringComparison.Ordinal);

    private static string? InsideUri(string path, string root)
    {
        string r = root.TrimEnd('/');
        if (r.Length == 0 || !path.StartsWith(r + "/", StringComparison.Ordinal)) return null;
        return IsSafeRelative(path[(r.Length + 1)..]) ? path : null;
    }

    private static bool IsRooted(string name) =>
        name.StartsWith('/') || name.StartsWith('\\') || Path.IsPathRooted(name) || (name.Length >= 2 && name[1] == ':');

    private static bool IsInside(string full, string root)
    {
        string r = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        return full == r || full.StartsWith(r + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || full.StartsWith(r + '/', StringComparison.Ordinal);
    }
}
