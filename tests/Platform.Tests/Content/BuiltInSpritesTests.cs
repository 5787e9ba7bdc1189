/*
 * Checks that built-in sprites load by plain name from a folder, that loads are counted, and that
 * bad names give null with a logged reason. The folder is a static setting, so the constructor
 * points it at a temporary folder holding one good and one damaged image, and Dispose restores it
 * before deleting that folder.
 */
using Zantor.Platform.Content;
using Zantor.Platform.Rendering;
using Zantor.Platform.Tests.Support;

namespace Zantor.Platform.Tests.Content;

public sealed class BuiltInSpritesTests : IDisposable
{
    private readonly Support.TempFolder m_Folder = new();
    /// <summary>
    /// Read by a field initialiser, which runs before the constructor body replaces the setting.
    /// </summary>
    private readonly string m_Previous = BuiltInSprites.Folder;

    public BuiltInSpritesTests()
    {
        BuiltInSprites.Folder = m_Folder.Path;
        File.WriteAllBytes(m_Folder.File("Splash1.png"), TestFiles.GradientPng(8, 4));
        File.WriteAllBytes(m_Folder.File("Broken.png"), "not a png"u8.ToArray());
    }

    public void Dispose()
    {
        BuiltInSprites.Folder = m_Previous;
        m_Folder.Dispose();
    }

    [Fact]
    public void A_built_in_sprite_loads_by_name_once_and_goes_with_its_last_unload()
    {
        var first = BuiltInSprites.Load("Splash1")!;
        Assert.Equal((8, 4), (first.Texture!.Width, first.Texture.Height));
        Assert.Same(first, BuiltInSprites.Load("Splash1"));

        // Two loads were made, so two unloads are needed. The first returns true but keeps the
        // sprite and its pixels, the second frees them, and a third finds nothing and returns
        // false.
        Assert.True(BuiltInSprites.Unload("Splash1"));
        Assert.True(BuiltInSprites.IsLoaded("Splash1"));
        Assert.True(((ImageTexture)first.Texture).HasPixels);

        Assert.True(BuiltInSprites.Unload("Splash1"));
        Assert.False(BuiltInSprites.IsLoaded("Splash1"));
        Assert.False(((ImageTexture)first.Texture).HasPixels);
        Assert.False(BuiltInSprites.Unload("Splash1"));
    }

    [Theory]
    [InlineData("Splash9", "could not be loaded")]
    [InlineData("Broken", "could not be loaded")]
    [InlineData("../Splash1", "not a plain file name")]
    public void A_missing_damaged_or_outside_name_gives_no_sprite_and_says_why(string name, string fragment)
    {
        // The path "../Splash1" must be refused for its form, with a message of its own, and not
        // merely fail to be found.
        using var log = new LogCapture();
        Assert.Null(BuiltInSprites.Load(name));
        Assert.False(BuiltInSprites.IsLoaded(name));
        Assert.Contains(log.Lines, l => l.Text.Contains(fragment));
    }

    [Fact]
    public void The_player_ships_the_four_splash_images()
    {
        // Climbs five levels from the test output folder to reach the source tree, so this test
        // needs the usual build layout. Dispose puts the setting back afterwards.
        string shipped = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Player/builtin");
        BuiltInSprites.Folder = shipped;
        foreach (string name in (string[])["Splash1", "Splash2", "Splash3", "Splash4"])
        {
            Assert.NotNull(BuiltInSprites.Load(name));
            Assert.True(BuiltInSprites.Unload(name));
        }
    }
}
