/*
 * Starts a whole game through GameHarness and checks what start-up and the later frames do to the
 * engine's screen. The harness callback first gives the screen values the game does not want, so
 * the asserted ones must come from the game's own settings step. The same Screen object is then
 * turned while a handler collects event types.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Tests.Core;

/// <summary>The display settings as the running game applies them, through the entry object's settings step.</summary>
public sealed class ZTSettingsHostTests : ClientTest
{
    [Fact]
    public void The_game_applies_the_display_settings_when_it_starts_and_reports_a_turned_screen_to_its_handlers()
    {
        using var game = new GameHarness(h =>
        {
            var screen = h.Host.Engine.Screen;
            (screen.QualityLevel, screen.TargetFrameRate, screen.VSyncCount) = (0, 60, 1);
        });
        var screen = game.Host.Engine.Screen;
        Assert.Equal((ScreenInfo.HighestQuality, 30, 0), (screen.QualityLevel, screen.TargetFrameRate, screen.VSyncCount));
        Assert.Equal((screen.Width, screen.Height), (ZTSettings.Instance.CurScreenWidth, ZTSettings.Instance.CurScreenHeight));

        var heard = new List<int>();
        ZTEventManager.Instance.onEvent += e => heard.Add(e.gameEventType);
        game.RunToMainLoop();
        game.Frame();
        Assert.DoesNotContain((int)GameEventType.Game_ScreenSizeChanged, heard);

        (screen.Width, screen.Height) = (screen.Height, screen.Width);
        // One swap is followed by three frames, so an event repeated on a later frame would fail
        // the Single check.
        game.Frame();
        game.Frame();
        game.Frame();

        Assert.Single(heard, e => e == (int)GameEventType.Game_ScreenSizeChanged);
        Assert.Equal((screen.Width, screen.Height), (ZTSettings.Instance.CurScreenWidth, ZTSettings.Instance.CurScreenHeight));
    }
}
