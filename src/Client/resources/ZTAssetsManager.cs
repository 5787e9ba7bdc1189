using System.Runtime.CompilerServices;
using Zantor.Client.Core;
using Zantor.Platform.Content;

namespace Zantor.Client.Resources;

/// <summary>
/// Loads bundles by file name for the rest of the client and hands their assets to callbacks.
/// A request is answered at once from the everlasting table or the cache, joined to a running
/// load of the same file, or made into a task that starts at once or waits in one of two queues
/// behind the concurrency limits. Main thread only.
/// </summary>
public sealed partial class ZTAssetsManager : ZTSingleton<ZTAssetsManager>
{
    [Flags]
    public enum AssetsLoadType
    {
        Default = 0,
        Everlasting = 1,
        CacheObject = 2,
        InstantiateQueue = 4,
        Immediate = 32,
        ImmediateIfPossible = 64,
        LoadAsync = 128,
        ForceUnload = 256,
        NoAutoRelease = 512,
        LoadSync = 1024,
        BundleCache = 2048,
    }

    /// <summary>One queued or running load.</summary>
    public sealed class AssetsLoadTask
    {
        internal AssetsLoadTask(uint id, string fileName, AssetsLoadType loadType, AssetType assetType, string stackTraceInfo)
        {
            ID = id;
            FileName = fileName;
            LoadType = loadType;
            this.assetType = assetType;
            StackTraceInfo = stackTraceInfo;
        }

        public uint ID { get; }
        public AssetsLoadType LoadType { get; internal set; }
        public string FileName { get; }
        public List<LoadAction> Actions { get; } = [];
        public List<LoadMultiAction> MultiActions { get; } = [];
#pragma warning disable IDE1006 // the field keeps its established name
        public AssetType assetType { get; }
#pragma warning restore IDE1006
        public string StackTraceInfo { get; }

        /// <summary>Counted in the running totals: from its start until its bundle is open (or it fails).</summary>
        internal bool Counting { get; set; }

        /// <summary>Its callbacks have been called.</summary>
        internal bool Delivered { get; set; }

        /// <summary>
        /// While its callbacks are being called: those not called yet. A callback that releases
        /// another requester of the same load detaches that one's callback from here.
        /// </summary>
        internal LoadAction?[]? PendingActions { get; set; }

        internal LoadMultiAction?[]? PendingMultiActions { get; set; }

        /// <summary>Holds the shader reference taken for its key while the bundle loads.</summary>
        internal bool HoldsLoadRef { get; set; }

        internal bool IsPriority => (LoadType & (AssetsLoadType.Immediate | AssetsLoadType.ImmediateIfPossible)) != 0;
    }

    private const AssetsLoadType UIMulti = AssetsLoadType.BundleCache | AssetsLoadType.Immediate | AssetsLoadType.CacheObject;

    private readonly Dictionary<string, AssetsLoadTask> m_LoadingFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, AssetsLoadTask> m_LoadingTasks = [];
    private readonly Queue<AssetsLoadTask> m_ImmediateTasks = new();
    private readonly Queue<AssetsLoadTask> m_NormalTasks = new();
    private readonly Dictionary<string, AssetsLoadTask>.AlternateLookup<ReadOnlySpan<char>> m_LoadingByKey;
    private int m_CurTaskCount;
    private int m_CurNormalTaskCount;
    private uint m_TaskCounter;
    /// <summary>Ended tasks whose callbacks are being called, innermost last (a callback may end another load).</summary>
    private readonly List<AssetsLoadTask> m_Delivering = [];

    /// <summary>Prefabs may name the client's own components.</summary>
    static ZTAssetsManager() => ComponentTypeRegistry.RegisterComponentsOf(typeof(ZTAssetsManager).Assembly);

    public ZTAssetsManager()
    {
        m_LoadingByKey = m_LoadingFiles.GetAlternateLookup<ReadOnlySpan<char>>();
        m_EverlastingByKey = m_EverlastingObjects.GetAlternateLookup<ReadOnlySpan<char>>();
        m_CacheByKey = m_NormalCachedObjects.GetAlternateLookup<ReadOnlySpan<char>>();
        AssetResolver.Current = this;
    }

    public int ConcurrentTaskMax { get; set; } = 5;

    public int ConcurrentNormalTaskMax { get; set; } = 3;

    /// <summary>Tasks started and not yet past opening their bundle.</summary>
    internal int CurTaskCount => m_CurTaskCount;

    internal int CurNormalTaskCount => m_CurNormalTaskCount;

    internal int QueuedImmediateCount => m_ImmediateTasks.Count;

    internal int QueuedNormalCount => m_NormalTasks.Count;

    // ---- start-up -------------------------------------------------------------------------

    public void PreInit()
    {
        LoadAssets("ui/uifont.bundle", null, null, AssetsLoadType.Everlasting, AssetType.UI);
    }

    public void Init()
    {
        LoadAssets("shader/shader.bundle", null, OnShaderLoad, AssetsLoadType.LoadAsync | AssetsLoadType.Everlasting, AssetType.Other);
        ZTTextureManager.Instance.LoadMapTexture();
        ZTShaderManager.Instance.LoadMapShader();
    }

    // ---- requests with fixed flags ----------------------------------------------------------

    public uint LoadAssets(string? fileName, LoadAction? action, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        LoadAssets(fileName, action, null, AssetsLoadType.Default, assetType, caller, callerFile, callerLine);

    public uint LoadMultiAssets(string? fileName, LoadMultiAction? action, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        LoadAssets(fileName, null, action, AssetsLoadType.Default, assetType, caller, callerFile, callerLine);

    public uint LoadUIMultiAssets(string? fileName, LoadMultiAction? action, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        LoadAssets(fileName, null, action, UIMulti, assetType, caller, callerFile, callerLine);

    public uint LoadModel(string? fileName, LoadAction? action, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        LoadAssets(fileName, action, null, AssetsLoadType.LoadAsync | AssetsLoadType.CacheObject, assetType, caller, callerFile, callerLine);

    public uint LoadModelQueue(string? fileName, LoadAction? action, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        LoadAssets(fileName, action, null, AssetsLoadType.LoadAsync | AssetsLoadType.InstantiateQueue | AssetsLoadType.CacheObject, assetType, caller, callerFile, callerLine);

    public uint LoadUI(string? fileName, LoadAction? action, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        LoadAssets(fileName, action, null, AssetsLoadType.ImmediateIfPossible, assetType, caller, callerFile, callerLine);

    public uint LoadUIDependency(string? fileName, LoadAction? action, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        LoadAssets(fileName, action, null, UIMulti, assetType, caller, callerFile, callerLine);

    /// <summary>The type argument is ignored: sub-effect assets always load as <see cref="AssetType.Effect"/>.</summary>
    public uint LoadEffect(string? fileName, LoadAction? action, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        LoadAssets(fileName, action, null,
            AssetsLoadType.BundleCache | AssetsLoadType.LoadAsync | AssetsLoadType.ImmediateIfPossible | AssetsLoadType.CacheObject,
            AssetType.Effect, caller, callerFile, callerLine);

    public uint LoadEverlasting(string? fileName, LoadAction? action, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        LoadAssets(fileName, action, null, AssetsLoadType.Immediate | AssetsLoadType.Everlasting, assetType, caller, callerFile, callerLine);

    public uint LoadSound(string? fileName, LoadAction? action, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        LoadAssets(fileName, action, null, UIMulti, assetType, caller, callerFile, callerLine);

    // ---- the core request ---------------------------------------------------------------------

    /// <summary>
    /// Requests a bundle. Returns the task id, or 0 when the request was answered at once (the
    /// callbacks have then run) or refused. The call site is taken from the compiler, so describing
    /// it costs nothing on requests answered from the tables.
    /// </summary>
    public uint LoadAssets(string? fileName, LoadAction? action, LoadMultiAction? multiAction, AssetsLoadType loadType, AssetType assetType,
        [CallerMemberName] string caller = "", [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        if (string.IsNullOrEmpty(fileName))
            return 0;
        if (fileName.Length > ZTAssetKey.StackLimit)
            return Request(fileName, ZTAssetKey.Normalise(fileName), action, multiAction, loadType, assetType, caller, callerFile, callerLine);
        Span<char> key = stackalloc char[fileName.Length];
        ZTAssetKey.Write(fileName, key);
        return Request(fileName, key, action, multiAction, loadType, assetType, caller, callerFile, callerLine);
    }

    private uint Request(string fileName, ReadOnlySpan<char> key, LoadAction? action, LoadMultiAction? multiAction,
        AssetsLoadType loadType, AssetType assetType, string caller, string callerFile, int callerLine)
    {
        if (ZTAssetKey.IsNullKey(key))
            return 0;

        if (m_EverlastingByKey.TryGetValue(key, out string? everlastingKey, out Asset[]? everlasting))
        {
            if (everlasting != null)
            {
                CallBack(action, multiAction, everlasting, fileName, assetType, everlastingKey);
                return 0;
            }
            loadType |= AssetsLoadType.Everlasting;
        }

        if (m_CacheByKey.TryGetValue(key, out string? cachedKey, out AssetsCachedTask? cached))
        {
            if (cached.CacheObject != null)
            {
                cached.LastTime = RealTime;
                Asset[] assets = cached.CacheObject;
                if ((loadType & AssetsLoadType.Everlasting) != 0)
                {
                    if ((loadType & AssetsLoadType.ForceUnload) != 0 && cached.Bundle == null)
                    {
                        m_EverlastingObjects[cachedKey] = assets;
                        m_NormalCachedObjects.Remove(cachedKey);
                    }
                    else
                    {
                        // The requester expects the assets to stay: an everlasting request pins the entry.
                        cached.Pinned = true;
                    }
                }
                CallBack(action, multiAction, assets, fileName, assetType, cachedKey);
                return 0;
            }
            m_NormalCachedObjects.Remove(cachedKey);
        }

        if (m_LoadingByKey.TryGetValue(key, out AssetsLoadTask? running))
        {
            if (action != null) running.Actions.Add(action);
            if (multiAction != null) running.MultiActions.Add(multiAction);
            if ((loadType & AssetsLoadType.Everlasting) != 0)
                running.LoadType |= AssetsLoadType.Everlasting;
            return running.ID;
        }

        // Checked only here: the tables never hold such a key, so requests they answer skip the test.
        if (ZTAssetKey.LeavesBundleFolders(key))
        {
            ZTLogManager.Instance.LogError("LoadAssets refused {0}: the name leads out of the bundle folders", fileName);
            CallBack(action, multiAction, null, fileName, assetType, fileName);
            return 0;
        }

        var task = new AssetsLoadTask(++m_TaskCounter, key.ToString(), loadType, assetType, $"{caller} at {callerFile}:{callerLine}");
        if (action != null) task.Actions.Add(action);
        if (multiAction != null) task.MultiActions.Add(multiAction);
        m_LoadingFiles[task.FileName] = task;
        m_LoadingTasks[task.ID] = task;
        uint id = task.ID;

        if ((loadType & AssetsLoadType.Immediate) != 0)
            LoadImmediate(task);
        else if ((loadType & AssetsLoadType.ImmediateIfPossible) != 0)
        {
            if (m_CurTaskCount > ConcurrentTaskMax) m_ImmediateTasks.Enqueue(task);
            else LoadImmediate(task);
        }
        else if (m_CurTaskCount > ConcurrentTaskMax || m_CurNormalTaskCount > ConcurrentNormalTaskMax)
            m_NormalTasks.Enqueue(task);
        else
            LoadNormal(task);
        return id;
    }

    /// <summary>
    /// Detaches callbacks from a queued or running task (the last equal attachment of each); the load
    /// goes on. From inside a callback of an ended load, a callback of that load not called yet is
    /// detached too: its requester was released before the load reached it.
    /// </summary>
    public void RemoveLoad(uint taskId, LoadAction? action = null, LoadMultiAction? multiAction = null)
    {
        if (!m_LoadingTasks.TryGetValue(taskId, out AssetsLoadTask? task))
        {
            DetachPending(taskId, action, multiAction);
            return;
        }
        if (action != null)
        {
            int i = task.Actions.LastIndexOf(action);
            if (i >= 0) task.Actions.RemoveAt(i);
        }
        if (multiAction != null)
        {
            int i = task.MultiActions.LastIndexOf(multiAction);
            if (i >= 0) task.MultiActions.RemoveAt(i);
        }
    }

    public bool IsLoading(uint taskId) => m_LoadingTasks.ContainsKey(taskId);

    /// <summary>
    /// True when no started task is still opening its bundle. Queued tasks, and tasks that opened
    /// their bundle and now load its assets, do not count: they no longer hold the disk.
    /// </summary>
    public bool IsIdle() => m_CurTaskCount == 0;

    /// <summary>Tasks from creation to end, queued ones included.</summary>
    internal int LiveTaskCount => m_LoadingTasks.Count;

    // ---- per frame ------------------------------------------------------------------------------

    public void Update()
    {
        ZTTextureManager.Instance.Update();
        ZTShaderManager.Instance.Update();
        UpdateCachedObjects(false);
        ZTMemoryManager.Instance.Cleanup();

        while (m_ImmediateTasks.Count > 0 && m_CurTaskCount <= ConcurrentTaskMax)
            LoadImmediate(m_ImmediateTasks.Dequeue());
        while (m_NormalTasks.Count > 0 && m_CurTaskCount <= ConcurrentTaskMax && m_CurNormalTaskCount <= ConcurrentNormalTaskMax)
            LoadNormal(m_NormalTasks.Dequeue());
    }

    // ---- starting and finishing tasks -------------------------------------------------------------

    private void LoadImmediate(AssetsLoadTask task)
    {
        m_CurTaskCount++;
        task.Counting = true;
        Run(task);
    }

    private void LoadNormal(AssetsLoadTask task)
    {
        m_CurTaskCount++;
        m_CurNormalTaskCount++;
        task.Counting = true;
        Run(task);
    }

    private void Run(AssetsLoadTask task)
    {
        if ((task.LoadType & AssetsLoadType.LoadSync) == 0)
        {
            ZTRoutineHost.Start(LoadAssetsAsync(task), ex => FailUnexpectedly(task, ex));
            return;
        }
        try
        {
            LoadAssetsSync(task);
        }
        catch (Exception ex)
        {
            FailUnexpectedly(task, ex);
        }
    }

    /// <summary>Takes the task out of the running totals (once).</summary>
    private void StopCounting(AssetsLoadTask task)
    {
        if (!task.Counting)
            return;
        task.Counting = false;
        m_CurTaskCount = Math.Max(0, m_CurTaskCount - 1);
        if (!task.IsPriority)
            m_CurNormalTaskCount = Math.Max(0, m_CurNormalTaskCount - 1);
    }

    private void RemoveTask(AssetsLoadTask task)
    {
        m_LoadingFiles.Remove(task.FileName);
        m_LoadingTasks.Remove(task.ID);
    }

    private void FinishTask(AssetsLoadTask task)
    {
        StopCounting(task);
        RemoveTask(task);
    }

    // ---- callbacks ------------------------------------------------------------------------------

    private static void CallBack(LoadAction? action, LoadMultiAction? multiAction, Asset[]? assets, string fileName, AssetType assetType, string key)
    {
        if (action != null)
            CallSingle(action, assets, fileName, assetType, key);
        if (multiAction != null)
            CallMulti(multiAction, assets, fileName, assetType, key);
    }

    /// <summary>Each callback separately: one that throws is logged and the next still runs.</summary>
    private void DeliverToTask(AssetsLoadTask task, Asset[]? assets)
    {
        task.Delivered = true;
        LoadAction?[] actions = task.PendingActions = [.. task.Actions];
        LoadMultiAction?[] multiActions = task.PendingMultiActions = [.. task.MultiActions];
        m_Delivering.Add(task);
        try
        {
            for (int i = 0; i < actions.Length; i++)
            {
                LoadAction? action = actions[i];
                actions[i] = null;
                if (action != null)
                    CallSingle(action, assets, task.FileName, task.assetType, task.FileName);
            }
            for (int i = 0; i < multiActions.Length; i++)
            {
                LoadMultiAction? action = multiActions[i];
                multiActions[i] = null;
                if (action != null)
                    CallMulti(action, assets, task.FileName, task.assetType, task.FileName);
            }
        }
        finally
        {
            m_Delivering.Remove(task);
            task.PendingActions = null;
            task.PendingMultiActions = null;
        }
    }

    private void DetachPending(uint taskId, LoadAction? action, LoadMultiAction? multiAction)
    {
        foreach (AssetsLoadTask task in m_Delivering)
        {
            if (task.ID != taskId)
                continue;
            if (action != null && task.PendingActions is { } actions)
            {
                int i = Array.LastIndexOf(actions, action);
                if (i >= 0) actions[i] = null;
            }
            if (multiAction != null && task.PendingMultiActions is { } multiActions)
            {
                int i = Array.LastIndexOf(multiActions, multiAction);
                if (i >= 0) multiActions[i] = null;
            }
            return;
        }
    }

    private static void CallSingle(LoadAction action, Asset[]? assets, string fileName, AssetType assetType, string key)
    {
        try
        {
            action(assets is { Length: > 0 } ? assets[0] : null, fileName, assetType);
        }
        catch (Exception ex)
        {
            ZTLogManager.Instance.LogError("Load Assets {0} DoAction Exception: {1}", key, ex.ToString());
        }
    }

    private static void CallMulti(LoadMultiAction action, Asset[]? assets, string fileName, AssetType assetType, string key)
    {
        try
        {
            action(assets, fileName, assetType);
        }
        catch (Exception ex)
        {
            ZTLogManager.Instance.LogError("Load Assets {0} DoAction Exception: {1}", key, ex.ToString());
        }
    }

    private static float RealTime => ZTClock.RealTimeSinceStart;

    protected override void OnResetForTests()
    {
        ReleaseForReset();
        if (AssetResolver.Current == this)
            AssetResolver.Current = null;
    }
}
