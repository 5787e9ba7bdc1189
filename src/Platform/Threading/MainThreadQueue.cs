using System.Collections.Concurrent;
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Threading;

/// <summary>
/// Work that other threads hand to the main thread; the frame loop runs it at the start of the next frame.
/// Work posted while the queue drains waits for the frame after, so a job that re-posts itself cannot spin a frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> m_Jobs = new();

    public MainThreadQueue(int mainThreadId) => MainThreadId = mainThreadId;

    public int MainThreadId { get; internal set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int Count => m_Jobs.Count;

    public void Post(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        m_Jobs.Enqueue(job);
    }

    /// <summary>Runs the jobs queued before this call; one that throws is logged and the rest still run.</summary>
    public void Drain()
    {
        for (int n = m_Jobs.Count; n > 0 && m_Jobs.TryDequeue(out var job); n--)
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                PlatformLog.Exception("Main-thread job failed", e);
            }
        }
    }
}
