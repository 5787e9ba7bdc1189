namespace Zantor.Servers;

/// <summary>
/// Keeps the machine's HTTP proxy settings away from the loopback servers: .NET sends even
/// 127.0.0.1 through a proxy named in http_proxy, so on a machine that sets one every request of
/// the tests would go to it. Called from each test assembly's module initializer, before any
/// HTTP client reads the settings.
/// </summary>
public static class DirectLoopback
{
    public static void Apply()
    {
        foreach (string name in new[] { "no_proxy", "NO_PROXY" })
        {
            string current = Environment.GetEnvironmentVariable(name) ?? "";
            if (current.Split(',', StringSplitOptions.TrimEntries).Contains("127.0.0.1")) continue;
            Environment.SetEnvironmentVariable(name, current.Length == 0 ? "127.0.0.1" : current + ",127.0.0.1");
        }
    }
}
