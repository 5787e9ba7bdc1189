using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Bench.Rig;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Hosting;

namespace Zantor.Bench.World;

/// <summary>
/// A battle-map frame, framework only and headless: the main character and 200 monsters with box hit
/// shapes walking curved paths across it, each with the demo's hero model; the engine frame (rig
/// players, the draw list built and sorted), the characters' frame and late steps and the hit check
/// run every frame. Read its mean beside the 16.7 ms of a 60 Hz frame; the baseline is the same
/// frame without characters.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmarks
{
    private const int Monsters = 200;
    private HeadlessHost m_Host = null!;
    private HeadlessHost m_Empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Empty = CharacterFrameBenchmarks.NewHost();
        m_Host = CharacterFrameBenchmarks.NewHost();
        var manager = CharacterManager.Instance;
        manager.IsCheckCollision = true;
        manager.CollisionInterval = 0f;
        manager.IsMultiple = true;
        manager.MaxHitCount = 5;
        var hero = Load(manager, 1, ECharacterType.Main);
        hero.Range = 2f;
        var random = new Random(5);
        for (uint id = 2; id <= Monsters + 1; id++)
        {
            var m = Load(manager, id, ECharacterType.Monster);
            m.Range = 0.5f;
            m.RefreshMonsterParams(1, (int)CollisionShape.Polygon, 1, random.NextSingle() * 30f, 0, 0, false, 0, 0, 0, 0, "", false);
            m.AddVertex(0, -0.4f, 0);
            m.AddVertex(1, 0.4f, 0);
            m.AddVertex(2, 0.4f, 0.8f);
            m.AddVertex(3, -0.4f, 0.8f);
            float y0 = random.NextSingle() * 6 - 3, y1 = random.NextSingle() * 6 - 3;
            ((CharacterMonster)m).AddPoints(new(9, y0), new(3, y0 + 3), new(-3, y1 - 3), new(-9, y1), 60f);
        }

        for (int i = 0; i < 10; i++) BattleFrame();
    }

    private static Character Load(CharacterManager manager, uint id, ECharacterType type)
    {
        var c = manager.AddCharacter(id, (int)type, Character.ECharacterState.Normal)!;
        c.Update();   // takes the model request; the model is handed over as a finished load would be
        c.LoadedAction(BenchRigs.HeroModel, "character/hero.bundle", AssetType.Character);
        return c;
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => m_Empty.Step(1f / 60f);

    [Benchmark]
    public void BattleFrame()
    {
        m_Host.Step(1f / 60f);
        var manager = CharacterManager.Instance;
        manager.Update();
        manager.LateUpdate();
    }

    [GlobalCleanup]
    public void Cleanup() => ZTSingletons.ResetAllForTests();
}
