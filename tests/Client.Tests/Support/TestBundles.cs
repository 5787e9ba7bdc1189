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

    /// <summary>The bundles the asset manager and the UI ask for at start-up, as a shipped game folder has them:
    /// fonts, shaders, the UI atlas, materials and manifest, and the update and fake-screen dialogs.</summary>
    public static void WriteStartUpBundles(GameFolder folder)
    {
        WriteShaders(ShippedPath(folder, "ui/uifont.bundle"), "ui/uifont.bundle", "font");
        WriteShaders(ShippedPath(folder, "shader/shader.bundle"), "shader/shader.bundle", "UI/Default");
        WriteShaders(ShippedPath(folder, "ui/ui.bundle"), "ui/ui.bundle", "ui");
        WriteShaders(ShippedPath(folder, "ui/material.bundle"), "ui/material.bundle", "materials");
        WriteManifest(folder, "");
        WriteDialog(folder, "ui/uiupdate.ui", "uiupdate", "");
        WriteDialog(folder, "ui/uifakescreen.ui", "uifakescreen", "");
    }

    /// <summary>The UI manifest "ui/dependency.data"; <paramref name="bundles"/> is the JSON body of its "bundles" object.</summary>
    public static string WriteManifest(GameFolder folder, string bundles) =>
        Write(ShippedPath(folder, "ui/dependency.data"),
            """{ "name": "ui/dependency.data", "assets": [ { "name": "dependency", "kind": "manifest", "file": "m.json" } ] }""",
            ("m.json", Encoding.UTF8.GetBytes("{ \"bundles\": { " + bundles + " } }")));

    /// <summary>A dialog bundle whose root object (named <paramref name="root"/>) carries a panel configuration;
    /// <paramref name="body"/> is more JSON of the root node (",\"children\": [...]", say).</summary>
    public static string WriteDialog(GameFolder folder, string bundle, string root, string body, string panel = "") =>
        Write(ShippedPath(folder, bundle),
            $$"""{ "name": "{{bundle}}", "assets": [ { "name": "{{root}}", "kind": "prefab", "file": "d.prefab" } ] }""",
            ("d.prefab", Encoding.UTF8.GetBytes(
                $$"""{ "name": "{{root}}", "rect": {}, "components": [ { "type": "UIPanelConfig"{{(panel.Length > 0 ? ", \"fields\": " + panel : "")}} } ]{{body}} }""")));
}
