namespace Zantor.Player;

/// <summary>
/// Builds the game folder that the player runs, from a game source folder (by default the demo,
/// copied next to the program). The layout is the desktop player's:
/// <code>
/// game/                 the root
///   pruxconfig/         configuration, scripts and the update copies (copied from the source)
///   tempdata/           logs, preferences, screenshots (made by the client)
///   player/data/        the data folder, two levels under the root
///   player/resource/    shipped bundles
/// </code>
/// This is the one place where the folder is assembled: later steps (bundle packing, more demo
/// files) belong here.
/// </summary>
public sealed class DemoGameFolder
{
    public const string ConfigFolder = "pruxconfig";

    /// <summary>Bundle sources of the game, packed into the shipped bundles at assembly.</summary>
    public const string ContentFolder = "content";

    private DemoGameFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public string ConfigPath => Path.Combine(Root, ConfigFolder);

    public string TempDataPath => Path.Combine(Root, "tempdata");

    /// <summary>The player's data folder: "pruxconfig/" and "tempdata/" lie two levels above it.</summary>
    public string DataPath => Path.Combine(Root, "player", "data");

    /// <summary>Files shipped as they are (the intro movie): the engine's streaming assets folder.</summary>
    public string StreamingAssetsPath => Path.Combine(DataPath, "StreamingAssets");

    /// <summary>Shipped bundles: the data folder's "/../resource/".</summary>
    public string ResourcePath => Path.Combine(Root, "player", "resource");

    /// <summary>The demo's source as the build copies it next to the program.</summary>
    public static string DefaultSource => Path.Combine(AppContext.BaseDirectory, "demo");

    /// <summary>The game folder in the program's folder.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "game");

    /// <summary>Lays out <paramref name="root"/> and copies the source's configuration into it. A file
    /// there that is newer than its source (an update the client downloaded) is kept.</summary>
    public static DemoGameFolder Assemble(string source, string root)
    {
        if (!Directory.Exists(source))
            throw new DirectoryNotFoundException("The game source folder does not exist: " + source);
        var folder = new DemoGameFolder(root);
        Directory.CreateDirectory(folder.DataPath);
        Directory.CreateDirectory(folder.ResourcePath);
        CopyNewer(Path.Combine(source, ConfigFolder), folder.ConfigPath);
        string content = Path.Combine(source, ContentFolder);
        if (Directory.Exists(content))
        {
            try
            {
                // Only what changed since the last start is packed again.
                Zantor.Pack.BundlePacker.PackTree(content, folder.ResourcePath, skipUnchanged: true);
            }
            catch (Zantor.Pack.PackException ex)
            {
                // The game runs with the bundles that could be made; what needs the others logs its own errors.
                Console.Error.WriteLine($"Some demo bundles could not be packed; the demo goes on without them:{Environment.NewLine}{ex.Message}");
            }
        }
        DemoMovie.Make(folder.StreamingAssetsPath);
        return folder;
    }

    private static void CopyNewer(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            if (File.Exists(target) && File.GetLastWriteTimeUtc(target) >= File.GetLastWriteTimeUtc(file)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
