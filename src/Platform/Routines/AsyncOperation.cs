using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Routines;

/// <summary>
/// Work that ends in a later frame (a scene change, a bundle opening). Progress and completion may be
/// reported from any thread; the <see cref="Completed"/> callbacks always run on the main thread.
/// A routine can yield it to wait until it is done.
/// </summary>
public class AsyncOperation
{
    private readonly World m_World;
    private volatile bool m_Done;
    private int m_Finishing;
    private float m_Progress;
    private Action<AsyncOperation>? m_Completed;
    private bool m_CallbacksRun;

    public AsyncOperation()
        : this(World.Current)
    {
    }

    public AsyncOperation(World world) => m_World = world;

    public bool IsDone => m_Done;

    /// <summary>Done and its completion callbacks have run; a routine waiting on it resumes only then,
    /// so what the callbacks set up is there when it goes on.</summary>
    internal bool IsCompleteOnMainThread => m_CallbacksRun;

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress => Volatile.Read(ref m_Progress);

    /// <summary>Runs on the main thread when the operation is done (at once when subscribed after that).</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (value == null) return;
            if (m_CallbacksRun)
            {
                Run(value);
                return;
            }

            m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    public void ReportProgress(float progress)
    {
        if (m_Done) return;
        Volatile.Write(ref m_Progress, Math.Clamp(progress, 0f, 1f));
    }

    /// <summary>Marks the operation done. Callable once from any thread; later calls do nothing.</summary>
    public void Finish()
    {
        if (Interlocked.Exchange(ref m_Finishing, 1) != 0) return;
        Volatile.Write(ref m_Progress, 1f);
        if (m_World.MainThread.IsMainThread)
        {
            m_Done = true;
            RunCallbacks();
            return;
        }

        // Queued before the flag goes up: a main thread that sees IsDone gets the callbacks in its next frame.
        m_World.MainThread.Post(RunCallbacks);
        m_Done = true;
    }

    private void RunCallbacks()
    {
        if (m_CallbacksRun) return;
        // The frame may drain the queue before the finishing thread raised the flag; callbacks see it up.
        m_Done = true;
        m_CallbacksRun = true;
        var callbacks = m_Completed;
        m_Completed = null;
        if (callbacks == null) return;
        foreach (var d in callbacks.GetInvocationList()) Run((Action<AsyncOperation>)d);
    }

    private void Run(Action<AsyncOperation> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception e)
        {
            PlatformLog.Exception("Completion callback of an operation failed", e);
        }
    }
}

/// <summary>An operation that ends with a value.</summary>
public class AsyncOperation<T> : AsyncOperation
{
    public AsyncOperation()
    {
    }

    public AsyncOperation(World world)
        : base(world)
    {
    }

    /// <summary>The value given to <see cref="Finish(T)"/>; default until then.</summary>
    public T? Result { get; private set; }

    public void Finish(T result)
    {
        if (IsDone) return;
        // Written before the done flag, so a reader that sees IsDone also sees the result.
        Result = result;
        Finish();
    }
}
