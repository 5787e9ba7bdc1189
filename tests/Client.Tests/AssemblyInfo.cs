// The managers are process-wide singletons, so their tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

internal static class AssemblyStart
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Start() => Zantor.Servers.DirectLoopback.Apply();
}
