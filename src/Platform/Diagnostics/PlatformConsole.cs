namespace Zantor.Platform.Diagnostics;

/// <summary>
/// The player's console: text written straight to the output, past any log sink
/// (start-up facts that must show even before logging is set up).
/// </summary>
public static class PlatformConsole
{
    private static readonly object s_Lock = new();

    /// <summary>Where lines go; standard output unless replaced (tests capture it).</summary>
    public static TextWriter Output { get; set; } = Console.Out;

    public static void WriteLine(string text)
    {
        lock (s_Lock)
        {
            Output.WriteLine(text);
        }
    }
}
