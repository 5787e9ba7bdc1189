/*
 * Checks that a UI element tied to a character appears at the screen point where the main camera
 * sees that character. The constructor shows a dialog with one small element, m_Bar, and the tests
 * attach it to monsters with SetTraceActor. Step then runs a frame and the late steps in which
 * traces are updated. SeenAt and ShownAt turn the world point and the element into screen pixels
 * through their own cameras, so Near can compare them. Name traces are kept per character in
 * UI.TraceCharacters, position traces in UI.TracePositions.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Client.World;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>UI elements that follow characters: placed where the main camera sees the character, as the UI camera draws them.</summary>
public sealed class UITraceTests : UITest
{
    private readonly ZTUIObject m_Bar;

    public UITraceTests()
    {
        // The definition must be written before the manager is asked for the dialog, and the
        // dialog is shown and run before its element is looked up.
        WriteDialog("hud", """{ "name": "hpbar", "rect": { "sizeDelta": [40, 8] } }""");
        var dlg = ZTUIManager.GetUIDlgByLuaName("hud");
        dlg.SetShow(true);
        Frames();
        m_Bar = dlg.GetUIObject("hpbar")!;
    }

    private static Camera MainCamera => ZTCameraManager.Instance.mainCamera!;

    private static Character AddMonster(uint id, Vector3 pos, float nameHeight = 2f)
    {
        var c = CharacterManager.Instance.AddCharacter(id, (int)ECharacterType.Monster, Character.ECharacterState.Normal)!;
        c.Pos = pos;
        c.NameHeight = nameHeight;
        return c;
    }

    /// <summary>A frame as the main loop runs it: the frame step, then the late step of characters and UI.</summary>
    private void Step()
    {
        Frames(1);
        CharacterManager.Instance.LateUpdate();
        // The UI comes last, so traces are placed after the characters have finished their own
        // late step.
        UI.LateUpdate();
    }

    /// <summary>Where the UI camera shows the element, in screen pixels.</summary>
    private Vector2 ShownAt(ZTUIObject o) => UIGeometry.WorldToScreenPoint(ZTCameraManager.Instance.uiCamera, o.rectTrans!.Position);

    private static Vector2 SeenAt(Vector3 world)
    {
        var s = MainCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_name_trace_follows_the_moving_character_and_the_camera_and_is_dropped_with_the_character()
    {
        var monster = AddMonster(7, new Vector3(-2, 0, 0));
        m_Bar.SetTraceActor(7, (int)ETraceType.FollowName, 0);
        Assert.True(m_Bar.IsTracing);
        Assert.Equal(7u, m_Bar.TracingActorID);
        Assert.True(m_Bar.IsVisible());
        // No Step has run yet: SetTraceActor itself places the element.
        Near(SeenAt(monster.GetNamePos()), ShownAt(m_Bar));

        for (int i = 0; i < 5; i++)
        {
            monster.Pos += new Vector3(0.7f, 0.3f, 0);
            Step();
            Near(SeenAt(monster.GetNamePos()), ShownAt(m_Bar));
        }

        // The camera moves too: the element keeps to the character's new screen point.
        MainCamera.Transform.Position += new Vector3(1.5f, -1, 0);
        Step();
        Near(SeenAt(monster.GetNamePos()), ShownAt(m_Bar));

        // An offset is added in canvas units after the projection.
        var before = m_Bar.rectTrans!.AnchoredPosition;
        m_Bar.SetTraceOffset(10, -4);
        Step();
        Assert.Equal(before + new Vector2(10, -4), m_Bar.rectTrans.AnchoredPosition);

        // Removing the character does not touch the trace by itself here; the late step that
        // follows hides the element, ends its trace and removes the entry for id 7.
        CharacterManager.Instance.RemoveCharacter(7);
        Step();
        Assert.False(m_Bar.IsVisible());
        Assert.False(m_Bar.IsTracing);
        Assert.False(UI.TraceCharacters.ContainsKey(7));
    }

    [Fact]
    public void A_name_trace_hides_the_element_while_the_character_is_off_screen_and_shows_it_again_when_back()
    {
        var monster = AddMonster(3, Vector3.Zero);
        m_Bar.SetTraceActor(3, (int)ETraceType.FollowName, 0);
        var (w, h) = (Host.Engine.Screen.Width, Host.Engine.Screen.Height);
        // OrthographicSize is half the visible height in world units, so twice that over the pixel
        // height gives the world size of one pixel. Distances can then be given as shares of the
        // screen.
        var unitsPerPixel = 2 * MainCamera.OrthographicSize / MainCamera.PixelRect.Height;

        // Two screen widths to the right lies beyond the quarter-width margin.
        monster.Pos = MainCamera.Position + new Vector3(2 * w * unitsPerPixel, -2, 0);
        // A hidden element is not moved: it keeps this position, and its trace stays registered so
        // that it can return when the character does.
        var parked = m_Bar.rectTrans!.AnchoredPosition;
        Step();
        Assert.False(m_Bar.IsVisible());
        Assert.Equal(parked, m_Bar.rectTrans.AnchoredPosition);
        Assert.True(m_Bar.IsTracing);

        monster.Pos = MainCamera.Position + new Vector3(0, h * 0.25f * unitsPerPixel, 0);
        Step();
        Assert.True(m_Bar.IsVisible());
        Near(SeenAt(monster.GetNamePos()), ShownAt(m_Bar));
    }

    [Fact]
    public void Traces_keep_still_while_the_world_camera_is_off()
    {
        var monster = AddMonster(3, Vector3.Zero);
        m_Bar.SetTraceActor(3, (int)ETraceType.FollowName, 0);
        var placed = m_Bar.rectTrans!.AnchoredPosition;

        // With the camera off, the late step leaves traces alone. The monster is both moved and
        // removed, yet the element neither follows nor disappears, and the entry for id 3 remains.
        ZTCameraManager.Instance.SetMainCameraEnabled(false);
        monster.Pos += new Vector3(1, 1, 0);
        CharacterManager.Instance.RemoveCharacter(3);
        Step();

        Assert.Equal(placed, m_Bar.rectTrans.AnchoredPosition);
        Assert.True(m_Bar.IsTracing);
        Assert.True(UI.TraceCharacters.ContainsKey(3));
    }

    [Fact]
    public void A_name_trace_of_an_unknown_character_hides_the_element_and_is_dropped_at_the_late_step()
    {
        // A name trace is registered even when no character has the id. The element is hidden at
        // once, but the entry lasts until the next late step finds nobody to follow.
        m_Bar.SetTraceActor(99, (int)ETraceType.FollowName, 0);

        Assert.False(m_Bar.IsVisible());
        Assert.True(UI.TraceCharacters.ContainsKey(99));
        Step();
        Assert.False(UI.TraceCharacters.ContainsKey(99));
        Assert.False(m_Bar.IsTracing);
    }

    [Fact]
    public void A_position_trace_pins_the_element_where_the_character_centre_was_when_it_began()
    {
        var monster = AddMonster(4, new Vector3(1, -1, 0));
        monster.OffsetHeight = 1.5f;
        // The centre is read before the trace starts and before the monster moves, since the trace
        // must hold on to this very point.
        var centre = monster.GetCenterPos();

        m_Bar.SetTraceActor(4, (int)ETraceType.CharacterPos, 0);
        Assert.True(m_Bar.IsTracing);
        // A position trace keeps a world point and no character, so the actor id reads 0 although
        // the element is being traced.
        Assert.Equal(0u, m_Bar.TracingActorID);
        Assert.Equal(centre, Assert.Single(UI.TracePositions).WorldPos);

        monster.Pos += new Vector3(3, 0, 0);
        Step();
        Near(SeenAt(centre), ShownAt(m_Bar));

        // Switching the trace off empties the list at once, without a Step.
        m_Bar.SetTraceOff();
        Assert.Empty(UI.TracePositions);
    }

    /// <summary>
    /// Unlike a name trace, these types need the character's position at the start. Without a
    /// character there is no point to store, so nothing is registered in either collection.
    /// </summary>
    [Theory]
    [InlineData((int)ETraceType.CharacterPos)]
    [InlineData((int)ETraceType.ActorHitPos)]
    public void Tracing_an_unknown_character_by_position_leaves_the_element_untraced(int type)
    {
        m_Bar.SetTraceActor(42, type, 0);

        Assert.False(m_Bar.IsTracing);
        Assert.Empty(UI.TracePositions);
        Assert.Empty(UI.TraceCharacters);
    }

    [Fact]
    public void A_script_switching_to_another_character_leaves_the_first_one_s_list()
    {
        AddMonster(1, new Vector3(-1, 0, 0));
        var second = AddMonster(2, new Vector3(2, 1, 0));
        Script("""
            bar = CS_GetUIDlg("hud"):GetUIObject("hpbar")
            bar:SetTraceActor(1, 1, 0)
            bar:SetTraceActor(2, 1, 0)
            """);
        Step();

        // The first character still exists, so its entry remains with an empty list; only the
        // element has left it.
        Assert.Empty(UI.TraceCharacters[1]);
        Assert.Same(m_Bar, Assert.Single(UI.TraceCharacters[2]));
        Near(SeenAt(second.GetNamePos()), ShownAt(m_Bar));
    }
}
