namespace Zantor.Platform.Diagnostics;

/// <summary>
/// The platform layer's own log hook: it cannot see the client's log manager, so the client
/// connects a sink here at start-up. Without a sink lines go to standard error.
/// Called from any thread; a sink must be thread-safe.
/// </summary>
public static class PlatformLog
{
    public enum Level
    {
        Info,
        Warning,
        Error,
    }

    /// <summary>Receives every line; replaced by the host (and by tests that capture lines).</summary>
    public static Action<Level, string>? Sink { get; set; }

    public static void Info(string text) => Write(Level.Info, text);

    public static void Warn(string text) => Write(Level.Warning, text);

    public static void Error(string text) => Write(Level.Error, text);

    /// <summary>An exception that a platform entry point caught, with where it happened.</summary>
    public static void Exception(string where, Exception exception) => Write(Level.Error, where + ": " + exception);

    private static void Write(Level level, string text)
    {
        var sink = Sink;
        if (sink != null)
        {
            sink(level, text);
            return;
        }

        Console.Error.WriteLine(level.ToString().ToUpperInvariant() + ": " + text);
    }
}
