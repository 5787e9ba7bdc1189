using Zantor.Client.Core;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Core;

public sealed class FrameRateTests : ClientTest
{
    // A binary fraction, so real time adds up exactly.
    private const float Tick = 1f / 64f;
    private readonly GameHarness m_game;

    public FrameRateTests()
    {
        m_game = new GameHarness();
        m_game.RunToMainLoop();
    }

    public override void Dispose()
    {
        base.Dispose();
        m_game.Dispose();
    }

    [Fact]
    public void Sixty_frames_over_one_point_two_seconds_measure_fifty()
    {
        ZTGame.sFps = true;
        for (int i = 0; i < 59; i++) m_game.Frame(Tick);
        Assert.Equal(0, ZTGame.sLastFps);

        // The window opened at the first counted frame; the sixtieth comes 1.2 s after it.
        m_game.Frame(1.2f - 58 * Tick);

        Assert.Equal(50, ZTGame.sLastFps);
        Assert.Equal(0, m_game.Game.FrameCount);
    }

    [Fact]
    public void No_value_is_published_before_a_full_second()
    {
        ZTGame.sFps = true;

        for (int i = 0; i < 63; i++) m_game.Frame(Tick);

        Assert.Equal(0, ZTGame.sLastFps);
        Assert.Equal(63, m_game.Game.FrameCount);
    }

    [Fact]
    public void The_counter_runs_only_while_switched_on_and_keeps_its_window_when_off()
    {
        m_game.Frame(Tick);
        Assert.Equal(0, m_game.Game.FrameCount);

        ZTGame.sFps = true;
        for (int i = 0; i < 10; i++) m_game.Frame(Tick);
        ZTGame.sFps = false;
        m_game.Frame(2f);
        Assert.Equal(10, m_game.Game.FrameCount);
        Assert.Equal(0, ZTGame.sLastFps);

        ZTGame.sFps = true;
        m_game.Frame(Tick);

        // 11 frames in a window of 9/64 + 2 + 1/64 seconds.
        Assert.Equal((long)(11 / 2.15625f), ZTGame.sLastFps);
    }

    [Fact]
    public void The_window_follows_real_time_not_the_game_clock()
    {
        ZTGame.sFps = true;
        m_game.Host.Clock.TimeScale = 0f;
        m_game.Frame(Tick);
        m_game.Host.PassRealTime(1.0);
        m_game.Frame(Tick);

        Assert.Equal(1, ZTGame.sLastFps);
    }
}
