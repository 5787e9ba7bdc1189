using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Scene;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.UI;

/// <summary>Pointer hit tests against the UI.</summary>
public static class ToolKit
{
    private static readonly List<RaycastResult> s_Results = new();

    public static List<RaycastResult> GetLastFrameRayList() => s_Results;

    /// <summary>Whether the primary button went down this frame over a UI element.</summary>
    public static bool IsPointerOverSceneObject()
    {
        var events = EventSystem.Current;
        return events != null && PressedThisFrame(events) && events.IsPointerOverUI();
    }

    /// <summary>The topmost UI element under the pointer, when it passes the layer and tag filters; else null.</summary>
    public static SceneObject? IsPointerOverFirstSceneObject(bool isPointerTrigger, string? layerName, string? tag)
    {
        var events = EventSystem.Current;
        if (events == null || (isPointerTrigger && !PressedThisFrame(events)))
        {
            return null;
        }

        s_Results.Clear();
        events.RaycastAll(InputOf(events).Mouse.Position, s_Results);
        if (s_Results.Count == 0)
        {
            return null;
        }

        var hit = s_Results[0].SceneObject;
        if (hit == null)
        {
            return null;
        }

        if (!string.IsNullOrWhiteSpace(layerName) && LayerName(hit.Layer) != layerName)
        {
            return null;
        }

        if (!string.IsNullOrWhiteSpace(tag) && hit.Tag != tag)
        {
            return null;
        }

        return hit;
    }

    private static InputState InputOf(EventSystem events) => events.Input ?? Engine.Current.Input;

    private static bool PressedThisFrame(EventSystem events) => InputOf(events).Mouse.WasPressed(PointerButtons.Left);

    /// <summary>The names the game gives its layers (the number for the others).</summary>
    internal static string LayerName(int layer) => layer switch
    {
        0 => "Default",
        ZantorDefine.LayerUI => "UI",
        ZantorDefine.LayerPlayer => "Player",
        ZantorDefine.LayerMonster => "Monster",
        ZantorDefine.LayerMain => "Main",
        ZantorDefine.LayerUIModel => "UIModel",
        ZantorDefine.LayerEffect => "Effect",
        ZantorDefine.LayerHidden => "Hidden",
        _ => layer.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
