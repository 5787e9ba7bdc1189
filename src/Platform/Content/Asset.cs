namespace Zantor.Platform.Content;

/// <summary>
/// Base of every object a bundle yields: a name, a process-unique id and a destroyed flag.
/// Destroying an asset drops the data it holds so that a stale reference cannot keep it alive.
/// </summary>
public abstract class Asset
{
    private static int s_LastId;

    protected Asset(string name)
    {
        Name = name ?? string.Empty;
        InstanceId = -Interlocked.Increment(ref s_LastId);
        UnusedAssets.Track(this);
    }

    public string Name { get; set; }

    /// <summary>Unique for the process; assets take negative ids so they never meet scene object ids.</summary>
    public int InstanceId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Estimated bytes held in memory by this object alone (not by objects it refers to).</summary>
    public abstract long MemorySize { get; }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    /// <summary>True for a null reference and for a destroyed asset.</summary>
    public static bool IsNullOrDestroyed(Asset? asset) => asset is null || asset.IsDestroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
