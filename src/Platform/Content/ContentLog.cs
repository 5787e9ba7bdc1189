namespace Zantor.Platform.Content;

/// <summary>
/// Where the content layer reports bad files. The client connects it to its log manager;
/// until then lines go nowhere. Called from loader threads too, so sinks must be thread-safe.
/// </summary>
public static class ContentLog
{
    public static Action<string>? ErrorSink { get; set; }

    public static Action<string>? WarningSink { get; set; }

    internal static void Error(string text) => ErrorSink?.Invoke(text);

    internal static void Warning(string text) => WarningSink?.Invoke(text);
}
