using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Client.World;
using Zantor.Platform.Input;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>
/// The demo's main menu from the demo's own content, driven by the demo's own scripts (lua/demo) in the
/// real Lua VM, with a scripted pointer over the UI camera.
/// </summary>
internal sealed class DemoMainMenu : IDisposable
{
    private const string Script = """
        GameClient = {}
        local ui = require "demo.ui"
        function GameClient.init(...) ui.init({}) end
        function GameClient.update(time) ui.update(time) end
        function GameClient.onAppQuit() end
        """;

    private static readonly string s_Content = Path.Combine(RepositoryFolders.Root, "samples", "demo", "content");

    public DemoMainMenu()
    {
        Game = new GameHarness(g =>
        {
            g.Folder.Write("pruxconfig/lua/gameclient.lua", Script);
            foreach (string file in Directory.GetFiles(Path.Combine(RepositoryFolders.DemoConfig, "lua", "demo"), "*.lua"))
                g.Folder.Write("pruxconfig/lua/demo/" + Path.GetFileName(file), File.ReadAllText(file));
            // The model's parts atlas is a texture dependency that the demo's map names.
            foreach (string file in new[] { "pruxtexture.map", "pruxshader.map" })
                g.Folder.Write("pruxconfig/" + file, File.ReadAllText(Path.Combine(RepositoryFolders.DemoConfig, file)));
            string shipped = Path.Combine(g.Folder.Root, "player", "resource");
            foreach (string content in new[] { "ui", "character", "audio", "sprite" })
                Zantor.Pack.BundlePacker.PackTree(Path.Combine(s_Content, content), shipped);
        });
        Game.RunToMainLoop();
        Game.Host.Engine.InputPoll = Input;
        // The update dialog the framework shows is not packed here; the login gives way to the menu as its button does.
        Lua.DoString("uilogin.dlg:SetShow(false) uimainmenu.dlg:SetShow(true)");
    }

    public GameHarness Game { get; }

    public ScriptedInputPoll Input { get; } = new();

    public static Zantor.Platform.Lua.LuaVM Lua => ZTLuaScriptManager.Instance.VM!;

    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f) Game.Frame();
    }

    /// <summary>A component of the menu's element at a path under the dialog.</summary>
    public static T Element<T>(string path) where T : class =>
        ((Component)ZTUIManager.GetUIComByPath("uimainmenu/" + path)!).SceneObject.GetComponent<T>()!;

    /// <summary>The screen point of the centre of the menu's element at a path.</summary>
    public static Vector2 ScreenCentre(string path)
    {
        var rect = Element<UIRect>(path);
        var centre = new Vector3(rect.Rect.X + rect.Rect.Width / 2, rect.Rect.Y + rect.Rect.Height / 2, 0);
        return UIGeometry.WorldToScreenPoint(ZTCameraManager.Instance.uiCamera, rect.TransformPoint(centre));
    }

    /// <summary>Wheel notches over a point, one a frame (negative turns down).</summary>
    public void Wheel(Vector2 at, int notches)
    {
        Input.Frame().Move(at);
        Game.Frame();
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            Input.Frame().Wheel(0, Math.Sign(notches));
            Game.Frame();
        }
    }

    /// <summary>Presses at a point, moves by <paramref name="by"/> in steps, one frame each, and lets go.</summary>
    public void Drag(Vector2 from, Vector2 by, int steps = 8)
    {
        Input.Frame().Press(from);
        Game.Frame();
        for (int i = 1; i <= steps; i++)
        {
            Input.Frame().Move(from + by * (i / (float)steps));
            Game.Frame();
        }
        Input.Frame().Release();
        Game.Frame();
    }

    public void Dispose() => Game.Dispose();
}
