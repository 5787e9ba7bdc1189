namespace Zantor.Platform.Tests;

/// <summary>Tests that capture the process-wide platform log run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlatformLogCollection
{
    public const string Name = "Platform log";
}
