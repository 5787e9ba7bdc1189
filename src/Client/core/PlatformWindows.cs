namespace Zantor.Client.Core;

/// <summary>The desktop player: the game root is two levels above the data folder; shipped bundles
/// lie one level above it, and a copy in the update folder wins.</summary>
public sealed class PlatformWindows : PlatformHelper
{
    public const string UpdateDir = "pruxconfig/";

    public override string GetPath(string relativePath) => DataPath + "/../../" + relativePath;

    public override string GetUpdatePath(string relativePath) => GetPath(UpdateDir + relativePath);

    public override string GetBundlePath(string relativePath)
    {
        string update = GetUpdatePath(relativePath);
        return File.Exists(update) ? update : DataPath + "/../resource/" + relativePath;
    }

    public override string GetBundlePathWithoutWeb(string relativePath) => DataPath + "/../resource/" + relativePath;

    public override string GetWritablePath(string relativePath) => DataPath + "/../../" + relativePath;

    public override int GetPlatformId() => 0;
}
