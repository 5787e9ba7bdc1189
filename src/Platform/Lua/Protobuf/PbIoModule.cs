using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>
/// The <c>pb.io</c> module: whole-file read and write. Script paths are outside input, so
/// only relative names without ".." are taken; reading looks in each root in order,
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
            string path = Candidates(runtime.FileRoots, name).FirstOrDefault()
                ?? throw new PbException("no folder is open for writing");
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

    /// <summary>The full paths a name stands for under each root; a name that could leave them is refused.</summary>
    internal static IEnumerable<string> Candidates(IReadOnlyList<string> roots, string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains('\0')
            || name.Split('/', '\\').Any(part => part == ".."))
        {
            throw new PbException($"path '{name}' must be relative to the game folder, without '..'");
        }

        foreach (string root in roots)
        {
            string full = Path.GetFullPath(Path.Combine(root, name));
            string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
            if (full.StartsWith(rootFull, StringComparison.Ordinal))
            {
                yield return full;
            }
        }
    }
}
