namespace Zantor.Client.Core;

/// <summary>
/// The desktop hosts: the game root is two levels above the data folder and holds "pruxconfig/"
/// (also the update folder) and "tempdata/"; relative paths are used as they are. A bundle copy in
/// the update folder wins over the shipped one.
/// </summary>
public abstract class PlatformDesktop : PlatformHelper
{
    public const string UpdateDir = "pruxconfig/";

    /// <summary>Where the shipped bundles lie, relative to the data folder.</summary>
    protected abstract string ShippedBundleDir { get; }

    public override string GetPath(string relativePath) => DataPath + "/../../" + relativePath;

    public override string GetUpdatePath(string relativePath) => GetPath(UpdateDir + relativePath);

    public override string GetBundlePath(string relativePath)
    {
        string update = GetUpdatePath(relativePath);
        return File.Exists(update) ? update : DataPath + ShippedBundleDir + relativePath;
    }

    public override string GetBundlePathWithoutWeb(string relativePath) => DataPath + ShippedBundleDir + relativePath;

    public override string GetWritablePath(string relativePath) => DataPath + "/../../" + relativePath;

    public override int GetPlatformId() => 0;
}
