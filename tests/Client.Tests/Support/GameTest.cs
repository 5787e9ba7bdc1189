namespace Zantor.Client.Tests.Support;

/// <summary>Base of tests that run the whole client in a headless host (<see cref="GameHarness"/>).</summary>
public abstract class GameTest : ClientTest
{
    private GameHarness? m_game;

    protected GameHarness Game => m_game ?? throw new InvalidOperationException("call StartGame first");

    /// <summary>Creates the entry component; <paramref name="configure"/> runs just before its creation.</summary>
    protected GameHarness StartGame(Action<GameHarness>? configure = null)
    {
        m_game?.Dispose();
        return m_game = new GameHarness(configure);
    }

    public override void Dispose()
    {
        base.Dispose();
        m_game?.Dispose();
    }
}
