using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Hosting;
using Zantor.Platform.Particles;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Bench.Effects;

/// <summary>
/// A minute of 60 frames a second, playing 500 pooled effects a second and stopping each one the
/// frame after, against the same takes from and returns to the object pool done directly. Each
/// effect object is a sprite with a particle child, as a hit spark is.
/// </summary>
[MemoryDiagnoser]
public class EffectPoolBenchmarks
{
    private const string Spark = "effect/spark.bundle";
    private const int Frames = 60 * 60;
    private const int PerSecond = 500;
    private HeadlessHost m_Host = null!;
    private string m_Folder = null!;
    private readonly int[] m_Handles = new int[16];
    private readonly SceneObject?[] m_Taken = new SceneObject?[16];

    [GlobalSetup]
    public void Setup()
    {
        ZTSingletons.ResetAllForTests();
        m_Host = new HeadlessHost();
        m_Folder = Directory.CreateTempSubdirectory("effect-bench").FullName;
        string xml = Path.Combine(m_Folder, "effect.xml");
        File.WriteAllText(xml, $"<Effects><Effect><ID>1</ID><Instance><Path>{Spark}</Path></Instance></Effect></Effects>");
        var effects = ZTEffectManager.Instance;
        effects.LoadFromXml(xml);
        effects.SetAllEffectVisible(true);
        for (int i = 0; i < 10; i++)
        {
            var obj = new SceneObject("spark" + i);
            obj.AddComponent<SpriteRenderer>();
            var child = new SceneObject("particles", obj.Transform);
            child.AddComponent<ParticleEmitter>();
            child.AddComponent<ParticleRenderer>();
            ZTSceneObjectPoolManager.Instance.PutSceneObject(obj, Spark);
        }
        // The main character's id is 0 without characters: the effects pass the skill cap as its own.
        PlayAndStopThroughEffects();
        TakeAndReturnThroughPool();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ZTSingletons.ResetAllForTests();
        Directory.Delete(m_Folder, true);
    }

    /// <summary>How many plays frame <paramref name="frame"/> owes to keep 500 a second.</summary>
    private static int PlaysIn(int frame) => (frame + 1) * PerSecond / 60 - frame * PerSecond / 60;

    [Benchmark(Baseline = true)]
    public int TakeAndReturnThroughPool()
    {
        var pools = ZTSceneObjectPoolManager.Instance;
        int taken = 0, done = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            for (int i = 0; i < taken; i++)
                pools.PutSceneObject(m_Taken[i], Spark);
            taken = PlaysIn(frame);
            for (int i = 0; i < taken; i++)
                m_Taken[i] = pools.GetSceneObject(Spark, EUseFrequency.High);
            done += taken;
        }
        for (int i = 0; i < taken; i++)
            pools.PutSceneObject(m_Taken[i], Spark);
        return done;
    }

    [Benchmark]
    public int PlayAndStopThroughEffects()
    {
        var effects = ZTEffectManager.Instance;
        int playing = 0, done = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            for (int i = 0; i < playing; i++)
                effects.StopEffect(m_Handles[i]);
            playing = PlaysIn(frame);
            for (int i = 0; i < playing; i++)
                m_Handles[i] = effects.PlayEffect(1, 0, 0, new Vector3(i, 0, 0), false);
            effects.Update();
            effects.LateUpdate();
            done += playing;
        }
        for (int i = 0; i < playing; i++)
            effects.StopEffect(m_Handles[i]);
        return done;
    }
}
