using Zantor.Client.Core;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Core;

public sealed class FrameRateTests : GameTest
{
    // A binary fraction, so real time adds up exactly.
    private const float Tick = 1f / 64f;
    public FrameRateTests() => StartGame().RunToMainLoop();

    [Fact]
    public void Sixty_frames_over_one_point_two_seconds_measure_fifty()
    {
        ZTGame.sFps = true;
        for (int i = 0; i < 59; i++) Game.Frame(Tick);
        Assert.Equal(0, ZTGame.sLastFps);

        // The window opened at the first counted frame; the sixtieth comes 1.2 s after it.
        Game.Frame(1.2f - 58 * Tick);

        Assert.Equal(50, ZTGame.sLastFps);
        Assert.Equal(0, Game.Game.FrameCount);
    }

    [Fact]
    public void No_value_is_published_before_a_full_second()
    {
        ZTGame.sFps = true;

        for (int i = 0; i < 63; i++) Game.Frame(Tick);

        Assert.Equal(0, ZTGame.sLastFps);
        Assert.Equal(63, Game.Game.FrameCount);
    }

    [Fact]
    public void The_counter_runs_only_while_switched_on_and_keeps_its_window_when_off()
    {
        Game.Frame(Tick);
        Assert.Equal(0, Game.Game.FrameCount);

        ZTGame.sFps = true;
        for (int i = 0; i < 10; i++) Game.Frame(Tick);
        ZTGame.sFps = false;
        Game.Frame(2f);
        Assert.Equal(10, Game.Game.FrameCount);
        Assert.Equal(0, ZTGame.sLastFps);

        ZTGame.sFps = true;
        Game.Frame(Tick);

        // 11 frames in a window of 9/64 + 2 + 1/64 seconds.
        Assert.Equal((long)(11 / 2.15625f), ZTGame.sLastFps);
    }

    [Fact]
    public void The_window_follows_real_time_not_the_game_clock()
    {
        ZTGame.sFps = true;
        Game.Host.Clock.TimeScale = 0f;
        Game.Frame(Tick);
        Game.Host.PassRealTime(1.0);
        Game.Frame(Tick);

        Assert.Equal(1, ZTGame.sLastFps);
    }

    [Fact]
    public void Months_into_the_session_the_window_still_measures_to_the_millisecond()
    {
        // A hundred days of real time: a float of seconds would now step in whole seconds.
        Game.Host.PassRealTime(100 * 24 * 3600.0 + 0.25);
        ZTGame.sFps = true;
        Game.Frame(Tick);
        for (int i = 0; i < 63; i++) Game.Frame(Tick);
        Assert.Equal(0, ZTGame.sLastFps);

        // The 65th counted frame comes one second after the first.
        Game.Frame(Tick);

        Assert.Equal(65, ZTGame.sLastFps);
    }
}
