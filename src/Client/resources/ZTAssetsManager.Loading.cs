using System.Collections;
using Zantor.Client.Core;
using Zantor.Platform.Content;
using Zantor.Platform.Routines;

namespace Zantor.Client.Resources;

public sealed partial class ZTAssetsManager
{
    /// <summary>
    /// Opens and decodes bundles on the main thread inside the request instead of on loader
    /// threads, so a load finishes in the frame it starts (hosts without worker threads, tests).
    /// </summary>
    internal bool LoadOnCallingThread { get; set; }

    /// <summary>
    /// The asynchronous load: waits for the bundle's texture and shader dependencies, opens the
    /// bundle and loads its assets on a loader thread, files them and calls back. Every failure
    /// still calls back (with null), so no requester is left waiting.
    /// </summary>
    private IEnumerator LoadAssetsAsync(AssetsLoadTask task)
    {
        string key = task.FileName;

        // Textures first, then shaders: each table loads what the bundle needs and the load waits until it is there.
        foreach (IZTDependencyTable table in (IZTDependencyTable[])[ZTTextureManager.Instance, ZTShaderManager.Instance])
        {
            if (!table.IsReady(key))
                table.Load(key);
            while (!table.IsReady(key))
            {
                if (table.IsLoadFailed(key))
                {
                    FailBeforeOpen(task, table.LoaderFailureFormat);
                    yield break;
                }
                // A release of the table while this load waited removed an entry: ask again, or it would wait for ever.
                if (!table.IsAsked(key))
                    table.Load(key);
                yield return Wait.EndOfFrame;
            }
        }

        ZTInitFileLog.Instance.Log(key);
        string path = ZTArchiveManager.GetBundlePath(key);
        HoldLoadRef(task);
        BundleOpenOperation open;
        try
        {
            open = LoadOnCallingThread ? Bundle.OpenNow(path) : Bundle.OpenAsync(path);
        }
        catch (Exception ex)
        {
            FinishTask(task);
            ReleaseLoadRef(task);
            ZTLogManager.Instance.LogError("LoadAssetsAsync LoadFromFileAsync File: {0} Exception: {1}", path, ex.Message);
            LogTraceback(task);
            DeliverToTask(task, null);
            yield break;
        }
        // A file that is not there fails at once, inside the request.
        if (!open.AnsweredAtOnce)
            yield return open;

        StopCounting(task);
        Bundle? bundle = open.Bundle;
        if (bundle == null)
        {
            RemoveTask(task);
            ReleaseLoadRef(task);
            ZTLogManager.Instance.LogError("LoadAssetsAsync Load File: {0}", path);
            LogTraceback(task);
            DeliverToTask(task, null);
            yield break;
        }

        AssetsLoadOperation load = LoadOnCallingThread ? bundle.LoadAllAssetsNow() : bundle.LoadAllAssetsAsync();
        if (!load.AnsweredAtOnce)
            yield return load;
        Asset[]? assets = load.Assets;
        RemoveTask(task);

        if (assets == null)
        {
            // A bundle whose assets cannot be read is filed nowhere: an entry without assets
            // would keep the open bundle and its references with nobody to release them.
            bundle.Unload(true);
            ReleaseLoadRef(task);
            ZTLogManager.Instance.LogError("LoadAssetsAsync LoadAllAssets File: {0} failed", path);
            LogTraceback(task);
            DeliverToTask(task, null);
            yield break;
        }

        FileAssets(task, bundle, assets, registerTemplates: true);
        DeliverToTask(task, assets);
        CloseIfNotKept(task.LoadType, bundle);
        ReleaseLoadRef(task);
    }

    /// <summary>
    /// An unexpected error (a log that cannot be written, say) still ends the task and reaches its
    /// callbacks with null, so it is not left counted with its requesters waiting for ever.
    /// </summary>
    private void FailUnexpectedly(AssetsLoadTask task, Exception ex)
    {
        StopCounting(task);
        if (m_LoadingTasks.TryGetValue(task.ID, out AssetsLoadTask? live) && live == task)
            RemoveTask(task);
        ReleaseLoadRef(task);
        ZTLogManager.Instance.LogError("LoadAssetsAsync File: {0} Exception: {1}", task.FileName, ex.ToString());
        LogTraceback(task);
        if (!task.Delivered)
            DeliverToTask(task, null);
    }

    /// <summary>The shader reference a load holds for its key while its bundle loads.</summary>
    private static void HoldLoadRef(AssetsLoadTask task)
    {
        ZTShaderManager.Instance.IncShaderRef(task.FileName);
        task.HoldsLoadRef = true;
    }

    private static void ReleaseLoadRef(AssetsLoadTask task)
    {
        if (!task.HoldsLoadRef)
            return;
        task.HoldsLoadRef = false;
        ZTShaderManager.Instance.RemoveShaderByRes(task.FileName);
    }

    /// <summary>The synchronous load, all within the starting call; no dependencies are waited for.</summary>
    private void LoadAssetsSync(AssetsLoadTask task)
    {
        string key = task.FileName;
        ZTInitFileLog.Instance.Log(key);
        string path = ZTArchiveManager.GetBundlePathWithoutWeb(key);
        Bundle? bundle = Bundle.Open(path);
        StopCounting(task);
        if (bundle == null)
            ZTLogManager.Instance.LogError("LoadAssetsSync: load file {0} failed!", path);

        Asset[]? assets = bundle?.LoadAllAssets();
        RemoveTask(task);
        if (bundle != null && assets == null)
        {
            ZTLogManager.Instance.LogError("LoadAssetsSync: load assets of {0} failed!", path);
            bundle.Unload(true);
            bundle = null;
        }
        if (bundle != null)
            FileAssets(task, bundle, assets!, registerTemplates: false);
        DeliverToTask(task, assets);
        if (bundle != null)
            CloseIfNotKept(task.LoadType, bundle);
    }

    /// <summary>Files a loaded bundle's assets in the everlasting table or the cache, as the task's flags say.</summary>
    private void FileAssets(AssetsLoadTask task, Bundle bundle, Asset[] assets, bool registerTemplates)
    {
        string key = task.FileName;
        AssetsLoadType flags = task.LoadType;
        if ((flags & AssetsLoadType.Everlasting) != 0)
        {
            m_EverlastingObjects[key] = assets;
            if (!registerTemplates)
                return;
            int assetRefs = 0;
            foreach (Asset asset in assets)
            {
                if (ZTObjectNameManager.IsSceneObjectTemplate(asset))
                {
                    ZTObjectNameManager.AddObjectName(asset, key);
                    ZTMemoryManager.Instance.AddObject(asset, task.assetType, true);
                }
                else
                {
                    assetRefs++;
                }
                ZTTextureManager.Instance.IncTextureRef(key);
                ZTShaderManager.Instance.IncShaderRef(key);
            }
            if (assetRefs > 0)
                m_EverlastingAssetRefs[key] = m_EverlastingAssetRefs.GetValueOrDefault(key) + assetRefs;
            return;
        }
        if ((flags & AssetsLoadType.CacheObject) == 0)
            return;

        var entry = new AssetsCachedTask
        {
            AutoRelease = (flags & AssetsLoadType.NoAutoRelease) == 0,
            LastTime = RealTime,
            CacheObject = assets,
            RefCount = 0,
        };
        if (registerTemplates)
        {
            foreach (Asset asset in assets)
            {
                if (!ZTObjectNameManager.IsSceneObjectTemplate(asset))
                    continue;
                ZTObjectNameManager.AddObjectName(asset, key);
                ZTTextureManager.Instance.IncTextureRef(key);
                ZTShaderManager.Instance.IncShaderRef(key);
                ZTMemoryManager.Instance.AddObject(asset, task.assetType, true);
            }
        }
        if (m_NormalCachedObjects.Remove(key, out AssetsCachedTask? replaced))
            ReleaseCachedEntry(key, replaced);
        m_NormalCachedObjects[key] = entry;
        if ((flags & AssetsLoadType.BundleCache) != 0)
        {
            entry.Bundle = bundle;
            ZTTextureManager.Instance.IncTextureRef(key);
            ZTShaderManager.Instance.IncShaderRef(key);
        }
    }

    /// <summary>Closes the bundle (keeping its assets) unless an everlasting load keeps it or the cache entry owns it.</summary>
    private static void CloseIfNotKept(AssetsLoadType flags, Bundle bundle)
    {
        bool everlasting = (flags & AssetsLoadType.Everlasting) != 0;
        bool forceUnload = (flags & AssetsLoadType.ForceUnload) != 0;
        bool bundleCache = (flags & AssetsLoadType.BundleCache) != 0;
        if ((everlasting && forceUnload) || (!everlasting && !bundleCache))
            bundle.Unload(false);
    }

    private void FailBeforeOpen(AssetsLoadTask task, string format)
    {
        FinishTask(task);
        ZTLogManager.Instance.LogError(format, task.FileName);
        LogTraceback(task);
        DeliverToTask(task, null);
    }

    private static void LogTraceback(AssetsLoadTask task) =>
        ZTLogManager.Instance.LogError("LoadAssetsAsync traceback: {0}", task.StackTraceInfo);
}
