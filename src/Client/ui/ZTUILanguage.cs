using Zantor.Client.Core;

namespace Zantor.Client.UI;

/// <summary>
/// The one place where a resource path may be mapped to a language variant of the same file.
/// The game ships one language, so every path comes back unchanged.
/// </summary>
public sealed class ZTUILanguage : ZTSingleton<ZTUILanguage>
{
    public string GetMultipleBundlePath(string path) => path;
}
