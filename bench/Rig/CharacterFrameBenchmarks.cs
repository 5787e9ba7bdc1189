using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;

namespace Zantor.Bench.Rig;

/// <summary>
/// The whole framework frame with 200 characters of the demo's hero model walking to and fro: the
/// engine frame (rig players, the render stage building and sorting the camera's draw list) and
/// the character manager's frame and late steps. Read its mean beside the 16.7 ms of a 60 Hz frame;
/// the baseline is the same frame without characters.
/// </summary>
[MemoryDiagnoser]
public class CharacterFrameBenchmarks
{
    private const int Characters = 200;
    private HeadlessHost m_Host = null!;
    private HeadlessHost m_Empty = null!;
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Empty = NewHost();
        m_Host = NewHost();
        var manager = CharacterManager.Instance;
        var random = new Random(5);
        for (uint id = 1; id <= Characters; id++)
        {
            var c = manager.AddCharacter(id, (int)ECharacterType.Player, Character.ECharacterState.Normal)!;
            c.Update();   // takes the model request; the model is handed over as a finished load would be
            c.Pos = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 8 - 4, 0);
            c.LoadedAction(BenchRigs.HeroModel, "character/hero.bundle", AssetType.Character);
        }

        for (int i = 0; i < 10; i++) CharacterFrame();
    }

    /// <summary>A 1280 x 720 headless host whose frames build and sort the draw list of a main camera at z -100.</summary>
    internal static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        // The GPU's work is not the framework's: the list is built and sorted, neither rasterised nor copied.
        host.Engine.Rendering.UseBackend(new HeadlessRenderBackend(rasterize: false) { Record = false });
        var camera = new SceneObject("MainCamera");
        camera.Transform.Position = new Vector3(0, 0, -100);
        camera.AddComponent<Zantor.Platform.Rendering.Camera>().OrthographicSize = 5;
        return host;
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => m_Empty.Step(1f / 60f);

    [Benchmark]
    public void CharacterFrame()
    {
        m_Host.Step(1f / 60f);
        var manager = CharacterManager.Instance;
        // Every 2 s each character turns back: a move request, worked off through its queue and states.
        if (m_Frame++ % 120 == 0)
        {
            foreach (var (id, c) in manager.Actors)
                c.MoveTo(new Vector3(-c.Pos.X, c.Pos.Y, 0), 1.5f, (int)EMoveType.Normal);
        }

        manager.Update();
        manager.LateUpdate();
    }

    [GlobalCleanup]
    public void Cleanup() => ZTSingletons.ResetAllForTests();
}
