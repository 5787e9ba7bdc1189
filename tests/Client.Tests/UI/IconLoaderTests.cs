/*
 * Checks that an icon loader shows the sprite last asked for and keeps the reference count of its
 * bundle right while icons are loaded, replaced, missing or destroyed. Each test steps the scene
 * so that the component starts its load, then lets the loads finish with LoadAll and reads the
 * image and the counts.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

public sealed class IconLoaderTests : ResourceTest
{
    /// <summary>
    /// Built on the base's host, so the UI frames and the asset loads run on the same engine.
    /// </summary>
    private readonly UIScene m_Scene;

    public IconLoaderTests()
    {
        m_Scene = new UIScene(Host);
        WriteSpriteBundle("sprite/sword.bundle", "sword");
        WriteSpriteBundle("sprite/shield.bundle", "shield");
    }

    /// <summary>
    /// A bundle without a cache entry counts as zero, so not loaded and fully released read the
    /// same.
    /// </summary>
    private int Refs(string bundle) => Assets.NormalCachedObjects.TryGetValue(bundle, out var e) ? e.RefCount : 0;

    private UIIconLoader MakeIcon(string name)
    {
        var image = m_Scene.Add<Image>("Icon", Vector2.Zero, new Vector2(32, 32));
        var icon = image.SceneObject.AddComponent<UIIconLoader>();
        icon.uiiconfile = name;
        return icon;
    }

    [Fact]
    public void The_icon_holds_one_reference_on_its_bundle_over_load_replace_and_destroy()
    {
        var icon = MakeIcon("sword");
        m_Scene.Step();
        // The image stays disabled until its sprite arrives, so no blank box is drawn meanwhile.
        Assert.False(icon.image!.Enabled);
        LoadAll();

        Assert.Equal("sword", icon.image.Sprite?.Name);
        Assert.True(icon.image.Enabled);
        Assert.Equal(1, Refs("sprite/sword.bundle"));

        icon.SetIcon("shield");
        LoadAll();
        Assert.Equal("shield", icon.image.Sprite?.Name);
        Assert.Equal(0, Refs("sprite/sword.bundle"));
        Assert.Equal(1, Refs("sprite/shield.bundle"));

        icon.SceneObject.Destroy();
        m_Scene.Step();
        Assert.Equal(0, Refs("sprite/shield.bundle"));
    }

    [Fact]
    public void A_replacement_before_the_first_load_ends_shows_and_holds_only_the_second()
    {
        var icon = MakeIcon("sword");
        m_Scene.Step();
        // The sword was requested by the step above and has not been waited for, so its late
        // arrival must neither show nor keep a reference.
        icon.SetIcon("shield");
        LoadAll();

        Assert.Equal("shield", icon.image!.Sprite?.Name);
        Assert.Equal(0, Refs("sprite/sword.bundle"));
        Assert.Equal(1, Refs("sprite/shield.bundle"));
    }

    [Fact]
    public void An_icon_whose_bundle_is_missing_draws_nothing_holds_nothing_and_is_logged_once()
    {
        var icon = MakeIcon("sword");
        m_Scene.Step();
        LoadAll();
        icon.SetIcon("missing");
        LoadAll();
        icon.SetIcon("sword");
        LoadAll();
        icon.SetIcon("missing");
        LoadAll();

        Assert.Equal("sword", icon.image!.Sprite?.Name);
        Assert.Equal(1, Refs("sprite/sword.bundle"));
        // The missing icon was asked for twice with a good one in between, yet one line is logged.
        Assert.Single(Log.Lines, l => l.Contains("UISpriteLoad: sprite/missing.bundle holds no sprite"));

        // A new icon has no earlier sprite that could remain, so this shows the missing case by
        // itself.
        var fresh = MakeIcon("missing");
        m_Scene.Step();
        LoadAll();
        Assert.Null(fresh.image!.Sprite);
        Assert.False(fresh.image.Enabled);
    }
}
