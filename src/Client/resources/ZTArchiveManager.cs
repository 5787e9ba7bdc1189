using System.Text;
using Zantor.Client.Core;
using Zantor.Client.UI;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Resources;

/// <summary>
/// Turns relative resource names into the paths they are read from on the running platform, and
/// reads whole files and text files from those paths. A copy in the update folder wins over the
/// shipped data; a path inside the Android package is read through the platform bridge.
/// </summary>
public sealed class ZTArchiveManager : ZTSingleton<ZTArchiveManager>
{
    /// <summary>The start of a path that names a file inside the installed Android package.</summary>
    public const string PackageAssetPrefix = "jar:file://";

    /// <summary>Read path of a configuration or data file, the update copy first.</summary>
    public static string GetPath(string relative)
    {
        string p = ZTUILanguage.Instance.GetMultipleBundlePath(relative);
        if (!IsWindowsHost())
        {
            string update = GetUpdatePath(p);
            if (File.Exists(update)) return update;
        }
        ZTInitFileLog.Instance.Log(p);
        return PlatformHelper.Instance.GetPath(p);
    }

    public static string GetUpdatePath(string relative) =>
        PlatformHelper.Instance.GetUpdatePath(ZTUILanguage.Instance.GetMultipleBundlePath(relative));

    /// <summary>Bundle path for asynchronous loads.</summary>
    public static string GetBundlePath(string relative) =>
        PlatformHelper.Instance.GetBundlePath(ZTUILanguage.Instance.GetMultipleBundlePath(relative));

    /// <summary>Bundle path for direct, synchronous file loads.</summary>
    public static string GetBundlePathWithoutWeb(string relative) =>
        PlatformHelper.Instance.GetBundlePathWithoutWeb(ZTUILanguage.Instance.GetMultipleBundlePath(relative));

    /// <summary>Path in the writable folder (logs, preferences, screenshots); no language variant.</summary>
    public static string GetWritablePath(string relative) => PlatformHelper.Instance.GetWritablePath(relative);

    public static bool ExistsAssets(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (path.StartsWith(PackageAssetPrefix, StringComparison.Ordinal))
            return PlatformHelper.Instance.IsAssetFileExist(path);
        return File.Exists(path);
    }

    public bool IsAndroidAssetFile(string? path) =>
        !string.IsNullOrEmpty(path) && path.StartsWith(PackageAssetPrefix, StringComparison.Ordinal);

    /// <summary>The whole file, or null when there is none.</summary>
    public byte[]? LoadFile(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (IsAndroidAssetFile(path)) return LoadPackageAsset(path);
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZTLogManager.Instance.LogError("ZTArchiveManager.LoadFile read failed, File: {0}, {1}", path, e.Message);
            return null;
        }
    }

    /// <summary>The whole file as text (UTF-8 unless a byte-order mark says otherwise), "" when missing.</summary>
    public string LoadXMLString(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        if (IsAndroidAssetFile(path))
        {
            var buf = LoadFile(path);
            if (buf == null)
            {
                ZTLogManager.Instance.LogError("ZTArchiveManager.LoadXMLString load xml file failed, buf is null, File: {0}", path);
                return "";
            }
            return Decode(buf);
        }
        if (!File.Exists(path)) return "";
        ZTInitFileLog.Instance.Log(path);
        try
        {
            using var reader = new StreamReader(path, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZTLogManager.Instance.LogError("ZTArchiveManager.LoadXMLString read failed, File: {0}, {1}", path, e.Message);
            return "";
        }
    }

    /// <summary>A package asset through the platform; null when it is missing. A host without a
    /// package reads such a path from the disk, where it is never found.</summary>
    private static byte[]? LoadPackageAsset(string path)
    {
        try
        {
            return PlatformHelper.Instance.LoadFileByNativeApi(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static bool IsWindowsHost() =>
        Engine.Current.App.Platform is RunningPlatform.WindowsPlayer or RunningPlatform.WindowsEditor;
}
