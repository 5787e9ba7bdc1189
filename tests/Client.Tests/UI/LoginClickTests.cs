/*
 * Starts the client headless with a small Lua script and the demo's login dialog, then plays
 * scripted pointer and keyboard input against it. GameClient.init shows the dialog, and
 * uilogin.onInit registers a listener on its button. The click then reaches Lua twice: through
 * UIManager.onUIObjectEvent, which fills Events, and through the listener, which fills Clicked.
 * The test reads both tables back from the VM, so it covers the way from the input poll to the
 * scripts.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Input;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>The whole road of a click: the scripted pointer, the event system, the button, the UI object and the
/// scripts' two calls, in the headless host with the real Lua VM and the demo's login dialog.</summary>
public sealed class LoginClickTests : ClientTest
{
    /// <summary>
    /// The listener is registered for event 24, the same number the relay reports after the path.
    /// Its handler keeps the object's name, the number of extra arguments, the typed text and the
    /// toggle's state, so that the test can read them after the frames have run.
    /// </summary>
    private const string Script = """
        GameClient = {}
        Events = {}
        UIManager = {}
        function UIManager.onUIObjectEvent(path, eventType) Events[#Events + 1] = path .. ":" .. eventType end
        function UIManager.onDlgShow(dlg) end
        function UIManager.onDlgHide(dlg) end
        uilogin = {}
        function uilogin.onDlgState(self, state) end
        function uilogin.onDlgShow(self, shown) end
        function uilogin.onInit()
            local dlg = CS_GetUIDlg("uilogin")
            dlg:GetUIObject("button_login"):RegListener(24, function(obj, ...)
                Clicked = { obj:GetName(), select("#", ...), dlg:GetUIObject("input_name"):GetText(),
                            dlg:GetUIObject("toggle_remember"):GetToggleOn() }
            end)
        end
        function GameClient.init() CS_GetUIDlg("uilogin"):SetShow(true) end
        function GameClient.update() end
        function GameClient.onAppQuit() end
        """;

    [Fact]
    public void A_scripted_click_on_the_login_button_reaches_its_Lua_handler_after_the_event_relay()
    {
        var input = new ScriptedInputPoll();
        using var game = new GameHarness(g =>
        {
            // The script and the packed bundles must be in place before the game starts, so they
            // are written in the harness's set-up callback.
            g.Folder.Write("pruxconfig/lua/gameclient.lua", Script);
            foreach (string content in new[] { "uilogin", "uifont" })
                Zantor.Pack.BundlePacker.PackTree(Path.Combine(RepositoryFolders.Root, "samples", "demo", "content", "ui", content),
                    Path.Combine(g.Folder.Root, "player", "resource"));
            g.Host.Engine.InputPoll = input;
        });
        game.RunToMainLoop();
        for (int i = 0; i < 5; i++) game.Frame();
        var dlg = ZTUIManager.GetUIDlgByLuaName("uilogin");
        Assert.True(dlg.IsShow());

        var field = (UIRect)ZTUIManager.GetUIComByPath("uilogin/panel/input_name")!;
        var button = (UIRect)ZTUIManager.GetUIComByPath("uilogin/panel/button_login")!;
        var camera = ZTUIManager.Instance.SceneCanvas!.WorldCamera;
        // Takes the middle of the rectangle in its own space, moves it to the world and projects
        // it through the UI camera, so the click follows the layout instead of fixed pixels.
        Vector2 Centre(UIRect r) => UIGeometry.WorldToScreenPoint(camera, r.TransformPoint(new Vector3(r.Rect.X + r.Rect.Width / 2, r.Rect.Y + r.Rect.Height / 2, 0)));
        // The field is clicked first so that it has the focus when the text arrives. The input is
        // scripted ahead, five frames of it, and the eight game frames below play it with some to
        // spare.
        input.Frame().Press(Centre(field));
        input.Frame().Release();
        input.Frame().Type("hero");
        input.Frame().Press(Centre(button));
        input.Frame().Release();
        for (int i = 0; i < 8; i++) game.Frame();

        var lua = Zantor.Client.Core.ZTLuaScriptManager.Instance.VM!;
        // 0L says that the handler got no argument besides the object; Lua integers come back as
        // long. "hero" shows that the typing reached the field before the button was clicked.
        Assert.Equal(new object?[] { "button_login", 0L, "hero", true },
            lua.Evaluate("return Clicked[1], Clicked[2], Clicked[3], Clicked[4]"));
        Assert.Equal(new object?[] { "uilogin/panel/button_login:24" }, lua.Evaluate("return Events[1]"));
        Assert.Empty(Log.Errors);
    }
}
