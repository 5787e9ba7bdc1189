namespace Zantor.Platform.Lua;

/// <summary>
/// Reads the script files of a VM. The base reads "name" (".lua" added when missing) under the
/// VM's <see cref="LuaVM.LuaRoot"/>; a game replaces it to read through its own archives.
/// Names reach <see cref="ReadFile"/> already checked to be relative and free of "..".
/// </summary>
public class LuaFileLoader
{
    public LuaFileLoader(LuaVM vm)
    {
        VM = vm;
        vm.FileLoader = this;
    }

    public LuaVM VM { get; }

    /// <summary>The bytes of the file, or null when it cannot be read.</summary>
    public virtual byte[]? ReadFile(string fileName) => ReadUnderRoot(fileName);

    /// <summary>The binding layer's own read: the file under the Lua root, or null.</summary>
    protected byte[]? ReadUnderRoot(string fileName)
    {
        if (string.IsNullOrEmpty(VM.LuaRoot)) return null;
        string? path = ScriptPaths.Resolve(VM.LuaRoot, WithExtension(fileName));
        return path != null && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public static string WithExtension(string fileName) =>
        fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
}
