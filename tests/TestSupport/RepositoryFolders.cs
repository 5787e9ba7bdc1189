namespace Zantor.TestSupport;

/// <summary>Folders of the repository that tests read, found from the test binaries upwards.</summary>
public static class RepositoryFolders
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zantor.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
        }
    }

    /// <summary>The demo's config folder, "samples/demo/pruxconfig".</summary>
    public static string DemoConfig => Path.Combine(Root, "samples", "demo", "pruxconfig");

    /// <summary>The sources of the demo's sound bundles, "samples/demo/content/audio".</summary>
    public static string DemoAudioContent => Path.Combine(Root, "samples", "demo", "content", "audio");
}
