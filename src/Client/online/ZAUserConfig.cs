using Zantor.Client.Core;
using Zantor.Client.Resources;

namespace Zantor.Client.Online;

/// <summary>Optional per-device overrides from "tempdata/user.cfg"; today only the platform element of the local info.</summary>
public sealed class ZAUserConfig : ZTSingleton<ZAUserConfig>
{
    public const string Key_LocalInfoPlatform = "LocalInfoPlatform";
    public const string Path_UserConfig = "tempdata/user.cfg";

    /// <summary>The override of the local info's platform, empty when none. A line whose first word is the
    /// key sets it to the second word without quote marks; the last such line wins; the key alone ends the reading.</summary>
    public string GetLocalInfoPlatform()
    {
        string path = ZTArchiveManager.GetWritablePath(Path_UserConfig);
        if (!File.Exists(path)) return "";
        string found = "";
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (words.Length == 0 || words[0] != Key_LocalInfoPlatform) continue;
                if (words.Length == 1) break;
                // A quoted empty word ("") is a line of its own too: it clears what earlier lines set.
                found = words[1].Replace("\"", "");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZTLogManager.Instance.LogError("ZAUserConfig: cant read {0}: {1}", path, e.Message);
        }
        return found;
    }
}
