namespace Zantor.Platform.Device;

/// <summary>What the graphics context says about itself. A host without one gives <see cref="None"/>.</summary>
public sealed record GraphicsInfo(string DeviceName, string ApiName, string DeviceVersion, int MemoryMegabytes, bool MultiThreaded)
{
    /// <summary>No graphics device: the answers of a headless host.</summary>
    public static GraphicsInfo None { get; } = new("Null Device", "Null", "", 0, false);
}
