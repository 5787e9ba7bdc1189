/*
 * Places UI objects over points of the world and keeps them there. A world point goes through the
 * main camera to a screen point, is tested against the widened screen, and becomes a local point
 * of the scene canvas. Traces are kept in two collections, lists of objects by character id and
 * records with a fixed world position; the Add methods place an object at once, and UpdateTrace
 * must run repeatedly to keep it in place.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.World;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>UI positions from world and screen points, and UI elements that follow world positions.</summary>
public sealed partial class ZTUIManager
{
    /// <summary>
    /// Without an engine the size is (0, 0), and IsInUIScreen then accepts only the point (0, 0).
    /// </summary>
    private static (int Width, int Height) ScreenSize =>
        Engine.HasCurrent ? (Engine.Current.Screen.Width, Engine.Current.Screen.Height) : (0, 0);

    /// <summary>On screen within a margin of a quarter width and half a height; the bounds count as on screen.</summary>
    public bool IsInUIScreen(Vector3 screenPos)
    {
        var (w, h) = ScreenSize;
        // On a 1920 by 1080 screen, x may run from -480 to 2400 and y from -540 to 1620, so an
        // object whose anchor is slightly outside can still show its visible part.
        return screenPos.X >= -0.25f * w && screenPos.X <= 1.25f * w && screenPos.Y >= -0.5f * h && screenPos.Y <= 1.5f * h;
    }

    /// <summary>A screen point as a local point of the scene canvas; without that canvas, the screen point itself.</summary>
    public Vector2 GetUIPosByScreenPos(Vector2 screenPos)
    {
        if (m_canvasRect == null) return screenPos;
        UIGeometry.ScreenPointToLocalPointInRectangle(m_canvasRect, screenPos, m_canvasScene?.WorldCamera, out var local);
        return local;
    }

    /// <summary>
    /// Returns whether the object was placed, which callers use directly as its visibility. On
    /// false the anchored position is left as it was.
    /// </summary>
    public bool SetUIPosByWorldPos(ZTUIObject? uiObj, Vector3 worldPos)
    {
        if (uiObj == null || uiObj.IsDestroyed || uiObj.rectTrans is not { } rect) return false;
        var camera = ZTCameraManager.Instance.mainCamera;
        if (camera == null) return false;
        var screen = camera.WorldToScreenPoint(worldPos);
        if (!IsInUIScreen(screen)) return false;
        rect.AnchoredPosition = GetUIPosByScreenPos(new Vector2(screen.X, screen.Y));
        return true;
    }

    public void AddTraceWorldPos(ZTUIObject uiObj, Vector3 worldPos)
    {
        m_listTracePos.Add(new TracePosData { WorldPos = worldPos, UIObj = uiObj });
        uiObj.SetVisible(SetUIPosByWorldPos(uiObj, worldPos));
    }

    /// <summary>
    /// One character can carry several objects, hence a list for each id. An object whose character
    /// is unknown starts hidden, and the next UpdateTrace with an enabled camera drops it unless
    /// the character is known by then.
    /// </summary>
    public void AddTraceCharacterID(ZTUIObject uiObj, uint id)
    {
        if (!m_dicTraceCharacter.TryGetValue(id, out var list)) m_dicTraceCharacter[id] = list = new List<ZTUIObject>();
        list.Add(uiObj);
        if (CharacterNamePos(id) is { } pos) uiObj.SetVisible(SetUIPosByWorldPos(uiObj, pos));
        else uiObj.SetVisible(false);
    }

    /// <summary>
    /// An id of 0 skips the character lists; the fixed-position records are searched either way,
    /// and only the first match is removed. Objects are compared by reference.
    /// </summary>
    public void RemoveTrace(ZTUIObject uiObj, uint id)
    {
        if (id != 0 && m_dicTraceCharacter.TryGetValue(id, out var list)) list.RemoveAll(o => ReferenceEquals(o, uiObj));
        int index = m_listTracePos.FindIndex(r => ReferenceEquals(r.UIObj, uiObj));
        if (index >= 0) m_listTracePos.RemoveAt(index);
    }

    /// <summary>The name label anchor of a known character; null when the character manager does not know the id.</summary>
    private static Vector3? CharacterNamePos(uint id) =>
        CharacterManager.HasInstance && CharacterManager.Instance.FindCharacter(id) is { } character ? character.GetNamePos() : null;

    public void UpdateTrace()
    {
        var camera = ZTCameraManager.Instance.mainCamera;
        // While the main camera is missing or off, traced objects keep their last position and
        // visibility, and no records are cleaned up.
        if (camera == null || !camera.Enabled) return;
        List<uint>? gone = null;
        foreach (var (id, list) in m_dicTraceCharacter)
        {
            var pos = CharacterNamePos(id);
            if (pos == null)
            {
                foreach (var o in list)
                {
                    if (o.IsDestroyed) continue;
                    o.SetVisible(false);
                    // The entry is about to be dropped, so the object must not go on counting as
                    // traced. If the character returns, it has to be added again.
                    o.IsTracing = false;
                }
                (gone ??= new List<uint>()).Add(id);
                continue;
            }
            var screen = camera.WorldToScreenPoint(pos.Value);
            bool onScreen = IsInUIScreen(screen);
            // Computed once for each character and shared by its objects, which differ only by
            // their TraceOffset. Off screen the zero is never used.
            var p = onScreen ? GetUIPosByScreenPos(new Vector2(screen.X, screen.Y)) : Vector2.Zero;
            list.RemoveAll(o => o.IsDestroyed);
            foreach (var o in list)
            {
                if (onScreen && o.rectTrans is { } rect) rect.AnchoredPosition = p + o.TraceOffset;
                o.SetVisible(onScreen);
            }
        }
        // Ids are collected during the loop and removed here, so the dictionary is not changed
        // while it is being enumerated.
        if (gone != null) foreach (uint id in gone) m_dicTraceCharacter.Remove(id);
        // A traced object destroyed without switching its trace off is dropped with its record.
        m_listTracePos.RemoveAll(r => r.UIObj == null || r.UIObj.IsDestroyed);
        // Relies on the removal just above, which leaves no record with a null object. Objects
        // that leave the widened screen are hidden but keep their record, so they reappear when
        // the point comes back into range.
        foreach (var record in m_listTracePos) record.UIObj!.SetVisible(SetUIPosByWorldPos(record.UIObj, record.WorldPos));
    }

    public IReadOnlyDictionary<uint, List<ZTUIObject>> TraceCharacters => m_dicTraceCharacter;

    public IReadOnlyList<TracePosData> TracePositions => m_listTracePos;
}
