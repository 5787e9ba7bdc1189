using Zantor.Client.Core;

namespace Zantor.Client.Resources;

/// <summary>The open asset files, in the order they were opened.</summary>
public sealed class ZTAssetFileManager : ZTSingleton<ZTAssetFileManager>
{
    private readonly List<ZTAssetFile> m_listFiles = new();

    public IReadOnlyList<ZTAssetFile> OpenFiles => m_listFiles;

    /// <summary>A new open file, or null for an empty path or a file that does not open (logged).</summary>
    public ZTAssetFile? OpenFile(string? path, string? mode)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var file = new ZTAssetFile();
        if (!file.Open(path, mode)) return null;
        m_listFiles.Add(file);
        return file;
    }

    public void CloseFile(ZTAssetFile file)
    {
        if (m_listFiles.Contains(file)) file.Close();
    }

    public void RemoveFile(ZTAssetFile file) => m_listFiles.Remove(file);
}
