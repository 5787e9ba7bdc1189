namespace Zantor.Client.Tests.Support;

/// <summary>Steps a main-thread poll until its condition holds: the loopback peers answer on their own
/// threads, so a test pumps frames (without sleeping for seconds) until the outcome arrives.</summary>
public static class Eventually
{
    public static void Pump(Action frame, Func<bool> done, string what, int maxFrames = 20000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            frame();
            if (done()) return;
            Thread.Sleep(1);
        }
        throw new Xunit.Sdk.XunitException($"Timed out waiting for {what}.");
    }
}
