using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>The demo's main menu with its hero card, loaded from the demo's own content and driven by the
/// demo's own ui.lua and herocard.lua in the real Lua VM.</summary>
public sealed class HeroCardTests : ClientTest
{
    private const string Script = """
        GameClient = {}
        local ui = require "demo.ui"
        function GameClient.init(...) ui.init({}) end
        function GameClient.update(time) ui.update(time) end
        function GameClient.onAppQuit() end
        """;

    private static readonly string s_Content = Path.Combine(RepositoryFolders.Root, "samples", "demo", "content");

    private readonly GameHarness m_Game;

    public HeroCardTests()
    {
        m_Game = new GameHarness(g =>
        {
            g.Folder.Write("pruxconfig/lua/gameclient.lua", Script);
            // The model's parts atlas is a texture dependency that the demo's map names.
            foreach (string file in new[] { "lua/demo/ui.lua", "lua/demo/herocard.lua", "pruxtexture.map", "pruxshader.map" })
                g.Folder.Write("pruxconfig/" + file, File.ReadAllText(Path.Combine(RepositoryFolders.DemoConfig, file)));
            string shipped = Path.Combine(g.Folder.Root, "player", "resource");
            foreach (string content in new[] { "ui", "character", "audio", "sprite" })
                Zantor.Pack.BundlePacker.PackTree(Path.Combine(s_Content, content), shipped);
        });
        m_Game.RunToMainLoop();
        // The update dialog the framework shows is not packed here; only the login and the menu matter.
        var lua = Zantor.Client.Core.ZTLuaScriptManager.Instance.VM!;
        lua.DoString("uimainmenu.dlg:SetShow(true)");
    }

    public override void Dispose()
    {
        m_Game.Dispose();
        base.Dispose();
    }

    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f) m_Game.Frame();
    }

    private static T Card<T>(string path) where T : class =>
        ((Zantor.Platform.Scene.Component)ZTUIManager.GetUIComByPath("uimainmenu/herocard/" + path)!).SceneObject.GetComponent<T>()!;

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
        m_Game.Host.Engine.Rendering.UseBackend(new Zantor.Platform.Rendering.Headless.HeadlessRenderBackend());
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
