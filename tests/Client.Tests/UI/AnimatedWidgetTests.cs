/*
 * Drives the client's animated, scaling, quality-switched, sounding and viewport-bound widgets
 * through hand-stepped frames and checks the state each frame leaves. A test builds its objects in
 * a UIScene, lets a frame run so that the components act, then reads public fields, layers, scales
 * or bundle reference counts. The tests that need bundles write them in their constructor, which
 * xUnit runs afresh for each test, and must wait for the load before they look at sprites or sound
 * ids. Time passes only by the delta given to a step, so the expected values follow from counting
 * frames.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Animation;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>
/// Loading and playback are separate phases here: LoadAll runs zero-length frames, so no animation
/// time passes before Shown starts sampling.
/// </summary>
public sealed class FrameAnimationTests : ResourceTest
{
    private readonly UIScene m_Scene;

    public FrameAnimationTests()
    {
        m_Scene = new UIScene(Host);
        // The sprites are listed out of name order and mixed with an "idle_" one, so a correct
        // result needs both the prefix filter and the sort.
        WriteSpriteBundle("ui/hero.bundle", "run_03", "run_01", "idle_01", "run_02");
        WriteSpriteBundle("ui/other.bundle", "run_01");
    }

    /// <summary>
    /// A bundle that is absent from the cache counts as 0 references, so a released bundle reads
    /// the same whether or not its entry remains.
    /// </summary>
    private int Refs(string bundle) => Assets.NormalCachedObjects.TryGetValue(bundle, out var e) ? e.RefCount : 0;

    private UIFrameAnimation MakeAnimation()
    {
        var image = m_Scene.Add<Image>("Anim", Vector2.Zero, new Vector2(32, 32));
        var anim = image.SceneObject.AddComponent<UIFrameAnimation>();
        // One zero-length frame lets the new component run before the test uses it, without using
        // up any frame time.
        m_Scene.Step(1, 0f);
        return anim;
    }

    /// <summary>
    /// Samples the sprite name before each step, so the first entry is the sprite at time zero and
    /// the effect of the last step is not recorded.
    /// </summary>
    private string[] Shown(UIFrameAnimation anim, int frames, float delta)
    {
        var names = new string[frames];
        for (int i = 0; i < frames; i++)
        {
            names[i] = anim.m_image!.Sprite!.Name;
            m_Scene.Step(1, delta);
        }

        return names;
    }

    [Fact]
    public void The_frames_show_in_name_order_each_for_its_time_and_loop()
    {
        var anim = MakeAnimation();
        anim.SecPerFrame = 0.1f;
        anim.LoadSprites("hero", "run_");
        // The image stays disabled until its sprites arrive, so no empty picture shows during the
        // load.
        Assert.False(anim.m_image!.Enabled);
        LoadAll();

        Assert.True(anim.m_image.Enabled);
        Assert.Equal(new[] { "run_01", "run_02", "run_03", "run_01", "run_02", "run_03", "run_01" }, Shown(anim, 7, 0.1f));
    }

    [Fact]
    public void Per_frame_times_hold_a_frame_longer_and_a_short_list_falls_back_to_the_common_time()
    {
        var anim = MakeAnimation();
        anim.SecPerFrame = 0.125f;
        // Two times for three sprites: run_02 holds 0.5 s, which is four samples of 0.125 s, and
        // run_03 has no entry and uses SecPerFrame, one sample. These values are exact in binary,
        // so the sums carry no rounding error.
        anim.m_listSecPerFrame = new[] { 0.125f, 0.5f };
        anim.LoadSprites("hero", "run_");
        LoadAll();

        Assert.Equal(new[] { "run_01", "run_02", "run_02", "run_02", "run_02", "run_03", "run_01" }, Shown(anim, 7, 0.125f));
    }

    [Fact]
    public void A_frame_shorter_than_the_engine_frame_changes_once_a_frame()
    {
        var anim = MakeAnimation();
        anim.SecPerFrame = 0.01f;
        anim.LoadSprites("hero", "run_");
        LoadAll();

        Assert.Equal(new[] { "run_01", "run_02", "run_03", "run_01" }, Shown(anim, 4, 0.1f));
    }

    [Fact]
    public void A_second_load_cancels_the_first_or_gives_its_reference_back()
    {
        var anim = MakeAnimation();
        anim.LoadSprites("hero", "run_");
        // Requested before any frame has run for the first load; whichever way the first one ends,
        // it must hold no reference afterwards.
        anim.LoadSprites("other", "run_");
        LoadAll();
        Assert.Equal(0, Refs("ui/hero.bundle"));
        Assert.Equal(1, Refs("ui/other.bundle"));

        // This time the earlier load has finished, so replacing it has to give back a reference
        // that the animation really holds.
        anim.LoadSprites("hero", "run_");
        LoadAll();
        Assert.Equal(0, Refs("ui/other.bundle"));
        Assert.Equal(1, Refs("ui/hero.bundle"));

        anim.UnloadSprites();
        Assert.Equal(0, Refs("ui/hero.bundle"));
        Assert.Null(anim.m_image!.Sprite);
    }

    [Fact]
    public void A_bundle_without_matching_sprites_leaves_the_animation_stopped_and_says_so()
    {
        var anim = MakeAnimation();
        anim.LoadSprites("hero", "jump_");
        LoadAll();
        // Frames with real time follow the load, to show that an empty sprite list neither enables
        // the image nor breaks the stepping.
        m_Scene.Step(5, 0.1f);

        Assert.False(anim.m_image!.Enabled);
        Assert.Empty(anim.m_listSprites!);
        Assert.Contains(Log.Lines, l => l.Contains("has no sprite named like 'jump_'"));
    }
}

public sealed class ButtonScaleAndQualityTests : ClientTest
{
    private readonly UIScene m_Scene = new();

    public override void Dispose()
    {
        // The level is static and outlives the test, so it is put back to Level_Medium, the value
        // the quality test's expectations start from.
        UIGraphicControl.SystemGraphicLevel = EUIGraphicLevel.Level_Medium;
        base.Dispose();
    }

    /// <summary>
    /// The same frame counts are used at both rates: ten frames last about 0.17 s at 60 per second
    /// and 0.5 s at 20, so a scale driven by elapsed time would fail one case.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void A_press_reaches_the_down_scale_in_10_frames_whatever_the_frame_rate(float delta)
    {
        var image = m_Scene.Add<Image>("Button", new Vector2(100, 100), new Vector2(80, 40));
        var scale = image.SceneObject.AddComponent<UIButtonScale>();
        m_Scene.Frame(f => f.Move(new Vector2(120, 120)), delta);
        m_Scene.Frame(f => f.Press(new Vector2(120, 120)), delta);

        // Nine frames after the press the scale must still be above 0.85; the margin of 1e-4 keeps
        // rounding from passing as arrival.
        for (int i = 0; i < 9; i++)
        {
            m_Scene.Step(1, delta);
            Assert.True(image.Transform.LocalScale.X > 0.85f + 1e-4f, $"frame {i}: {image.Transform.LocalScale.X}");
        }

        m_Scene.Step(2, delta);
        Assert.Equal(0.85f, image.Transform.LocalScale.X, 4);

        m_Scene.Frame(f => f.Release(), delta);
        m_Scene.Step(10, delta);
        Assert.Equal(1f, image.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_release_half_way_returns_from_the_reached_scale_and_disabling_resets_it()
    {
        var image = m_Scene.Add<Image>("Button", new Vector2(100, 100), new Vector2(80, 40));
        var scale = image.SceneObject.AddComponent<UIButtonScale>();
        m_Scene.Frame(f => f.Press(new Vector2(120, 120)));
        m_Scene.Step(4);
        float reached = image.Transform.LocalScale.X;
        Assert.InRange(reached, 0.86f, 0.99f);

        m_Scene.Frame(f => f.Release());
        // The release frame may already grow the scale, but it must not drop below the reached
        // value, as it would if the return began from 0.85.
        Assert.InRange(image.Transform.LocalScale.X, reached - 1e-4f, 1f);
        // Pressing again puts the scale in motion, so disabling has something to reset; the check
        // follows without a step, so the reset must be immediate.
        m_Scene.Frame(f => f.Press(new Vector2(120, 120)));
        m_Scene.Step(2);
        scale.Enabled = false;
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
    }

    /// <summary>
    /// Objects stay on when the control's own level is at or below the system level: with the
    /// system at Medium, Low and Medium are on and High is off.
    /// </summary>
    [Theory]
    [InlineData(EUIGraphicLevel.Level_Low, true)]
    [InlineData(EUIGraphicLevel.Level_Medium, true)]
    [InlineData(EUIGraphicLevel.Level_High, false)]
    public void The_quality_switch_turns_objects_and_animations_off_below_its_level(EUIGraphicLevel level, bool on)
    {
        var glow = new SceneObject("Glow");
        var player = new SceneObject("Anim").AddComponent<ClipPlayer>();
        var holder = new SceneObject("Control");
        // The holder is inactive while the control is filled in, so the component first becomes
        // active with its level and lists complete.
        holder.SetActive(false);
        var control = holder.AddComponent<UIGraphicControl>();
        control.SelfGraphicLevel = level;
        control.deactiveObjects.Add(glow);
        control.disableAnimations.Add(player);
        holder.SetActive(true);
        m_Scene.Step();

        Assert.Equal(on, glow.ActiveSelf);
        Assert.Equal(on, player.Enabled);

        // Raising the system level to High puts all three cases within it, so Refresh must turn
        // the objects back on, including those switched off before.
        UIGraphicControl.SystemGraphicLevel = EUIGraphicLevel.Level_High;
        control.Refresh();
        Assert.True(glow.ActiveSelf);
        Assert.True(player.Enabled);
    }

    [Fact]
    public void Toggle_decorations_follow_the_toggle()
    {
        var toggle = m_Scene.Add<Toggle>("Sound", Vector2.Zero, new Vector2(20, 20));
        toggle.IsOn = true;
        var on = new SceneObject("On");
        var off = new SceneObject("Off");
        var extend = toggle.SceneObject.AddComponent<UIToggleExtend>();
        extend.transToggleOn = on;
        extend.transToggleOff = off;
        m_Scene.Step();
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        toggle.IsOn = false;
        m_Scene.Step();
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
    }
}

public sealed class UIAudioPlayTests : AudioTest
{
    private readonly UIScene m_Scene;

    public UIAudioPlayTests()
    {
        m_Scene = new UIScene(Host);
        WriteSound("audio/open.bundle", 2f);
        WriteSound("audio/click.bundle", 0.5f);
    }

    [Fact]
    public void A_click_sound_stops_the_awake_sound_of_the_same_element_first()
    {
        var rect = m_Scene.Rect("Panel", new Vector2(100, 100), new Vector2(80, 40));
        // Kept inactive until both names are set, because the awake sound is requested when the
        // element becomes active.
        rect.SceneObject.SetActive(false);
        rect.SceneObject.AddComponent<Image>();
        var audio = rect.SceneObject.AddComponent<UIAudioPlay>();
        audio.awakeAudioname = "audio/open.bundle";
        audio.clickAudioname = "audio/click.bundle";
        rect.SceneObject.SetActive(true);
        Arrive();
        int awake = audio.m_AudioId;
        Assert.NotEqual(0, awake);
        // The test never adds this handler; the audio component attaches it for the click sound.
        Assert.NotNull(rect.SceneObject.GetComponent<UIAudioPlayClickHandler>());

        m_Scene.Frame(f => f.Press(new Vector2(120, 120)));
        m_Scene.Frame(f => f.Release());
        Arrive();
        Frame(0.1f);

        Assert.NotEqual(awake, audio.m_AudioId);
        Assert.NotEqual(0, audio.m_AudioId);
        // The pattern is also false for null, so a sound object that is already gone counts as
        // stopped.
        Assert.False(Manager.GetSoundObject(awake) is { Playing: true });
    }

    [Fact]
    public void Disabling_with_auto_stop_stops_the_sound()
    {
        var o = new SceneObject("Panel");
        var audio = o.AddComponent<UIAudioPlay>();
        audio.autoStop = true;
        audio.PlayAudio("audio/open.bundle");
        Arrive();
        // The id is saved first because disabling sets the field to 0, and the manager must still
        // be asked about the old sound.
        int id = audio.m_AudioId;
        audio.Enabled = false;
        Frame(0.1f);

        Assert.Equal(0, audio.m_AudioId);
        Assert.False(Manager.GetSoundObject(id) is { Playing: true });
    }
}

public sealed class ViewportLayerTests : ClientTest
{
    [Fact]
    public void An_element_outside_its_viewport_goes_to_the_hidden_layer_with_its_children()
    {
        var scene = new UIScene();
        var port = scene.Rect("Viewport", Vector2.Zero, new Vector2(200, 200));
        // With a central pivot and a size of 20, the item at (90, 90) lies well within the 200 by
        // 200 viewport, while (300, 300) puts it wholly outside.
        var item = scene.Rect("Item", new Vector2(90, 90), new Vector2(20, 20), pivot: new Vector2(0.5f, 0.5f));
        var child = scene.Rect("Badge", Vector2.Zero, new Vector2(5, 5), parent: item);
        item.SceneObject.AddComponent<UIAutoActiveInViewport>().viewPort = port;
        scene.Step();
        Assert.Equal(5, item.SceneObject.Layer);

        item.AnchoredPosition = new Vector2(300, 300);
        scene.Step();
        Assert.Equal(16, item.SceneObject.Layer);
        // The child has no viewport component of its own, so its layer can change only through the
        // item.
        Assert.Equal(16, child.SceneObject.Layer);

        item.AnchoredPosition = new Vector2(50, 50);
        scene.Step();
        Assert.Equal(5, child.SceneObject.Layer);
    }
}
