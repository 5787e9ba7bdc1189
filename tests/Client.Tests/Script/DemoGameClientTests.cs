/*
 * The whole demo configuration is run by the script host, with its network traffic turned to local
 * ports. The constructor copies the config folder, packs the audio and UI bundles, and sets two
 * Lua globals that point the demo at a loopback game server and at a port that refuses
 * connections. By the time a test starts, GameClient.init has run, so the tests mainly read the
 * log for what the scripts reported.
 */
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Servers.Game;

namespace Zantor.Client.Tests.Script;

/// <summary>The demo's own gameclient.lua, run by the real host over a copy of its config folder.</summary>
public sealed class DemoGameClientTests : LuaHostTest
{
    // The demo's network script connects here instead of the sample server's fixed port.
    private readonly LoopbackGameServer m_gameServer = LoopbackGameServer.Start();

    // And its web request goes to a port that refuses, not to the sample update server's fixed one.
    private readonly RefusingPort m_noUpdateServer = new();

    public DemoGameClientTests()
    {
        string source = RepositoryFolders.DemoConfig;
        CopyFolder(source, Path.Combine(Folder.Root, "pruxconfig"));
        // The audio demo plays its bundles from the start.
        Zantor.Pack.BundlePacker.PackTree(RepositoryFolders.DemoAudioContent, TestBundles.ShippedPath(Folder, ""));
        // The UI demo shows its login dialog from the start.
        Zantor.Pack.BundlePacker.PackTree(Path.Combine(RepositoryFolders.Root, "samples", "demo", "content", "ui"), TestBundles.ShippedPath(Folder, ""));
        // Init provides the VM and Start runs the demo. The globals are set between the two, since
        // before Init there is no VM to set them in and after Start the scripts would already have
        // used their fixed addresses.
        Lua.Init();
        VM.DoString($"DemoGameServer = {{ host = '{m_gameServer.Host}', port = {m_gameServer.Port} }}");
        VM.DoString($"DemoHttpUrl = 'http://{m_noUpdateServer.Host}:{m_noUpdateServer.Port}/zantor/2/updatesolution'");
        Lua.Start();
    }

    public override void Dispose()
    {
        // The client's socket is closed before the server it may be connected to goes away, and
        // the base class is cleaned up last.
        ZTNetwork.Instance.CloseSocket();
        m_gameServer.Dispose();
        m_noUpdateServer.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Copies the tree with its subfolders. File.Copy throws when a target already exists, so the
    /// destination must not hold these files yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void InitLogsWhatItReceivesAndTheDemosRunClean()
    {
        Assert.Contains(Log.Lines, l => l.Contains("LUA: GameClient.init\tplatform\t1\tdebug\t"));
        Assert.Contains(Log.Lines, l => l.Contains("LUA: GameClient.init\twritable\t"));
        // The pair is the high and low 32 bits of the number: -2^53 - 1 is FFDFFFFF FFFFFFFF in
        // hex, which gives 4292870143 and 4294967295. A double cannot hold this value exactly, so
        // the way back and the product below show that 64-bit integers lose nothing.
        Assert.Contains(Log.Lines, l => l.Contains("LUA: utils: -2^53 - 1 as a pair\t4292870143\t4294967295\tback:\t-9007199254740993"));
        Assert.Contains(Log.Lines, l => l.Contains("LUA: utils: times 3 exactly:\t-27021597764222979"));
        // 4000000000 is above the signed 32-bit maximum of 2147483647, so it would come back
        // negative if it were read as signed.
        Assert.Contains(Log.Lines, l => l.Contains("LUA: utils: struct round trip\t7\t4000000000\tzantor\t"));
        Assert.Contains(Log.Lines, l => l.Contains("LUA: utils: 7 * 3 / 3 = 7"));
        Assert.Contains(Log.Lines, l => l.Contains("LUA: utils: low bits of flags\t13\tas hex\t2d"));
        Assert.Contains(Log.Lines, l => l.Contains($"LUA: http: GET http://127.0.0.1:{m_noUpdateServer.Port}/"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void LoopRunsAndQuitReportsTheTicks()
    {
        // 400 frames of 1/60 s make 6.67 s, and the script reports 200 ticks for them, one for
        // every two frames.
        for (int i = 0; i < 400; i++) Frame(1f / 60f);
        Lua.OnApplicationQuit();

        Assert.Contains(Log.Lines, l => l.Contains("LUA: GameClient.update: tick 1 at "));
        Assert.Contains(Log.Lines, l => l.Contains("LUA: GameClient.update: tick 100 at "));
        Assert.Contains(Log.Lines, l => l.Contains("LUA: GameClient.onAppQuit at 6.67 s after 200 ticks"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void GameManagerCallbacksLogTheirArguments()
    {
        // The callbacks are called by name with a boolean, a string and no argument. Matching the
        // end of the line shows that nothing extra is printed after them.
        Lua.CallLuaFunction("GameManager.onApplicationPause", true);
        Lua.CallLuaFunction("GameManager.onEventFromSdk", "login;ok");
        Lua.CallLuaFunction("GameManager.OnLowMemory");

        Assert.Contains(Log.Lines, l => l.EndsWith("LUA: GameManager.onApplicationPause\ttrue"));
        Assert.Contains(Log.Lines, l => l.EndsWith("LUA: GameManager.onEventFromSdk\tlogin;ok"));
        Assert.Contains(Log.Lines, l => l.EndsWith("LUA: GameManager.OnLowMemory"));
    }
}
