namespace Zantor.Client.Tests.Support;

/// <summary>Waits for work of the loopback peers and of pool threads without sleeping for seconds.</summary>
public static class Eventually
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Steps a main-thread poll until its condition holds: the loopback peers answer on their own
    /// threads, so a test pumps frames until the outcome arrives.</summary>
    /// <param name="failed">Why the outcome can no longer come, or null while it still may: the wait
    /// ends at once with that reason instead of running out its budget. Asked after <paramref name="done"/>.</param>
    public static void Pump(Action frame, Func<bool> done, string what, Func<string?>? failed = null, int maxFrames = 20000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            frame();
            if (done()) return;
            if (failed?.Invoke() is { } reason) throw new Xunit.Sdk.XunitException($"Gave up waiting for {what}: {reason}.");
            Thread.Sleep(1);
        }
        throw new Xunit.Sdk.XunitException($"Timed out waiting for {what}.");
    }

    /// <summary>Polls <paramref name="condition"/> until it holds; fails the test with <paramref name="what"/> on time-out.</summary>
    public static void Until(Func<bool> condition, string what, Func<string?>? failed = null)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            if (failed?.Invoke() is { } reason) throw new Xunit.Sdk.XunitException($"Gave up waiting for {what}: {reason}.");
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"Timed out waiting for {what}.");
            Thread.Sleep(1);
        }
    }
}
