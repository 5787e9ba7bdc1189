/*
 * These tests call CS_SetCanvasEnable from Lua with a canvas type, an on or off value and an
 * optional immediate flag, then read the canvas group's Alpha and BlocksRaycasts. FadeClips gives
 * a canvas a ClipPlayer with chosen clips. The switch then fades through the matching clip if it
 * is there, and otherwise sets the alpha directly.
 */
using Zantor.Client.Script;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Animation;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.Script;

/// <summary>The canvas fade that the scripts switch, over the start scene's canvases and the real Lua VM.</summary>
public sealed class CanvasEnableTests : LuaHostTest
{
    public CanvasEnableTests()
    {
        StartWith();
        // The scene with the canvases must exist before PreInit, since Group later looks them up
        // by type through the UI manager.
        TestStartScene.Build();
        ZTUIManager.Instance.PreInit();
    }

    private static CanvasGroup Group(ZTUIManager.CanvasType type) => ZTUIManager.Instance.GetCanvasComp(type)!;

    private static ClipPlayer FadeClips(ZTUIManager.CanvasType type, params string[] names)
    {
        var player = Group(type).SceneObject.AddComponent<ClipPlayer>();
        // Playing on awake is turned off so that a clip runs because the script started it.
        player.PlayOnAwake = false;
        foreach (string name in names)
        {
            // The come clip runs from 0 to 1 and the other from 1 to 0; the end value is 1 - from,
            // reached after half a second.
            float from = name == LuaManagerSwitches.CanvasComeClip ? 0f : 1f;
            player.AddClip(new AnimationClip(name, 0.5f, ClipWrap.Once,
                [new ClipCurve("", "canvasgroup", "alpha", [new ClipKey(0f, from), new ClipKey(0.5f, 1f - from)])]));
        }
        return player;
    }

    [Theory]
    [InlineData("CS_SetCanvasEnable(2, false)", 0f, false)]
    [InlineData("CS_SetCanvasEnable(2, false, true)", 0f, false)]
    [InlineData("CS_SetCanvasEnable(2, false); CS_SetCanvasEnable(2, true)", 1f, true)]
    public void Without_a_clip_player_the_alpha_and_the_pointer_hits_change_at_once(string script, float alpha, bool blocks)
    {
        VM.DoString(script);

        var group = Group(ZTUIManager.CanvasType.HUD);
        Assert.Equal((alpha, blocks), (group.Alpha, group.BlocksRaycasts));
        // Another canvas is checked to show that the switch touched the one it was given and not
        // its neighbour.
        Assert.Equal(1f, Group(ZTUIManager.CanvasType.Windows).Alpha);
    }

    [Fact]
    public void A_canvas_with_its_fade_clips_fades_out_and_in_through_them()
    {
        var clips = FadeClips(ZTUIManager.CanvasType.Topend, LuaManagerSwitches.CanvasComeClip, LuaManagerSwitches.CanvasGoClip);
        var group = Group(ZTUIManager.CanvasType.Topend);

        VM.DoString("CS_SetCanvasEnable(3, false)");
        Assert.True(clips.IsClipPlaying(LuaManagerSwitches.CanvasGoClip));
        // Pointer hits stop as soon as the fade out starts, not when it ends, so a canvas that is
        // still half visible takes no clicks.
        Assert.False(group.BlocksRaycasts);
        Frame(0.25f);
        // 0.25 s is half of the 0.5 s clip, so the alpha is halfway. The next frame goes to 0.75
        // s, past the end, where the clip played once leaves it at 0.
        Assert.Equal(0.5f, group.Alpha, 3);
        Frame(0.5f);
        Assert.Equal(0f, group.Alpha, 3);

        VM.DoString("CS_SetCanvasEnable(3, true)");
        Assert.False(clips.IsClipPlaying(LuaManagerSwitches.CanvasGoClip));
        Assert.True(clips.IsClipPlaying(LuaManagerSwitches.CanvasComeClip));
        Assert.True(group.BlocksRaycasts);
        Frame(0.25f);
        Assert.Equal(0.5f, group.Alpha, 3);
    }

    [Fact]
    public void Immediate_sets_the_alpha_even_when_the_canvas_has_its_clips()
    {
        var clips = FadeClips(ZTUIManager.CanvasType.Topend, LuaManagerSwitches.CanvasComeClip, LuaManagerSwitches.CanvasGoClip);

        VM.DoString("CS_SetCanvasEnable(3, false, true)");

        // The immediate flag must win over the clips: starting one would let the fade overwrite
        // the alpha in later frames.
        Assert.False(clips.IsPlaying);
        Assert.Equal((0f, false), (Group(ZTUIManager.CanvasType.Topend).Alpha, Group(ZTUIManager.CanvasType.Topend).BlocksRaycasts));
    }

    [Fact]
    public void A_clip_player_lacking_the_fade_clip_still_changes_the_canvas_at_once()
    {
        // The player has the clip for showing but not the one for hiding, so hiding must fall back
        // to setting the alpha.
        FadeClips(ZTUIManager.CanvasType.FakeScreen, LuaManagerSwitches.CanvasComeClip);

        VM.DoString("CS_SetCanvasEnable(4, false)");

        Assert.Equal(0f, Group(ZTUIManager.CanvasType.FakeScreen).Alpha);
    }

    [Theory]
    [InlineData("CS_SetCanvasEnable(9, false)")]
    [InlineData("CS_SetCanvasEnable(-1, false, true)")]
    public void A_type_without_a_canvas_changes_nothing(string script)
    {
        VM.DoString(script);

        // One type lies above the range and one below it. The loop stops before MAX, which is a
        // bound and not a canvas, and finds each canvas still fully visible and clickable.
        for (var type = ZTUIManager.CanvasType.Windows; type < ZTUIManager.CanvasType.MAX; type++)
            Assert.Equal((1f, true), (Group(type).Alpha, Group(type).BlocksRaycasts));
    }
}
