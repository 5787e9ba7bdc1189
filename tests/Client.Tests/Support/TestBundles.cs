using System.IO.Compression;
using System.Text;

namespace Zantor.Client.Tests.Support;

/// <summary>Bundle files written entry by entry, for game folders of tests.</summary>
public static class TestBundles
{
    /// <summary>Where the desktop player finds a shipped bundle of this name.</summary>
    public static string ShippedPath(GameFolder folder, string name) => Path.Combine(folder.Root, "player", "resource", name);

    public static string Write(string path, string index, params (string Name, byte[] Content)[] files)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, FileMode.Create);
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create);
        foreach (var (entry, content) in files.Prepend(("bundle.json", Encoding.UTF8.GetBytes(index))))
        {
            using Stream s = zip.CreateEntry(entry).Open();
            s.Write(content);
        }
        return path;
    }

    /// <summary>A bundle of shader assets (they need no files).</summary>
    public static string WriteShaders(string path, string name, params string[] shaderNames)
    {
        string assets = string.Join(", ", shaderNames.Select(s => $$"""{ "name": "{{s}}", "kind": "shader" }"""));
        return Write(path, $$"""{ "name": "{{name}}", "assets": [ {{assets}} ] }""");
    }

    /// <summary>The bundles the asset manager asks for at start-up, as a shipped game folder has them.</summary>
    public static void WriteStartUpBundles(GameFolder folder)
    {
        WriteShaders(ShippedPath(folder, "ui/uifont.bundle"), "ui/uifont.bundle", "font");
        WriteShaders(ShippedPath(folder, "shader/shader.bundle"), "shader/shader.bundle", "UI/Default");
    }
}
