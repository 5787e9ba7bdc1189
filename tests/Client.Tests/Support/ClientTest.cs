using Zantor.Client.Core;

namespace Zantor.Client.Tests.Support;

/// <summary>Base of tests that touch the process-wide managers: each test starts from a clean slate.</summary>
public abstract class ClientTest : IDisposable
{
    protected ClientTest()
    {
        ZTSingletons.ResetAllForTests();
        Log = MemoryLog.Install();
    }

    protected MemoryLog Log { get; }

    public virtual void Dispose() => ZTSingletons.ResetAllForTests();
}
