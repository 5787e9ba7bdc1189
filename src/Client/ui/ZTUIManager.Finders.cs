using System.Text;
using Zantor.Client.Script;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Finding UI elements by dialog path, by path below a root and by name, and the names' hash.</summary>
public sealed partial class ZTUIManager
{
    public static Transform? GetUIComByPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        if (slash < 0) return null;
        var dlg = FindUIDlg(path[..slash]);
        var mono = dlg?.GetMonoDlg();
        if (mono == null || mono.IsDestroyed) return null;
        return FindObjectPath(mono.Transform, path[(slash + 1)..]);
    }

    /// <summary>Each "/"-separated piece selects a direct child; empty pieces match only children with empty names.</summary>
    public static Transform? FindObjectPath(Transform? root, string? path)
    {
        if (root == null || path == null) return null;
        var current = root;
        int start = 0;
        while (true)
        {
            int end = path.IndexOf('/', start);
            string piece = end < 0 ? path[start..] : path[start..end];
            current = FindObject(current, piece, false);
            if (current == null || end < 0) return current;
            start = end + 1;
        }
    }

    /// <summary>The first child of that name, depth first in child order when recursive. While the fixed-string mode
    /// is on, the name is the shared name buffer's first fixed-length units.</summary>
    public static Transform? FindObject(Transform? root, string? name, bool bRecursive)
    {
        if (root == null) return null;
        if (LuaFixedString.FixedStringWork) return FindObject(root, LuaFixedString.Current, bRecursive);
        if (name == null) return null;
        return FindObject(root, name.AsSpan(), bRecursive);
    }

    private static Transform? FindObject(Transform root, ReadOnlySpan<char> name, bool bRecursive)
    {
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (name.SequenceEqual(child.SceneObject.Name)) return child;
            if (bRecursive && FindObject(child, name, true) is { } found) return found;
        }
        return null;
    }

    public static T? FindUObjectPath<T>(Transform? root, string? path) where T : class =>
        FindObjectPath(root, path)?.SceneObject.GetComponent<T>();

    public static T? FindUObject<T>(Transform? root, string? name, bool bRecursive) where T : class =>
        FindObject(root, name, bRecursive)?.SceneObject.GetComponent<T>();

    public ZTUIObject? FindZTUIObjectPath(string? path)
    {
        var canvas = GetCanvas(CanvasType.Windows);
        return canvas == null ? null : FindZTUIObjectPath(canvas.Transform, path);
    }

    public static ZTUIObject? FindZTUIObjectPath(Transform? root, string? path) => ZTUIObject.GetZTUIObject(FindObjectPath(root, path));

    public static ZTUIObject? FindZTUIObject(Transform? root, string? name) => ZTUIObject.GetZTUIObject(FindObject(root, name, true));

    /// <summary>h = h * 31 + (c | c &lt;&lt; 16) from -1, wrapping; over the fixed-length units while the fixed-string mode is on.</summary>
    public static int GetStringHashCode(string? str) =>
        LuaFixedString.FixedStringWork ? GetStringHashCode(LuaFixedString.Current) : GetStringHashCode((str ?? "").AsSpan());

    public static int GetStringHashCode(ReadOnlySpan<char> str)
    {
        int h = -1;
        unchecked
        {
            foreach (char c in str) h = h * 31 + (c | (c << 16));
        }
        return h;
    }

    /// <summary>Names from just below the topmost ancestor down to <paramref name="t"/>, joined by "/".</summary>
    public static string GetObjectFullPath(Transform? t)
    {
        if (t == null) return "";
        if (t.Parent == null) return t.SceneObject.Name;
        var names = new List<string>();
        for (var x = t; x.Parent != null; x = x.Parent) names.Add(x.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Names from the root down, the root included (the scene path of log lines).</summary>
    public static string GetScenePath(Transform? t)
    {
        if (t == null) return "";
        var sb = new StringBuilder();
        var names = new List<string>();
        for (var x = t; x != null; x = x.Parent) names.Add(x.SceneObject.Name);
        for (int i = names.Count - 1; i >= 0; i--)
        {
            sb.Append(names[i]);
            if (i > 0) sb.Append('/');
        }
        return sb.ToString();
    }
}
