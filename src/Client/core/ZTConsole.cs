namespace Zantor.Client.Core;

/// <summary>The console sink's output; lines from several threads stay whole.</summary>
internal static class ZTConsole
{
    private static readonly object s_gate = new();

    public static void WriteLine(string line)
    {
        lock (s_gate) Console.Out.WriteLine(line);
    }
}
