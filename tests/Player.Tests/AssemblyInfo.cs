// The client's managers are process-wide singletons, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

internal static class AssemblyStart
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Start() => Zantor.Servers.DirectLoopback.Apply();
}
