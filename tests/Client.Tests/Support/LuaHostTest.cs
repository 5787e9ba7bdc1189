using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;

namespace Zantor.Client.Tests.Support;

/// <summary>
/// A game folder, a headless engine and the real Lua host over them. Scripts are written into
/// "pruxconfig/lua/"; frames are stepped with exact lengths and the host ticked after each.
/// </summary>
public abstract class LuaHostTest : ClientTest
{
    protected LuaHostTest()
    {
        Folder = new GameFolder();
    }

    protected GameFolder Folder { get; }

    protected HeadlessHost Host => Folder.Host;

    protected static ZTLuaScriptManager Lua => ZTLuaScriptManager.Instance;

    protected LuaVM VM => Lua.VM!;

    protected void WriteScript(string name, string text) => Folder.Write("pruxconfig/lua/" + name, text);

    /// <summary>Writes gameclient.lua (with an empty GameClient.init unless it defines one), then Init and Start.</summary>
    protected void StartWith(string gameclient = "")
    {
        if (!gameclient.Contains("GameClient.init")) gameclient = "GameClient = GameClient or {}\nfunction GameClient.init() end\n" + gameclient;
        WriteScript("gameclient.lua", gameclient);
        Lua.Init();
        Lua.Start();
    }

    protected object? Eval(string expression) => VM.Evaluate("return " + expression)[0];

    protected object?[] EvalAll(string expression) => VM.Evaluate("return " + expression);

    /// <summary>One frame of <paramref name="delta"/> seconds, then the host's tick.</summary>
    protected void Frame(float delta = 1f / 60f)
    {
        Host.Step(delta);
        Lua.Update();
    }

    public override void Dispose()
    {
        base.Dispose();
        Folder.Dispose();
    }
}
