using Zantor.Client.Resources;
using Zantor.Client.UI;
using Zantor.Client.World;

namespace Zantor.Client.Tests.Support;

/// <summary>
/// Base of UI tests: the start scene's objects, the camera and UI managers set up as start-up sets them,
/// the real Lua host with a script that records every dialog call in the global list Calls, and dialog
/// bundles written into the game folder.
/// </summary>
public abstract class UITest : LuaHostTest
{
    /// <summary>Records the calls of the dialog tables named in <c>Dialogs</c> and of the UIManager table.</summary>
    protected const string RecordingScript = """
        Calls = {}
        local function record(text) Calls[#Calls + 1] = text end
        UIManager = {}
        function UIManager.onUIObjectEvent(path, eventType) record("event " .. path .. " " .. eventType) end
        function UIManager.onDlgShow(dlg) record("UIManager.onDlgShow " .. dlg.name) end
        function UIManager.onDlgHide(dlg) record("UIManager.onDlgHide " .. dlg.name) end
        function DialogTable(name)
            local t = { name = name }
            _G[name] = t
            function t.onDlgState(self, state) record(name .. ".onDlgState " .. state) end
            function t.onDlgShow(self, shown) record(name .. ".onDlgShow " .. tostring(shown)) end
            function t.onInit() record(name .. ".onInit") end
            function t.onShow() record(name .. ".onShow") end
            function t.onHide() record(name .. ".onHide") end
            function t.onDestroy() record(name .. ".onDestroy") end
            return t
        end
        """;

    protected UITest(bool loadOnCallingThread = true)
    {
        TestStartScene.Build();
        Assets.LoadOnCallingThread = loadOnCallingThread;
        StartWith(RecordingScript);
        ZTCameraManager.Instance.Init();
        ZTUIManager.Instance.PreInit();
        ZTUIManager.Instance.BeginEventSystem();
    }

    protected static ZTAssetsManager Assets => ZTAssetsManager.Instance;

    protected static ZTUIManager UI => ZTUIManager.Instance;

    /// <summary>The recorded calls, emptied.</summary>
    protected List<string> TakeCalls()
    {
        var calls = VM.Evaluate("local c = Calls Calls = {} return table.concat(c, '|')")[0] as string ?? "";
        return calls.Length == 0 ? new List<string>() : calls.Split('|').ToList();
    }

    /// <summary>A dialog bundle "ui/{name}.ui" whose root carries a panel configuration and the given children.</summary>
    protected void WriteDialog(string name, string children = "", string panel = "")
    {
        string body = children.Length > 0 ? ", \"children\": [ " + children + " ]" : "";
        TestBundles.WriteDialog(Folder, "ui/" + name + ".ui", name, body, panel);
    }

    /// <summary>Frames with the asset manager's step until the condition holds.</summary>
    protected void PumpUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what + " did not happen");
            Frame(0f);
            Assets.Update();
            Thread.Yield();
        }
    }

    /// <summary>A few frames with the asset manager's step: loads served at once complete, components start.</summary>
    protected void Frames(int count = 3, float delta = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
        {
            Frame(delta);
            Assets.Update();
        }
    }

    protected void Script(string lua) => VM.DoString(lua);
}
