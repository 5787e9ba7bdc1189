/*
 * The demo's device script is started with or without a tips file, and the tests read its results
 * from the log and the clipboard. The constructor copies just the script, so each test settles
 * whether the file exists before it calls Start.
 */
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Script;

/// <summary>The demo's device script over a copy of the demo's tips file.</summary>
public sealed class DemoDeviceTests : LuaHostTest
{
    private static readonly string s_tips = Path.Combine(RepositoryFolders.DemoConfig, "tips.txt");

    public DemoDeviceTests()
    {
        WriteScript("demo/device.lua", File.ReadAllText(Path.Combine(RepositoryFolders.DemoConfig, "lua", "demo", "device.lua")));
    }

    /// <summary>
    /// The script is given the third init argument, the read path, as the folder in which it looks
    /// for its tips.
    /// </summary>
    private void Start() => StartWith("""
        GameClient = {}
        local device = require "demo.device"
        function GameClient.init(platform, writable, read) device.init({ readPath = read }) end
        """);

    [Fact]
    public void The_demo_logs_a_tip_from_its_file_copies_the_code_and_logs_the_device()
    {
        Folder.Write("pruxconfig/tips.txt", File.ReadAllText(s_tips));
        // Blank lines are left out, as the script does not count them in the total it logs.
        string[] tips = File.ReadAllLines(s_tips).Where(l => l.Trim().Length > 0).ToArray();

        Start();

        string tip = Assert.Single(Log.Lines, l => l.Contains("LUA: device: tip "));
        // Which tip gets logged is not fixed, so the test checks the total and that the line ends
        // with one of the known tips.
        Assert.Contains($" of {tips.Length}: ", tip);
        Assert.Contains(tips, t => tip.EndsWith(t, StringComparison.Ordinal));
        Assert.Equal("ZANTOR-DEMO-2024", Host.Engine.Services.GetClipboardText());
        Assert.Contains(Log.Lines, l => l.Contains("LUA: device: DM:") && l.Contains("GDN:Null Device"));
        Assert.Contains(Log.Lines, l => l.Contains("screen") && l.Contains("1280x720"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Without_its_tips_file_the_demo_says_so_and_goes_on()
    {
        // No tips file has been written at this point; the script must log that and still go on to
        // copy its code.
        Start();

        Assert.Contains(Log.Lines, l => l.Contains("LUA: device: no tips file"));
        Assert.Equal("ZANTOR-DEMO-2024", Host.Engine.Services.GetClipboardText());
    }
}
