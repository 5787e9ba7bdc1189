/*
 * Copies the demo's schema and Lua module from the repository's samples into the test's game
 * folder, starts the script host with a small GameClient whose init runs the module, and judges
 * the run by the log.
 */
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Script;

/// <summary>The demo's protocol-buffer script runs at start with the schema it ships.</summary>
public sealed class PbDemoTests : LuaHostTest
{
    private static string DemoFolder() => Path.Combine(RepositoryFolders.Root, "samples", "demo");

    [Fact]
    public void The_demo_encodes_and_decodes_its_hero()
    {
        string demo = DemoFolder();
        Folder.Write("pruxconfig/pb/demo.pb", File.ReadAllBytes(Path.Combine(demo, "pruxconfig", "pb", "demo.pb")));
        WriteScript("demo/pb.lua", File.ReadAllText(Path.Combine(demo, "pruxconfig", "lua", "demo", "pb.lua")));

        // Both files have to be written before this start, because init requires the module.
        StartWith("GameClient = {} function GameClient.init(_, _, readPath) require('demo.pb').init({ readPath = readPath }) end");

        Assert.Empty(Log.Errors);
        Assert.Contains(Log.Lines, l => l.EndsWith("LUA: pb: 55 bytes, Ardan level 12 MAGE at (1.5, -3.25), 3 skills, 3 potions"));
    }
}
