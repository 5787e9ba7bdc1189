namespace Zantor.Client.Core;

// Temporary: stands for the platform layer's application facts until they are merged.
internal static class EngineFacts
{
    public static int Platform { get; set; } = 2;
    public static string DataPath { get; set; } = AppContext.BaseDirectory;
    public static string StreamingAssetsPath { get; set; } = AppContext.BaseDirectory;
    public static bool IsDebugBuild { get; set; }
}
