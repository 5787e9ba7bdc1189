using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>
/// The <c>pb.io</c> module: whole-file read and write. Script paths are outside input, so
/// they are confined to the roots the host gives: reading looks in each root in order,
/// writing goes to the first root.
/// </summary>
internal static class PbIoModule
{
    internal static IEnumerable<(string, LuaCallback)> Functions(PbRuntime runtime)
    {
        yield return ("read", PbRuntime.Guard("pb.io.read", L =>
        {
            string name = LuaArgs.Text(L, 1, "path");
            foreach (string path in Candidates(runtime.FileRoots, name))
            {
                if (File.Exists(path))
                {
                    PushBytes(L, ReadAll(path, name));
                    return 1;
                }
            }

            throw new PbException($"file '{name}' not found");
        }));

        yield return ("write", PbRuntime.Guard("pb.io.write", L =>
        {
            string name = LuaArgs.Text(L, 1, "path");
            var data = LuaArgs.Bytes(L, 2, "data");
            string path = Candidates(runtime.FileRoots, name).First();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
                stream.Write(data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PbException($"cannot write '{name}': {e.Message}");
            }

            lua_pushboolean(L, 1);
            return 1;
        }));
    }

    private static byte[] ReadAll(string path, string name)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PbException($"cannot read '{name}': {e.Message}");
        }
    }

    /// <summary>
    /// The full paths a name may stand for: a relative name under each root in order, a rooted
    /// one only when it lies inside a root. A name that could leave the roots is refused.
    /// </summary>
    internal static IEnumerable<string> Candidates(IReadOnlyList<string> roots, string name)
    {
        // ".." is refused in rooted names too: what a name means must not hang on how it is normalised.
        bool climbs = name.Split('/', '\\').Contains("..");
        var paths = climbs ? []
            : ScriptPaths.IsSafeRelative(name)
            ? roots.Select(root => ScriptPaths.Resolve(root, name)).OfType<string>().ToList()
            : ScriptPaths.ResolveInRoots(name, roots) is { } inside ? [inside] : [];
        if (paths.Count == 0)
        {
            throw new PbException($"path '{name}' is outside the game folder");
        }

        return paths;
    }
}
