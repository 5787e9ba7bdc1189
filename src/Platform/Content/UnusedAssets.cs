using Zantor.Platform.Routines;

namespace Zantor.Platform.Content;

/// <summary>
/// Unloading of assets nothing refers to any more. Managed memory goes back by collection; what a
/// backend holds for an asset (an uploaded texture, say) it frees when <see cref="Unloaded"/> names
/// the asset's id. Every asset is tracked weakly from its creation.
/// </summary>
public static class UnusedAssets
{
    private static readonly object s_Lock = new();
    private static readonly List<(int Id, WeakReference<Asset> Asset)> s_Live = [];

    /// <summary>Ids of assets found unreferenced by an unload; raised on the main thread.</summary>
    public static event Action<IReadOnlyList<int>>? Unloaded;

    private const int PruneEvery = 4096;
    private static int s_SinceSweep;
    private static readonly List<int> s_CollectedUnreported = [];

    internal static void Track(Asset asset)
    {
        lock (s_Lock)
        {
            s_Live.Add((asset.InstanceId, new WeakReference<Asset>(asset)));
            // Without unloads the list would only grow; now and then drop what was collected,
            // keeping the ids for the next report.
            if (++s_SinceSweep >= PruneEvery)
                s_CollectedUnreported.AddRange(SweepLocked());
        }
    }

    /// <summary>Assets alive (not yet collected), destroyed or not.</summary>
    public static int TrackedCount
    {
        get { lock (s_Lock) return s_Live.Count; }
    }

    /// <summary>Collects on a loader thread, then reports the ids of the assets that went; the operation is done after that.</summary>
    public static AsyncOperation<int> UnloadAsync()
    {
        var operation = new AsyncOperation<int>();
        int[] gone = [];
        // Subscribed here, on the caller's thread: an event add from the loader thread could race
        // with the caller's own subscription and lose one of them.
        operation.Completed += _ => Unloaded?.Invoke(gone);
        ThreadPool.UnsafeQueueUserWorkItem<object?>(_ =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            gone = Sweep();
            operation.Finish(gone.Length);
        }, null, preferLocal: false);
        return operation;
    }

    internal static int[] Sweep()
    {
        lock (s_Lock)
        {
            List<int> gone = SweepLocked();
            gone.AddRange(s_CollectedUnreported);
            s_CollectedUnreported.Clear();
            return [.. gone];
        }
    }

    private static List<int> SweepLocked()
    {
        s_SinceSweep = 0;
        var gone = new List<int>();
        s_Live.RemoveAll(entry =>
        {
            if (entry.Asset.TryGetTarget(out _))
                return false;
            gone.Add(entry.Id);
            return true;
        });
        return gone;
    }
}
