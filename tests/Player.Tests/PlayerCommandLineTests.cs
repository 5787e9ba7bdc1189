/*
 * Covers the player's server options from parsing to effect, and its exit when no display can be
 * reached. The parsing theories call PlayerArguments.Parse directly; the settings test feeds
 * parsed options to DemoServerSettings.Apply and reads back the files it rewrote. The display test
 * starts the built player as a separate process and judges it by exit code and output.
 */
using System.Diagnostics;

namespace Zantor.Player.Tests;

public sealed class PlayerCommandLineTests : IDisposable
{
    private readonly string m_scratch = Path.Combine(Path.GetTempPath(), "zantor-player-args-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_scratch)) Directory.Delete(m_scratch, recursive: true);
    }

    [Theory]
    [InlineData(new[] { "--game-server", "127.0.0.1:7600" }, "127.0.0.1", 7600, null)]
    [InlineData(new[] { "--update-server", "http://127.0.0.1:18790/zantor" }, null, 0, "http://127.0.0.1:18790/zantor")]
    [InlineData(new[] { "--update-server", "http://127.0.0.1:1/a", "--game-server", "127.0.0.1:1" }, "127.0.0.1", 1, "http://127.0.0.1:1/a")]
    [InlineData(new string[0], null, 0, null)]
    public void The_options_name_the_servers(string[] args, string? host, int port, string? url)
    {
        var parsed = PlayerArguments.Parse(args);
        // With no game server given, the host is null and the port 0; an explicit port 0 is
        // refused, so the two cases cannot be confused.
        Assert.Equal((host, port, url), (parsed.GameServerHost, parsed.GameServerPort, parsed.UpdateServer?.ToString()));
    }

    [Theory]
    [InlineData(new[] { "--game-server" }, "needs a value")]
    [InlineData(new[] { "--game-server", "localhost:7500" }, "numeric IPv4")]
    [InlineData(new[] { "--game-server", "127.0.0.1" }, "numeric IPv4")]
    [InlineData(new[] { "--game-server", "127.1:7500" }, "numeric IPv4")]
    [InlineData(new[] { "--game-server", "127.0.0.1:70000" }, "1..65535")]
    [InlineData(new[] { "--game-server", "127.0.0.1:0" }, "1..65535")]
    [InlineData(new[] { "--update-server", "ftp://127.0.0.1/x" }, "http or https")]
    [InlineData(new[] { "--update-server", "zantor" }, "http or https")]
    [InlineData(new[] { "--port", "1" }, "Unknown option '--port'")]
    public void A_bad_option_is_refused_with_what_is_wrong(string[] args, string expected)
    {
        // Assert.Throws accepts only ArgumentException itself, not a derived type such as
        // ArgumentNullException.
        var error = Assert.Throws<ArgumentException>(() => PlayerArguments.Parse(args));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void The_addresses_reach_the_demo_script_and_every_localinfo_and_a_start_without_them_puts_the_demos_back()
    {
        string source = Path.Combine(m_scratch, "source");
        // The XML comment is there to show later that rewriting the address leaves the rest of the
        // file alone.
        const string shipped = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<!-- kept -->\n<localinfo><local><solutionurl>http://127.0.0.1:18780/zantor</solutionurl><version>1</version></local></localinfo>";
        Directory.CreateDirectory(Path.Combine(source, "pruxconfig"));
        File.WriteAllText(Path.Combine(source, "pruxconfig", "localinfo.xml"), shipped);
        var folder = DemoGameFolder.Assemble(source, Path.Combine(m_scratch, "game"));
        string updated = Path.Combine(folder.ConfigPath, "pruxconfig", "localinfo.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(updated)!);
        // This copy says version 2 while the shipped one says 1, so the test can tell which of
        // them supplies the version in the script's URL.
        File.WriteAllText(updated, shipped.Replace("<version>1", "<version>2"));
        string script = Path.Combine(folder.ConfigPath, DemoServerSettings.ScriptFile);
        string[] localInfos = [Path.Combine(folder.ConfigPath, "localinfo.xml"), updated];

        // The update address ends in a slash on purpose: the results below must hold ".../zantor"
        // and ".../zantor/2/updatesolution", with no doubled slash.
        DemoServerSettings.Apply(folder, source, PlayerArguments.Parse(
            ["--game-server", "127.0.0.1:7601", "--update-server", "http://127.0.0.1:18791/zantor/"]));

        string text = File.ReadAllText(script);
        Assert.Contains("DemoGameServer = { host = \"127.0.0.1\", port = 7601 }", text);
        Assert.Contains("DemoHttpUrl = \"http://127.0.0.1:18791/zantor/2/updatesolution\"", text);
        foreach (string info in localInfos)
        {
            Assert.Contains("<solutionurl>http://127.0.0.1:18791/zantor</solutionurl>", File.ReadAllText(info));
            Assert.Contains("<!-- kept -->", File.ReadAllText(info));
        }

        Assert.Contains("<version>2</version>", File.ReadAllText(updated));

        // Empty arguments must undo the previous Apply: the script loses its Demo settings, and
        // both localinfo files return to the address found in the source folder.
        DemoServerSettings.Apply(folder, source, PlayerArguments.Parse([]));

        // ReadAllText throws if the file is gone, so the script must still exist, only without the
        // overrides.
        Assert.DoesNotContain("Demo", File.ReadAllText(script));
        foreach (string info in localInfos)
            Assert.Contains("<solutionurl>http://127.0.0.1:18780/zantor</solutionurl>", File.ReadAllText(info));
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97", "':97' cannot be reached")]
    public async Task Without_a_display_the_player_stops_with_one_clear_line_and_a_failure_code(string? display, string reason)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Zantor.Player.dll") },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = m_scratch,
        };
        // The child's working directory must exist before Process.Start, and nothing else in this
        // test creates it.
        Directory.CreateDirectory(m_scratch);
        // Removed in both cases, so that a Wayland session on the test machine cannot give the
        // player a display after all.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;

        using var player = Process.Start(start)!;
        // Both pipes are drained while the player runs; if one filled up, the player would block
        // on writing and never exit.
        var stderr = player.StandardError.ReadToEndAsync();
        var stdout = player.StandardOutput.ReadToEndAsync();
        // A player that has not exited after 60 seconds fails the test through the cancelled wait.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await player.WaitForExitAsync(patience.Token);

        Assert.Equal(1, player.ExitCode);
        // Single rejects a second line, so a stack trace after the message would fail here.
        string line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.Contains("xvfb-run -a dotnet run --project src/Player", line);
        Assert.Equal("", await stdout);
    }
}
