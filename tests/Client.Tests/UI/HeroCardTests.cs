using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>The demo's main menu with its hero card, loaded from the demo's own content and driven by the
/// demo's own ui.lua and herocard.lua in the real Lua VM.</summary>
public sealed class HeroCardTests : ClientTest
{
    // Made after the base set-up has reset the client's singletons.
    private readonly DemoMainMenu m_Menu;

    public HeroCardTests() => m_Menu = new DemoMainMenu();

    public override void Dispose()
    {
        m_Menu.Dispose();
        base.Dispose();
    }

    private void Run(float seconds) => m_Menu.Run(seconds);

    private static T Card<T>(string path) where T : class => DemoMainMenu.Element<T>("herocard/" + path);

    /// <summary>How many pixels of the model's texture something was drawn on.</summary>
    private static int CoveredPixels(UIActor actor)
    {
        var system = actor.m_camera!.System;
        system.ActiveTarget = actor.Texture;
        var image = new Zantor.Platform.Rendering.ImageTexture("read", 1, 1);
        Assert.True(system.ReadPixels(0, 0, actor.Texture!.Width, actor.Texture.Height, image));
        system.ActiveTarget = null;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y).A > 0.5f) count++;
        return count;
    }

    [Fact]
    public void The_main_menu_shows_the_hero_card_with_the_scripts_stats_model_HP_bar_and_animated_icon()
    {
        Run(1.4f);
        // The reference rasteriser draws the last frames, so the model's texture can be read back.
        m_Menu.Game.Host.Engine.Rendering.UseBackend(new Zantor.Platform.Rendering.Headless.HeadlessRenderBackend());
        Run(0.05f);

        var lua = Zantor.Client.Core.ZTLuaScriptManager.Instance.VM!;
        var stats = lua.Evaluate("return unpack(require('demo.herocard').STATS)");
        var radar = Card<UIRadarChart>("radar_stats");
        var values = radar.vertPosList;
        Assert.Equal(stats.Select(v => (float)(double)v!), new[] { values.vert1, values.vert2, values.vert3, values.vert4, values.vert5 });
        Assert.NotNull(values.subRaderChart);
        Assert.Equal(5, radar.vertText.Count);

        var model = Card<UIActor>("hero_model");
        Assert.True(model.IsActorLoaded);
        Assert.NotNull(model.MainWeaponObject);
        Assert.True(model.rawImage!.Enabled);
        Assert.Same(model.Texture, model.rawImage.Texture);
        Assert.True(CoveredPixels(model) > 0);

        var icon = Card<UIFrameAnimation>("icon_anim");
        Assert.Equal(new[] { "dot_blue", "dot_green", "dot_red", "dot_yellow" }, icon.m_listSprites!.Select(s => s.Name));
        // The scripts' hits drained the bar; the trailing bar behind it is still on its way down.
        var slider = Card<Slider>("slider_hp");
        var trail = Card<UIHPBar>("slider_hp");
        Assert.InRange(slider.Value, 0.01f, 0.99f);
        Assert.True(trail.ShownValue > slider.Value);
        Assert.Equal($"HP {MathF.Round(slider.Value * 100)} / 100", Card<Text>("slider_hp/text_hp").Content);
        Assert.True(!Log.Errors.Any(), string.Join("\n", Log.Errors));
    }
}
