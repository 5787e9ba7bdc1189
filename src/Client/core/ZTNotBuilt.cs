namespace Zantor.Client.Core;

/// <summary>
/// Members whose work a later part of the framework completes: each says once, as a warning, that
/// it was called while not built, then stays quiet.
/// </summary>
public static class ZTNotBuilt
{
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    static ZTNotBuilt() => ZTSingletons.RegisterStaticReset(() =>
    {
        lock (s_reported) s_reported.Clear();
    });

    public static void Report(string member)
    {
        lock (s_reported)
        {
            if (!s_reported.Add(member)) return;
        }
        ZTLogManager.Instance.LogWarn("{0} is not built yet", member);
    }
}
