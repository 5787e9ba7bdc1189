using Zantor.Platform.Routines;

namespace Zantor.Platform.Content;

/// <summary>
/// The opening of a bundle on a loader thread; <see cref="AsyncOperation{T}.Result"/> is null when it failed.
/// A routine waits on it by yielding it; completion callbacks run on the main thread.
/// </summary>
public sealed class BundleOpenOperation : AsyncOperation<Bundle?>
{
    internal BundleOpenOperation() { }

    public Bundle? Bundle => IsDone ? Result : null;

    /// <summary>True when it was answered inside the call that made it, without a loader thread. A waiter
    /// decides by this, not by <see cref="AsyncOperation.IsDone"/>, which a fast loader thread may have set too.</summary>
    public bool AnsweredAtOnce { get; internal init; }
}

/// <summary>The loading of every asset of a bundle on a loader thread; <see cref="Assets"/> is null when it failed.</summary>
public sealed class AssetsLoadOperation : AsyncOperation<Asset[]?>
{
    internal AssetsLoadOperation() { }

    public Asset[]? Assets => IsDone ? Result : null;

    /// <summary>True when it was answered inside the call that made it, without a loader thread. A waiter
    /// decides by this, not by <see cref="AsyncOperation.IsDone"/>, which a fast loader thread may have set too.</summary>
    public bool AnsweredAtOnce { get; internal init; }
}
