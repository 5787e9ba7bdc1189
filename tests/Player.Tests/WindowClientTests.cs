/*
 * Runs the demo client frame by frame in a WindowHost, with a fake window and a manual clock,
 * until it reaches the game state. The test then changes the window's focus, requests its closing,
 * and reads from the client's log file which script callbacks ran. The client lives in
 * process-wide singletons, so they are reset before and after the test.
 */
using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Timing;

namespace Zantor.Player.Tests;

/// <summary>The demo client in the window host, over a stand-in window: what the window does reaches the scripts.</summary>
public sealed class WindowClientTests : IDisposable
{
    private readonly string m_scratch = Path.Combine(Path.GetTempPath(), "zantor-player-window-" + Guid.NewGuid().ToString("N"));

    public WindowClientTests() => ZTSingletons.ResetAllForTests();

    public void Dispose()
    {
        ZTSingletons.ResetAllForTests();
        if (Directory.Exists(m_scratch)) Directory.Delete(m_scratch, recursive: true);
    }

    [Fact]
    public void Focus_loss_and_gain_reach_the_scripts_pause_callback_and_closing_the_window_runs_the_clients_quit_path()
    {
        var folder = DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, Path.Combine(m_scratch, "game"));
        var window = new FakeWindow(640, 360, 96f);
        var time = new ManualTimeSource();
        using var host = new WindowHost(new WindowOptions
        {
            OpenAudioDevice = false,
            Host = new HostOptions { Platform = RunningPlatform.WindowsPlayer, DataPath = folder.DataPath },
        }, window, time);
        GameInterface.Create();

        // Without the sample update server the update gives up after refused connections, and the
        // demo's bundles open on loader threads: both take some real time.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (ZTGame.Instance.State != ZTGame.GameState.State_Game && DateTime.UtcNow < deadline)
        {
            // The host's clock moves only here, one sixtieth of a second per frame, while the
            // sleep gives the loader threads real time.
            time.Advance(1.0 / 60);
            Assert.True(host.RunFrame());
            Thread.Sleep(1);
        }
        // Reports a loop that ended by the deadline instead of by reaching the game state.
        Assert.Equal(ZTGame.GameState.State_Game, ZTGame.Instance.State);
        string log = ZTLogManager.Instance.FileLog!.LogFile;

        // Each focus change gets a frame of its own; setting false and true before a single
        // RunFrame would leave the window looking unchanged.
        window.IsFocused = false;
        time.Advance(1.0 / 60);
        Assert.True(host.RunFrame());
        window.IsFocused = true;
        time.Advance(1.0 / 60);
        Assert.True(host.RunFrame());
        window.CloseRequested = true;
        Assert.False(host.RunFrame());
        // Buffered lines must be on disk before the file is read below.
        ZTLogManager.Instance.FileLog!.Flush();

        // Keeps the text after the 13-character marker, turns other lines into empty strings that
        // the filter drops, and cuts the quit line to its name so that whatever follows it does
        // not matter.
        var heard = File.ReadLines(log)
            .Select(line => line.Contains(": INFO: LUA: ", StringComparison.Ordinal) ? line[(line.IndexOf(": INFO: LUA: ", StringComparison.Ordinal) + 13)..] : "")
            .Where(text => text.StartsWith("GameManager.onApplicationPause", StringComparison.Ordinal) || text.StartsWith("GameClient.onAppQuit", StringComparison.Ordinal))
            .Select(text => text.StartsWith("GameClient.onAppQuit", StringComparison.Ordinal) ? "GameClient.onAppQuit" : text)
            .ToArray();
        // Compares the whole sequence, so a repeated pause call or a quit out of order fails as
        // well.
        Assert.Equal(new[] { "GameManager.onApplicationPause\ttrue", "GameManager.onApplicationPause\tfalse", "GameClient.onAppQuit" }, heard);
        Assert.True(window.Closed);
        Assert.Null(ZTLuaScriptManager.Instance.VM);
        Assert.True(GameInterface.Instance!.IsDestroyed);
    }
}
