using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.Support;

/// <summary>
/// The client in a headless host: a game folder with the smallest game script, the entry component
/// on the first scene, and a trace of every step the game announces. A step can be made to fail by name.
/// </summary>
public sealed class GameHarness : IDisposable
{
    /// <summary>The entry script with every function the framework calls, doing nothing.</summary>
    public const string GameClientScript = """
        GameClient = {}
        function GameClient.init(platform, writable, data, update, stream, debug) end
        function GameClient.update(delta) end
        function GameClient.onAppQuit(time) end
        GameManager = {}
        function GameManager.onApplicationPause(paused) end
        function GameManager.onEventFromSdk(command) end
        """;

    private readonly Dictionary<string, int> m_failures = new();

    /// <param name="configure">Runs before the entry component is created (its creation runs at once).</param>
    /// <param name="withUpdate">Runs the real update; by default it counts as finished at once.</param>
    public GameHarness(Action<GameHarness>? configure = null, bool withUpdate = false)
    {
        Folder = new GameFolder();
        // A shipped folder has the start-up bundles; loading them in the asking frame keeps frames exact.
        TestBundles.WriteStartUpBundles(Folder);
        Zantor.Client.Resources.ZTAssetsManager.Instance.LoadOnCallingThread = true;
        Folder.Write("pruxconfig/lua/gameclient.lua", GameClientScript);
        if (!withUpdate) Zantor.Client.Online.ZTAutoUpdate.Instance.FinishForTests();
        Game = ZTGame.Instance;
        Game.StepStarting += OnStep;
        configure?.Invoke(this);
        TestStartScene.Build();
        Entry = GameInterface.Create();
    }

    public GameFolder Folder { get; }

    public HeadlessHost Host => Folder.Host;

    public ZTGame Game { get; }

    public GameInterface Entry { get; }

    /// <summary>Every announced step since the last <see cref="Frame"/> (or since creation), with the
    /// frame stage it ran in.</summary>
    public List<(string Name, FramePhase Phase)> Phases { get; } = new();

    /// <summary>The names of <see cref="Phases"/>, a copy.</summary>
    public List<string> Trace => Phases.ConvertAll(p => p.Name);

    /// <summary>The step named <paramref name="name"/> throws the next <paramref name="times"/> times it is reached.</summary>
    public void FailAt(string name, int times = 1) => m_failures[name] = times;

    /// <summary>Runs one frame and returns the steps that the frame step (the update stage) announced.</summary>
    public List<string> Frame(float delta = 1f / 60f)
    {
        Phases.Clear();
        Host.Step(delta);
        return Phases.Where(p => p.Phase == FramePhase.Update).Select(p => p.Name).ToList();
    }

    /// <summary>Runs frames until the main loop runs (at most <paramref name="limit"/>).</summary>
    public void RunToMainLoop(int limit = 20)
    {
        for (int i = 0; i < limit && Game.State != ZTGame.GameState.State_Game; i++) Frame();
        Assert.Equal(ZTGame.GameState.State_Game, Game.State);
    }

    private void OnStep(string name)
    {
        Phases.Add((name, Host.World.Phase));
        if (m_failures.TryGetValue(name, out int left) && left > 0)
        {
            m_failures[name] = left - 1;
            throw new InvalidOperationException("failure injected at " + name);
        }
    }

    public void Dispose()
    {
        Game.StepStarting -= OnStep;
        Folder.Dispose();
    }
}
