using Zantor.Platform.Diagnostics;
using Zantor.Platform.Routines;
using System.IO.Compression;

namespace Zantor.Platform.Content;

/// <summary>
/// An open bundle file: a zip archive with its index ("bundle.json") and the asset files.
/// Assets are decoded on first load and then kept, so loading again gives the same objects.
/// Unloading closes the archive and, when asked, destroys the assets loaded from it.
/// Opening and loading may run on a loader thread; the archive is guarded by one lock.
/// </summary>
public sealed class Bundle
{
    private readonly object m_Lock = new();
    private readonly AssetDecoder m_Decoder;
    private readonly Asset[]?[] m_LoadedPerEntry;
    private ZipArchive? m_Archive;

    private Bundle(string path, ZipArchive archive, BundleIndex index)
    {
        FilePath = path;
        m_Archive = archive;
        Index = index;
        Name = string.IsNullOrEmpty(index.Name) ? Path.GetFileName(path) : index.Name;
        m_LoadedPerEntry = new Asset[]?[index.Assets.Count];
        m_Decoder = new AssetDecoder(index, Name, ReadFile);
    }

    public string FilePath { get; }

    /// <summary>The name the index gives, or the file's name when it gives none.</summary>
    public string Name { get; }

    public BundleIndex Index { get; }

    public IReadOnlyList<string> Dependencies => Index.Dependencies;

    public bool IsUnloaded => m_Archive == null;

    /// <summary>Opens a bundle; null (and an error line naming the file) when it is missing or not a readable bundle.</summary>
    public static Bundle? Open(string path)
    {
        try
        {
            return OpenOrThrow(path);
        }
        catch (Exception ex) when (IsBadFile(ex))
        {
            PlatformLog.Error($"Bundle open failed: {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Opens a bundle on the calling thread, as an operation that is already done.</summary>
    public static BundleOpenOperation OpenNow(string path)
    {
        var operation = new BundleOpenOperation { AnsweredAtOnce = true };
        operation.Finish(Open(path));
        return operation;
    }

    /// <summary>Opens a bundle on a loader thread; needs a current world, whose main thread gets the completion.</summary>
    public static BundleOpenOperation OpenAsync(string path)
    {
        // Nothing to read: answer now rather than after a trip to a loader thread.
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return OpenNow(path);
        var operation = new BundleOpenOperation();
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            Bundle? bundle = null;
            try
            {
                bundle = Open(state.path);
            }
            catch (Exception ex)
            {
                PlatformLog.Exception($"Bundle open failed: {state.path}", ex);
            }
            finally
            {
                state.operation.Finish(bundle);
            }
        }, (operation, path), preferLocal: false);
        return operation;
    }

    private static Bundle OpenOrThrow(string path)
    {
        if (string.IsNullOrEmpty(path))
            throw new FileNotFoundException("no path given");
        if (!File.Exists(path))
            throw new FileNotFoundException("no such file");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
        ZipArchive? archive = null;
        try
        {
            archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            ZipArchiveEntry entry = archive.GetEntry(BundleIndex.EntryName)
                ?? throw new InvalidDataException($"no {BundleIndex.EntryName} in the archive");
            BundleIndex index = BundleIndex.Parse(ReadEntry(entry));
            foreach (BundleAssetEntry asset in index.Assets)
            {
                if (asset.File != null && archive.GetEntry(asset.File) == null)
                    throw new InvalidDataException($"asset \"{asset.Name}\" names the file \"{asset.File}\", which the archive lacks");
            }

            return new Bundle(path, archive, index);
        }
        catch
        {
            if (archive != null) archive.Dispose();
            else stream.Dispose();
            throw;
        }
    }

    /// <summary>Every asset in index order; null (and an error line) when one of them cannot be decoded.</summary>
    public Asset[]? LoadAllAssets() => LoadAllAssets(null);

    private Asset[]? LoadAllAssets(AsyncOperation? progress)
    {
        try
        {
            return LoadAllOrThrow(progress);
        }
        catch (Exception ex) when (IsBadFile(ex))
        {
            PlatformLog.Error($"Bundle load failed: {FilePath}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Decodes every asset on the calling thread, as an operation that is already done.</summary>
    public AssetsLoadOperation LoadAllAssetsNow()
    {
        var operation = new AssetsLoadOperation { AnsweredAtOnce = true };
        operation.Finish(LoadAllAssets());
        return operation;
    }

    /// <summary>Decodes every asset on a loader thread, reporting progress per index entry.</summary>
    public AssetsLoadOperation LoadAllAssetsAsync()
    {
        var operation = new AssetsLoadOperation();
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            Asset[]? assets = null;
            try
            {
                assets = state.bundle.LoadAllAssets(state.operation);
            }
            catch (Exception ex)
            {
                PlatformLog.Exception($"Bundle load failed: {state.bundle.FilePath}", ex);
            }
            finally
            {
                state.operation.Finish(assets);
            }
        }, (bundle: this, operation), preferLocal: false);
        return operation;
    }

    /// <summary>The first asset with this name (an atlas yields itself before its sprites); null when there is none.</summary>
    public Asset? LoadAsset(string name)
    {
        for (int i = 0; i < Index.Assets.Count; i++)
        {
            BundleAssetEntry entry = Index.Assets[i];
            if (entry.Name == name)
            {
                try
                {
                    lock (m_Lock)
                        return LoadEntry(i)[0];
                }
                catch (Exception ex) when (IsBadFile(ex))
                {
                    PlatformLog.Error($"Bundle load failed: {FilePath}: {ex.Message}");
                    return null;
                }
            }
        }
        return null;
    }

    public IEnumerable<Asset> LoadedAssets
    {
        get
        {
            lock (m_Lock)
                return m_LoadedPerEntry.Where(a => a != null).SelectMany(a => a!).ToArray();
        }
    }

    /// <summary>Closes the archive; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (m_Lock)
        {
            m_Archive?.Dispose();
            m_Archive = null;
            if (!unloadAllLoadedObjects)
                return;
            foreach (Asset[]? assets in m_LoadedPerEntry)
            {
                if (assets != null)
                {
                    foreach (Asset asset in assets)
                        asset.Destroy();
                }
            }
        }
    }

    private Asset[] LoadAllOrThrow(AsyncOperation? progress)
    {
        lock (m_Lock)
        {
            var all = new List<Asset>(Index.Assets.Count);
            for (int i = 0; i < Index.Assets.Count; i++)
            {
                all.AddRange(LoadEntry(i));
                progress?.ReportProgress((i + 1f) / Index.Assets.Count);
            }
            Asset[] result = [.. all];
            foreach (Asset asset in result)
            {
                if (asset is Prefab prefab)
                    prefab.BundleAssets = result;
                else if (asset is Rig.RigAsset rig)
                    rig.BundleAssets = result;
                else if (asset is SpriteAtlas atlas)
                    LoadedAtlases.Add(atlas);
            }

            return result;
        }
    }

    private Asset[] LoadEntry(int i)
    {
        Asset[]? loaded = m_LoadedPerEntry[i];
        if (loaded != null)
            return loaded;
        if (m_Archive == null)
            throw new InvalidOperationException("the bundle was unloaded");
        return m_LoadedPerEntry[i] = m_Decoder.Decode(Index.Assets[i]);
    }

    private byte[] ReadFile(string file)
    {
        ZipArchiveEntry entry = m_Archive?.GetEntry(file) ?? throw new FileNotFoundException($"no file \"{file}\" in the bundle");
        return ReadEntry(entry);
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        const long Limit = 512L * 1024 * 1024;
        if (entry.Length > Limit)
            throw new InvalidDataException($"\"{entry.FullName}\" is larger than {Limit} bytes");
        var bytes = new byte[entry.Length];
        using Stream s = entry.Open();
        s.ReadExactly(bytes);
        return bytes;
    }

    private static bool IsBadFile(Exception ex) =>
        ex is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or ArgumentException;

    public override string ToString() => $"Bundle {Name} ({FilePath})";
}
