namespace Zantor.Platform.Content;

/// <summary>
/// Work that a loader thread does for the main thread: the main thread polls <see cref="IsDone"/>
/// (a routine waits on it) and then reads the result, so results are always taken on the main thread.
/// </summary>
public abstract class ContentOperation
{
    private readonly Task m_work;

    protected ContentOperation(Task work) => m_work = work;

    public bool IsDone => m_work.IsCompleted;

    /// <summary>0 to 1; 1 once done.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    /// <summary>Blocks until done (for synchronous callers and tests).</summary>
    public void Wait() => m_work.Wait();
}

/// <summary>The opening of a bundle file; <see cref="Bundle"/> is null when it failed.</summary>
public sealed class BundleOpenOperation : ContentOperation
{
    private readonly Task<Bundle?> m_task;

    internal BundleOpenOperation(Task<Bundle?> task) : base(task) => m_task = task;

    public Bundle? Bundle => m_task.IsCompletedSuccessfully ? m_task.Result : null;
}

/// <summary>The loading of every asset of a bundle; <see cref="Assets"/> is null when it failed.</summary>
public sealed class AssetsLoadOperation : ContentOperation
{
    private readonly Task<Asset[]?> m_task;
    private readonly Func<float> m_progress;

    internal AssetsLoadOperation(Task<Asset[]?> task, Func<float> progress) : base(task)
    {
        m_task = task;
        m_progress = progress;
    }

    public Asset[]? Assets => m_task.IsCompletedSuccessfully ? m_task.Result : null;

    public override float Progress => IsDone ? 1f : m_progress();
}
