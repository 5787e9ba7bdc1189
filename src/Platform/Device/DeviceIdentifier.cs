using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Device;

/// <summary>
/// A random identifier made on the first run and kept in a file of the writable folder, so it stays
/// the same for the installation and says nothing about the machine or its user.
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "deviceid";

    public static string Load(string writableFolder)
    {
        string path = Path.Combine(writableFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path).Trim();
                if (IsWellFormed(kept))
                {
                    return kept;
                }

                PlatformLog.Warn($"Device identifier in '{path}' is damaged; a new one is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warn($"Device identifier '{path}' cannot be read: {e.Message}");
        }

        string made = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(writableFolder);
            File.WriteAllText(path, made);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still usable for this run; the next run makes another.
            PlatformLog.Warn($"Device identifier '{path}' cannot be kept: {e.Message}");
        }

        return made;
    }

    private static bool IsWellFormed(string text) => text.Length == 32 && Guid.TryParseExact(text, "N", out _);
}
