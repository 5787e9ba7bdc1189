namespace Zantor.Platform.Device;

/// <summary>The facts of the machine the player runs on, read once by the host.</summary>
public sealed record DeviceInfo(
    string Model,
    string UniqueIdentifier,
    string OperatingSystem,
    string ProcessorType,
    int SystemMemoryMegabytes,
    GraphicsInfo Graphics)
{
    /// <summary>The facts of this machine; the identifier is kept in <paramref name="writableFolder"/>.</summary>
    public static DeviceInfo Read(string writableFolder, GraphicsInfo graphics) => new(
        SystemFacts.Model(),
        DeviceIdentifier.Load(writableFolder),
        SystemFacts.OperatingSystem(),
        SystemFacts.ProcessorType(),
        SystemFacts.MemoryMegabytes(),
        graphics);
}
