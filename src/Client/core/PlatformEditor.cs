namespace Zantor.Client.Core;

/// <summary>The editor: like the desktop player, but shipped bundles come from the shared resource folder.</summary>
public sealed class PlatformEditor : PlatformHelper
{
    public const string UpdateDir = "pruxconfig/";

    public override string GetPath(string relativePath) => DataPath + "/../../" + relativePath;

    public override string GetUpdatePath(string relativePath) => GetPath(UpdateDir + relativePath);

    public override string GetBundlePath(string relativePath)
    {
        string update = GetUpdatePath(relativePath);
        return File.Exists(update) ? update : DataPath + "/../../Zantor/resource/" + relativePath;
    }

    public override string GetBundlePathWithoutWeb(string relativePath) => DataPath + "/../../Zantor/resource/" + relativePath;

    public override string GetWritablePath(string relativePath) => DataPath + "/../../" + relativePath;

    public override int GetPlatformId() => 0;
}
